namespace Playbox.Games.Matching;

/// <summary>
/// Sizes the two columns for the board dealt: one row height for both, filling the board up to a cap, square
/// picture cards on the left and the names across the rest.
/// </summary>
public sealed class MatchingBoardFit : Component
{
    public SceneObject? pictures, words;
    public float spacing = 24, columnGap = 48, cap = 300;
    private (int rows, Vector2 size) fitted = (-1, default);

    protected override void Update()
    {
        if (pictures == null || words == null) return;
        int rows = 0;
        foreach (var c in pictures.Children) if (c.ActiveSelf && !c.IsDestroyed) rows++;
        var size = SceneObject.LayoutRect.Size;
        if (fitted == (rows, size) && !Loose(pictures) && !Loose(words)) return;
        fitted = (rows, size);
        float h = MatchingRules.RowHeight(size.Y, spacing, rows, cap);
        float side = MathF.Min(h, (size.X - columnGap) / 3);
        Column(pictures, 0, side);
        Column(words, side + columnGap, size.X - side - columnGap);
        foreach (var group in new[] { pictures, words })
            foreach (var c in group.Children) c.SizeDelta = c.SizeDelta with { Y = h };
    }

    /// <summary>A card dealt since the last fit still has the template's height.</summary>
    private bool Loose(SceneObject group)
    {
        foreach (var c in group.Children)
            if (c.ActiveSelf && !c.IsDestroyed && MathF.Abs(c.SizeDelta.Y - MatchingRules.RowHeight(fitted.size.Y, spacing, fitted.rows, cap)) > 0.5f) return true;
        return false;
    }

    private static void Column(SceneObject o, float left, float width)
    {
        o.AnchorMin = new(0, 0); o.AnchorMax = new(0, 1); o.Pivot = new(0, 0.5f);
        o.SizeDelta = new(width, 0); o.AnchoredPosition = new(left, 0);
    }
}
