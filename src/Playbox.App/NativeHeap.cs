using System.Runtime.InteropServices;

namespace Playbox.App;

/// <summary>
/// How glibc's malloc holds the memory the native libraries (the GL driver, raylib, SQLite) ask for and give back.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int LargeBlock = 128 * 1024;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>
    /// Each thread that allocates gets its own arena, each keeping a few megabytes; the rasteriser's, the service's
    /// and the thread pool's threads share two instead. Nothing here allocates natively at a rate that would make
    /// them contend. Call first thing, before other threads start.
    /// </summary>
    public static void LimitArenas() => Set(ArenaMax, 2);

    /// <summary>
    /// glibc raises its mapping threshold each time a large block is freed, after which large blocks (texture
    /// storage, glyph bitmaps, atlas images made once) land inside the heaps and stay there, freed but held. A fixed
    /// threshold gives them back when they are freed. Called once the window is open: the GL driver's start-up makes
    /// and frees many large blocks, and mapping each of them anew would delay the window.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        Set(MmapThreshold, LargeBlock);
        Set(TrimThreshold, LargeBlock);
    }

    private static void Set(int param, int value)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(param, value); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
