/*
 * Draws two upright bars around the centre of its rectangle, sized from the shorter side in
 * pixels.
 */
namespace Playbox.Scenes;

/// <summary>The pause sign: two rounded bars.</summary>
public sealed class PauseGlyph : Component, IDrawable
{
    public Color Color { get; set; } = Theme.SecondaryText;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        float s = MathF.Min(px.Width, px.Height);
        // For a side of 100 the bars are 12 by 38, each 9 from the centre, so 18 apart.
        float w = s * 0.12f, h = s * 0.38f, gap = s * 0.09f;
        var c = Color.WithAlpha(Color.A * alpha);
        var mid = px.Center;
        ctx.Renderer.FillRoundedRect(new RectF(mid.X - gap - w, mid.Y - h / 2, w, h), w / 2, c);
        ctx.Renderer.FillRoundedRect(new RectF(mid.X + gap, mid.Y - h / 2, w, h), w / 2, c);
    }
}
