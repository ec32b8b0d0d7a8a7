using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>
/// A deal that a timed game can win: the gap wanders from the solved board and comes back to the bottom-right cell,
/// and the board it leaves is kept only when its fewest moves are within a bound. A uniform 4 × 4 deal needs
/// about 50 moves, which is all Hard's score allows, so Hard deals this way when timed.
/// </summary>
public static class SlidingWalkDeal
{
    /// <summary>The most moves a kept deal may need.</summary>
    public const int MaxPar = 40;

    /// <summary>
    /// Random steps of the gap before it heads home: enough that half the deals need 34 moves or more, few enough
    /// that five walks in six are kept.
    /// </summary>
    public const int Steps = 50;

    /// <summary>
    /// An order as <see cref="SlidingBoard.Shuffle"/> gives one (piece k on cell order[k], the gap on the last cell) and
    /// its fewest moves, at least 1 and at most <paramref name="maxPar"/>. Null only when <paramref name="cancel"/> fires.
    /// </summary>
    public static (int[] order, int par)? Deal(int size, GameRandom random, int maxPar = MaxPar, int steps = Steps, CancellationToken cancel = default)
    {
        while (!cancel.IsCancellationRequested)
        {
            var board = Walk(size, random, steps);
            if (SlidingBoard.Done(board)) continue;
            if (SlidingSolver.FewestMoves(board, maxPar, cancel) is not int par) continue;
            var order = new int[board.Length - 1];
            for (int cell = 0; cell < board.Length; cell++)
                if (board[cell] != 0) order[board[cell] - 1] = cell;
            return (order, par);
        }
        return null;
    }

    /// <summary>
    /// The board after <paramref name="steps"/> random moves of the gap from the solved board, never straight back,
    /// then right and down to the last cell.
    /// </summary>
    public static int[] Walk(int size, GameRandom random, int steps)
    {
        var board = new int[size * size];
        for (int i = 0; i < board.Length - 1; i++) board[i] = i + 1;
        int gap = board.Length - 1, previous = -1;
        Span<int> choices = stackalloc int[4];
        for (int s = 0; s < steps; s++)
        {
            int n = 0;
            foreach (int offset in SlidingBoard.Offsets(size))
                if (SlidingBoard.Borders(size, gap, offset) && gap + offset != previous) choices[n++] = gap + offset;
            int next = choices[random.Range(0, n)];
            (board[gap], board[next]) = (board[next], 0);
            (previous, gap) = (gap, next);
        }
        while (gap % size < size - 1) { (board[gap], board[gap + 1]) = (board[gap + 1], 0); gap++; }
        while (gap / size < size - 1) { (board[gap], board[gap + size]) = (board[gap + size], 0); gap += size; }
        return board;
    }
}
