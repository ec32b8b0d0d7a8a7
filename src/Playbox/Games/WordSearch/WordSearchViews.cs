using Playbox.Scenes;

namespace Playbox.Games.WordSearch;

/// <summary>
/// Places the square board under the top row and the word panel under the board: the board as wide as the area,
/// but never so tall that the word panel loses its three rows.
/// </summary>
public sealed class BoardFit : Component, ISizeFitter
{
    public enum Part { Board, Bottom }
    public Part part;

    public static float Side(Vector2 area) =>
        MathF.Max(160, MathF.Min(area.X, area.Y - WordSearchScene.TopRowHeight - 2 * Theme.Step - WordSearchScene.BottomMinHeight));

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        float side = Side(parentSize), top = WordSearchScene.TopRowHeight + Theme.Step;
        if (part == Part.Board)
        {
            owner.Place(new(0.5f, 0), new(0.5f, 0), new(0, top), new(side, side));
            return;
        }
        float y = top + side + Theme.Step;
        Layout.Row(owner, y, MathF.Max(0, parentSize.Y - y));
    }
}

/// <summary>Two columns of word labels across the panel.</summary>
public sealed class WordLabelsFit : Component
{
    private GridLayout? grid;

    protected override void Update()
    {
        grid ??= GetComponent<GridLayout>();
        if (grid == null) return;
        float w = SceneObject.LayoutRect.Width;
        grid.CellSize = new((w - grid.Spacing.X) / 2, WordSearchScene.WordRowHeight);
    }
}

/// <summary>"CellAppear": a cell pops in after its turn in the level's stagger, and its letter grows with the cell.</summary>
public sealed class CellAppear : Component
{
    public const float PopSeconds = 0.25f;
    public float delay;
    private float age;
    private Label? letter;
    private float fittedSide = -1;

    protected override void Awake() => SceneObject.LocalScale = new(0, 0);

    protected override void Update()
    {
        age += Time.deltaTime;
        float t = Math.Clamp((age - delay) / PopSeconds, 0, 1);
        float s = t >= 1 ? 1 : Easing.Apply(Ease.OutBack, t);
        SceneObject.LocalScale = new(s, s);
        letter ??= SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Label>() : null;
        float side = SceneObject.LayoutRect.Width;
        if (letter == null || side <= 0 || MathF.Abs(side - fittedSide) < 0.5f) return;
        fittedSide = side;
        letter.FontSize = MathF.Max(Theme.Smallest, side * 0.56f);
    }
}

/// <summary>"WordFound": when the word's tick shows, it pops and the word is struck through and greyed.</summary>
public sealed class WordLabelView : Component
{
    public const float PopSeconds = 0.35f;
    private SceneObject? tick;
    private Label? text;
    private StrikeThrough? strike;
    private float age = -1;

    protected override void Awake()
    {
        text = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Label>() : null;
        strike = text?.SceneObject.GetComponent<StrikeThrough>();
        tick = SceneObject.ChildCount > 1 && SceneObject.GetChild(1).ChildCount > 0 ? SceneObject.GetChild(1).GetChild(0) : null;
    }

    public bool Found => age >= 0;

    protected override void Update()
    {
        if (tick == null) return;
        if (!tick.ActiveSelf) { age = -1; return; }
        if (age < 0)
        {
            age = 0;
            if (text != null) text.Color = Theme.TextMuted;
        }
        age += Time.deltaTime;
        float t = Math.Clamp(age / PopSeconds, 0, 1);
        // Up past full size, then back: a small, quick pop.
        float s = t < 0.6f ? Easing.Apply(Ease.OutQuad, t / 0.6f) * 1.3f : 1.3f - 0.3f * Easing.Apply(Ease.InOutQuad, (t - 0.6f) / 0.4f);
        tick.LocalScale = new(s, s);
        if (strike != null) strike.Progress = Math.Clamp(age / (PopSeconds * 0.8f), 0, 1);
    }
}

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
        float len = (w + 12 * ctx.Scale) * Progress;
        float y = px.Center.Y + size * ctx.Scale * 0.04f;
        ctx.Renderer.DrawLine(new(x0, y), new(x0 + len, y), MathF.Max(2, 6 * ctx.Scale), Color.WithAlpha(Color.A * alpha));
    }
}

/// <summary>
/// A line as a rounded capsule along the object's rotation: a translucent fill (laid over white, so the letters
/// above read through it) inside a thin darker edge, so that pale colours still show.
/// </summary>
public sealed class LineCapsule : Component, IDrawable
{
    public Color Color = Theme.Success.WithAlpha(0.42f);
    /// <summary>Share of the object's height the capsule fills; the rest is air between neighbouring rows.</summary>
    public float Fill = 0.8f;
    public float Edge = 4;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect);
        float thick = px.Height * Fill;
        if (thick <= 0) return;
        float rad = SceneObject.Rotation * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The round ends sit over the end letters whatever the fill, so a narrowing flash keeps its length.
        float half = MathF.Max(0, px.Width / 2 - px.Height * 0.4f);
        var a = px.Center - dir * half;
        var b = px.Center + dir * half;
        var fill = Color.Lerp(Theme.Panel, Color with { A = 1 }, Color.A);
        var edge = fill.Darken(0.3f);
        float e = MathF.Max(1.5f, Edge * ctx.Scale);
        Capsule(ctx.Renderer, a, b, thick, edge.WithAlpha(alpha));
        if (thick > 2 * e) Capsule(ctx.Renderer, a, b, thick - 2 * e, fill.WithAlpha(alpha));
    }

    private static void Capsule(IRenderer r, Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (Vector2.Distance(a, b) > 0.5f) r.DrawLine(a, b, thickness, c);
        r.FillCircle(a, thickness / 2, c);
        r.FillCircle(b, thickness / 2, c);
    }
}

/// <summary>A wrong line's flash: the capsule narrows to nothing and goes, staying opaque so its round ends never show through.</summary>
public sealed class FadeAway : Component
{
    public float Seconds = 0.35f;
    private float age;
    private LineCapsule? capsule;
    private float fill = -1;

    protected override void Update()
    {
        capsule ??= GetComponent<LineCapsule>();
        if (capsule == null) { Engine.Destroy(SceneObject); return; }
        if (fill < 0) fill = capsule.Fill;
        age += Time.unscaledDeltaTime;
        capsule.Fill = fill * Math.Clamp(1 - Easing.Apply(Ease.InQuad, age / Seconds), 0, 1);
        if (age >= Seconds) Engine.Destroy(SceneObject);
    }
}

/// <summary>The keyboard cursor: a rounded ring around its cell.</summary>
public sealed class CursorRing : Component, IDrawable
{
    public Color Color = Theme.Text;

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        var px = ctx.ToPixels(rect.Inset(-4));
        float s = MathF.Min(px.Width, px.Height);
        ctx.Renderer.StrokeRoundedRect(px, s * 0.3f, MathF.Max(3, 7 * ctx.Scale), Color.WithAlpha(Color.A * alpha));
    }
}

/// <summary>The floating word: outlined in white so any line colour reads on the letters, fading out as it rises.</summary>
public sealed class FloatingWord : Component, IDrawable
{
    public Color Outline = Theme.Panel;
    public float OutlineWidth = 6;
    private Label? label;
    private CanvasGroup? group;
    private float age;
    private string shown = "";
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
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4;
            ctx.Renderer.DrawText(label.Text, topLeft + new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o), size, label.Weight, c);
        }
    }
}
