namespace Playbox.Platform.UI;

/// <summary>Marks a root of UI; its rectangle is the whole canvas.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Fades a subtree and can stop it from taking input (touch-blocking group).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>A picture or a rounded panel: colour, opacity, fill amount, outline and soft shadow.</summary>
public class Image : Component, IDrawable, IRaycastTarget
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Second colour for a vertical gradient, top to bottom; null for a flat colour.</summary>
    public Color? GradientBottom { get; set; }
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, 10);
    public float ShadowBlur { get; set; } = 24;
    public bool PreserveAspect { get; set; } = true;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Inset of the picture inside the rectangle, in canvas units.</summary>
    public float SpritePadding { get; set; }

    public virtual void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var r = ctx.Renderer;
        var px = ctx.ToPixels(rect);
        float radius = MathF.Min(CornerRadius * ctx.Scale * MathF.Min(SceneObject.worldScaleX, SceneObject.worldScaleY), MathF.Min(px.Width, px.Height) / 2);
        var col = Color.WithAlpha(Color.A * alpha);
        if (FillMethod != FillMethod.None)
        {
            float f = Math.Clamp(FillAmount, 0, 1);
            px = FillMethod == FillMethod.Horizontal ? px with { Width = px.Width * f } : px with { Y = px.Bottom - px.Height * f, Height = px.Height * f };
            if (px.Width < 0.5f || px.Height < 0.5f) return;
            radius = MathF.Min(radius, MathF.Min(px.Width, px.Height) / 2);
        }
        if (ShadowColor.A > 0 && Sprite == null)
            r.DrawShadow(px.Offset(ShadowOffset.X * ctx.Scale, ShadowOffset.Y * ctx.Scale), radius, ShadowBlur * ctx.Scale, ShadowColor.WithAlpha(ShadowColor.A * alpha));
        if (Sprite != null)
        {
            var dst = px.Inset(SpritePadding * ctx.Scale);
            if (PreserveAspect && Sprite.Region.Width > 0 && Sprite.Region.Height > 0)
            {
                float k = MathF.Min(dst.Width / Sprite.Region.Width, dst.Height / Sprite.Region.Height);
                float w = Sprite.Region.Width * k, h = Sprite.Region.Height * k;
                dst = new RectF(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
            }
            r.DrawTexture(Sprite.Texture, Sprite.Region, dst, col, SceneObject.Rotation);
        }
        else if (col.A > 0)
        {
            if (GradientBottom is { } bottom && radius <= 0.5f) r.FillVerticalGradient(px, col, bottom.WithAlpha(bottom.A * alpha));
            else if (radius > 0.5f) r.FillRoundedRect(px, radius, col);
            else r.FillRect(px, col);
        }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            r.StrokeRoundedRect(px, radius, OutlineWidth * ctx.Scale, OutlineColor.WithAlpha(OutlineColor.A * alpha));
    }
}

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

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
    /// smallest size the screen reads well at, which smaller text grows to. Fitting the box comes first: text that does
    /// not fit at the floor still shrinks, down to <see cref="MinSize"/>.
    /// </summary>
    public (IReadOnlyList<string> lines, float size) LayoutText(ITextMeasurer m, float width, float height, float floor = 0)
    {
        if (cacheMeasurer == m && cacheKeyText == text && cacheW == width && cacheH == height && cacheSize == FontSize && cacheFloor == floor)
            return (cacheLines, cacheFit);
        // A window too small for any layout (a 1 × 1 resize) would ask for huge text: never more than twice the design size.
        float size = MathF.Max(FontSize, MathF.Min(floor, 2 * FontSize)), least = MinSize;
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
            ctx.Renderer.DrawText(line, ctx.ToPixels(new Vector2(x, y + (lineH - drawSize * 1.25f) / 2)), drawSize * ctx.Scale, Weight, col);
            y += lineH;
        }
    }
}

/// <summary>Clips children to this object's rectangle.</summary>
public sealed class RectMask : Component, IClipper
{
    public bool Clips => true;
    public Vector2 ChildOffset => Vector2.Zero;
}

public enum ChildAlignment { UpperLeft, UpperCenter, MiddleCenter }

