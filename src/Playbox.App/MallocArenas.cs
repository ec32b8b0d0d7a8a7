using System.Runtime.InteropServices;

namespace Playbox.App;

/// <summary>
/// glibc gives each thread that allocates its own malloc arena, and this process has dozens of threads (the software
/// rasteriser's, the service's, the thread pool's) that each keep a few megabytes in theirs. Two arenas hold the same
/// allocations in far less memory; nothing here allocates natively at a rate that would make them contend.
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>Call first thing, before other threads start.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
