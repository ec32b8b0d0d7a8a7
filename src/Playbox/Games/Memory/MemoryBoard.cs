using System.Collections;

namespace Playbox.Games.Memory;

/// <summary>The memory board's layout and deal: square cells sized to the board, tiles dealt in random order.</summary>
public static class MemoryBoard
{
    /// <summary>Square cells filling the width (and, centred, never taller than the board), the rows centred.</summary>
    public static void Fit(GridLayout grid, Vector2 size, int x, int y, bool center)
    {
        float s = MemoryRules.CellSide(size.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, x);
        float tallest = (size.Y - grid.PaddingBottom - grid.Spacing.Y * (y - 1)) / y;
        if (center) s = MathF.Min(s, tallest);
        s = MathF.Max(1, s);
        grid.CellSize = new Vector2(s, s);
        grid.Columns = x;
        if (center) grid.PaddingTop = Math.Max(0, MemoryRules.CenteredTopPadding(size.Y, s, grid.Spacing.Y, y));
    }

    /// <summary>
    /// Two tiles of each picture in random board order. Every cell takes its place in the grid at once, so the rows never
    /// re-centre while the level is dealt; the tiles then appear one by one in their own cells over <paramref name="effectTime"/> seconds.
    /// </summary>
    public static IEnumerator Deal(MemoryGame game, Template cell, List<Sprite> pictures, GameRandom deal, float effectTime)
    {
        var e = game.Engine;
        int n = pictures.Count * 2;
        var waiting = new List<SceneObject>(n);
        for (int j = 0; j < pictures.Count; j++)
            for (int copy = 0; copy < 2; copy++)
            {
                var c = e.Instantiate(cell, game.SceneObject);
                c.SetActive(false);
                var tileObj = c.GetChild(0);
                var tile = tileObj.GetComponent<MemoryTile>();
                if (tile != null) { tile.pairIndex = j; tile.memoryGame = game; }
                var picture = tileObj.ChildCount > 1 ? tileObj.GetChild(1).GetComponent<Image>() : null;
                if (picture != null) picture.Sprite = pictures[j];
                waiting.Add(c);
            }
        var board = new List<SceneObject>(n);
        for (int slot = 0; slot < n; slot++)
        {
            int k = deal.Range(0, waiting.Count);
            var c = waiting[k];
            waiting.RemoveAt(k);
            // Board-order names give scripts and tests a path to every tile.
            c.Name = "Cell" + slot;
            c.GetChild(0).SetActive(false);
            c.SetActive(true);
            c.SetAsLastSibling();
            board.Add(c);
        }
        foreach (var c in board)
        {
            if (c.IsDestroyed) yield break;
            c.GetChild(0).SetActive(true);
            yield return Wait.Seconds(effectTime / n);
        }
    }
}
