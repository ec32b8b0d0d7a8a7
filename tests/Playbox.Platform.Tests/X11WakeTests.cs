/*
 * Runs X11Wake against a private Xvfb server, so no desktop is needed and no other client's
 * windows get in the way. xunit builds a new instance for each test: the constructor starts the
 * server, opens a connection and maps a window marked with this process's id, which X11Wake then
 * has to find by display name. NextWake watches the window over the test's own connection and
 * reports when a client message arrives. Dispose closes that connection before it stops the
 * server.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Playbox.Platform.Raylib;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>
/// The wake that ends the host's event wait at rest, on an X server of the test's own: a window of this process gets
/// a client message at the armed time (never before it), at once when work is handed over, and none once disarmed.
/// </summary>
public sealed class X11WakeTests : IDisposable
{
    private readonly Process server;
    /// <summary>
    /// Display name in X form: when Xvfb writes "5", this is ":5".
    /// </summary>
    private readonly string name;
    private readonly IntPtr display;
    private readonly nuint window;

    public X11WakeTests()
    {
        // -displayfd writes the number of a free display once the server listens.
        var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -nolisten tcp -screen 0 320x240x24") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        server = Process.Start(psi)!;
        // The error stream is redirected, so it has to be drained even though its text is dropped;
        // a full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // The line is null when Xvfb exits before it writes a number, so both a slow and a failed
        // start end here.
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)) && line.Result != null, "Xvfb did not start");
        name = ":" + line.Result!.Trim();
        display = XOpenDisplay(name);
        Assert.NotEqual(IntPtr.Zero, display);
        window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 100, 100, 0, 0, 0);
        long pid = Environment.ProcessId;
        // Xlib reads 32-bit format data as C longs, hence a long for the pid; the count is one
        // item, not bytes. Type 6 is CARDINAL.
        unsafe { XChangeProperty(display, window, XInternAtom(display, "_NET_WM_PID", 0), 6, 32, 0, (byte*)&pid, 1); }
        XMapWindow(display, window);
        // Waits until the server has handled the requests above; otherwise a second connection
        // could look for the window before it exists.
        XSync(display, 0);
    }

    public void Dispose()
    {
        // Must come before the kill: Xlib's default handler ends the whole process when a
        // connection breaks.
        XCloseDisplay(display);
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>Seconds on <paramref name="clock"/> when a client message reached the window, or null when none came by <paramref name="limit"/>.</summary>
    private unsafe double? NextWake(double limit, Stopwatch? clock = null)
    {
        // With no clock given, the limit runs from this call; with one, from that clock's start.
        clock ??= Stopwatch.StartNew();
        var ev = stackalloc long[24];
        while (clock.Elapsed.TotalSeconds < limit)
        {
            // XNextEvent blocks on an empty queue, so it is called only when an event is pending;
            // otherwise the limit would not hold.
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                // The event type is the int at the start of the buffer, and 33 is ClientMessage.
                // Other events are dropped.
                if ((int)ev[0] == 33) return clock.Elapsed.TotalSeconds;
            }
            Thread.Sleep(1);
        }
        return null;
    }

    [Fact]
    public void A_wake_comes_at_its_time_at_once_when_work_is_handed_over_and_never_once_disarmed()
    {
        using var wake = X11Wake.TryOpen(name);
        Assert.NotNull(wake);

        // Started before arming, so the reading can only overstate the delay and a punctual wake
        // cannot read below 0.25.
        var armed = Stopwatch.StartNew();
        wake.Arm(0.25);
        var at = NextWake(3, armed);
        Assert.NotNull(at);
        Assert.InRange(at.Value, 0.25, 1.5);
        // One wake per arming.
        Assert.Null(NextWake(0.3));

        // Armed far beyond the 5 s wait, so a message in that time can only come from WakeNow on
        // the other thread.
        wake.Arm(30);
        new Thread(wake.WakeNow).Start();
        var handed = NextWake(5);
        Assert.NotNull(handed);
        Assert.True(handed < 2, $"the handed-over wake took {handed:0.00} s");

        wake.Arm(0.1);
        wake.Disarm();
        wake.WakeNow();
        Assert.Null(NextWake(0.5));
        // The timed wake and the handed-over one; the disarmed round adds nothing.
        Assert.Equal(2, wake.Sent);
    }

    [Fact]
    public void No_wake_opens_where_no_window_of_this_process_is_found()
    {
        XDestroyWindow(display, window);
        XSync(display, 0);
        Assert.Null(X11Wake.TryOpen(name));
        Assert.Null(X11Wake.TryOpen(":0.nothing-here"));
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, nuint window);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, nuint window);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern unsafe int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern unsafe int XNextEvent(IntPtr display, long* ev);
}
