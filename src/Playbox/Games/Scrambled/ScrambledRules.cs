using System.Text;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The scrambled word game's rules without a host: the difficulty table, scoring, cell size, the word-list
/// shuffle, the mix of a dealt row and its reading, the word searches, keyboard picks and the clean-up of
/// downloaded pieces. Draws come in as delegates over the engine's random source.
/// </summary>
public static class ScrambledRules
{
    /// <summary>Seconds on the clock at the start, and the scale of the timer bar.</summary>
    public const float StartTime = 30f;
    public const float BonusPerLevel = 100f;
    /// <summary>Length before the list is looked at: longer than any word.</summary>
    public const int NoLength = 10000;
    /// <summary>A blocked mix is mixed again at most this often; a word whose every order is blocked still plays.</summary>
    public const int MaxMixes = 64;
    /// <summary>The width the letter cells leave for the row's padding and gaps.</summary>
    public const int RowMargin = 100;
    /// <summary>The best score that earns "Scrabble HighScore", and the seconds left that earn "Scrabble Time".</summary>
    public const float HighScoreTrophy = 10000f, TimeTrophy = 70f;

    public static ScrambledDifficulty ForDifficulty(int difficulty) => difficulty switch
    {
        1 => new("Easy", 1f, 0, 6f, 4),
        2 => new("Medium", 2f, 2, 5f, 6),
        3 => new("Hard", 2.5f, 4, 4f, int.MaxValue),
        _ => new(null, 0f, 0, 0f, int.MaxValue),
    };

    /// <summary>Dealing a word this long ends the game as won instead of playing it.</summary>
    public static bool PastLimit(int difficulty, int length) => length > ForDifficulty(difficulty).LongestWord;

    public static float WordPoints(float scoreMultiplier, int level) => scoreMultiplier * BonusPerLevel * level;

    /// <summary>Side of a square letter cell: the rounded width less the margin, shared by the letters.</summary>
    public static int CellSide(float width, int letters)
    {
        int usable = (int)MathF.Round(width) - RowMargin;
        return letters <= 0 ? usable : Math.Max(1, usable / letters);
    }

    /// <summary>The first length dealt: the shortest word not yet dealt plus the difficulty's head start.</summary>
    public static int FirstLength(IReadOnlyList<WordWithHints> words, int startLevelMod)
    {
        int length = NoLength;
        foreach (var w in words)
            if (w.word.Length > 0 && w.word.Length + startLevelMod < length) length = w.word.Length + startLevelMod;
        return length;
    }

    /// <summary>Index of the first word of exactly <paramref name="length"/> letters; dealt words are "" and never match.</summary>
    public static int FindWord(IReadOnlyList<WordWithHints> words, int length)
    {
        for (int i = 0; i < words.Count; i++)
            if (words[i].word.Length == length && length > 0) return i;
        return -1;
    }

    /// <summary>
    /// The word that carries a level on when none of <paramref name="length"/> is left: the first of the shortest
    /// length above it, at most <paramref name="tries"/> letters longer. One pass, so a list with nothing longer
    /// left answers at once.
    /// </summary>
    public static (int length, int index) NextLongerWord(IReadOnlyList<WordWithHints> words, int length, int tries)
    {
        long limit = (long)length + tries;
        int best = -1, bestLength = int.MaxValue;
        for (int i = 0; i < words.Count; i++)
        {
            int l = words[i].word.Length;
            if (l > length && l <= limit && l < bestLength) { best = i; bestLength = l; }
        }
        return best < 0 ? (length, -1) : (bestLength, best);
    }

    /// <summary>
    /// What the next deal of a level is: the first word of <paramref name="length"/> letters; mid-level, when none is
    /// left, the next longer word carries the level on (under the same number); at a level's first word a missing
    /// length moves the level up. A list that ends, or a word past the difficulty's limit, ends the game as won, or
    /// shows the no-words panel when nothing was dealt yet.
    /// </summary>
    public static NextDeal ChooseDeal(IReadOnlyList<WordWithHints> words, int length, int wordsCount, int wordsDealt, int difficulty)
    {
        int index = FindWord(words, length);
        if (index < 0 && wordsCount != 1)
        {
            var (longerLength, longer) = NextLongerWord(words, length, words.Count);
            if (longer >= 0) (length, index) = (longerLength, longer);
        }
        if (index < 0)
            return new(wordsCount != 1 ? DealStep.LevelUp : wordsDealt == 0 ? DealStep.NoWords : DealStep.WonAfterAPause, index, length);
        if (PastLimit(difficulty, words[index].word.Length))
            return new(wordsDealt == 0 ? DealStep.NoWords : DealStep.Won, index, length);
        return new(DealStep.Deal, index, length);
    }

