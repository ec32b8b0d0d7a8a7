namespace Playbox.Platform.UI;

/// <summary>Context handed to drawables: the renderer, the pixel scale and the text measurer.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(IRenderer r, float scale, ITextMeasurer m, float minTextPixels = 0)
    {
        Renderer = r; Scale = scale; Measurer = m; MinTextPixels = minTextPixels;
    }
    /// <summary>Text is never drawn smaller than this many pixels, however small the window.</summary>
    public float MinTextPixels { get; }
    /// <summary>The smallest text size in canvas units at this scale.</summary>
    public float MinTextSize => Scale > 0 ? MinTextPixels / Scale : 0;
    public IRenderer Renderer { get; }
    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }
    public ITextMeasurer Measurer { get; }
    public RectF ToPixels(RectF r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
    internal readonly List<Action<UiDrawContext>> later = new();
    /// <summary>Draws over everything else once the trees are drawn (tooltips).</summary>
    public void DrawOnTop(Action<UiDrawContext> draw) => later.Add(draw);
    public Vector2 ToPixels(Vector2 p) => p * Scale;

    /// <summary>
    /// Every widget's text goes through here, so none is drawn under <see cref="MinTextPixels"/>; text on an object shrunk
    /// under half its size is mid-animation (a pop, a flip) and keeps the size it is given.
    /// </summary>
    public void DrawText(string text, Vector2 topLeftPixels, float pixelSize, FontWeight weight, Color c, float objectScale = 1)
    {
        if (objectScale >= 0.5f) pixelSize = MathF.Max(pixelSize, MinTextPixels);
        Renderer.DrawText(text, topLeftPixels, pixelSize, weight, c);
    }
}
