using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Where a frame is drawn so that the next one can draw only what changed: the back buffer itself when the driver
/// keeps its contents across a swap (GLX does not promise it, so it is tried once at start), or else a texture of the
/// window's size that is copied to the back buffer before each swap.
/// </summary>
internal sealed unsafe class RedrawTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // Raylib-cs declares this one without its parameters.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    private RenderTexture2D offscreen;
    private uint cornerPixel;
    private bool cornerRead;

    public RedrawTarget(RedrawMode mode, bool backBufferKept)
    {
        Mode = mode;
        UsesBackBuffer = mode == RedrawMode.Full || (mode == RedrawMode.Regions && backBufferKept);
    }

    public RedrawMode Mode { get; }
    /// <summary>Frames are drawn straight into the back buffer (whole, or over what it kept).</summary>
    public bool UsesBackBuffer { get; private set; }
    public bool DrawsRegions => Mode != RedrawMode.Full;
    /// <summary>Set once when a back buffer the driver had kept at start came back without the last frame.</summary>
    public bool FellBack { get; private set; }

    /// <summary>
    /// Binds the target for a frame of this size; false when it holds nothing to draw over (made anew, or a back
    /// buffer that came back without the last frame, after which frames go to an off-screen target).
    /// </summary>
    public bool Begin(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (UsesBackBuffer)
        {
            if (!DrawsRegions || !cornerRead || ReadCorner() == cornerPixel) return true;
            // The driver kept the buffer at start but not now: drawing over it would show stale pixels.
            UsesBackBuffer = false;
            FellBack = true;
        }
        bool kept = true;
        if (offscreen.Id == 0 || offscreen.Texture.Width != w || offscreen.Texture.Height != h)
        {
            if (offscreen.Id != 0) RL.UnloadRenderTexture(offscreen);
            offscreen = RL.LoadRenderTexture(w, h);
            kept = false;
        }
        Rlgl.EnableFramebuffer(offscreen.Id);
        return kept;
    }

    /// <summary>Leaves the target; an off-screen one is copied into the back buffer.</summary>
    public void End(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (UsesBackBuffer)
        {
            // One pixel of the frame, read again before the next one is drawn over it.
            if (DrawsRegions) { cornerPixel = ReadCorner(); cornerRead = true; }
            return;
        }
        Rlgl.DisableFramebuffer();
        CopyToBackBuffer(offscreen.Id, w, h);
    }

    /// <summary>Puts the frame the target holds into the back buffer again, for a swap that shows it once more.</summary>
    public void ShowAgain(int w, int h)
    {
        if (UsesBackBuffer || offscreen.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        CopyToBackBuffer(offscreen.Id, w, h);
    }

    /// <summary>The bottom-left pixel of the bound framebuffer.</summary>
    private static unsafe uint ReadCorner()
    {
        byte* px = Rlgl.ReadScreenPixels(1, 1);
        if (px == null) return 0;
        try { return *(uint*)px; }
        finally { RL.MemFree(px); }
    }

    public static void CopyToBackBuffer(uint framebuffer, int w, int h)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        if (offscreen.Id != 0 && RL.IsWindowReady()) RL.UnloadRenderTexture(offscreen);
        offscreen = default;
    }

    /// <summary>
    /// After the window's first frame, a clear to <paramref name="background"/>, was swapped and before anything is drawn:
    /// the driver keeps the back buffer across a swap when that colour is still in it (a driver that swaps buffers
    /// hands back one never drawn). The clear is the whole test: a marker drawn in it, even a scissored clear, runs
    /// a shader the software driver first compiles, and the first paint would wait for that. Every frame drawn over
    /// the back buffer checks it again (<see cref="Begin"/>).
    /// </summary>
    public static unsafe bool FirstFrameKept(Color background)
    {
        var bg = background.ToRaylib();
        byte* px = Rlgl.ReadScreenPixels(1, 1);
        if (px == null) return false;
        try { return px[0] == bg.R && px[1] == bg.G && px[2] == bg.B; }
        finally { RL.MemFree(px); }
    }
}

/// <summary>
/// Checks the drawing of changed regions against whole frames: after each frame drawn in regions, what the target
/// holds is read back, the same frame is drawn whole over it in the same target and read again, and the two are
/// compared pixel for pixel (red, green and blue). When they agree, the target holds what the regions made, so the
/// next frame's regions are drawn over the same pixels as without the check.
/// </summary>
internal sealed unsafe class RedrawCheck
{
    private byte* drawnPixels;

    public string Regions = "";
    public long Compared { get; private set; }
    public long Differing { get; private set; }
    public string? FirstDifference { get; private set; }

    /// <summary>Reads what the bound target holds, drawn in regions; the whole frame is drawn next.</summary>
    public void Begin(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        drawnPixels = Rlgl.ReadScreenPixels(w, h);
    }

    /// <summary>Reads the whole frame drawn since <see cref="Begin"/> and compares.</summary>
    public void End(int w, int h, long frame, Log? log)
    {
        Rlgl.DrawRenderBatchActive();
        byte* b = Rlgl.ReadScreenPixels(w, h);
        byte* a = drawnPixels;
        drawnPixels = null;
        try
        {
            if (a == null || b == null) return;
            Compared++;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, count = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
                    count++;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            if (count == 0) return;
            Differing++;
            string what = $"frame {frame}: {count} pixels differ in [{x0}, {y0}, {x1 - x0 + 1} x {y1 - y0 + 1}], drawn in {Regions}";
            FirstDifference ??= what;
            log?.Warning($"Redraw check: {what}");
        }
        finally
        {
            if (a != null) RL.MemFree(a);
            if (b != null) RL.MemFree(b);
        }
    }
}
