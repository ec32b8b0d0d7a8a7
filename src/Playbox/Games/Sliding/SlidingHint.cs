using System.Diagnostics;

namespace Playbox.Games.Sliding;

/// <summary>
/// The next move a hint shows: the first step of a shortest plan when the par solver finds one before its deadline,
/// else the move that most lowers the solver's estimate (a mid-game 4 × 4 board can be too far from solved for a
/// search in a fraction of a second). Pure and thread-safe, so it runs off the main thread.
/// </summary>
public static class SlidingHint
{
    /// <summary>How long the search may look before the estimate decides.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromMilliseconds(150);

    /// <summary>
    /// The cell whose piece should slide into the gap; null for a solved or impossible board.
    /// <paramref name="avoid"/> is a cell the estimate's choice does not go back to (the gap's last place) when it can.
    /// </summary>
    public static int? Next(int[] board, TimeSpan deadline, int avoid = -1)
    {
        int size = (int)Math.Round(Math.Sqrt(board.Length));
        if (SlidingBoard.Done(board) || !SlidingSolver.CanSolve(board, size)) return null;
        using (var cancel = new CancellationTokenSource(deadline))
            if (SlidingSolver.Solve(board, cancel: cancel.Token) is { Length: > 0 } plan) return plan[0];
        return Greedy(board, size, avoid);
    }

    /// <summary>The neighbour of the gap whose move leaves the lowest estimate.</summary>
    public static int Greedy(int[] board, int size, int avoid = -1)
    {
        var solver = SlidingSolver.For(size);
        int gap = Array.IndexOf(board, 0);
        int best = -1, bestEstimate = int.MaxValue;
        foreach (int offset in SlidingBoard.Offsets(size))
        {
            if (!SlidingBoard.Borders(size, gap, offset)) continue;
            int cell = gap + offset;
            int estimate = solver.Estimate(SlidingBoard.Slide(board, cell, gap)) + (cell == avoid ? 1000 : 0);
            if (estimate < bestEstimate) (best, bestEstimate) = (cell, estimate);
        }
        return best;
    }

    /// <summary>Times one hint, for the bench: the move and the milliseconds it took.</summary>
    public static (int? Move, double Milliseconds) Timed(int[] board, TimeSpan deadline)
    {
        var clock = Stopwatch.StartNew();
        var move = Next(board, deadline);
        return (move, clock.Elapsed.TotalMilliseconds);
    }
}
