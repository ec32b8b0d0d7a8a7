using System.Runtime;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Pictures are decoded at full size on the managed heap and scaled to the size they are drawn at; once uploaded,
/// those megabytes are garbage in the large-object heap, which only a later allocation would collect, and a frame
/// loop at rest allocates nothing: the menu would hold them for as long as the player looks at it. So when pictures
/// went up and the loop has rested a moment (nothing on screen moves, a pause goes unseen), one collection frees them.
/// </summary>
internal sealed class RestCollection
{
    private const double QuietSeconds = 0.5;
    private const double MinInterval = 5;
    private long uploadsCollected;
    private double quietSince, lastAt = double.NegativeInfinity;

    public void AfterFrame(RaylibRenderer renderer, bool presented, double now)
    {
        if (presented || renderer.FrameChanged) { quietSince = now; return; }
        if (renderer.PictureUploads == uploadsCollected || now - quietSince < QuietSeconds || now - lastAt < MinInterval) return;
        uploadsCollected = renderer.PictureUploads;
        lastAt = now;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
