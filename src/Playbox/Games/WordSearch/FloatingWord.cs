/*
 * Fades the label's word through its canvas group and draws the outline around its text. Update
 * restarts the age when the text or position shows a fresh word, then turns that age into opacity.
 * Draw works from the label's current text, size and weight.
 */
using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>The floating word: outlined in white so any line colour reads on the letters, fading out as it rises.</summary>
public sealed class FloatingWord : Component, IDrawable
{
    public Color Outline = Theme.Panel;
    public float OutlineWidth = 6;
    private Label? label;
    private CanvasGroup? group;
    private float age;
    private string shown = "";
    /// <summary>
    /// Position at the last Update; rising lowers Y, so a Y larger by more than 0.5 means the label
    /// was placed anew.
    /// </summary>
    private Vector2 placed;

    protected override void OnEnable() { age = 0; shown = ""; }

    protected override void Update()
    {
        label ??= GetComponent<Label>();
        group ??= GetComponent<CanvasGroup>();
        var game = Engine.FindObjectOfType<WordSearch>();
        if (label == null || group == null) return;
        // A new word (or the same word shown again) starts the fade over.
        if (label.Text != shown || SceneObject.AnchoredPosition.Y > placed.Y + 0.5f) age = 0;
        (shown, placed) = (label.Text, SceneObject.AnchoredPosition);
        age += Time.deltaTime;
        float life = game?.newWordEffectTime ?? 1f;
        // Stays at 1 for the first 2/7 of life, then falls evenly to 0 at its end: with life 1,
        // 0.7 at age 0.5.
        group.Alpha = Math.Clamp(1.4f - 1.4f * age / life, 0, 1);
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        label ??= GetComponent<Label>();
        if (label == null || label.Text.Length == 0) return;
        float size = label.FontSize * ctx.Scale;
        var m = ctx.Measurer.Measure(label.Text, size, label.Weight);
        var px = ctx.ToPixels(rect);
        var topLeft = new Vector2(px.Center.X - m.X / 2, px.Center.Y - m.Y / 2);
        float o = OutlineWidth * ctx.Scale;
        var c = Outline.WithAlpha(Outline.A * alpha);
        // Eight copies at 45-degree steps, each shifted by the scaled width, together form the
        // outline.
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4;
            ctx.DrawText(label.Text, topLeft + new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o), size, label.Weight, c);
        }
    }
}
