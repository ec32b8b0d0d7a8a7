using System.Runtime;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Pictures are decoded at full size on the managed heap and scaled to the size they are drawn at; once uploaded,
/// those megabytes are garbage in the large-object heap, which only a later allocation would collect, and a frame
/// loop at rest allocates nothing: the menu would hold them for as long as the player looks at it. So when pictures
/// went up and the loop has rested a moment (nothing on screen moves, a pause goes unseen), one collection frees them
/// and hands the emptied regions back to the system rather than keeping them for a next burst that a resting menu lacks.
/// </summary>
internal sealed class RestCollection
{
    public const double QuietSeconds = 0.5;
    public const double MinInterval = 5;
    private long uploadsCollected;
    private double quietSince, lastAt = double.NegativeInfinity;

    /// <summary>Called once a frame; true when the collection is due now (and counted as made).</summary>
    public bool Due(bool drawing, long pictureUploads, double now)
    {
        if (drawing) { quietSince = now; return false; }
        if (pictureUploads == uploadsCollected || now - quietSince < QuietSeconds || now - lastAt < MinInterval) return false;
        uploadsCollected = pictureUploads;
        lastAt = now;
        return true;
    }

    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
