using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Mesa's software rasteriser (machines without a GPU driver: virtual machines, remote desktops, CI) starts a
/// thread per core and wakes them all for every frame; for a 2D window four are as fast, and the others only
/// burn CPU keeping in step. Only a default: a value the user set is kept. No effect on a real GPU.
/// </summary>
internal static class SoftwareRasteriser
{
    private const string Variable = "LP_NUM_THREADS";
    public const int Threads = 4;

    // Byte pointers rather than strings: a plain signature needs no marshalling stub made at run time.
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    /// <summary>Call before the window (and so the GL driver) is created.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        int n = Math.Min(Threads, Environment.ProcessorCount);
        var name = System.Text.Encoding.ASCII.GetBytes(Variable + "\0");
        var value = System.Text.Encoding.ASCII.GetBytes(n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\0");
        try
        {
            unsafe
            {
                fixed (byte* pn = name, pv = value) SetEnv(pn, pv, 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
