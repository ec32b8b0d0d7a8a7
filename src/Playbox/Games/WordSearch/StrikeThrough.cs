/*
 * Draws a strike line over the first laid-out line of the sibling Label, measured afresh on each
 * draw so it follows the text's size and alignment. WordLabelView raises Progress once the word's
 * tick shows.
 */
using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>A line across a label's text, drawn left to right as <see cref="Progress"/> goes from 0 to 1.</summary>
public sealed class StrikeThrough : Component, IDrawable
{
    public float Progress;
    public Color Color = Theme.Text.WithAlpha(0.8f);
    private Label? label;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (Progress <= 0) return;
        label ??= GetComponent<Label>();
        if (label == null || label.Text.Length == 0) return;
        var (lines, size) = label.LayoutText(ctx.Measurer, rect.Width, rect.Height);
        if (lines.Count == 0) return;
        float w = ctx.Measurer.Measure(lines[0], size * ctx.Scale, label.Weight).X;
        var px = ctx.ToPixels(rect);
        float x0 = label.Align switch { TextAlign.Left => px.X, TextAlign.Right => px.Right - w, _ => px.Center.X - w / 2 } - 6 * ctx.Scale;
        // The 12 units cover the 6-unit overhang at both ends: text 100 wide at x 20, scale 1,
        // runs from 14 to 70 at half progress and to 126 when done.
        float len = (w + 12 * ctx.Scale) * Progress;
        float y = px.Center.Y + size * ctx.Scale * 0.04f;
        ctx.Renderer.DrawLine(new(x0, y), new(x0 + len, y), MathF.Max(2, 6 * ctx.Scale), Color.WithAlpha(Color.A * alpha));
    }
}
