namespace Playbox.Platform.Graphics;

/// <summary>
/// Records a frame's drawing calls, so a back end can tell whether the frame differs from the one on screen
/// before it spends anything on it, and can look at neighbouring calls (a shadow under an opaque card).
/// Frames are compared the way a player would see them: positions to a quarter of a pixel, colours to 8 bits.
/// </summary>
public sealed class DrawList : IRenderer
{
    private DrawCommand[] cmds = new DrawCommand[256], previous = new DrawCommand[256];
    private object?[] refs = new object?[64], previousRefs = new object?[64];
    private int count, previousCount, refCount, previousRefCount;
    private Color clear, previousClear;
    private int width, height, previousWidth, previousHeight;
    private bool invalid = true;

    public int Count => count;
    public int PixelWidth => width;
    public int PixelHeight => height;
    public Color ClearColor => clear;
    public ref readonly DrawCommand this[int i] => ref cmds[i];
    public ReadOnlySpan<DrawCommand> Commands => cmds.AsSpan(0, count);
    public string TextOf(in DrawCommand c) => (string)refs[c.Ref]!;
    public Texture TextureOf(in DrawCommand c) => (Texture)refs[c.Ref]!;
    /// <summary>True between BeginFrame and EndFrame.</summary>
    public bool Recording { get; private set; }
    /// <summary>Whether the last finished frame looks different from the one finished before it.</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>Makes the next comparison report a change (after the window lost its contents, say).</summary>
    public void Invalidate() => invalid = true;

    public void BeginFrame(int pixelWidth, int pixelHeight, Color clearColor)
    {
        // The finished frame becomes the one to compare with; a frame begun twice is not comparable.
        if (Recording) invalid = true;
        (cmds, previous) = (previous, cmds);
        (refs, previousRefs) = (previousRefs, refs);
        Array.Clear(refs, 0, previousRefCount);
        previousCount = count; previousRefCount = refCount;
        previousClear = clear; previousWidth = width; previousHeight = height;
        count = 0; refCount = 0;
        width = Math.Max(1, pixelWidth); height = Math.Max(1, pixelHeight);
        clear = clearColor;
        Recording = true;
    }

    public void EndFrame()
    {
        Recording = false;
        Changed = invalid || !SameAsPrevious();
        invalid = false;
    }

    private bool SameAsPrevious()
    {
        if (width != previousWidth || height != previousHeight || count != previousCount || !Same(clear, previousClear)) return false;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref cmds[i];
            ref var b = ref previous[i];
            if (a.Op != b.Op || a.Weight != b.Weight || !Same(a.Rect, b.Rect) || !Same(a.Source, b.Source)
                || Q(a.A) != Q(b.A) || Q(a.B) != Q(b.B) || !Same(a.C1, b.C1) || !Same(a.C2, b.C2)) return false;
            if (a.Op is DrawOp.Text or DrawOp.Texture)
            {
                var ra = refs[a.Ref]; var rb = previousRefs[b.Ref];
                if (!ReferenceEquals(ra, rb) && !(ra is string sa && rb is string sb && sa == sb)) return false;
            }
        }
        return true;
    }

    private static int Q(float v) => float.IsFinite(v) ? (int)MathF.Round(v * 4) : int.MinValue;
    private static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
    private static bool Same(RectF a, RectF b) => Q(a.X) == Q(b.X) && Q(a.Y) == Q(b.Y) && Q(a.Width) == Q(b.Width) && Q(a.Height) == Q(b.Height);
    private static bool Same(Color a, Color b) => C(a.R) == C(b.R) && C(a.G) == C(b.G) && C(a.B) == C(b.B) && C(a.A) == C(b.A);

    private ref DrawCommand Add(DrawOp op)
    {
        if (count == cmds.Length) Array.Resize(ref cmds, count * 2);
        ref var c = ref cmds[count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    private int AddRef(object o)
    {
        if (refCount == refs.Length) Array.Resize(ref refs, refCount * 2);
        refs[refCount] = o;
        return refCount++;
    }

    public void FillRect(RectF r, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Rect);
        d.Rect = r; d.C1 = c;
    }

    public void FillVerticalGradient(RectF r, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Gradient);
        d.Rect = r; d.C1 = top; d.C2 = bottom;
    }

    public void FillRoundedRect(RectF r, float radius, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.RoundedRect);
        d.Rect = r; d.A = radius; d.C1 = c;
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Stroke);
        d.Rect = r; d.A = radius; d.B = thickness; d.C1 = c;
    }

    public void DrawShadow(RectF r, float radius, float blur, Color c)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Shadow);
        d.Rect = r; d.A = radius; d.B = blur; d.C1 = c;
    }

    public void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0)
    {
        if (tint.A <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        int r = AddRef(texture);
        ref var d = ref Add(DrawOp.Texture);
        d.Rect = dest; d.Source = source; d.C1 = tint; d.B = rotationDegrees; d.Ref = r;
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c)
    {
        if (string.IsNullOrEmpty(text) || c.A <= 0 || pixelSize <= 0.5f) return;
        int r = AddRef(text);
        ref var d = ref Add(DrawOp.Text);
        d.Rect = new RectF(topLeft.X, topLeft.Y, 0, 0); d.A = pixelSize; d.Weight = weight; d.C1 = c; d.Ref = r;
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        ref var d = ref Add(DrawOp.Line);
        d.Rect = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y); d.A = thickness; d.C1 = c;
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (radius <= 0) return;
        FillRoundedRect(new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), radius, c);
    }

    public void PushClip(RectF r)
    {
        ref var d = ref Add(DrawOp.PushClip);
        d.Rect = r;
    }

    public void PopClip() => Add(DrawOp.PopClip);
}
