using Playbox.Scenes;
using static Playbox.Games.Sliding.SlidingCells;

namespace Playbox.Games.Sliding;

/// <summary>
/// The board's grid: square cells filling the board's width with the grid's spacing and padding, the rows centred
/// vertically; after the solve the cells close up edge to edge. A new board size moves cells and pieces together.
/// </summary>
public sealed class SlidingLayout(SlidingPuzzle puzzle)
{
    private Vector2 fittedSize;

    /// <summary>True once the solved picture has closed up.</summary>
    public bool Solved { get; private set; }

    private SceneObject Board => puzzle.SceneObject;

    /// <summary>True when the board's size changed since the last fit and there are cells to move.</summary>
    public bool Stale => Board.LayoutRect.Size != fittedSize && puzzle.baseTiles.Count > 0;

    public void Fit(Vector2 area)
    {
        fittedSize = area;
        if (puzzle.grid is not { } grid) return;
        int size = puzzle.size;
        grid.Columns = size;
        if (Solved)
        {
            float side = SolvedSide(grid, area, size);
            grid.CellSize = new Vector2(side, side);
            if (puzzle.centerVertically) grid.PaddingTop = (int)(area.Y * 0.5f - side * size * 0.5f);
            return;
        }
        float cell = puzzle.cellWidth = Grid.CellSide(area.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, size);
        grid.CellSize = new Vector2(cell, cell);
        if (puzzle.centerVertically) grid.PaddingTop = (int)(area.Y * 0.5f - (cell + grid.Spacing.Y) * size * 0.5f);
    }

    private static float SolvedSide(GridLayout grid, Vector2 area, int size) => area.X / size - (grid.PaddingLeft + grid.PaddingRight) / size;

    /// <summary>The solve: no spacing, cells edge to edge; returns the spacing there was, which the pieces grow by.</summary>
    public Vector2 CloseUp()
    {
        var spacing = puzzle.grid?.Spacing ?? Vector2.Zero;
        Solved = true;
        if (puzzle.grid is { } grid)
        {
            grid.Spacing = Vector2.Zero;
            float side = SolvedSide(grid, Board.LayoutRect.Size, puzzle.size);
            grid.CellSize = new Vector2(side, side);
        }
        return spacing;
    }

    /// <summary>
    /// A new board size: each piece moves to the new place of the cell it stood on (a drag in progress is cut short
    /// first by the caller), so no piece ever rests between cells.
    /// </summary>
    public void Refit()
    {
        var p = puzzle;
        var area = Board.LayoutRect.Size;
        if (Solved)
        {
            Fit(area);
            p.grid?.Arrange(Board, area);
            float side = p.grid?.CellSize.X ?? p.cellWidth;
            foreach (var t in p.tiles) Place(t.mainTile, t.originalBaseTile, side);
            if (p.lastTile != null) Place(p.lastTile, p.baseTiles[p.totalLength - 1], side);
            return;
        }
        var on = new int[p.tiles.Count];
        for (int i = 0; i < p.tiles.Count; i++) on[i] = p.baseTiles.FindIndex(c => StandsOn(p.tiles[i].mainTile, c));
        Fit(area);
        p.grid?.Arrange(Board, area);
        for (int i = 0; i < p.tiles.Count; i++)
            if (on[i] >= 0) Place(p.tiles[i].mainTile, p.baseTiles[on[i]], p.cellWidth);
    }

    private static void Place(SceneObject piece, SceneObject cell, float side)
    {
        piece.AnchoredPosition = Position(cell);
        piece.SizeDelta = new Vector2(side, side);
    }
}
