using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// A line as a rounded capsule along the object's rotation: a translucent fill (laid over white, so the letters
/// above read through it) inside a thin darker edge, so that pale colours still show.
/// </summary>
public sealed class LineCapsule : Component, IDrawable
{
    public Color Color = Theme.Success.WithAlpha(0.42f);
    /// <summary>Share of the object's height the capsule fills; the rest is air between neighbouring rows.</summary>
    public float Fill = 0.8f;
    public float Edge = 4;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        float thick = px.Height * Fill;
        if (thick <= 0) return;
        float rad = SceneObject.Rotation * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The round ends sit over the end letters whatever the fill, so a narrowing flash keeps its length.
        float half = MathF.Max(0, px.Width / 2 - px.Height * 0.4f);
        var a = px.Center - dir * half;
        var b = px.Center + dir * half;
        var fill = Color.Lerp(Theme.Panel, Color with { A = 1 }, Color.A);
        var edge = fill.Darken(0.3f);
        float e = MathF.Max(1.5f, Edge * ctx.Scale);
        Capsule(ctx.Renderer, a, b, thick, edge.WithAlpha(alpha));
        if (thick > 2 * e) Capsule(ctx.Renderer, a, b, thick - 2 * e, fill.WithAlpha(alpha));
    }

    private static void Capsule(IRenderer r, Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (Vector2.Distance(a, b) > 0.5f) r.DrawLine(a, b, thickness, c);
        r.FillCircle(a, thickness / 2, c);
        r.FillCircle(b, thickness / 2, c);
    }
}
