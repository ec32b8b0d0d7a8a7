namespace Playbox.Games.Sliding;

/// <summary>An outline only: its colour is the tint the board gives the pieces' borders.</summary>
public sealed class BorderFrame : Image
{
    /// <summary>Share of the tint's opacity this border shows.</summary>
    public float Strength { get; set; } = 1f;

    public override void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (OutlineWidth <= 0 || Color.A <= 0) return;
        ctx.Renderer.StrokeRoundedRect(ctx.ToPixels(rect), CornerRadius * ctx.Scale, OutlineWidth * ctx.Scale, Color.WithAlpha(Color.A * Strength * alpha));
    }
}
