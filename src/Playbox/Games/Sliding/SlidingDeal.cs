using System.Collections;
using System.Globalization;
using static Playbox.Games.Sliding.SlidingCells;

namespace Playbox.Games.Sliding;

/// <summary>
/// Lays out the puzzle's board: the N × N cells, a solvable deal of the N·N − 1 pieces cut from the picture (the
/// bottom-right cell left empty) popping in one after another, and at the solve the closed-up picture with its
/// last piece. The pieces' places are the only record of the board.
/// </summary>
public sealed class SlidingDeal(SlidingPuzzle puzzle)
{
    private Engine Engine => puzzle.Engine;

    private readonly CancellationTokenSource cancel = new();

    private Task? walking;

    /// <summary>True while a timed Hard deal is still being looked for: there is nothing to move yet, so the clock waits.</summary>
    public bool Dealing => walking is { IsCompleted: false };

    /// <summary>Stops a search still running for this board (the scene is going).</summary>
    public void Cancel() => cancel.Cancel();

    public IEnumerator AddBaseTiles()
    {
        var p = puzzle;
        // A winnable timed Hard deal is found off the main thread while the cells come in; its seed is drawn here, so
        // a seeded run deals the same board however long the search takes.
        var walk = p.DealsByWalk ? WalkDeal(p.size, p.DealRandom.Range(0, int.MaxValue)) : null;
        walking = walk;
        for (int k = 0; k < p.totalLength; k++)
        {
            var cell = Engine.Instantiate(p.baseTile!, p.SceneObject);
            cell.Name = "Cell" + k;
            p.baseTiles.Add(cell);
        }
        yield return null;
        if (walk != null)
        {
            while (!walk.IsCompleted) yield return null;
            if (!walk.IsCompletedSuccessfully || walk.Result is not var (order, par)) yield break;
            AddTiles(order);
            p.par = par;
            // The deal in the log, so a reported game can be dealt again.
            Engine.Log.Info($"Sliding deal, timed Hard, fewest moves {par}: {string.Join(" ", p.Arrangement())}");
        }
        else
        {
            // Drawn on the bare board, so an unsolvable draw lays out no pieces to throw away.
            AddTiles(SlidingBoard.Deal(p.size, p.DealRandom));
            FindPar();
        }
        for (int i = 0; i < p.tiles.Count; i++)
        {
            yield return Wait.Seconds(p.spawnEffectTime / p.totalLength);
            var piece = p.tiles[i].mainTile;
            if (!p.displayNumbers) piece.GetChild(0).SetActive(false);
            for (int c = 1; c <= 2; c++)
                if (piece.GetChild(c).GetComponent<Image>() is { } border) border.Color = p.borderEffectColor;
            piece.SetActive(true);
        }
        p.boardReady = true;
    }

    private Task<(int[] order, int par)?> WalkDeal(int size, int seed)
    {
        var token = cancel.Token;
        return Task.Run(() => SlidingWalkDeal.Deal(size, GameRandom.ForDeal((uint)seed), cancel: token), token);
    }

    /// <summary>
    /// The par of a uniform deal: at once up to 3 × 3; a 4 × 4 one, which can take seconds, on a worker, landing
    /// whenever it is found (the finished window shows it if it came in time).
    /// </summary>
    private void FindPar()
    {
        var p = puzzle;
        var board = p.Arrangement();
        if (p.size <= SlidingRules.LargestParSize) { p.par = SlidingPar.Of(board, p.size); return; }
        // A hard uniform deal can keep a core busy for long: the search gives up after a while.
        var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        limit.CancelAfter(ParSearchLimit);
        parSearch = Task.Run(() => SlidingPar.Of(board, p.size, limit.Token), limit.Token);
        parSearch.ContinueWith(_ => limit.Dispose(), TaskScheduler.Default);
    }

    private static readonly TimeSpan ParSearchLimit = TimeSpan.FromSeconds(20);
    private Task<int?>? parSearch;

    /// <summary>Takes a par found on a worker onto the main thread; called every frame.</summary>
    public void LandPar()
    {
        if (parSearch is not { IsCompleted: true } done) return;
        parSearch = null;
        if (done.IsCompletedSuccessfully) puzzle.par = done.Result;
    }

    public void AddTiles() => AddTiles(SlidingBoard.Shuffle(puzzle.size, puzzle.DealRandom));

    /// <summary>Lays out piece k on cell order[k], hidden until it pops in.</summary>
    public void AddTiles(int[] order)
    {
        var p = puzzle;
        if (p.tiles.Count > 0) ClearAll();
        for (int k = 0; k < p.totalLength - 1; k++)
        {
            var piece = NewPiece(k, p.baseTiles[order[k]], Vector2.Zero);
            if (piece.GetChild(0).GetChild(0).GetComponent<Label>() is { } number) number.Text = (k + 1).ToString(CultureInfo.InvariantCulture);
            piece.SetActive(false);
            p.tiles.Add(new tile(p.baseTiles[k], piece, k + 1));
        }
    }

    public void ClearAll()
    {
        // The pieces of the previous deal go; destroying happens at the end of the frame, so they are named by the list.
        foreach (var t in puzzle.tiles) Engine.Destroy(t.mainTile);
        puzzle.tiles.Clear();
    }

    /// <summary>The solve: every piece on its home cell, grown by the spacing that closed, and the last piece added.</summary>
    public void ShowSolvedPicture(Vector2 spacing)
    {
        // The pieces close up around the cells' places as they are now, before the grid lays them out again.
        foreach (var t in puzzle.tiles)
        {
            var piece = t.mainTile;
            piece.AnchoredPosition = Position(t.originalBaseTile);
            piece.SizeDelta += spacing;
            ShowSolved(piece);
        }
        LoadLastTile(spacing);
    }

    public void LoadLastTile(Vector2 originalSpacing)
    {
        int last = puzzle.totalLength - 1;
        var piece = NewPiece(last, puzzle.baseTiles[last], originalSpacing);
        ShowSolved(piece);
        puzzle.lastTile = piece;
    }

    /// <summary>Piece <paramref name="k"/> (its home cell's index) standing on <paramref name="cell"/>, cut from the picture.</summary>
    private SceneObject NewPiece(int k, SceneObject cell, Vector2 grow)
    {
        var p = puzzle;
        var piece = Engine.Instantiate(p.mainTile!, p.tilesPanel);
        piece.Name = k.ToString(CultureInfo.InvariantCulture);
        piece.AnchorMin = piece.AnchorMax = Vector2.Zero;
        piece.Pivot = new Vector2(0.5f, 0.5f);
        piece.SizeDelta = new Vector2(p.cellWidth, p.cellWidth) + grow;
        piece.AnchoredPosition = Position(cell);
        if (piece.GetComponent<Image>() is { } image) image.Sprite = Slice(p.sourceImage!, p.size, k);
        return piece;
    }

    /// <summary>The picture's piece for home cell <paramref name="cell"/>; the picture's rows count from its bottom edge.</summary>
    private static Sprite Slice(Texture image, int size, int cell)
    {
        var (x, y, w, h) = SlidingBoard.Slice(image.Width, image.Height, size, cell);
        return new Sprite(image, new RectF(x, image.Height - y - h, w, h), Vector2.Zero, image.Name + "/" + cell);
    }

    private static void ShowSolved(SceneObject piece)
    {
        for (int c = 0; c <= 2; c++) piece.GetChild(c).SetActive(false);
        piece.GetComponent<Animator>()?.SetBool("effect", true);
    }
}
