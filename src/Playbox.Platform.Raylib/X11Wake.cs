using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Ends raylib's event wait at a set time or at once from any thread. The wait (raylib's event waiting) has no time-out
/// and the bundled library exports no way to post an empty event, but any event on the window ends it: a thread of
/// our own sends the window a client message, on a connection of its own, when the time comes or work is handed over.
/// Null where there is no X11 display (the host then keeps polling every tick).
/// </summary>
internal sealed class X11Wake : IDisposable
{
    private const int ClientMessage = 33;
    private readonly object gate = new();
    private readonly IntPtr display;
    private readonly nuint window, messageType;
    private readonly Thread thread;
    private long dueAt;
    private bool armed, now, disposed;

    private X11Wake(IntPtr display, nuint window, nuint messageType)
    {
        this.display = display;
        this.window = window;
        this.messageType = messageType;
        thread = new Thread(Run) { IsBackground = true, Name = "Playbox wake" };
        thread.Start();
    }

    /// <summary>Wakes sent so far (for the log and tests).</summary>
    public int Sent { get; private set; }

    /// <summary>Opens the connection (to <c>DISPLAY</c>, or the display named) and finds this process's window; null when either is missing.</summary>
    public static X11Wake? TryOpen(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(displayName);
            if (d == IntPtr.Zero) return null;
            nuint pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
            nuint win = pidAtom == 0 ? 0 : FindByPid(d, XDefaultRootWindow(d), pidAtom, (nuint)Environment.ProcessId, 0);
            if (win == 0) { XCloseDisplay(d); return null; }
            return new X11Wake(d, win, XInternAtom(d, "PLAYBOX_WAKE", 0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// Before the wait: a wake goes out after <paramref name="seconds"/>, or at once on <see cref="WakeNow"/>. Anything
    /// handed over after this call wakes the wait; what came before it the caller looks at itself.
    /// </summary>
    public void Arm(double seconds)
    {
        lock (gate)
        {
            armed = true;
            now = false;
            dueAt = Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>After the wait: nothing more is sent until the next <see cref="Arm"/>.</summary>
    public void Disarm()
    {
        lock (gate) armed = false;
    }

    /// <summary>From any thread: ends a wait that is armed (nothing when there is none).</summary>
    public void WakeNow()
    {
        lock (gate)
        {
            if (!armed) return;
            now = true;
            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        lock (gate)
        {
            while (!disposed)
            {
                if (!armed) { Monitor.Wait(gate); continue; }
                long left = dueAt - Stopwatch.GetTimestamp();
                if (!now && left > 0)
                {
                    // Whole milliseconds, rounded up: a wake never comes before its time.
                    Monitor.Wait(gate, (int)Math.Min(int.MaxValue, (left * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                    continue;
                }
                armed = false;
                Send();
            }
        }
    }

    private unsafe void Send()
    {
        var ev = new XClientMessageEvent { Type = ClientMessage, Display = display, Window = window, MessageType = messageType, Format = 32 };
        XSendEvent(display, window, 0, 0, &ev);
        XFlush(display);
        Sent++;
    }

    /// <summary>The first window below <paramref name="parent"/> that says it belongs to <paramref name="pid"/> (a window manager puts frames between).</summary>
    private static unsafe nuint FindByPid(IntPtr d, nuint parent, nuint pidAtom, nuint pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out nuint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(d, children[i], pidAtom) == pid) return children[i];
            if (depth < 2)
                for (uint i = 0; i < count; i++)
                    if (FindByPid(d, children[i], pidAtom, pid, depth + 1) is var w and not 0) return w;
            return 0;
        }
        finally { if (children != null) XFree(children); }
    }

    private static unsafe nuint PidOf(IntPtr d, nuint w, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* data) != 0) return 0;
        try { return format == 32 && items == 1 && data != null ? *(nuint*)data : 0; }
        finally { if (data != null) XFree(data); }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
        XCloseDisplay(display);
    }

    /// <summary>XClientMessageEvent, padded to the size of an XEvent (24 longs).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
        private fixed long pad[12];
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern unsafe int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, XClientMessageEvent* ev);
    [DllImport(X11)] private static extern unsafe int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern unsafe int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] private static extern unsafe int XFree(void* data);
}
