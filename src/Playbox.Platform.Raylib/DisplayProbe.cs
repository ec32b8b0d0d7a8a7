using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// raylib's InitWindow crashes the process when GLFW cannot reach a display, so the host asks X11 first (and
/// <see cref="WindowCreation"/> catches the connection that fails after the probe).
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private const int Attempts = 4;

    public static bool CanOpenWindow(out string reason)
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
                    XCloseDisplay(d);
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
}
