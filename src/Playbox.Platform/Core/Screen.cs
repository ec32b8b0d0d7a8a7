using System.Collections.Concurrent;
using System.Diagnostics;

namespace Playbox.Platform.Core;

/// <summary>The window's size in pixels, the safe area and how canvas units map to pixels.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public float DpiScale { get; set; } = 1f;
    /// <summary>The safe area in pixels; the whole window on the desktop.</summary>
    public RectF SafeArea { get; set; } = new(0, 0, 540, 960);
    public string Orientation { get; set; } = "Portrait";
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;
    /// <summary>The landscape reference: wide windows get a canvas at least this big, so their text grows with the window.</summary>
    public const float LandscapeWidth = 1920, LandscapeHeight = 1440;

    /// <summary>True for a window wider than it is high; its scenes lay out across the width.</summary>
    public bool Landscape => Width > Height;

    /// <summary>Canvas units per pixel: the reference resolution of the window's shape fits the window, the canvas grows on the longer side.</summary>
    public float PixelsToCanvas => 1f / CanvasToPixels;
    // The two references meet in a square window, so the scale never jumps while the window is resized.
    public float CanvasToPixels => CanvasToPixelsAt(Width, Height);

    /// <summary>The canvas scale of a window of this size in pixels.</summary>
    public static float CanvasToPixelsAt(int width, int height) => width > height
        ? MathF.Min(width / LandscapeWidth, height / LandscapeHeight)
        : MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
    public Vector2 CanvasSize => new(Width * PixelsToCanvas, Height * PixelsToCanvas);

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        bool fullSafe = SafeArea == new RectF(0, 0, Width, Height);
        Width = width; Height = height;
        if (fullSafe) SafeArea = new RectF(0, 0, width, height);
    }
}
