namespace Playbox.Platform.UI;

/// <summary>Text in the house font; long texts wrap, and shrink to fit when asked, never below <see cref="MinSize"/>.</summary>
public sealed class Label : Component, IDrawable, IRaycastTarget
{
    private string text = "";
    public string Text { get => text; set => text = value ?? ""; }
    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 48;
    public float MinSize { get; set; } = 32;
    public FontWeight Weight { get; set; } = FontWeight.Bold;
    public Color Color { get; set; } = Color.Hex("#2E2A4F");
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>A single line still too wide at <see cref="MinSize"/> is cut and ends in "…" (names in lists).</summary>
    public bool Ellipsis { get; set; }
    public bool RaycastTarget { get; set; }
    public float LineSpacing { get; set; } = 1.0f;

    private ITextMeasurer? cacheMeasurer;
    private string cacheKeyText = "";
    private float cacheW = -1, cacheSize, cacheH = -1;
    private List<string> cacheLines = new();
    private float cacheFit, cacheFloor;

    /// <summary>
    /// Lines and the size they are drawn at, for a box of the given size in canvas units; <paramref name="floor"/> is the
    /// smallest size the screen reads well at, which smaller text grows to and never shrinks under: text that does not fit
    /// at the floor wraps or is cut instead. Without a floor, fitting shrinks it down to <see cref="MinSize"/>.
    /// </summary>
    public (IReadOnlyList<string> lines, float size) LayoutText(ITextMeasurer m, float width, float height, float floor = 0)
    {
        if (cacheMeasurer == m && cacheKeyText == text && cacheW == width && cacheH == height && cacheSize == FontSize && cacheFloor == floor)
            return (cacheLines, cacheFit);
        // A window too small for any layout (a 1 × 1 resize) would ask for huge text: never more than twice the design size.
        float size = MathF.Max(FontSize, MathF.Min(floor, 2 * FontSize)), least = MathF.Max(MinSize, MathF.Min(floor, size));
        List<string> lines;
        while (true)
        {
            lines = Wrap ? WrapLines(m, text, size, width) : new List<string>(text.Split('\n'));
            float h = lines.Count * size * 1.25f * LineSpacing;
            float w = lines.Count == 0 ? 0 : lines.Max(l => m.Measure(l, size, Weight).X);
            if (!ShrinkToFit || size <= least || (h <= height + 0.5f && w <= width + 0.5f)) break;
            size = MathF.Max(least, size - 2);
        }
        if (Ellipsis && !Wrap && lines.Count == 1 && m.Measure(lines[0], size, Weight).X > width + 0.5f)
            lines[0] = Cut(m, lines[0], size, width);
        cacheMeasurer = m; cacheKeyText = text; cacheW = width; cacheH = height; cacheSize = FontSize; cacheFloor = floor; cacheLines = lines; cacheFit = size;
        return (lines, size);
    }

    /// <summary>The longest start of <paramref name="s"/> that fits with "…" after it.</summary>
    private string Cut(ITextMeasurer m, string s, float size, float width)
    {
        int lo = 0, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (m.Measure(s[..mid].TrimEnd() + "…", size, Weight).X <= width) lo = mid; else hi = mid - 1;
        }
        return s[..lo].TrimEnd() + "…";
    }

    private List<string> WrapLines(ITextMeasurer m, string s, float size, float width)
    {
        var result = new List<string>();
        foreach (var para in s.Split('\n'))
        {
            var words = para.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var candidate = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && m.Measure(candidate, size, Weight).X > width) { result.Add(line); line = w; }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (text.Length == 0 || Color.A * alpha <= 0) return;
        float scaleX = SceneObject.worldScaleX, scaleY = SceneObject.worldScaleY;
        if (scaleX <= 0.001f || scaleY <= 0.001f) return;
        // The floor is on screen, so text inside a scaled-down window grows in its own units to meet it.
        // Objects shrunk further are mid-animation (a pop, a flip): their text keeps its size instead of chasing the floor.
        var (lines, size) = LayoutText(ctx.Measurer, rect.Width / scaleX, rect.Height / scaleY, ctx.MinTextSize / Math.Clamp(scaleY, 0.5f, 1f));
        float drawSize = size * scaleY;
        float lineH = drawSize * 1.25f * LineSpacing;
        float total = lines.Count * lineH;
        float y = VAlign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        var col = Color.WithAlpha(Color.A * alpha);
        foreach (var line in lines)
        {
            float w = ctx.Measurer.Measure(line, drawSize, Weight).X;
            float x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            ctx.DrawText(line, ctx.ToPixels(new Vector2(x, y + (lineH - drawSize * 1.25f) / 2)), drawSize * ctx.Scale, Weight, col, scaleY);
            y += lineH;
        }
    }
}
