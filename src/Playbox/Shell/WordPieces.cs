namespace Playbox.Shell;

/// <summary>The downloaded word list as the word games can play it.</summary>
public static class WordPieces
{
    /// <summary>
    /// Downloaded pieces made playable: trimmed of whitespace at both ends (a file's last word keeps its line
    /// break); dropped when then empty, one letter long (nothing to swap, no line of two cells) or holding
    /// whitespace, control characters or half of a surrogate pair (a blank or broken tile). Case and duplicates stay.
    /// </summary>
    public static List<string> Clean(IEnumerable<string?> pieces, out int dropped)
    {
        var words = new List<string>();
        dropped = 0;
        foreach (var piece in pieces)
        {
            string w = (piece ?? "").Trim();
            if (w.Length < 2 || !Playable(w)) { dropped++; continue; }
            words.Add(w);
        }
        return words;
    }

    private static bool Playable(string word)
    {
        foreach (char c in word)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.IsSurrogate(c)) return false;
        return true;
    }
}
