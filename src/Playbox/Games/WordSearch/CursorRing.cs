/*
 * Strokes an outline in pixels, its corner radius taken from the shorter side.
 */
using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>The keyboard cursor: a rounded ring around its cell.</summary>
public sealed class CursorRing : Component, IDrawable
{
    public Color Color = Theme.Text;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect.Inset(-4));
        float s = MathF.Min(px.Width, px.Height);
        // The stroke keeps at least 3 pixels: scale 0.4 gives 2.8, raised to 3.
        ctx.Renderer.StrokeRoundedRect(px, s * 0.3f, MathF.Max(3, 7 * ctx.Scale), Color.WithAlpha(Color.A * alpha));
    }
}
