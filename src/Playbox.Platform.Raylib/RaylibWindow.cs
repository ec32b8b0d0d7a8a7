using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>The raylib window as the engine sees it: sizes in render pixels, full screen, screenshots, clipboard.</summary>
public sealed class RaylibWindow : IWindow
{
    private readonly Engine engine;
    private readonly RaylibRenderer renderer;
    private readonly List<string> pendingShots = new();
    private int windowedWidth, windowedHeight;

    internal RaylibWindow(Engine engine, RaylibRenderer renderer)
    {
        this.engine = engine;
        this.renderer = renderer;
        renderer.FrameFlushed += CapturePending;
        (windowedWidth, windowedHeight) = SizeInUnits();
    }

    /// <summary>Screenshots asked for while a frame was being recorded; that frame must be presented.</summary>
    internal bool HasPendingShots => pendingShots.Count > 0;

    public int PixelWidth => RL.GetRenderWidth();
    public int PixelHeight => RL.GetRenderHeight();

    /// <summary>The monitor's content scale (2 on a doubled high-DPI screen), in and out of full screen.</summary>
    public float DpiScale => ContentScale();

    internal static float ContentScale()
    {
        var s = RL.GetWindowScaleDPI();
        return s.X > 0.1f && float.IsFinite(s.X) ? s.X : 1f;
    }

    /// <summary>
    /// GLFW window coordinates per DPI-independent unit: pixels on X11 and Windows (so the content scale),
    /// points on macOS (1). raylib passes sizes to GLFW unchanged, so the host converts.
    /// </summary>
    internal static float GlfwUnitsPerUnit() => OperatingSystem.IsMacOS() ? 1f : ContentScale();

    internal static void SetSizeInUnits(int width, int height)
    {
        float g = GlfwUnitsPerUnit();
        RL.SetWindowSize((int)MathF.Round(width * g), (int)MathF.Round(height * g));
    }

    internal static void ApplyMinSize()
    {
        float g = GlfwUnitsPerUnit();
        RL.SetWindowMinSize((int)MathF.Round(RaylibHostOptions.MinWidth * g), (int)MathF.Round(RaylibHostOptions.MinHeight * g));
    }

    /// <summary>Window size in DPI-independent units, from the framebuffer (raylib's own screen size is not reliable
    /// after switching full screen on a high-DPI monitor).</summary>
    internal static (int Width, int Height) SizeInUnits()
    {
        float s = ContentScale();
        return ((int)MathF.Round(RL.GetRenderWidth() / s), (int)MathF.Round(RL.GetRenderHeight() / s));
    }

    /// <summary>
    /// The cursor in render pixels. raylib scales the cursor by a factor it sets once at start, which is wrong after
    /// a full-screen switch on high-DPI monitors, so the factor is reset and the raw GLFW position converted here.
    /// </summary>
    internal static System.Numerics.Vector2 MouseInRenderPixels()
    {
        RL.SetMouseScale(1, 1);
        var m = RL.GetMousePosition();
        if (!OperatingSystem.IsMacOS()) return m;
        // macOS reports points; the framebuffer has ContentScale pixels per point.
        float s = ContentScale();
        return new System.Numerics.Vector2(m.X * s, m.Y * s);
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>The last windowed size in DPI-independent units (what is remembered between launches).</summary>
    public (int Width, int Height) WindowedSize => (windowedWidth, windowedHeight);

    public bool ShouldClose => RL.WindowShouldClose();

    /// <summary>
    /// Borderless full screen on the current monitor: it keeps the desktop's video mode, so switching is quick and
    /// a portrait-sized window does not change the monitor's resolution.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (RL.IsWindowFullscreen()) { RL.ToggleFullscreen(); return; }
        bool leaving = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!leaving) NoteWindowedSize();
        RL.ToggleBorderlessWindowed();
        if (leaving && windowedWidth > 0 && windowedHeight > 0) SetSizeInUnits(windowedWidth, windowedHeight);
        engine.Log.Info(leaving ? "Left full screen." : "Full screen.");
    }

    internal void NoteWindowedSize()
    {
        if (IsFullscreen || RL.IsWindowMinimized()) return;
        (windowedWidth, windowedHeight) = SizeInUnits();
    }

    /// <summary>Where the last windowed window was, in the desktop's coordinates; null before it is known.</summary>
    public (int X, int Y)? WindowedPlace { get; private set; }

    /// <summary>Reads the window's place (not in full screen or minimised); true when it moved.</summary>
    internal bool NoteWindowedPlace()
    {
        if (IsFullscreen || RL.IsWindowMinimized() || RL.IsWindowHidden()) return false;
        var p = RL.GetWindowPosition();
        var place = ((int)p.X, (int)p.Y);
        if (place == WindowedPlace) return false;
        bool moved = WindowedPlace != null;
        WindowedPlace = place;
        return moved;
    }

    /// <summary>
    /// Writes the current frame to a PNG. Inside drawing the finished frame is read back; outside it (before a
    /// frame, or from an update) the current UI is drawn again into the back buffer and read, so the picture is
    /// never the black buffer left after a swap. The file exists when the call returns, except when called while
    /// the UI is being drawn, where it is written as soon as that frame is flushed.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        if (renderer.InFrame) { pendingShots.Add(path); return; }
        engine.Ui.Draw(renderer);
        renderer.PresentSettled(TimeSpan.FromSeconds(2));
        Capture(path);
    }

    private void CapturePending()
    {
        if (pendingShots.Count == 0) return;
        var shots = pendingShots.ToArray();
        pendingShots.Clear();
        foreach (var p in shots) Capture(p);
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        unsafe
        {
            byte* pixels = Rlgl.ReadScreenPixels(w, h);
            if (pixels == null) { engine.Log.Warning($"Screenshot {path} failed: no pixels."); return; }
            try
            {
                var img = new Raylib_cs.Image
                {
                    Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                if (!RL.ExportImage(img, path)) engine.Log.Warning($"Screenshot {path} could not be written.");
                else engine.Log.Info($"Screenshot saved to {path} ({w}x{h}).");
            }
            finally { RL.MemFree(pixels); }
        }
    }

    public string GetClipboardText()
    {
        try { return RL.GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException) { return ""; }
    }

    public void SetClipboardText(string text) => RL.SetClipboardText(text ?? "");
}
