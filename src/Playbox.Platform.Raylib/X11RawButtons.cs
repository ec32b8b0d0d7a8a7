using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Mouse buttons and wheel steps as the X server sends them, one event each, on a connection of our own. raylib
/// keeps only whether a button is held after each poll, so a press and release that arrive together (a touchpad
/// tap, a fast click) look like nothing, and several wheel steps look like one. XInput2 raw events come to any
/// client that asks, beside the window's own events, in order and without coordinates; whether a press was meant
/// for this window is decided by the caller, from where the pointer is.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;

    private IntPtr display;
    private readonly int opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The channel, or null where there is no X11 display with XInput 2 (the host then reads raylib's buttons).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(d); return null; }
            // 2.1 or later: raw events come during grabs too (the window takes one with every press, until the release).
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { XCloseDisplay(d); return null; }
            unsafe
            {
                byte* bits = stackalloc byte[4];
                bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
                bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
                if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0) { XCloseDisplay(d); return null; }
            }
            XFlush(d);
            return new X11RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>Hands every event that arrived since the last call to <paramref name="onButton"/> (X button number, pressed), in order.</summary>
    public unsafe void Drain(Action<int, bool> onButton)
    {
        if (display == IntPtr.Zero) return;
        var ev = new XEvent();
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            if (ev.Type != GenericEvent || ev.Extension != opcode) continue;
            if (XGetEventData(display, &ev) == 0) continue;
            try
            {
                if (ev.EvType is XIRawButtonPress or XIRawButtonRelease && ev.Data != IntPtr.Zero)
                    onButton(Marshal.ReadInt32(ev.Data, RawDetailOffset), ev.EvType == XIRawButtonPress);
            }
            finally { XFreeEventData(display, &ev); }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    /// <summary>Offset of <c>detail</c> in XIRawEvent (after type, serial, send_event, display, extension, evtype, time, deviceid, sourceid).</summary>
    private static readonly int RawDetailOffset = IntPtr.Size == 8 ? 56 : 36;

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    /// <summary>XEvent (a union of 24 longs) read as an XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
        private fixed long pad[18];
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern unsafe int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] private static extern unsafe int XGetEventData(IntPtr display, XEvent* cookie);
    [DllImport(X11)] private static extern unsafe void XFreeEventData(IntPtr display, XEvent* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern unsafe int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
