namespace Playbox.Games.Sliding;

/// <summary>
/// Fewest-move solutions of sliding boards of any side, by IDA* on Manhattan distance plus linear conflict (two
/// moves for every piece that must step out of its home row or column to let another pass). The heuristic never
/// overestimates, so the first plan found is a shortest one. The tables are built once per side and shared; every
/// call works on its own copy of the board, so calls may run on several threads at once.
/// A board is an array over the cells in reading order holding each cell's home number (1-based), 0 on the gap; a
/// plan is the list of cells whose piece slides into the gap, in turn.
/// </summary>
public sealed class SlidingSolver
{
    private static readonly SlidingSolver?[] BySize = new SlidingSolver?[8];

    private readonly int size;
    private readonly int[][] neighbours;
    /// <summary>distance[piece * cells + cell]: Manhattan distance of piece (1-based) standing on cell to its home.</summary>
    private readonly int[] distance;
    /// <summary>Linear conflict of one line, indexed by the line's code (see <see cref="RowCode"/>).</summary>
    private readonly byte[] conflict;
    private readonly int[] powers;

    private SlidingSolver(int size)
    {
        this.size = size;
        int cells = size * size;
        neighbours = new int[cells][];
        for (int gap = 0; gap < cells; gap++)
        {
            var around = new List<int>(4);
            foreach (int offset in SlidingBoard.Offsets(size))
                if (SlidingBoard.Borders(size, gap, offset)) around.Add(gap + offset);
            neighbours[gap] = around.ToArray();
        }
        distance = new int[cells * cells];
        for (int piece = 1; piece < cells; piece++)
            for (int cell = 0; cell < cells; cell++)
                distance[piece * cells + cell] = Math.Abs(cell / size - (piece - 1) / size) + Math.Abs(cell % size - (piece - 1) % size);
        powers = new int[size + 1];
        powers[0] = 1;
        for (int i = 1; i <= size; i++) powers[i] = powers[i - 1] * (size + 1);
        conflict = new byte[powers[size]];
        var line = new int[size];
        for (int code = 0; code < conflict.Length; code++)
        {
            int n = 0;
            for (int i = 0, c = code; i < size; i++, c /= size + 1)
                if (c % (size + 1) != 0) line[n++] = c % (size + 1) - 1;
            conflict[code] = (byte)(2 * (n - LongestRise(line, n)));
        }
    }

    /// <summary>The solver of boards <paramref name="size"/> cells a side (2 … 7).</summary>
    public static SlidingSolver For(int size)
    {
        if (size < 2 || size >= BySize.Length) throw new ArgumentOutOfRangeException(nameof(size));
        return Volatile.Read(ref BySize[size]) ?? Interlocked.CompareExchange(ref BySize[size], new SlidingSolver(size), null) ?? BySize[size]!;
    }

    /// <summary>
    /// A shortest plan solving <paramref name="board"/>, empty for a solved one. Null when the board cannot be solved,
    /// needs more than <paramref name="maxMoves"/> moves, or <paramref name="cancel"/> fires first.
    /// </summary>
    public static int[]? Solve(int[] board, int maxMoves = int.MaxValue, CancellationToken cancel = default)
    {
        int size = (int)Math.Round(Math.Sqrt(board.Length));
        if (size * size != board.Length) throw new ArgumentException("A board is square.", nameof(board));
        return For(size).Plan(board, maxMoves, cancel);
    }

    /// <summary>The fewest moves solving <paramref name="board"/> (0 when solved), or null as for <see cref="Solve"/>.</summary>
    public static int? FewestMoves(int[] board, int maxMoves = int.MaxValue, CancellationToken cancel = default) =>
        Solve(board, maxMoves, cancel)?.Length;

    /// <summary>
    /// Whether any sequence of moves solves the board: the parity of its inversions, on an even side counted with
    /// the gap's rows above the bottom one.
    /// </summary>
    public static bool CanSolve(int[] board, int size)
    {
        int gap = Array.IndexOf(board, 0);
        int parity = SlidingBoard.Inversions(board);
        if (size % 2 == 0) parity += size - 1 - gap / size;
        return parity % 2 == 0;
    }

    /// <summary>The heuristic of a board: a lower bound on its fewest moves.</summary>
    public int Estimate(int[] board)
    {
        int h = 0;
        for (int cell = 0; cell < board.Length; cell++)
            if (board[cell] != 0) h += distance[board[cell] * board.Length + cell];
        for (int k = 0; k < size; k++) h += conflict[RowCode(board, k)] + conflict[ColumnCode(board, k)];
        return h;
    }

    private int[]? Plan(int[] board, int maxMoves, CancellationToken cancel)
    {
        if (!IsBoard(board) || !CanSolve(board, size)) return null;
        var search = new Search(this, board, cancel);
        int bound = Estimate(board);
        while (bound <= maxMoves)
        {
            int next = search.Run(bound);
            if (next == Search.Found) return search.Path();
            if (next == Search.Stopped || next == int.MaxValue) return null;
            bound = next;
        }
        return null;
    }

