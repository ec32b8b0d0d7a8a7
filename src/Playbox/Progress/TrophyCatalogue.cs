/*
 * Defines the trophies as a fixed table and decides them without touching storage itself: Check
 * takes a reader function and asks it for each key. It first sums the difficulty keys and the best
 * scores, then walks rows 1 to 34, choosing each one's progress and won state by its TrophyGoal,
 * and settles row 0 last from how many of those were won. The result goes out as a TrophyStanding,
 * whose indexes match the table's. TrophiesManager runs the check and draws from both.
 */
using System.Globalization;

namespace Playbox.Progress;

/// <summary>The 35 trophies, in window order, and the check that decides them from the stored values.</summary>
public static class TrophyCatalogue
{
    /// <summary>
    /// Must equal the length of Rows: loops here and in TrophiesManager run to it while indexing
    /// the table. A larger value would run past the end, a smaller one would drop the last trophies
    /// from both the check and the window.
    /// </summary>
    public const int Count = 35;

    /// <summary>
    /// Resource names of the cup sprites, which TrophiesManager loads by these strings; CupInactive
    /// is the picture for a trophy not yet won.
    /// </summary>
    public const string CupBronze = "CupBronze", CupSilver = "CupSilver", CupGold = "CupGold", CupInactive = "CupInactive";

    /// <summary>The six best-score keys, in game identity order.</summary>
    /// <remarks>The 35 trophies are made for these six games, so the catalogue names them itself.</remarks>
    public static readonly string[] BestScoreKeys =
        { "ScrambledHighScore", "MatchingHighScore", "SlidingHighScore", "WordHighScore", "MemoryHighScore", "QuizHighScore" };

    /// <summary>The trophy-key prefixes, in game identity order.</summary>
    public static readonly string[] KeyPrefixes = { "Scrabble", "Matching", "Sliding", "Search", "Memory", "Trivia" };

    /// <summary>
    /// A row's position must equal its Number, because lookups go by position and the number isn't
    /// consulted. Row 0 has to stay the all-others trophy, which Check treats apart. Goal only
    /// supplies the figure after the slash: the winning limits for rows 0 to 4 are written in
    /// Check, and the others are won by their key, so changing a goal here doesn't change when a
    /// trophy is won.
    /// </summary>
    public static readonly TrophyRow[] Rows =
    {
        new(0, "Completionist", "Earn all other achievements.", 34, Cup.Gold, TrophyGoal.AllOthers),
        new(1, "Hard Mode", "Complete all games on Hard.", 6, Cup.Gold, TrophyGoal.HardKeys),
        new(2, "Medium Mode", "Complete all games on Medium.", 6, Cup.Silver, TrophyGoal.MediumKeys),
        new(3, "Easy Mode", "Complete all games on Easy.", 6, Cup.Bronze, TrophyGoal.EasyKeys),
        new(4, "Total High Score", "Achieve a Total High Score of 25k.", 25000, Cup.Gold, TrophyGoal.BestScoreSum),

        new(5, "Scrabble Word Easy Mode", "Complete Scrabble Word on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Scrabble Easy"),
        new(6, "Scrabble Word Medium Mode", "Complete Scrabble Word on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Scrabble Medium"),
        new(7, "Scrabble Word Hard Mode", "Complete Scrabble Word on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Scrabble Hard"),
        new(8, "Scrabble Word Time Rush", "Have 70 or more seconds on the clock on Scrabble Word on any difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Scrabble Time"),
        new(9, "Scrabble Word High Score", "Have a High Score of 10k on Scrabble Word on any difficulty.", 10000, Cup.Silver, TrophyGoal.BestScore, "Scrabble HighScore", "ScrambledHighScore"),

        new(10, "Matching Game Easy Mode", "Complete Matching Game on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Matching Easy"),
        new(11, "Matching Game Medium Mode", "Complete Matching Game on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Matching Medium"),
        new(12, "Matching Game Hard Mode", "Complete Matching Game on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Matching Hard"),
        new(13, "Matching Game Time Rush", "Finish the game with the maximum amount of time on the clock on Matching Game on any difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Matching Time"),
        new(14, "Matching Game High Score", "Have a High Score of 3500 on Matching Game on any difficulty.", 3500, Cup.Silver, TrophyGoal.BestScore, "Matching HighScore", "MatchingHighScore"),

        new(15, "Sliding Puzzle Easy Mode", "Complete Sliding Puzzle on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Sliding Easy"),
        new(16, "Sliding Puzzle Medium Mode", "Complete Sliding Puzzle on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Sliding Medium"),
        new(17, "Sliding Puzzle Hard Mode", "Complete Sliding Puzzle on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Sliding Hard"),
        new(18, "Sliding Puzzle Time Rush", "Finish a puzzle under 5 seconds on Sliding Puzzle on any difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Sliding Time"),
        new(19, "Sliding Puzzle High Score", "Have a High Score of 950 on Sliding Puzzle on any difficulty.", 950, Cup.Silver, TrophyGoal.BestScore, "Sliding HighScore", "SlidingHighScore"),

        new(20, "Word Search Easy Mode", "Complete Word Search on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Search Easy"),
        new(21, "Word Search Medium Mode", "Complete Word Search on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Search Medium"),
        new(22, "Word Search Hard Mode", "Complete Word Search on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Search Hard"),
        new(23, "Word Search Time Rush", "Finish the game with 30 seconds left on the clock on Word Search on Hard difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Search Time"),
        new(24, "Word Search High Score", "Have a High Score of 2k on Word Search on any difficulty.", 2000, Cup.Silver, TrophyGoal.BestScore, "Search HighScore", "WordHighScore"),

        new(25, "Memory Game Easy Mode", "Complete Memory Game on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Memory Easy"),
        new(26, "Memory Game Medium Mode", "Complete Memory Game on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Memory Medium"),
        new(27, "Memory Game Hard Mode", "Complete Memory Game on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Memory Hard"),
        new(28, "Memory Game Pair Streak", "Find 10 pairs of images consecutively on Memory Game on any difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Memory Pair"),
        new(29, "Memory Game High Score", "Have a High Score of 6k on Memory Game on any difficulty.", 6000, Cup.Silver, TrophyGoal.BestScore, "Memory HighScore", "MemoryHighScore"),

        new(30, "Trivia Quiz Easy Mode", "Complete Trivia Quiz on Easy.", 1, Cup.Bronze, TrophyGoal.Key, "Trivia Easy"),
        new(31, "Trivia Quiz Medium Mode", "Complete Trivia Quiz on Medium.", 1, Cup.Bronze, TrophyGoal.Key, "Trivia Medium"),
        new(32, "Trivia Quiz Hard Mode", "Complete Trivia Quiz on Hard.", 1, Cup.Silver, TrophyGoal.Key, "Trivia Hard"),
        new(33, "Trivia Quiz Time Rush", "Finish the game with the maximum amount of time on the clock on Trivia Quiz on any difficulty.", 1, Cup.Silver, TrophyGoal.Key, "Trivia Time"),
        new(34, "Trivia Quiz High Score", "Have a High Score of 125 on Trivia Quiz on any difficulty.", 125, Cup.Silver, TrophyGoal.BestScore, "Trivia HighScore", "QuizHighScore"),
    };

