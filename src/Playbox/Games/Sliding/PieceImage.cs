using Playbox.Scenes;

namespace Playbox.Games.Sliding;

/// <summary>A slice of the picture drawn over an opaque backdrop, with a soft shadow while the piece is held up.</summary>
public sealed class PieceImage : Image
{
    public Color Backdrop { get; set; } = Color.White;

    public override void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        if (SceneObject.LocalScale.X > 1.001f)
            ctx.Renderer.DrawShadow(px.Offset(0, 10 * ctx.Scale), 0, 28 * ctx.Scale, Theme.Shadow.WithAlpha(0.45f * alpha));
        ctx.Renderer.FillRect(px, Backdrop.WithAlpha(Backdrop.A * alpha));
        base.Draw(ctx, rect, alpha);
    }
}