/// <summary>Places active children in a grid of fixed cells, row by row.</summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    public ChildAlignment Alignment { get; set; } = ChildAlignment.UpperLeft;
    /// <summary>With a fixed column count, the cells grow or shrink to fill the grid's whole area.</summary>
    public bool FitCells { get; set; }

    public void Arrange(SceneObject owner, Vector2 size)
    {
        int cols = Columns > 0 ? Columns
            : Math.Max(1, (int)MathF.Floor((size.X - PaddingLeft - PaddingRight + Spacing.X + 0.01f) / (CellSize.X + Spacing.X)));
        int n = 0;
        foreach (var ch in owner.children) if (ch.ActiveSelf && !ch.destroyed && !ch.IgnoreLayout) n++;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        int rows = (n + cols - 1) / Math.Max(1, cols);
        if (FitCells && Columns > 0 && rows > 0)
            CellSize = new((size.X - PaddingLeft - PaddingRight - Spacing.X * (cols - 1)) / cols,
                (size.Y - PaddingTop - PaddingBottom - Spacing.Y * (rows - 1)) / rows);
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float x0 = Alignment == ChildAlignment.UpperLeft ? PaddingLeft : PaddingLeft + (size.X - PaddingLeft - PaddingRight - gridW) / 2;
        float y0 = Alignment == ChildAlignment.MiddleCenter ? PaddingTop + (size.Y - PaddingTop - PaddingBottom - gridH) / 2 : PaddingTop;
        int i = 0;
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed || ch.IgnoreLayout) continue;
            int cx = i % cols, cy = i / cols;
            ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
            ch.SizeDelta = CellSize;
            ch.AnchoredPosition = new(x0 + cx * (CellSize.X + Spacing.X) + CellSize.X / 2, y0 + cy * (CellSize.Y + Spacing.Y) + CellSize.Y / 2);
            i++;
        }
    }
}

/// <summary>Stacks active children top to bottom (or left to right), optionally stretching them across.</summary>
public sealed class ListLayout : Component, ILayoutGroup, ISizeFitter
{
    public bool Horizontal { get; set; }
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Children take the full cross size.</summary>
    public bool StretchChildren { get; set; } = true;
    /// <summary>The list's own length follows its content (for scroll view content).</summary>
    public bool FitContent { get; set; }
    /// <summary>Centre the children along the main axis when they do not fill it.</summary>
    public bool CenterContent { get; set; }

    private float ContentLength(SceneObject owner)
    {
        float total = Horizontal ? PaddingLeft + PaddingRight : PaddingTop + PaddingBottom;
        int n = 0;
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed) continue;
            total += Horizontal ? ch.SizeDelta.X : ch.SizeDelta.Y;
            n++;
        }
        return total + Math.Max(0, n - 1) * Spacing;
    }

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (!FitContent) return;
        float len = ContentLength(owner);
        if (Horizontal)
        {
            owner.AnchorMax = owner.AnchorMax with { X = owner.AnchorMin.X };
            owner.SizeDelta = owner.SizeDelta with { X = len };
        }
        else
        {
            owner.AnchorMax = owner.AnchorMax with { Y = owner.AnchorMin.Y };
            owner.SizeDelta = owner.SizeDelta with { Y = len };
        }
    }

    public void Arrange(SceneObject owner, Vector2 size)
    {
        float pos = Horizontal ? PaddingLeft : PaddingTop;
        if (CenterContent)
        {
            float len = ContentLength(owner);
            pos += ((Horizontal ? size.X : size.Y) - len) / 2;
        }
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed) continue;
            if (Horizontal)
            {
                float w = ch.SizeDelta.X;
                float h = StretchChildren ? size.Y - PaddingTop - PaddingBottom : ch.SizeDelta.Y;
                ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
                ch.SizeDelta = new(w, h);
                ch.AnchoredPosition = new(pos + w / 2, PaddingTop + (size.Y - PaddingTop - PaddingBottom) / 2);
                pos += w + Spacing;
            }
            else
            {
                float h = ch.SizeDelta.Y;
                float w = StretchChildren ? size.X - PaddingLeft - PaddingRight : ch.SizeDelta.X;
                ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
                ch.SizeDelta = new(w, h);
                ch.AnchoredPosition = new(PaddingLeft + (size.X - PaddingLeft - PaddingRight) / 2, pos + h / 2);
                pos += h + Spacing;
            }
        }
    }
}

/// <summary>
/// A clipped viewport whose first child is the content; the mouse wheel and dragging scroll it vertically.
/// </summary>
public sealed class ScrollView : Component, IClipper, IScrollHandler, IDragHandler, IRaycastTarget
{
    public float ScrollY { get; set; }
    public bool Clips => true;
    public Vector2 ChildOffset => new(0, -ScrollY);
    public bool RaycastTarget => true;
    public float WheelStep { get; set; } = 120;

    public SceneObject? Content => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;

    public float MaxScroll
    {
        get
        {
            var c = Content;
            if (c == null) return 0;
            return MathF.Max(0, c.LayoutRect.Height - SceneObject.LayoutRect.Height);
        }
    }

    public void OnScroll(float delta) => ScrollY = Math.Clamp(ScrollY - delta * WheelStep, 0, MaxScroll);
    public void OnDrag(PointerEvent e)
    {
        float k = SceneObject.worldScaleY <= 0 ? 1 : SceneObject.worldScaleY;
        ScrollY = Math.Clamp(ScrollY - e.Delta.Y / k, 0, MaxScroll);
    }

    protected internal override void Update() => ScrollY = Math.Clamp(ScrollY, 0, MaxScroll);
}
