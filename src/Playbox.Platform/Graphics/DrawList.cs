namespace Playbox.Platform.Graphics;

/// <summary>
/// Records a frame's drawing calls, so a back end can tell whether the frame differs from the one on screen
/// before it spends anything on it, and can look at neighbouring calls (a shadow under an opaque card).
/// Edges are snapped to whole device pixels as they are recorded, so a bar running down or a piece sliding that did
/// not reach another pixel is no change; frames are then compared the way a player would see them: sizes to a quarter
/// of a pixel, colours to 8 bits.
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
            if (!Same(cmds[i], refs[cmds[i].Ref], previous[i], previousRefs[previous[i].Ref])) return false;
        return true;
    }

    /// <summary>The text or picture a command draws, or null.</summary>
    public object? RefOf(in DrawCommand c) => c.Op is DrawOp.Text or DrawOp.Texture ? refs[c.Ref] : null;

    /// <summary>Whether two calls look the same on screen; <paramref name="ra"/> and <paramref name="rb"/> are their texts or pictures.</summary>
    public static bool Same(in DrawCommand a, object? ra, in DrawCommand b, object? rb)
    {
        // Everything but the colours is kept quantised, so it compares exactly; colours compare as the GPU gets them.
        if (a.Op != b.Op || a.Weight != b.Weight || a.Rect != b.Rect || a.Source != b.Source
            || a.A != b.A || a.B != b.B || !Same(a.C1, b.C1) || !Same(a.C2, b.C2)) return false;
        return a.Op is not (DrawOp.Text or DrawOp.Texture) || ReferenceEquals(ra, rb) || (ra is string sa && rb is string sb && sa == sb);
    }

    private static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
    public static bool Same(Color a, Color b) => C(a.R) == C(b.R) && C(a.G) == C(b.G) && C(a.B) == C(b.B) && C(a.A) == C(b.A);

    /// <summary>
    /// Sizes (radius, thickness, blur, text size) are kept in quarter pixels and picture parts in 1/64 texel, and that
    /// is what is drawn too: two calls that compare equal draw the same pixels.
    /// </summary>
    private static float Quarter(float v) => float.IsFinite(v) ? MathF.Round(v * 4) / 4 : v;
    private static float Fine(float v) => float.IsFinite(v) ? MathF.Round(v * 64) / 64 : v;
    private static RectF Fine(RectF r) => new(Fine(r.X), Fine(r.Y), Fine(r.Width), Fine(r.Height));

    /// <summary>A pixel edge: half-way values go down and right alike, so neighbouring shapes keep sharing an edge.</summary>
    public static float Snap(float v) => MathF.Floor(v + 0.5f);

    public static RectF Snap(RectF r)
    {
        float x0 = Snap(r.X), y0 = Snap(r.Y);
        return new RectF(x0, y0, Snap(r.Right) - x0, Snap(r.Bottom) - y0);
    }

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
        r = Snap(r);
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Rect);
        d.Rect = r; d.C1 = c;
    }

    public void FillVerticalGradient(RectF r, Color top, Color bottom)
    {
        r = Snap(r);
        if (r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Gradient);
        d.Rect = r; d.C1 = top; d.C2 = bottom;
    }

    public void FillRoundedRect(RectF r, float radius, Color c)
    {
        r = Snap(r);
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.RoundedRect);
        d.Rect = r; d.A = Quarter(radius); d.C1 = c;
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c)
    {
        r = Snap(r);
        if (c.A <= 0 || thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Stroke);
        d.Rect = r; d.A = Quarter(radius); d.B = Quarter(thickness); d.C1 = c;
    }

    public void DrawShadow(RectF r, float radius, float blur, Color c)
    {
        r = Snap(r);
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        ref var d = ref Add(DrawOp.Shadow);
        d.Rect = r; d.A = Quarter(radius); d.B = Quarter(blur); d.C1 = c;
    }

    public void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0)
    {
        if (tint.A <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (rotationDegrees == 0)
        {
            // The part of the picture drawn follows the snapped edges, so it is not stretched by a fraction of a pixel.
            var snapped = Snap(dest);
            if (snapped.Width <= 0 || snapped.Height <= 0) return;
            float kx = source.Width / dest.Width, ky = source.Height / dest.Height;
            source = new RectF(source.X + (snapped.X - dest.X) * kx, source.Y + (snapped.Y - dest.Y) * ky,
                snapped.Width * kx, snapped.Height * ky);
            dest = snapped;
        }
        int r = AddRef(texture);
        ref var d = ref Add(DrawOp.Texture);
        d.Rect = dest; d.Source = Fine(source); d.C1 = tint; d.B = MathF.Round(rotationDegrees * 16) / 16; d.Ref = r;
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c)
    {
        if (string.IsNullOrEmpty(text) || c.A <= 0 || pixelSize <= 0.5f) return;
        int r = AddRef(text);
        ref var d = ref Add(DrawOp.Text);
        d.Rect = new RectF(Snap(topLeft.X), Snap(topLeft.Y), 0, 0); d.A = Quarter(pixelSize); d.Weight = weight; d.C1 = c; d.Ref = r;
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        ref var d = ref Add(DrawOp.Line);
        float x0 = Snap(a.X), y0 = Snap(a.Y);
        d.Rect = new RectF(x0, y0, Snap(b.X) - x0, Snap(b.Y) - y0); d.A = Quarter(thickness); d.C1 = c;
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (radius <= 0) return;
        FillRoundedRect(new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), radius, c);
    }

    public void PushClip(RectF r)
    {
        ref var d = ref Add(DrawOp.PushClip);
        d.Rect = Snap(r);
    }

    public void PopClip() => Add(DrawOp.PopClip);
}
