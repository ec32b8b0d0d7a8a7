using System.Globalization;

namespace Playbox.Games.Matching;

/// <summary>
/// The matching game's rules without a host: the difficulty table, board sizes, the deal and its mix,
/// the shuffle, scoring, trophy goals, keyboard moves between the columns and the row fitting.
/// </summary>
public static class MatchingRules
{
    /// <summary>The controller's own settings, kept when no difficulty is chosen.</summary>
    public static readonly MatchingSettings Defaults = new(4, 2, 8, 2f, 1f);

    /// <summary>Seconds on the clock at the start, and the most a cleared board may leave on it.</summary>
    public const float SceneTime = 150f;

    /// <summary>How long a cleared board stays up, and the finished window's delay after the end.</summary>
    public const float ClearDelay = 0.5f;

    /// <summary>A best score at or above this earns the high-score trophy.</summary>
    public const float HighScoreGoal = 3500f;

    /// <summary>Name of a difficulty as the trophy keys spell it; null for none or an unknown value.</summary>
    public static string? DifficultyName(int difficulty) => difficulty switch
    {
        1 => "Easy",
        2 => "Medium",
        3 => "Hard",
        _ => null,
    };

    /// <summary>The difficulty's row of settings; null leaves the configured values.</summary>
    public static MatchingSettings? ForDifficulty(int difficulty) => difficulty switch
    {
        1 => new MatchingSettings(2, 1, 3, 3f, 1f),
        2 => new MatchingSettings(3, 1, 5, 2f, 2f),
        3 => new MatchingSettings(6, 1, 8, 1f, 2.5f),
        _ => null,
    };

    /// <summary>Pairs on the board after this one.</summary>
    public static int NextPairsCount(int pairsCount, int pairsIncrease, int pairsMaximum) =>
        Math.Clamp(pairsCount + pairsIncrease, 0, Math.Max(0, pairsMaximum));

    /// <summary>
    /// The slots of a board dealt from picture <paramref name="currentPair"/> on: an image card and then a word
    /// card per picture, 2 × <paramref name="pairsCount"/> slots, the ones past the last picture left empty.
    /// A board always holds at least one pair, so a count clamped to 0 cannot leave a lone picture behind.
    /// </summary>
    public static DealtCard?[] Deal(int currentPair, int pairsCount, int pictureCount)
    {
        int size = Math.Max(1, pairsCount);
        var slots = new DealtCard?[2 * size];
        int end = Math.Min(pictureCount, currentPair + size), k = 0;
        for (int p = Math.Max(0, currentPair); p < end; p++)
        {
            slots[k++] = new DealtCard(p, true);
            slots[k++] = new DealtCard(p, false);
        }
        return slots;
    }

    /// <summary>Pairs of each board a game deals from <paramref name="pictureCount"/> pictures.</summary>
    public static List<int> BoardSizes(int pictureCount, MatchingSettings settings)
    {
        var boards = new List<int>();
        int count = settings.PairsCount;
        for (int dealt = 0; dealt < pictureCount;)
        {
            int pairs = Math.Min(Math.Max(1, count), pictureCount - dealt);
            boards.Add(pairs);
            dealt += pairs;
            count = NextPairsCount(count, settings.PairsIncrease, settings.PairsMaximum);
        }
        return boards;
    }

    /// <summary>Shuffles in place: each element swaps with one drawn from itself to the end.</summary>
    public static T[] Shuffle<T>(T[] items, Func<int, int, int> range)
    {
        for (int i = 0; i < items.Length; i++)
        {
            int j = range(i, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }

    /// <summary>
    /// Mixes the columns: from the last slot down to the second, a drawn earlier slot's card moves to the top of
    /// its column and a second drawn one to the bottom. Empty slots still take their draws. The last pass can
    /// only draw slot 0, so the board's first picture always ends at the bottom of its column.
    /// </summary>
    public static void Mix<T>(IReadOnlyList<T?> slots, Func<int, int, int> range, Action<T> toFirst, Action<T> toLast)
        where T : class
    {
        for (int i = slots.Count - 1; i >= 1; i--)
        {
            if (slots[range(0, i)] is { } top) toFirst(top);
            if (slots[range(0, i)] is { } bottom) toLast(bottom);
        }
    }

    /// <summary>Points of one match.</summary>
    public static float MatchPoints(float bonusPerMatch, float scoreMultiplier) => bonusPerMatch * scoreMultiplier;

    /// <summary>A score as the finished window writes it: general format, the same on every device ("252.5").</summary>
    public static string ScoreText(float score) => score.ToString(CultureInfo.InvariantCulture);

    /// <summary>The trophy-progress keys whose goal holds now.</summary>
    public static IEnumerable<string> TrophyKeys(int difficulty, bool victory, float highScore, float timeLeft, float time)
    {
        if (victory && DifficultyName(difficulty) is { } name) yield return "Matching " + name;
        if (highScore >= HighScoreGoal) yield return "Matching HighScore";
        if (victory && timeLeft >= time) yield return "Matching Time";
    }

    /// <summary>
    /// The pictures fit to play: one without a name, or whose name repeats an earlier one ignoring case, would
    /// give a card that matches nothing or two cards alike, so it is left out and reported.
    /// </summary>
    public static List<T> UsablePictures<T>(IEnumerable<T> pictures, Func<T, string?> nameOf, Action<string> warn)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var usable = new List<T>();
        int index = 0;
        foreach (var picture in pictures)
        {
            string name = nameOf(picture)?.Trim() ?? "";
            if (name.Length == 0) warn($"Matching picture {index} has no name; skipped.");
            else if (!seen.Add(name)) warn($"Matching picture \"{name}\" repeats an earlier name; skipped.");
            else usable.Add(picture);
            index++;
        }
        return usable;
    }

    /// <summary>
    /// Where an arrow key takes the focus. Columns are 0 (pictures) and 1 (words), each a list of the cards that
    /// still take picks, top to bottom (false for a matched card). Up and down go to the next open card of the
    /// column; left and right to the open card of the other column nearest the same row, the upper one on a tie.
    /// Without a card to go to the focus stays.
    /// </summary>
    public static (int column, int row) MoveFocus(
        IReadOnlyList<bool>[] columns, (int column, int row) from, int dx, int dy)
    {
        var (column, row) = from;
        if (dx != 0)
        {
            int to = column + Math.Sign(dx);
            if (to < 0 || to >= columns.Length) return from;
            int near = NearestOpen(columns[to], row);
            return near < 0 ? from : (to, near);
        }
        if (dy == 0) return from;
        var cards = columns[column];
        for (int r = row + Math.Sign(dy); r >= 0 && r < cards.Count; r += Math.Sign(dy))
            if (cards[r]) return (column, r);
        return from;
    }

    /// <summary>The open card nearest <paramref name="row"/>, the upper one on a tie; -1 when none is open.</summary>
    public static int NearestOpen(IReadOnlyList<bool> cards, int row)
    {
        for (int d = 0; d < cards.Count + Math.Abs(row); d++)
        {
            if (row - d >= 0 && row - d < cards.Count && cards[row - d]) return row - d;
            if (row + d >= 0 && row + d < cards.Count && cards[row + d]) return row + d;
        }
        return -1;
    }

    /// <summary>Height of a card row: the rows and their spacing fill <paramref name="height"/>, never above <paramref name="cap"/>.</summary>
    public static float RowHeight(float height, float spacing, int rows, float cap)
    {
        int n = Math.Max(1, rows);
        return MathF.Max(1f, MathF.Min(cap, (height - spacing * (n - 1)) / n));
    }
}
