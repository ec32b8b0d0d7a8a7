using Playbox.Scenes;

namespace Playbox.Games.Matching;

/// <summary>
/// Sizes the two groups for the board dealt: one row height for both, filling the board up to a cap, square
/// picture cards on the left and the names across the rest. Portrait: one column each. Landscape: each group spans
/// as many columns as give the biggest cards while the names keep room to read.
/// </summary>
public sealed class MatchingBoardFit : Component
{
    /// <summary>The landscape board: wide, so that both groups spread into columns.</summary>
    public static readonly BoardShape Landscape = new(2.2f);
    /// <summary>A name card is at least this many times as wide as it is high, and at most <see cref="WidestName"/> wide.</summary>
    public const float NameAspect = 1.6f, WidestName = 720;

    public SceneObject? pictures, words;
    public float spacing = 24, columnGap = 48, cap = 300;
    private (int rows, Vector2 size, bool wide) fitted = (-1, default, false);
    private float rowHeight;

    protected override void Update()
    {
        if (pictures == null || words == null) return;
        int cards = 0;
        foreach (var c in pictures.Children) if (c.ActiveSelf && !c.IsDestroyed) cards++;
        var size = SceneObject.LayoutRect.Size;
        bool wide = Engine.Screen.Landscape;
        if (fitted == (cards, size, wide) && !Loose(pictures) && !Loose(words)) return;
        fitted = (cards, size, wide);
        if (wide) { Columns(cards, size); return; }
        Grid(pictures, 0, default); Grid(words, 0, default);
        float h = rowHeight = MatchingRules.RowHeight(size.Y, spacing, cards, cap);
        float side = MathF.Min(h, (size.X - columnGap) / 3);
        Column(pictures, 0, side);
        Column(words, side + columnGap, size.X - side - columnGap);
        foreach (var group in new[] { pictures, words })
            foreach (var c in group.Children) c.SizeDelta = c.SizeDelta with { Y = h };
    }

    /// <summary>The landscape groups: the column count with the biggest cards, both groups centred together.</summary>
    private void Columns(int cards, Vector2 size)
    {
        int bestColumns = 1; float best = 0;
        for (int c = 1; c <= Math.Max(1, cards); c++)
        {
            int rows = (cards + c - 1) / c;
            float h = MatchingRules.RowHeight(size.Y, spacing, rows, cap);
            float nameRoom = (size.X - columnGap - c * h - 2 * (c - 1) * spacing) / c;
            h = MathF.Min(h, nameRoom / NameAspect);
            if (h > best + 0.5f) (best, bestColumns) = (h, c);
        }
        rowHeight = best;
        int cols = bestColumns;
        float name = MathF.Min(WidestName, (size.X - columnGap - cols * best - 2 * (cols - 1) * spacing) / cols);
        float picturesWidth = cols * best + (cols - 1) * spacing, wordsWidth = cols * name + (cols - 1) * spacing;
        float left = (size.X - picturesWidth - columnGap - wordsWidth) / 2;
        Column(pictures!, left, picturesWidth);
        Column(words!, left + picturesWidth + columnGap, wordsWidth);
        Grid(pictures!, cols, new(best, best));
        Grid(words!, cols, new(name, best));
    }

    /// <summary>The group's grid, on with <paramref name="columns"/> (its list then off), or off at 0.</summary>
    private void Grid(SceneObject group, int columns, Vector2 cell)
    {
        var grid = group.GetComponent<GridLayout>() ?? group.AddComponent<GridLayout>();
        grid.Enabled = columns > 0;
        if (group.GetComponent<ListLayout>() is { } list) list.Enabled = columns == 0;
        if (columns == 0) return;
        grid.Columns = columns; grid.CellSize = cell; grid.Spacing = new(spacing, spacing);
        grid.Alignment = ChildAlignment.MiddleCenter;
    }

    /// <summary>A card dealt since the last fit still has the template's height.</summary>
    private bool Loose(SceneObject group)
    {
        foreach (var c in group.Children)
            if (c.ActiveSelf && !c.IsDestroyed && MathF.Abs(c.SizeDelta.Y - rowHeight) > 0.5f) return true;
        return false;
    }

    private static void Column(SceneObject o, float left, float width)
    {
        o.AnchorMin = new(0, 0); o.AnchorMax = new(0, 1); o.Pivot = new(0, 0.5f);
        o.SizeDelta = new(width, 0); o.AnchoredPosition = new(left, 0);
    }
}
