using Playbox.Scenes;

namespace Velmora;

/// <summary>
/// Lays out the finished window's "To remember" list for the text floor of the window it is in (a small window's text
/// grows, and so do its rows), and keeps the list's view as tall as its misses, or as the window leaves room for (never
/// under <see cref="LeastRows"/> misses): the rest scrolls, so the window's buttons stay on screen. The kind word above it gets
/// the lines its text needs.
/// </summary>
public sealed class MissesFit : Component
{
    public SceneObject? Window;
    public SceneObject? Content;
    /// <summary>The thumb at the view's right edge, shown while the misses scroll, so a player sees there are more.</summary>
    public SceneObject? Bar;
    public const float BarWidth = 12;
    public Label? Calm;
    public int LeastRows = 2;
    public float CalmHeight = 70;
    private float least;
    public float QuestionSize = Theme.Caption - 2, AnswerSize = Theme.Caption + 4, HeadingHeight = 48;

    protected override void Update()
    {
        if (Window == null || Content == null || Window.GetComponent<FinishedExtras>() is not { } extras) return;
        float floor = Theme.MinTextPixels / Engine.Screen.CanvasToPixels / Math.Clamp(Content.WorldScale.Y, 0.5f, 1);
        bool changed = Rows(floor) | CalmLine(floor);
        var line = SceneObject;
        float overhang = Window.GetComponent<WindowFit>()?.Overhang ?? 0;
        float room = Engine.Screen.CanvasSize.Y - 2 * Theme.Margin - 2 * overhang - (Window.SizeDelta.Y - line.SizeDelta.Y);
        float want = MathF.Min(Content.SizeDelta.Y, MathF.Max(least, room));
        if (MathF.Abs(want - line.SizeDelta.Y) >= 0.5f) { line.SizeDelta = line.SizeDelta with { Y = want }; changed = true; }
        if (changed) extras.Arrange();
        PlaceBar(want);
    }

    private void PlaceBar(float view)
    {
        if (Bar == null || Content == null || GetComponent<ScrollView>() is not { } scroll) return;
        bool scrolls = scroll.MaxScroll > 0.5f;
        if (Bar.ActiveSelf != scrolls) Bar.SetActive(scrolls);
        if (!scrolls) return;
        float h = MathF.Max(4 * BarWidth, view * view / MathF.Max(view, Content.SizeDelta.Y));
        // The view moves its children with the scroll: the thumb adds it back to stay in view.
        float y = scroll.ScrollY + (view - h) * Math.Clamp(scroll.ScrollY / scroll.MaxScroll, 0, 1);
        Bar.Place(new(1, 0), new(1, 0), new(0, y), new(BarWidth, h));
    }

    /// <summary>Each miss two lines of question over a line of answer, at the floor when it is larger.</summary>
    private bool Rows(float floor)
    {
        float q = 2 * 1.25f * MathF.Max(QuestionSize, floor), a = 1.25f * MathF.Max(AnswerSize, floor);
        float heading = MathF.Max(HeadingHeight, 1.25f * floor), row = q + a + 12, y = heading + 8;
        int shown = 0;
        foreach (var child in Content!.Children)
        {
            if (child.Name == "Heading") { Layout.Row(child, 0, heading); continue; }
            if (child.GetComponent<Label>() is not { } label) continue;
            Layout.Row(child, y, q);
            if (child.Find("Answer") is { } answer) Layout.Row(answer, q, a);
            if (label.Text.Length > 0) shown++;
            y += row;
        }
        float height = heading + 8 + Math.Max(1, shown) * row;
        least = heading + 8 + LeastRows * row;
        if (MathF.Abs(Content.SizeDelta.Y - height) < 0.5f) return false;
        Content.SizeDelta = Content.SizeDelta with { Y = height };
        return true;
    }

    private bool CalmLine(float floor)
    {
        if (Calm == null || Calm.SceneObject.Parent is not { } line || !line.ActiveSelf) return false;
        var (lines, size) = Calm.LayoutText(Engine.TextMeasurer, Calm.SceneObject.LayoutRect.Width, 10000, floor);
        float want = MathF.Max(CalmHeight, lines.Count * size * 1.25f + 4);
        if (MathF.Abs(line.SizeDelta.Y - want) < 0.5f) return false;
        line.SizeDelta = line.SizeDelta with { Y = want };
        return true;
    }
}
