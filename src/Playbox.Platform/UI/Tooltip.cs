namespace Playbox.Platform.UI;

/// <summary>
/// A word or two under a control that shows only a picture: while the pointer rests on it, and at once while it has
/// the keyboard focus. Drawn over everything else and kept inside the window.
/// </summary>
public sealed class Tooltip : Component, IDrawable
{
    public string Text { get; set; } = "";
    /// <summary>Size in canvas units; the screen's smallest text size still holds.</summary>
    public float FontSize { get; set; } = 36;
    public Color Fill { get; set; } = Color.Hex("#2E2A4F");
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Seconds the pointer rests before the tip shows.</summary>
    public float HoverDelay { get; set; } = 0.3f;
    private float hoverTime;
    private Selectable? control;

    /// <summary>True while the tip is shown.</summary>
    public bool Visible
    {
        get
        {
            control ??= SceneObject.GetComponent<Selectable>();
            if (control == null || Text.Length == 0) return false;
            return (control.Hovered && hoverTime >= HoverDelay) || (control.IsSelected && Engine.Ui.ShowFocus);
        }
    }

    protected internal override void Update()
    {
        control ??= SceneObject.GetComponent<Selectable>();
        hoverTime = control is { Hovered: true } ? hoverTime + Time.unscaledDeltaTime : 0;
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (!Visible) return;
        ctx.DrawOnTop(c => DrawTip(c, rect, alpha));
    }

    private void DrawTip(UiDrawContext ctx, RectF rect, float alpha)
    {
        float size = MathF.Max(FontSize, MathF.Min(ctx.MinTextSize, 2 * FontSize));
        var textSize = ctx.Measurer.Measure(Text, size, FontWeight.Bold);
        float padX = size * 0.6f, padY = size * 0.3f, gap = size * 0.35f;
        float w = textSize.X + 2 * padX, h = size * 1.25f + 2 * padY;
        var canvas = Engine.Screen.CanvasSize;
        float x = Math.Clamp(rect.Center.X - w / 2, 0, MathF.Max(0, canvas.X - w));
        // Under the control, or over it when there is no room below.
        float y = rect.Bottom + gap + h <= canvas.Y ? rect.Bottom + gap : rect.Y - gap - h;
        var box = ctx.ToPixels(new RectF(x, y, w, h));
        ctx.Renderer.FillRoundedRect(box, box.Height / 2, Fill.WithAlpha(Fill.A * alpha));
        ctx.DrawText(Text, ctx.ToPixels(new Vector2(x + padX, y + padY)), size * ctx.Scale, FontWeight.Bold, TextColor.WithAlpha(TextColor.A * alpha));
    }
}
