using System.Globalization;
using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// The trophies of a game table, in window order: five app-wide ones, then each row's own trophies in table order.
/// The app-wide texts stand as written; what depends on the table is derived from it: the collector's goal (every
/// other trophy), the mode trophies' goals (the rows that have such a trophy) and the best scores summed.
/// </summary>
public sealed class TrophyCatalogue
{
    /// <summary>
    /// Resource names of the cup sprites, which TrophiesManager loads by these strings; CupInactive
    /// is the picture for a trophy not yet won.
    /// </summary>
    public const string CupBronze = "CupBronze", CupSilver = "CupSilver", CupGold = "CupGold", CupInactive = "CupInactive";

    /// <summary>The sum of best scores that wins "Total High Score".</summary>
    public const int TotalScoreGoal = 25000;

    private readonly TrophyRow[] rows;
    private readonly string[] easyKeys, mediumKeys, hardKeys;

    public TrophyCatalogue(IEnumerable<GameInfo> games)
    {
        var table = games.ToArray();
        BestScoreKeys = table.Select(g => g.HighScoreKey).ToArray();
        easyKeys = ModeKeys(table, "Easy");
        mediumKeys = ModeKeys(table, "Medium");
        hardKeys = ModeKeys(table, "Hard");

        int count = 5 + table.Sum(g => g.Trophies.Count);
        var list = new List<TrophyRow>(count)
        {
            new(0, "Completionist", "Earn all other achievements.", count - 1, Cup.Gold, TrophyGoal.AllOthers),
            new(1, "Hard Mode", "Complete all games on Hard.", hardKeys.Length, Cup.Gold, TrophyGoal.HardKeys),
            new(2, "Medium Mode", "Complete all games on Medium.", mediumKeys.Length, Cup.Silver, TrophyGoal.MediumKeys),
            new(3, "Easy Mode", "Complete all games on Easy.", easyKeys.Length, Cup.Bronze, TrophyGoal.EasyKeys),
            new(4, "Total High Score", "Reach 25000 with the best scores of all games added together.", TotalScoreGoal, Cup.Gold, TrophyGoal.BestScoreSum),
        };
        foreach (var g in table)
            foreach (var t in g.Trophies)
                list.Add(t.ShowsBestScore
                    ? new(list.Count, t.Name, t.Text, t.Threshold, t.Cup, TrophyGoal.BestScore, t.Key, g.HighScoreKey)
                    : new(list.Count, t.Name, t.Text, t.Threshold, t.Cup, TrophyGoal.Key, t.Key));
        rows = list.ToArray();
    }

    /// <summary>The catalogue of the table the engine runs.</summary>
    public static TrophyCatalogue Of(Engine e) => new(GameTable.Of(e).All);

    public IReadOnlyList<TrophyRow> Rows => rows;
    public int Count => rows.Length;

    /// <summary>Every row's best-score key, in table order.</summary>
    public IReadOnlyList<string> BestScoreKeys { get; }

    // The keys of the rows that have a trophy for the mode, so a game without difficulties leaves the mode reachable.
    private static string[] ModeKeys(IEnumerable<GameInfo> games, string mode) =>
        games.Select(g => g.TrophyPrefix + " " + mode).Where(k => games.Any(g => g.Trophies.Any(t => t.Key == k))).ToArray();

    /// <summary>The resource name of a cup picture.</summary>
    public static string CupName(Cup cup) => cup switch
    {
        Cup.Gold => CupGold,
        Cup.Silver => CupSilver,
        _ => CupBronze,
    };

    /// <summary>Decides every trophy from the stored values; <paramref name="read"/> reads an int preference, 0 when absent.</summary>
    public TrophyStanding Check(Func<string, int> read)
    {
        int easy = SumOfKeys(read, easyKeys), medium = SumOfKeys(read, mediumKeys), hard = SumOfKeys(read, hardKeys);
        // A long sum: near-maximal best scores must not wrap round into a negative total.
        long bestSum = 0;
        foreach (var k in BestScoreKeys) bestSum += read(k);
        int totalScore = (int)Math.Clamp(bestSum, int.MinValue, int.MaxValue);
        int general = BestScoreKeys.Count == 0 ? 0 : (int)(bestSum / BestScoreKeys.Count);

        var progress = new int[Count];
        var achieved = new bool[Count];
        int others = 0;
        for (int i = 1; i < Count; i++)
        {
            var row = rows[i];
            (progress[i], achieved[i]) = row.Counts switch
            {
                TrophyGoal.HardKeys => (hard, hard >= row.Goal),
                TrophyGoal.MediumKeys => (medium, medium >= row.Goal),
                TrophyGoal.EasyKeys => (easy, easy >= row.Goal),
                TrophyGoal.BestScoreSum => (totalScore, bestSum >= row.Goal),
                TrophyGoal.BestScore => (read(row.BestScoreKey!), read(row.Key!) == 1),
                _ => (read(row.Key!), read(row.Key!) == 1),
            };
            if (achieved[i]) others++;
        }
        progress[0] = others;
        achieved[0] = others == Count - 1;
        return new TrophyStanding(this, easy, medium, hard, totalScore, general, others, progress, achieved);
    }

    private static int SumOfKeys(Func<string, int> read, string[] keys)
    {
        int sum = 0;
        foreach (var k in keys) sum += read(k);
        return sum;
    }

    /// <summary>
    /// The invariant culture keeps digits and sign the same on each device and adds no group
    /// separators, so 25000 shows as "25000". TrophiesManager also uses it for row object names,
    /// and TrophyStanding for its texts.
    /// </summary>
    internal static string Whole(long n) => n.ToString(CultureInfo.InvariantCulture);
}
