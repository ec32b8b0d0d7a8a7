/*
 * Paints a sprite or a plain panel in one Draw call, converting canvas units to pixels first. The
 * fill amount cuts the rectangle before anything is painted, so shadow, picture and outline all
 * follow the reduced shape. Painting then goes from back to front: shadow, then sprite or panel,
 * then outline. Each colour's own opacity is multiplied by the alpha passed in.
 */
namespace Playbox.Platform.UI;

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
    /// <summary>
    /// Clamped to 0..1 when drawn, and ignored while FillMethod is None.
    /// </summary>
    public float FillAmount { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Inset of the picture inside the rectangle, in canvas units.</summary>
    public float SpritePadding { get; set; }

    public virtual void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var r = ctx.Renderer;
        var px = ctx.ToPixels(rect);
        // The smaller world scale keeps corners circular under uneven scaling, and half the
        // shorter side is the cap: a 40-pixel-high bar gets at most 20.
        float radius = MathF.Min(CornerRadius * ctx.Scale * MathF.Min(SceneObject.worldScaleX, SceneObject.worldScaleY), MathF.Min(px.Width, px.Height) / 2);
        var col = Color.WithAlpha(Color.A * alpha);
        if (FillMethod != FillMethod.None)
        {
            float f = Math.Clamp(FillAmount, 0, 1);
            // Horizontal keeps the left part. Vertical moves the top down so that the bottom stays
            // put: 200 pixels high at 0.25 leaves the lowest 50.
            px = FillMethod == FillMethod.Horizontal ? px with { Width = px.Width * f } : px with { Y = px.Bottom - px.Height * f, Height = px.Height * f };
            // Under half a pixel nothing is drawn, not even shadow or outline.
            if (px.Width < 0.5f || px.Height < 0.5f) return;
            // The cut may have made the shape narrower than its corners, so the cap is applied
            // again.
            radius = MathF.Min(radius, MathF.Min(px.Width, px.Height) / 2);
        }
        // The shadow has the panel's rounded shape, so it is left out for sprites.
        if (ShadowColor.A > 0 && Sprite == null)
            r.DrawShadow(px.Offset(ShadowOffset.X * ctx.Scale, ShadowOffset.Y * ctx.Scale), radius, ShadowBlur * ctx.Scale, ShadowColor.WithAlpha(ShadowColor.A * alpha));
        if (Sprite != null)
        {
            var dst = px.Inset(SpritePadding * ctx.Scale);
            if (PreserveAspect && Sprite.Region.Width > 0 && Sprite.Region.Height > 0)
            {
                // The tighter axis decides the scale: a 100 × 50 region in a 200 × 200 box gets
                // min(2, 4) = 2, becoming 200 × 100 and centred with 50 above and below.
                float k = MathF.Min(dst.Width / Sprite.Region.Width, dst.Height / Sprite.Region.Height);
                float w = Sprite.Region.Width * k, h = Sprite.Region.Height * k;
                dst = new RectF(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
            }
            r.DrawTexture(Sprite.Texture, Sprite.Region, dst, col, SceneObject.Rotation);
        }
        else if (col.A > 0)
        {
            // The gradient is used only for practically square corners; a rounder panel is filled
            // with the flat colour.
            if (GradientBottom is { } bottom && radius <= 0.5f) r.FillVerticalGradient(px, col, bottom.WithAlpha(bottom.A * alpha));
            else if (radius > 0.5f) r.FillRoundedRect(px, radius, col);
            else r.FillRect(px, col);
        }
        // Independent of the fill, so a fully transparent panel can still show its outline.
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            r.StrokeRoundedRect(px, radius, OutlineWidth * ctx.Scale, OutlineColor.WithAlpha(OutlineColor.A * alpha));
    }
}
