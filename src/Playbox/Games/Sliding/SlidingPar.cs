namespace Playbox.Games.Sliding;

/// <summary>The par of a deal: the fewest moves that slide it home, as the finished window shows it.</summary>
public static class SlidingPar
{
    /// <summary>
    /// Fewest moves solving <paramref name="board"/>; 1 for a board already solved, since only a move notices
    /// a solve. Null for a board that cannot be solved, or when <paramref name="cancel"/> fires first.
    /// </summary>
    public static int? Of(int[] board, int size, CancellationToken cancel = default)
    {
        if (size < 2 || board.Length != size * size) return null;
        if (SlidingBoard.Done(board)) return 1;
        return SlidingSolver.FewestMoves(board, cancel: cancel);
    }
}
