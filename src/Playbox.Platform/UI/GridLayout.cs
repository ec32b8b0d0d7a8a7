/*
 * Sizes and positions an object's children as equal cells, filling each row from the left before
 * starting the next. Arrange does it in two passes: it counts the participating children to find
 * the rows and the block's size, then gives each child its cell. Nothing is kept between calls
 * except CellSize, which FitCells overwrites.
 */
namespace Playbox.Platform.UI;

/// <summary>Places active children in a grid of fixed cells, row by row.</summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Fixed column count; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    public ChildAlignment Alignment { get; set; } = ChildAlignment.UpperLeft;
    /// <summary>With a fixed column count, the cells grow or shrink to fill the grid's whole area.</summary>
    public bool FitCells { get; set; }

    public void Arrange(SceneObject owner, Vector2 size)
    {
        // A row of n cells has n - 1 gaps, so one Spacing is added to the width before dividing:
        // width 320, cells 100, gap 10 gives 330 / 110 = 3. The 0.01 absorbs float error on an
        // exact fit, and at least one column remains.
        int cols = Columns > 0 ? Columns
            : Math.Max(1, (int)MathF.Floor((size.X - PaddingLeft - PaddingRight + Spacing.X + 0.01f) / (CellSize.X + Spacing.X)));
        int n = 0;
        // This test must match the skip in the placement loop, or the centring would use a wrong
        // count.
        foreach (var ch in owner.children) if (ch.ActiveSelf && !ch.destroyed && !ch.IgnoreLayout) n++;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        // Rounds up: 7 children in 3 columns give 3 rows. No children give 0, which also keeps the
        // FitCells division from running.
        int rows = (n + cols - 1) / Math.Max(1, cols);
        if (FitCells && Columns > 0 && rows > 0)
            CellSize = new((size.X - PaddingLeft - PaddingRight - Spacing.X * (cols - 1)) / cols,
                (size.Y - PaddingTop - PaddingBottom - Spacing.Y * (rows - 1)) / rows);
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // The block is centred as a whole, using only the occupied columns; a short last row still
        // starts at its left edge.
        float x0 = Alignment == ChildAlignment.UpperLeft ? PaddingLeft : PaddingLeft + (size.X - PaddingLeft - PaddingRight - gridW) / 2;
        float y0 = Alignment == ChildAlignment.MiddleCenter ? PaddingTop + (size.Y - PaddingTop - PaddingBottom - gridH) / 2 : PaddingTop;
        int i = 0;
        foreach (var ch in owner.children)
        {
            if (!ch.ActiveSelf || ch.destroyed || ch.IgnoreLayout) continue;
            int cx = i % cols, cy = i / cols;
            // With both anchors at zero and a central pivot, AnchoredPosition is the cell's
            // centre, hence the added half cell.
            ch.AnchorMin = Vector2.Zero; ch.AnchorMax = Vector2.Zero; ch.Pivot = new(0.5f, 0.5f);
            ch.SizeDelta = CellSize;
            ch.AnchoredPosition = new(x0 + cx * (CellSize.X + Spacing.X) + CellSize.X / 2, y0 + cy * (CellSize.Y + Spacing.Y) + CellSize.Y / 2);
            i++;
        }
    }
}
