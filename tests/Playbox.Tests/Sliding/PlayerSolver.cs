/*
 * Plans the moves that put a sliding board in order, and replays such plans. A board is an array
 * read row by row, with 0 for the gap and piece v at home in cell v − 1. Plan chooses the search
 * by board size; both searches take their moves from Neighbours and leave the caller's array
 * unchanged. The board must be solvable.
 */
namespace Playbox.Tests.Sliding;

/// <summary>
/// The scripted player's own planning, apart from the game's par: breadth-first on the small boards, IDA* with
/// Manhattan distance and linear conflict on 4 × 4. A plan is the list of cells whose piece slides into the gap, in turn.
/// </summary>
internal static class PlayerSolver
{
    /// <summary>
    /// A 3 × 3 board reaches 9!/2 = 181,440 positions, few enough to store. A 4 × 4 board reaches
    /// 16!/2, about 10 trillion, so its search keeps only the current path.
    /// </summary>
    public static List<int> Plan(int[] board, int size) => size <= 3 ? BreadthFirst(board, size) : IdaStar(board, size);

    public static List<int> BreadthFirst(int[] board, int size)
    {
        string start = Key(board), goal = Key(Solved(size));
        // Holds the positions seen and the way back to the start. The start's cell of −1 ends
        // PathTo, so a solved board gives an empty plan.
        var from = new Dictionary<string, (string parent, int cell)> { [start] = ("", -1) };
        var queue = new Queue<int[]>();
        queue.Enqueue(board);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            string key = Key(b);
            if (key == goal) return PathTo(from, key);
            int gap = Array.IndexOf(b, 0);
            foreach (int cell in Neighbours(gap, size))
            {
                var next = (int[])b.Clone();
                next[gap] = next[cell];
                next[cell] = 0;
                string k = Key(next);
                // Positions are reached in order of move count, so the first way to one is a
                // shortest way and later ones are dropped.
                if (from.ContainsKey(k)) continue;
                from[k] = (key, cell);
                queue.Enqueue(next);
            }
        }
        throw new InvalidOperationException("The board cannot be solved: " + Key(board));
    }

    public static List<int> IdaStar(int[] board, int size)
    {
        var b = (int[])board.Clone();
        var path = new List<int>();
        // The heuristic never exceeds the moves still needed, so raising the bound only to the
        // smallest total that passed it makes the first plan found a shortest one.
        int bound = Heuristic(b, size);
        while (true)
        {
            int t = Search(b, size, Array.IndexOf(b, 0), -1, 0, bound, path);
            if (t < 0) return path;
            if (t == int.MaxValue) throw new InvalidOperationException("The board cannot be solved.");
            bound = t;
        }
    }

    /// <summary>Returns −1 when solved within the bound, else the smallest f beyond it.</summary>
    private static int Search(int[] b, int size, int gap, int previousGap, int g, int bound, List<int> path)
    {
        int h = Heuristic(b, size);
        if (g + h > bound) return g + h;
        if (h == 0) return -1;
        int min = int.MaxValue;
        foreach (int cell in Neighbours(gap, size))
        {
            // Moving this cell's piece would only undo the last move. The −1 passed at the root
            // matches no cell.
            if (cell == previousGap) continue;
            b[gap] = b[cell];
            b[cell] = 0;
            path.Add(cell);
            int t = Search(b, size, cell, gap, g + 1, bound, path);
            // Returns without undoing anything, so path still holds the whole solution; a failed
            // branch restores both board and path below.
            if (t < 0) return -1;
            path.RemoveAt(path.Count - 1);
            b[cell] = b[gap];
            b[gap] = 0;
            min = Math.Min(min, t);
        }
        return min;
    }

    /// <summary>Manhattan distance plus two moves for every piece that must leave its home row or column to let others pass.</summary>
    public static int Heuristic(int[] b, int size)
    {
        // With 2 1 3 as the top row of an otherwise solved 3 × 3 board, the distances give 2. The
        // home columns 1, 0, 2 have a longest rise of 2, so one piece must step aside, adding 2
        // for a total of 4.
        int h = 0;
        for (int i = 0; i < b.Length; i++)
        {
            // Counting the gap would make a board one move from solved score 2, and the plans
            // could then be too long.
            if (b[i] == 0) continue;
            int home = b[i] - 1;
            h += Math.Abs(i / size - home / size) + Math.Abs(i % size - home % size);
        }
        var line = new List<int>(size);
        for (int r = 0; r < size; r++)
        {
            line.Clear();
            for (int c = 0; c < size; c++)
            {
                int v = b[r * size + c];
                if (v != 0 && (v - 1) / size == r) line.Add((v - 1) % size);
            }
            h += 2 * (line.Count - LongestRise(line));
        }
        for (int c = 0; c < size; c++)
        {
            line.Clear();
            for (int r = 0; r < size; r++)
            {
                int v = b[r * size + c];
                if (v != 0 && (v - 1) % size == c) line.Add((v - 1) / size);
            }
            h += 2 * (line.Count - LongestRise(line));
        }
        return h;
    }

    /// <summary>
    /// Finds the most pieces that can keep their place in the line, not necessarily adjacent: 2, 0,
    /// 1 gives 2. An empty line gives 0.
    /// </summary>
    private static int LongestRise(List<int> xs)
    {
        var best = new int[xs.Count];
        int longest = 0;
        for (int i = 0; i < xs.Count; i++)
        {
            best[i] = 1;
            for (int j = 0; j < i; j++)
                if (xs[j] < xs[i]) best[i] = Math.Max(best[i], best[j] + 1);
            longest = Math.Max(longest, best[i]);
        }
        return longest;
    }

    /// <summary>
    /// The column checks stop a move wrapping round an edge: on a 3 × 3 board, gap 3 yields 4, 0
    /// and 6, but not 2.
    /// </summary>
    public static IEnumerable<int> Neighbours(int gap, int size)
    {
        int r = gap / size, c = gap % size;
        if (c > 0) yield return gap - 1;
        if (c < size - 1) yield return gap + 1;
        if (r > 0) yield return gap - size;
        if (r < size - 1) yield return gap + size;
    }

    public static int[] Solved(int size)
    {
        var b = new int[size * size];
        // The last cell is left at the array's default 0, which is the gap.
        for (int i = 0; i < b.Length - 1; i++) b[i] = i + 1;
        return b;
    }

    /// <summary>Plays a plan on a copy of the board.</summary>
    public static int[] Apply(int[] board, IEnumerable<int> plan)
    {
        var b = (int[])board.Clone();
        foreach (int cell in plan)
        {
            // Looked up afresh for each move, as the last one shifted the gap; a cell not beside
            // it throws.
            int gap = Array.IndexOf(b, 0);
            if (!Neighbours(gap, (int)Math.Sqrt(b.Length)).Contains(cell))
                throw new InvalidOperationException($"Cell {cell} does not border the gap at {gap}.");
            b[gap] = b[cell];
            b[cell] = 0;
        }
        return b;
    }

    /// <summary>
    /// Arrays compare by reference, so the dictionary needs text. The commas keep 1,12 apart from
    /// 11,2.
    /// </summary>
    private static string Key(int[] b) => string.Join(",", b);

    /// <summary>
    /// Follows the parents from the goal back to the start, so the cells come out last move first
    /// and are reversed.
    /// </summary>
    private static List<int> PathTo(Dictionary<string, (string parent, int cell)> from, string key)
    {
        var path = new List<int>();
        while (from[key].cell >= 0)
        {
            path.Add(from[key].cell);
            key = from[key].parent;
        }
        path.Reverse();
        return path;
    }
}
