namespace Playbox.Platform.Graphics;

/// <summary>
/// Finds the recorded drawing calls a later opaque fill paints over entirely (the scene under a popup's panel, say),
/// so a back end can leave them out: a software rasteriser pays for every pixel of every layer. Bounds are taken
/// generously, so a call is left out only when nothing of it could show.
/// </summary>
public sealed class Occlusion
{
    /// <summary>Fills smaller than this (in square pixels) are not worth looking for what they cover.</summary>
    public const float MinArea = 2048;

    private readonly List<(int Index, RectF Safe)> occluders = new();
    private readonly List<RectF> clips = new();
    private bool[] hidden = new bool[256];
    private RectF[] bounds = new RectF[256];
    private int boundsCount;

    /// <summary>After <see cref="Find"/>: every command's <see cref="Bounds(in DrawCommand, string?)"/>, worked out once for both.</summary>
    public ReadOnlySpan<RectF> LastBounds => bounds.AsSpan(0, boundsCount);

    /// <summary>One flag a command: true when a later opaque fill covers all of it.</summary>
    public ReadOnlySpan<bool> Find(DrawList list)
    {
        var cmds = list.Commands;
        if (hidden.Length < cmds.Length) hidden = new bool[cmds.Length * 2];
        if (bounds.Length < cmds.Length) bounds = new RectF[cmds.Length * 2];
        Array.Clear(hidden, 0, cmds.Length);
        boundsCount = cmds.Length;
        for (int i = 0; i < cmds.Length; i++) bounds[i] = Bounds(cmds[i], list.RefOf(cmds[i]) as string);
        occluders.Clear();
        clips.Clear();
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Op)
            {
                case DrawOp.PushClip: clips.Add(clips.Count > 0 ? c.Rect.Intersect(clips[^1]) : c.Rect); break;
                case DrawOp.PopClip: if (clips.Count > 0) clips.RemoveAt(clips.Count - 1); break;
                case DrawOp.Rect or DrawOp.Gradient or DrawOp.RoundedRect when c.C1.A >= 1 && (c.Op != DrawOp.Gradient || c.C2.A >= 1):
                    // A rounded fill is solid inside its corners' inscribed square, and its feather starts half a
                    // pixel inside the edge.
                    var safe = c.Op == DrawOp.RoundedRect ? c.Rect.Inset(0.5f + MathF.Min(c.A, MathF.Min(c.Rect.Width, c.Rect.Height) / 2) * 0.3f) : c.Rect;
                    if (clips.Count > 0) safe = safe.Intersect(clips[^1]);
                    if (safe.Width * safe.Height >= MinArea) occluders.Add((i, safe));
                    break;
            }
        }
        if (occluders.Count == 0) return hidden.AsSpan(0, cmds.Length);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Op is DrawOp.PushClip or DrawOp.PopClip) continue;
            var b = bounds[i];
            for (int k = occluders.Count - 1; k >= 0 && occluders[k].Index > i; k--)
                if (occluders[k].Safe.Contains(b)) { hidden[i] = true; break; }
        }
        return hidden.AsSpan(0, cmds.Length);
    }

    /// <summary>Everything a command could touch, in pixels; <paramref name="text"/> is a text command's string.</summary>
    public static RectF Bounds(in DrawCommand c, string? text)
    {
        var r = c.Rect;
        switch (c.Op)
        {
            case DrawOp.RoundedRect or DrawOp.Stroke: return r.Inset(-1);
            case DrawOp.Shadow: return r.Inset(-(ShadowMask.Margin(c.B) + 1));
            case DrawOp.Line:
                {
                    float x0 = MathF.Min(r.X, r.Right), y0 = MathF.Min(r.Y, r.Bottom), pad = c.A / 2 + 1;
                    return new RectF(x0 - pad, y0 - pad, MathF.Abs(r.Width) + 2 * pad, MathF.Abs(r.Height) + 2 * pad);
                }
            case DrawOp.Texture when c.B != 0:
                {
                    // Turned about its centre: within the circle through its corners.
                    float half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
                    var m = r.Center;
                    return new RectF(m.X - half, m.Y - half, 2 * half, 2 * half);
                }
            case DrawOp.Text:
                {
                    // No glyph is wider than 1.2 em nor reaches more than half an em out of its line box.
                    text ??= "";
                    int lines = 1, longest = 0, run = 0;
                    foreach (char ch in text)
                    {
                        if (ch == '\n') { lines++; run = 0; continue; }
                        longest = Math.Max(longest, ++run);
                    }
                    float size = c.A;
                    return new RectF(r.X - size / 2, r.Y - size / 2, (longest * 1.2f + 1) * size, (lines * 1.25f + 1) * size);
                }
            default: return r;
        }
    }
}
