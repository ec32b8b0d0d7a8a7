using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>The ranking tables of a run — the general score's, then one per game in table order — and the order their queries go out in.</summary>
public sealed class RankingTables
{
    public const int TopRanks = 50;
    public const string TotalTab = "Total", TotalField = "TotalScore";

    /// <summary>The order the queries go out in; a field not named here (a game added later) follows in table order.</summary>
    public static readonly string[] QueryOrder =
        { "TotalScore", "ScrambledHighScore", "MatchingHighScore", "MemoryHighScore", "QuizHighScore", "SlidingHighScore", "WordHighScore" };

    private readonly RankingTable[] tables;

    /// <param name="games">(ranking label, best-score field) of each game, in table order.</param>
    public RankingTables(IEnumerable<(string tab, string field)> games) =>
        tables = games.Prepend((tab: TotalTab, field: TotalField)).Select(t => new RankingTable(t.tab, t.field)).ToArray();

    public RankingTables(GameTable games) : this(games.All.Select(g => (g.RankingLabel, g.HighScoreKey))) { }

    public IReadOnlyList<RankingTable> All => tables;
    public RankingTable Total => tables[0];

    /// <summary>The table of a tab name, or null for a name outside the tabs.</summary>
    public RankingTable? ByTab(string? tab) => Array.Find(tables, t => t.Tab == tab);

    /// <summary>The table ordered by a field, or null.</summary>
    public RankingTable? ByField(string? field) => Array.Find(tables, t => t.Field == field);

    /// <summary>Every table in the order its query goes out.</summary>
    public IEnumerable<RankingTable> InQueryOrder() =>
        tables.Select((t, i) => (t, i)).OrderBy(p => Array.IndexOf(QueryOrder, p.t.Field) is var k and >= 0 ? k : QueryOrder.Length + p.i).Select(p => p.t);

    /// <summary>Tables whose query should go out now, in query order: never asked or failed, never one answered or awaited.</summary>
    public IReadOnlyList<RankingTable> ToAsk() =>
        InQueryOrder().Where(t => t.State is RankingState.NotAsked or RankingState.Failed).ToArray();

    public bool AnyFailed => tables.Any(t => t.State == RankingState.Failed);

    private RankingTable[] today = Array.Empty<RankingTable>();

    /// <summary>The game tables of a day's dailies (no general score there), made again when the day moves on.</summary>
    public IReadOnlyList<RankingTable> Today(DateOnly day)
    {
        if (today.Length == 0 || today[0].Day != day)
            today = tables.Skip(1).Select(t => new RankingTable(t.Tab, t.Field) { Day = day }).ToArray();
        return today;
    }
}
