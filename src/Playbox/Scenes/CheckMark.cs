namespace Playbox.Scenes;

/// <summary>A tick drawn with two strokes, so a choice is marked by shape as well as by colour.</summary>
public sealed class CheckMark : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;
    public Color Background { get; set; } = Theme.Success;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        var r = ctx.Renderer;
        float s = MathF.Min(px.Width, px.Height);
        var c = px.Center;
        r.FillCircle(c, s / 2, Background.WithAlpha(Background.A * alpha));
        float t = s * 0.11f;
        var a = new Vector2(c.X - s * 0.22f, c.Y + s * 0.02f);
        var b = new Vector2(c.X - s * 0.05f, c.Y + s * 0.19f);
        var d = new Vector2(c.X + s * 0.24f, c.Y - s * 0.17f);
        var col = Color.WithAlpha(Color.A * alpha);
        r.DrawLine(a, b, t, col);
        r.DrawLine(b, d, t, col);
        r.FillCircle(b, t / 2, col);
    }
}