    /// <summary>The trophy keys the game's state earns; each is stored as 1.</summary>
    public static IEnumerable<string> TrophyKeys(int difficulty, bool victory, float highScore, float timeLeft)
    {
        if (victory && difficulty is >= 1 and <= 3) yield return "Scrabble " + ForDifficulty(difficulty).Name;
        if (highScore >= HighScoreTrophy) yield return "Scrabble HighScore";
        if (timeLeft >= TimeTrophy) yield return "Scrabble Time";
    }

    /// <summary>Shuffles in place, every order equally likely: item i swaps with one drawn from i to the end.</summary>
    public static T[] ShuffleWords<T>(T[] words, Func<int, int, int> range)
    {
        for (int i = 0; i < words.Length; i++)
        {
            int j = range(i, words.Length);
            (words[i], words[j]) = (words[j], words[i]);
        }
        return words;
    }

    /// <summary>
    /// One mix of a row: for each position in turn, the item now there goes to the front on a draw above 0.5,
    /// else to the back. The hidden template is an item like the others.
    /// </summary>
    public static void Mix<T>(List<T> row, Func<float> value)
    {
        for (int k = 0; k < row.Count; k++)
        {
            var item = row[k];
            row.RemoveAt(k);
            if (value() > 0.5f) row.Insert(0, item);
            else row.Add(item);
        }
    }

    /// <summary>The row as the player reads it: the labels of the shown items in order, an empty one as a space.</summary>
    public static string Read<T>(IReadOnlyList<T> row, Func<T, bool> shown, Func<T, string?> label)
    {
        var text = new StringBuilder(row.Count);
        foreach (var item in row)
        {
            if (!shown(item)) continue;
            string? l = label(item);
            text.Append(string.IsNullOrEmpty(l) ? " " : l);
        }
        return text.ToString();
    }

    /// <summary>
    /// Mixes a freshly dealt row: a mix that spells the word has its first item moved to the back once (which
    /// leaves it spelled when that item is the hidden template or the word repeats a letter); a mix that reads
    /// a blocked word, either way round, is mixed again from the dealt order. Returns the reading.
    /// </summary>
    public static string MixWord<T>(List<T> row, Func<T, bool> shown, Func<T, string?> label, string word,
        Func<float> value, IReadOnlySet<string>? blocked = null)
    {
        string reading = "";
        T[]? dealt = null;
        for (int attempt = 0; attempt < MaxMixes; attempt++)
        {
            // Each try mixes the dealt order afresh: a mix of a mix could come out spelled with the template first.
            if (attempt == 0) { if (blocked is { Count: > 0 }) dealt = row.ToArray(); }
            else { row.Clear(); row.AddRange(dealt!); }
            Mix(row, value);
            reading = Read(row, shown, label);
            if (reading == word && row.Count > 0)
            {
                var first = row[0];
                row.RemoveAt(0);
                row.Add(first);
                reading = Read(row, shown, label);
            }
            if (!IsBlocked(reading, blocked)) break;
        }
        return reading;
    }

    /// <summary>True when a word of the blocklist (which ignores case) reads anywhere in the row, forwards or backwards.</summary>
    public static bool IsBlocked(string reading, IReadOnlySet<string>? blocked) => Blocklist.ReadsIn(reading, blocked);

    /// <summary>The blocklist file: one word a line, blank lines and lines starting with '#' skipped.</summary>
    public static HashSet<string> ParseBlocklist(string text) => Blocklist.Parse(text);

    /// <summary>
    /// The tile a typed letter picks: the leftmost with that letter, ignoring case, that is neither the current
    /// pick nor already in its right place; else the leftmost other one with it; -1 when there is none.
    /// </summary>
    public static int PickByLetter(IReadOnlyList<string> labels, string word, int currentPick, char typed)
    {
        char wanted = char.ToLowerInvariant(typed);
        int fallback = -1;
        for (int i = 0; i < labels.Count; i++)
        {
            string l = labels[i];
            if (i == currentPick || l.Length != 1 || char.ToLowerInvariant(l[0]) != wanted) continue;
            bool inPlace = i < word.Length && word[i] == l[0];
            if (!inPlace) return i;
            if (fallback < 0) fallback = i;
        }
        return fallback;
    }

    /// <summary>The word list's clean-up, shared with the word search (<see cref="Shell.WordPieces.Clean"/>).</summary>
    public static List<string> CleanPieces(IEnumerable<string?> pieces, out int dropped) => Shell.WordPieces.Clean(pieces, out dropped);
}
