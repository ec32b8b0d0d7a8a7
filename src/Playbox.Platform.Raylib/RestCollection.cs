using System.Runtime;
using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Pictures are decoded at full size on the managed heap and scaled to the size they are drawn at; once uploaded,
/// those megabytes are garbage in the large-object heap, which only a later allocation would collect, and a frame
/// loop at rest allocates nothing: the menu would hold them for as long as the player looks at it. So when pictures
/// went up and the loop has rested a moment (nothing on screen moves, a pause goes unseen), one collection frees them
/// and hands the emptied regions back to the system rather than keeping them for a next burst that a resting menu lacks.
/// The same goes for the garbage of a game just played: the young generation's budget (megabytes of regions) stays
/// committed until the next collection, which a loop at rest would not bring for minutes.
/// </summary>
internal sealed class RestCollection
{
    public const double QuietSeconds = 0.5;
    public const double MinInterval = 5;
    /// <summary>Bytes allocated since the last collection that make one worth its few milliseconds at rest.</summary>
    public const long GarbageWorthCollecting = 2 << 20;
    private long uploadsCollected, allocatedCollected;
    private double quietSince, lastAt = double.NegativeInfinity;

    /// <summary>Called once a frame, with the pictures uploaded and bytes allocated so far; true when the collection is due now (and counted as made).</summary>
    public bool Due(bool drawing, long pictureUploads, long allocated, double now)
    {
        if (drawing) { quietSince = now; return false; }
        if (now - quietSince < QuietSeconds || now - lastAt < MinInterval) return false;
        if (pictureUploads == uploadsCollected && allocated - allocatedCollected < GarbageWorthCollecting) return false;
        uploadsCollected = pictureUploads;
        allocatedCollected = allocated;
        lastAt = now;
        return true;
    }

    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// glibc gives back only the top of a heap when blocks are freed; the pages of freed blocks below a live one
    /// (the GL driver's and the decoders' start-up work, the service's buffers) stay resident until asked for.
    /// </summary>
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
