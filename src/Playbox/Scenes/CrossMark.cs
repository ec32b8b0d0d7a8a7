/*
 * Draws two crossing diagonals about the rectangle's centre, sized by its shorter side so the
 * cross stays square in an oblong rectangle.
 */
namespace Playbox.Scenes;

/// <summary>A cross drawn with two strokes (close buttons, wrong answers).</summary>
public sealed class CrossMark : Component, IDrawable
{
    public Color Color { get; set; } = Theme.SecondaryText;
    public float Thickness { get; set; } = 0.12f;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        // Half the cross's extent: in a 100 pixel square each stroke reaches 28 pixels from the
        // centre both ways and is 12 thick by default.
        float s = MathF.Min(px.Width, px.Height) * 0.28f;
        var c = px.Center;
        var col = Color.WithAlpha(Color.A * alpha);
        float t = MathF.Min(px.Width, px.Height) * Thickness;
        ctx.Renderer.DrawLine(new(c.X - s, c.Y - s), new(c.X + s, c.Y + s), t, col);
        ctx.Renderer.DrawLine(new(c.X - s, c.Y + s), new(c.X + s, c.Y - s), t, col);
    }
}
