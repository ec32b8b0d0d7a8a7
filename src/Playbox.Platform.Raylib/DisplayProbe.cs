using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// raylib's InitWindow crashes the process when GLFW cannot reach a display, so the host asks X11 first (and
/// <see cref="WindowCreation"/> catches the connection that fails after the probe). The host keeps the probe's
/// connection until the window is open: an X server left with no client resets itself (Xvfb does by default), which
/// held the window back by some 20 ms and can refuse the connection GLFW makes meanwhile.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private const int Attempts = 4;

    private static IntPtr held;

    /// <summary>True when a window can be opened; with <paramref name="keep"/>, the connection stays until <see cref="Release"/>.</summary>
    public static bool CanOpenWindow(out string reason, bool keep = false)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            // A busy X server refuses a fresh connection now and then (its queue is full, or it resets the
            // connection), so only a display that refuses several in a row counts as gone.
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    if (keep && held == IntPtr.Zero) held = d;
                    else XCloseDisplay(d);
                    return true;
                }
                if (attempt < Attempts) Thread.Sleep(20 * attempt);
            }
            reason = $"cannot connect to X display {Environment.GetEnvironmentVariable("DISPLAY")}";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
    }

    /// <summary>Closes the connection kept by <see cref="CanOpenWindow"/>, if any.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
