namespace Playbox.Games.Sliding;

/// <summary>
/// Which piece stands on which cell. A piece stands on a cell when their positions coincide; the empty cell is the
/// one no piece stands on, so it is never stored and can never disagree with the board.
/// </summary>
public static class SlidingCells
{
    /// <summary>Two positions are equal below this squared distance (layout units).</summary>
    public const float SamePlace = 1e-10f;

    public static Vector2 Position(SceneObject o) => o.AnchoredPosition;

    public static bool Same(Vector2 a, Vector2 b)
    {
        var d = a - b;
        return d.X * d.X + d.Y * d.Y < SamePlace;
    }

    public static bool StandsOn(SceneObject piece, SceneObject cell) => Same(Position(piece), Position(cell));

    public static bool HasPiece(IEnumerable<tile> tiles, SceneObject cell) => tiles.Any(t => StandsOn(t.mainTile, cell));

    /// <summary>The piece on a cell, or null on the empty one.</summary>
    public static SceneObject? PieceOn(IEnumerable<tile> tiles, SceneObject cell)
    {
        SceneObject? found = null;
        foreach (var t in tiles)
            if (StandsOn(t.mainTile, cell)) found = t.mainTile;
        return found;
    }

    /// <summary>The index of the empty cell, or -1 while every cell holds a piece.</summary>
    public static int Empty(IReadOnlyList<SceneObject> cells, IEnumerable<tile> tiles)
    {
        for (int i = 0; i < cells.Count; i++)
            if (!HasPiece(tiles, cells[i])) return i;
        return -1;
    }

    /// <summary>The home numbers on the cells in reading order, 0 on the empty cell.</summary>
    public static int[] Arrangement(IReadOnlyList<SceneObject> cells, IReadOnlyList<tile> tiles)
    {
        var arrangement = new int[cells.Count];
        for (int i = 0; i < cells.Count; i++)
            foreach (var t in tiles)
                if (StandsOn(t.mainTile, cells[i])) arrangement[i] = t.number;
        return arrangement;
    }

    /// <summary>True when every piece stands on its home cell (and there are pieces).</summary>
    public static bool AllHome(IReadOnlyList<tile> tiles) => tiles.Count > 0 && tiles.All(t => StandsOn(t.mainTile, t.originalBaseTile));
}
