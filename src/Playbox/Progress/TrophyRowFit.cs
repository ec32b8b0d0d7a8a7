using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// Makes each trophy row tall enough for its description and goal at the window's smallest text size, so they wrap
/// instead of shrinking; never shorter than <see cref="TrophyWindow.RowHeight"/>. Sits on the list's scroll view.
/// </summary>
public sealed class TrophyRowFit : Component, ISizeFitter
{
    public SceneObject? List;

    public void Fit(SceneObject owner, Vector2 parentSize)
    {
        if (List == null || parentSize.X <= 0) return;
        float k = 1;
        for (var x = owner; x != null; x = x.Parent) k *= x.LocalScale.Y;
        float perUnit = Engine.Screen.CanvasToPixels;
        if (perUnit <= 0 || k <= 0) return;
        // The floor in the labels' own units, as they draw themselves.
        float floor = Engine.Ui.MinTextPixels / perUnit / Math.Clamp(k, 0.5f, 1f);
        float textWidth = parentSize.X - TrophyWindow.LeftColumn - Theme.Step;
        foreach (var row in List.Children)
        {
            if (!row.ActiveSelf || row.ChildCount < 3) continue;
            float text = TrophyWindow.DescriptionTop + Height(row.GetChild(1), textWidth, floor);
            float side = TrophyWindow.GoalTop + Height(row.GetChild(2), TrophyWindow.LeftColumn - TrophyWindow.GoalInset, floor);
            float h = MathF.Max(TrophyWindow.RowHeight, MathF.Ceiling(MathF.Max(text, side) + TrophyWindow.BottomInset));
            if (row.SizeDelta.Y != h) row.SizeDelta = row.SizeDelta with { Y = h };
        }
    }

    private float Height(SceneObject o, float width, float floor)
    {
        if (o.GetComponent<Label>() is not { } l) return 0;
        var (lines, size) = l.LayoutText(Engine.TextMeasurer, width, float.MaxValue, floor);
        return lines.Count * size * 1.25f * l.LineSpacing;
    }
}
