using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Playbox.Bench;

/// <summary>
/// An X server of the benchmark's own (Xvfb), so its CPU can be counted with each side's, and what it shows, read back
/// pixel by pixel: when a window first shows a painted pixel and when its pixels stop changing.
/// </summary>
public sealed unsafe class XScreen : IDisposable
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint n);
    [DllImport("libX11.so.6")] private static extern int XFree(void* p);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr d, IntPtr w, out WindowAttributes a);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr d, IntPtr w, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr d, int discard);

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public ulong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public IntPtr Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    private const int ZPixmap = 2, IsViewable = 2;
    private readonly Process server;
    private readonly IntPtr display;

    public XScreen(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -br -nolisten tcp -screen 0 {width}x{height}x24")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb).");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.");
        Name = ":" + line.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        display = XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {Name}");
    }

    /// <summary>When the pixels changed during the last <see cref="WatchStart"/>, in milliseconds.</summary>
    public List<double> Changes { get; } = new();

    /// <summary>The display name, also set as DISPLAY for every process started from now on.</summary>
    public string Name { get; }
    /// <summary>The server's process, whose CPU time counts too: buffer swaps and images land there.</summary>
    public int ServerPid => server.Id;

    /// <summary>The biggest top-level window shown now, as (id, x, y, width, height), or null.</summary>
    public (IntPtr id, int x, int y, int w, int h)? Window()
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out uint n) == 0) return null;
        (IntPtr, int, int, int, int)? best = null;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (XGetWindowAttributes(display, children[i], out var a) == 0 || a.MapState != IsViewable || a.Width < 100 || a.Height < 100) continue;
                if (best == null || a.Width * a.Height > best.Value.Item4 * best.Value.Item5) best = (children[i], a.X, a.Y, a.Width, a.Height);
            }
        }
        finally { if (children != null) XFree(children); }
        return best;
    }

    /// <summary>A hash of the window's pixels (null when it cannot be read), and whether any pixel is other than black.</summary>
    public (ulong hash, bool painted)? Pixels(IntPtr window, int w, int h)
    {
        var img = XGetImage(display, window, 0, 0, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
        if (img == IntPtr.Zero) return null;
        try
        {
            // XImage: width, height, xoffset, format (ints), then the data pointer; bytes_per_line at 44.
            byte* data = *(byte**)((byte*)img + 16);
            int stride = *(int*)((byte*)img + 44);
            ulong hash = 14695981039346656037UL;
            bool painted = false;
            for (int y = 0; y < h; y++)
            {
                var row = (uint*)(data + (long)y * stride);
                for (int x = 0; x < w; x++)
                {
                    uint p = row[x] & 0xFFFFFF;
                    painted |= p != 0;
                    hash = (hash ^ p) * 1099511628211UL;
                }
            }
            return (hash, painted);
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function (the second in its table, at 96).
            var destroy = *(delegate* unmanaged<IntPtr, int>*)((byte*)img + 96);
            destroy(img);
        }
    }

    /// <summary>
    /// Watches a window come up from <paramref name="started"/> (a clock started just before its process): the
    /// milliseconds to its first painted pixel and to the last change of its pixels before they stood still for
    /// <paramref name="still"/>, or nulls at the time-out.
    /// </summary>
    public (double? firstPaint, double? settled) WatchStart(Stopwatch started, TimeSpan still, TimeSpan timeout)
    {
        Changes.Clear();
        double? first = null, lastChange = null;
        ulong last = 0;
        while (started.Elapsed < timeout)
        {
            double at = started.Elapsed.TotalMilliseconds;
            if (Window() is { } win && Pixels(win.id, win.w, win.h) is { } px)
            {
                if (px.painted && first == null) { first = at; lastChange = at; last = px.hash; Changes.Add(at); }
                else if (first != null && px.hash != last) { lastChange = at; last = px.hash; Changes.Add(at); }
                if (lastChange is { } c && started.Elapsed.TotalMilliseconds - c >= still.TotalMilliseconds) return (first, c);
            }
            // Reading a whole window keeps the server busy for a few milliseconds: a short pause between reads leaves
            // it to the side being watched.
            Thread.Sleep(4);
        }
        return (first, null);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        try { if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
