namespace Playbox.Games.Sliding;

/// <summary>
/// The par of a deal: the fewest moves that slide it home, found by searching from the deal and from the solved
/// board at once, a whole layer at a time, so the two searches meet halfway (a few thousand boards on 3 × 3).
/// </summary>
public static class SlidingPar
{
    /// <summary>
    /// Fewest moves solving <paramref name="board"/>; 1 for a board already solved, since only a move notices
    /// a solve. Null above <see cref="SlidingRules.LargestParSize"/> or for a board that cannot be solved.
    /// </summary>
    public static int? Of(int[] board, int size)
    {
        if (size < 2 || size > SlidingRules.LargestParSize || board.Length != size * size) return null;
        if (SlidingBoard.Done(board)) return 1;
        var goal = new int[board.Length];
        for (int i = 0; i < goal.Length - 1; i++) goal[i] = i + 1;
        return Distance(Pack(board), Pack(goal), size);
    }

    private static int? Distance(ulong start, ulong goal, int size)
    {
        if (start == goal) return 0;
        var seen = new[] { new Dictionary<ulong, int> { [start] = 0 }, new Dictionary<ulong, int> { [goal] = 0 } };
        var layer = new[] { new List<ulong> { start }, new List<ulong> { goal } };
        int[] depth = { 0, 0 };
        var next = new List<ulong>();
        var offsets = SlidingBoard.Offsets(size);
        while (layer[0].Count > 0 && layer[1].Count > 0)
        {
            // Grow the smaller side; the first board it reaches that the other side holds is a shortest path,
            // because both sides are complete up to their depths.
            int side = layer[0].Count <= layer[1].Count ? 0 : 1;
            var mine = seen[side];
            var theirs = seen[1 - side];
            next.Clear();
            foreach (ulong state in layer[side])
            {
                int gap = Gap(state, size * size);
                foreach (int offset in offsets)
                {
                    if (!SlidingBoard.Borders(size, gap, offset)) continue;
                    int cell = gap + offset;
                    ulong piece = (state >> (4 * cell)) & 15UL;
                    ulong moved = state - (piece << (4 * cell)) + (piece << (4 * gap));
                    if (mine.ContainsKey(moved)) continue;
                    if (theirs.TryGetValue(moved, out int other)) return depth[side] + 1 + other;
                    mine[moved] = depth[side] + 1;
                    next.Add(moved);
                }
            }
            depth[side]++;
            (layer[side], next) = (next, layer[side]);
        }
        return null;
    }

    private static ulong Pack(int[] board)
    {
        ulong state = 0;
        for (int i = 0; i < board.Length; i++) state |= (ulong)board[i] << (4 * i);
        return state;
    }

    private static int Gap(ulong state, int cells)
    {
        for (int i = 0; i < cells; i++)
            if (((state >> (4 * i)) & 15UL) == 0) return i;
        return -1;
    }
}