    /// <summary>The resource name of a cup picture.</summary>
    public static string CupName(Cup cup) => cup switch
    {
        Cup.Gold => CupGold,
        Cup.Silver => CupSilver,
        _ => CupBronze,
    };

    /// <summary>Decides every trophy from the stored values; <paramref name="read"/> reads an int preference, 0 when absent.</summary>
    public static TrophyStanding Check(Func<string, int> read)
    {
        // Each of these adds up key values, so it equals the number of games completed only while
        // every key holds 0 or 1. Six keys at 1 give 6 and pass the "above 5" tests below; five
        // give 5 and don't.
        int easy = SumOfKeys(read, "Easy"), medium = SumOfKeys(read, "Medium"), hard = SumOfKeys(read, "Hard");
        // A long sum: six near-maximal best scores must not wrap round into a negative total.
        long bestSum = 0;
        foreach (var k in BestScoreKeys) bestSum += read(k);
        // The clamp only limits the figure that is shown and passed on; the Total High Score
        // trophy is decided from the unclamped sum.
        int totalScore = (int)Math.Clamp(bestSum, int.MinValue, int.MaxValue);
        // Whole-number division drops the remainder, so a sum of 25000 gives 4166. An average of
        // ints fits an int, so this cast needs no clamp.
        int general = (int)(bestSum / BestScoreKeys.Length);

        var progress = new int[Count];
        var achieved = new bool[Count];
        int others = 0;
        // Starts at 1 because row 0 depends on the outcome of all the others. It also has no key,
        // and the switch has no case for AllOthers, so it would fall to the last arm and read a
        // null key.
        for (int i = 1; i < Count; i++)
        {
            // Progress and won state are separate answers. Row 9 with a best score of 12000 shows
            // 12000 against 10000, yet counts as won only if "Scrabble HighScore" reads 1. For a
            // plain key trophy both come from the same value, and anything but 1 leaves it unwon.
            var row = Rows[i];
            (progress[i], achieved[i]) = row.Counts switch
            {
                TrophyGoal.HardKeys => (hard, hard > 5),
                TrophyGoal.MediumKeys => (medium, medium > 5),
                TrophyGoal.EasyKeys => (easy, easy > 5),
                TrophyGoal.BestScoreSum => (totalScore, bestSum > 24999),
                TrophyGoal.BestScore => (read(row.BestScoreKey!), read(row.Key!) == 1),
                _ => (read(row.Key!), read(row.Key!) == 1),
            };
            if (achieved[i]) others++;
        }
        // Row 0 counts the rows won above, at most 34, and is won at exactly that number. It isn't
        // included in the count passed on, so TrophyStanding adds it for display: 34 becomes 35
        // once everything is won.
        progress[0] = others;
        achieved[0] = others == Count - 1;
        // The first six arguments are all ints matched by position, so swapping two would still
        // compile. The arrays are handed over without a copy and aren't changed after this.
        return new TrophyStanding(easy, medium, hard, totalScore, general, others, progress, achieved);
    }

    /// <summary>
    /// Builds each key as prefix, one space, difficulty, for example "Scrabble Easy". The spelling
    /// must match the keys in Rows, since the single-game trophies read the same preferences; a key
    /// that doesn't match would read as absent and add 0.
    /// </summary>
    private static int SumOfKeys(Func<string, int> read, string difficulty)
    {
        int sum = 0;
        foreach (var prefix in KeyPrefixes) sum += read(prefix + " " + difficulty);
        return sum;
    }

    /// <summary>
    /// The invariant culture keeps digits and sign the same on each device and adds no group
    /// separators, so 25000 shows as "25000". TrophiesManager also uses it for row object names,
    /// and TrophyStanding for its texts.
    /// </summary>
    internal static string Whole(long n) => n.ToString(CultureInfo.InvariantCulture);
}
