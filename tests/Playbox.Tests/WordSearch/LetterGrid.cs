namespace Playbox.Tests.WordSearch;

/// <summary>
/// What a player sees of a word-search board: the letters read off the cells, row by row. Finds where a word lies
/// the way a player does, along the eight directions, first letter to last.
/// </summary>
public sealed class LetterGrid(IReadOnlyList<string> letters)
{
    private static readonly (int dx, int dy)[] Directions = { (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1) };

    public int Side { get; } = (int)Math.Round(Math.Sqrt(letters.Count));

    /// <summary>Every (first cell, last cell) where the word reads, case-insensitively, in cell-index order.</summary>
    public List<(int start, int end)> Occurrences(string word)
    {
        var found = new List<(int, int)>();
        var upper = word.ToUpperInvariant();
        if (upper.Length < 2) return found;
        for (int start = 0; start < letters.Count; start++)
            foreach (var (dx, dy) in Directions)
            {
                int x = start % Side, y = start / Side, k = 0;
                for (; k < upper.Length; k++, x += dx, y += dy)
                    if (x < 0 || y < 0 || x >= Side || y >= Side || letters[y * Side + x] != upper[k].ToString()) break;
                if (k == upper.Length) found.Add((start, (y - dy) * Side + (x - dx)));
            }
        return found;
    }
}
