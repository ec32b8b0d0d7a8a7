using Playbox.Platform;

namespace Playbox.Games.Sliding;

/// <summary>
/// Board arithmetic of the sliding puzzle without a host. A board is an array over the cells in reading order
/// (row by row from the top, left to right) holding the home number (1-based) of the piece on each cell, 0 on the gap.
/// </summary>
public static class SlidingBoard
{
    /// <summary>The neighbour offsets in the order the gap is looked for: right, left, below, above.</summary>
    public static int[] Offsets(int size) => new[] { 1, -1, size, -size };

    /// <summary>The unit step of an offset on the screen (Y down).</summary>
    public static Vector2 Direction(int offset, int size) =>
        offset == 1 ? new Vector2(1, 0) : offset == -1 ? new Vector2(-1, 0) : offset == size ? new Vector2(0, 1) : new Vector2(0, -1);

    /// <summary>
    /// A random order of the pieces 0 … n·n − 2: piece k goes on cell order[k]. Each draw picks uniformly from
    /// what is left, so every order is equally likely.
    /// </summary>
    public static int[] Shuffle(int size, GameRandom random)
    {
        int count = size * size - 1;
        var left = new List<int>(count);
        for (int i = 0; i < count; i++) left.Add(i);
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            int k = random.Range(0, left.Count);
            order[i] = left[k];
            left.RemoveAt(k);
        }
        return order;
    }

    /// <summary>The board an order lays out; the last cell stays the gap.</summary>
    public static int[] Arrange(int[] order)
    {
        var board = new int[order.Length + 1];
        for (int k = 0; k < order.Length; k++) board[order[k]] = k + 1;
        return board;
    }

    /// <summary>Orders until one is solvable, as the board is dealt.</summary>
    public static int[] Deal(int size, GameRandom random)
    {
        int[] order;
        do order = Shuffle(size, random);
        while (!Solvable(Arrange(order)));
        return order;
    }

    /// <summary>Pairs of pieces, read in reading order past the gap, that stand in the wrong order.</summary>
    public static int Inversions(int[] board)
    {
        int count = 0;
        for (int i = 0; i < board.Length; i++)
        {
            if (board[i] == 0) continue;
            for (int j = i + 1; j < board.Length; j++)
                if (board[j] != 0 && board[j] < board[i]) count++;
        }
        return count;
    }

    /// <summary>
    /// The parity test: an even number of inversions. With the gap on the bottom row, where every deal puts it,
    /// that is exactly the arrangements that can be slid home.
    /// </summary>
    public static bool Solvable(int[] board) => Inversions(board) % 2 == 0;

    /// <summary>Every piece on its home cell.</summary>
    public static bool Done(int[] board)
    {
        for (int i = 0; i < board.Length - 1; i++)
            if (board[i] != i + 1) return false;
        return true;
    }

    /// <summary>
    /// The pixel rectangle of a cell's slice of a picture, with Y counted from the picture's bottom edge;
    /// the slice side is the picture's side divided by the grid side, cut to whole pixels.
    /// </summary>
    public static (int x, int y, int width, int height) Slice(int pictureWidth, int pictureHeight, int size, int cell)
    {
        int w = pictureWidth / size, h = pictureHeight / size;
        int r = cell / size, c = cell % size;
        return (w * c, h * (size - 1 - r), w, h);
    }

    /// <summary>
    /// The offset from a cell to the gap beside it, trying right, left, below, above; sideways only within the
    /// row, so no move wraps from one row's end to the next row. Null when no neighbour is free.
    /// </summary>
    public static int? GapOffset(int size, int cell, Func<int, bool> occupied)
    {
        foreach (int offset in Offsets(size))
            if (Borders(size, cell, offset) && !occupied(cell + offset)) return offset;
        return null;
    }

    /// <summary>Whether the cell at <paramref name="offset"/> from <paramref name="cell"/> is on the board and, sideways, in its row.</summary>
    public static bool Borders(int size, int cell, int offset)
    {
        int k = cell + offset;
        if (k < 0 || k >= size * size) return false;
        return (offset != 1 && offset != -1) || k / size == cell / size;
    }

    /// <summary>The cell whose piece a key slides into the gap, or −1 when the key's side of the gap is the board's edge.</summary>
    public static int KeySource(int size, int gap, SlideDirection direction)
    {
        int r = gap / size, c = gap % size;
        return direction switch
        {
            SlideDirection.Right => c > 0 ? gap - 1 : -1,
            SlideDirection.Left => c < size - 1 ? gap + 1 : -1,
            SlideDirection.Down => r > 0 ? gap - size : -1,
            _ => r < size - 1 ? gap + size : -1,
        };
    }

    /// <summary>The board after the piece on <paramref name="cell"/> slides into the gap beside it.</summary>
    public static int[] Slide(int[] board, int cell, int gap)
    {
        var next = (int[])board.Clone();
        next[gap] = next[cell];
        next[cell] = 0;
        return next;
    }
}