    private bool IsBoard(int[] board)
    {
        var seen = new bool[board.Length];
        foreach (int v in board)
        {
            if (v < 0 || v >= board.Length || seen[v]) return false;
            seen[v] = true;
        }
        return true;
    }

    /// <summary>
    /// A row's code: over its cells, in base side + 1, 0 for a piece not at home in this row, else 1 + its home column.
    /// Only the order of those pieces matters to the conflict.
    /// </summary>
    private int RowCode(int[] board, int row)
    {
        int code = 0;
        for (int c = 0; c < size; c++)
        {
            int v = board[row * size + c];
            if (v != 0 && (v - 1) / size == row) code += ((v - 1) % size + 1) * powers[c];
        }
        return code;
    }

    private int ColumnCode(int[] board, int column)
    {
        int code = 0;
        for (int r = 0; r < size; r++)
        {
            int v = board[r * size + column];
            if (v != 0 && (v - 1) % size == column) code += ((v - 1) / size + 1) * powers[r];
        }
        return code;
    }

    private static int LongestRise(int[] xs, int n)
    {
        Span<int> best = stackalloc int[n];
        int longest = 0;
        for (int i = 0; i < n; i++)
        {
            best[i] = 1;
            for (int j = 0; j < i; j++)
                if (xs[j] < xs[i] && best[j] + 1 > best[i]) best[i] = best[j] + 1;
            longest = Math.Max(longest, best[i]);
        }
        return longest;
    }

    /// <summary>One depth-first pass a bound at a time, keeping the distance and the conflicts up to date move by move.</summary>
    private sealed class Search
    {
        public const int Found = -1, Stopped = -2;

        private readonly SlidingSolver solver;
        private readonly int[] board;
        private readonly int[] rows, columns;
        private readonly int[] path = new int[256];
        private readonly CancellationToken cancel;
        private int gap, manhattan, conflicts, bound, length;
        private long nodes;

        public Search(SlidingSolver solver, int[] start, CancellationToken cancel)
        {
            this.solver = solver;
            this.cancel = cancel;
            board = (int[])start.Clone();
            gap = Array.IndexOf(board, 0);
            for (int cell = 0; cell < board.Length; cell++)
                if (board[cell] != 0) manhattan += solver.distance[board[cell] * board.Length + cell];
            rows = new int[solver.size];
            columns = new int[solver.size];
            for (int k = 0; k < solver.size; k++)
            {
                rows[k] = solver.RowCode(board, k);
                columns[k] = solver.ColumnCode(board, k);
                conflicts += solver.conflict[rows[k]] + solver.conflict[columns[k]];
            }
        }

        public int Run(int limit)
        {
            bound = limit;
            length = 0;
            return Step(0, -1);
        }

        public int[] Path() => path[..length];

        private int Step(int moves, int previous)
        {
            int f = moves + manhattan + conflicts;
            if (f > bound) return f;
            if (manhattan == 0) { length = moves; return Found; }
            if ((++nodes & 0xFFF) == 0 && cancel.IsCancellationRequested) return Stopped;
            if (moves >= path.Length) return int.MaxValue;
            int size = solver.size, cells = board.Length;
            int least = int.MaxValue;
            var conflict = solver.conflict;
            var powers = solver.powers;
            foreach (int from in solver.neighbours[gap])
            {
                if (from == previous) continue;
                int piece = board[from], to = gap;
                int homeRow = (piece - 1) / size, homeColumn = (piece - 1) % size;
                // A sideways move takes the piece from one column to the next, an upright one from row to row: only
                // those two lines' conflicts can change. Along its own line it moves into the gap, so the order there
                // stays and only that line's code moves.
                bool sideways = from / size == to / size;
                var lines = sideways ? columns : rows;
                var along = sideways ? rows : columns;
                int left = sideways ? from % size : from / size, entered = sideways ? to % size : to / size;
                int line = sideways ? from / size : from % size;
                int codeLeft = lines[left], codeEntered = lines[entered], codeAlong = along[line];
                if ((sideways ? homeColumn : homeRow) == left) lines[left] -= (sideways ? homeRow + 1 : homeColumn + 1) * powers[line];
                if ((sideways ? homeColumn : homeRow) == entered) lines[entered] += (sideways ? homeRow + 1 : homeColumn + 1) * powers[line];
                if ((sideways ? homeRow : homeColumn) == line) along[line] += (sideways ? homeColumn + 1 : homeRow + 1) * (powers[entered] - powers[left]);
                int change = conflict[lines[left]] + conflict[lines[entered]] - conflict[codeLeft] - conflict[codeEntered];
                board[to] = piece;
                board[from] = 0;
                int step = solver.distance[piece * cells + to] - solver.distance[piece * cells + from];
                manhattan += step;
                conflicts += change;
                gap = from;
                path[moves] = from;
                int t = Step(moves + 1, to);
                gap = to;
                conflicts -= change;
                manhattan -= step;
                board[from] = piece;
                board[to] = 0;
                lines[left] = codeLeft;
                lines[entered] = codeEntered;
                along[line] = codeAlong;
                if (t == Found || t == Stopped) return t;
                if (t < least) least = t;
            }
            return least;
        }
    }
}
