using System.Globalization;
using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>One row of a ranking table; <paramref name="Own"/> marks the asking player's own document.</summary>
public sealed record RankingRow(string Nickname, int Score, bool Own);

/// <summary>One document of a ranking answer: its fields, and whether the service marked it as the caller's own.</summary>
public sealed record RankingDocument(IReadOnlyDictionary<string, object?> Fields, bool Own = false);

/// <summary>Where a table's query stands.</summary>
public enum RankingState { NotAsked, Waiting, Arrived, Failed }

/// <summary>One of the seven tables: its tab, the field it is ordered by, and its rows in rank order.</summary>
public sealed class RankingTable
{
    public const string Unranked = "Unranked";
    public const string PendingRank = "…";
    public const string LoadingText = "Loading rankings…";
    public const string EmptyText = "No scores yet — be the first!";
    public const string FailedText = "Can't reach the rankings right now.";

    private static readonly RankingRow[] none = Array.Empty<RankingRow>();

    public RankingTable(string tab, string field)
    {
        Tab = tab;
        Field = field;
    }

    /// <summary>The tab name ("Total", "Scrambled", …).</summary>
    public string Tab { get; }
    /// <summary>The document field the table is ordered by, also the preference holding the player's own score.</summary>
    public string Field { get; }
    public RankingState State { get; private set; }
    /// <summary>The rows as the service ordered them, highest first; empty until an answer arrives.</summary>
    public IReadOnlyList<RankingRow> Rows { get; private set; } = none;
    /// <summary>The player's rank as the service reported it, for an own document outside the rows.</summary>
    public int? ReportedOwnRank { get; private set; }

    /// <summary>The rank of the player's own row, else the rank the service reported; null when unranked.</summary>
    public int? OwnRank
    {
        get
        {
            for (int i = 0; i < Rows.Count; i++)
                if (Rows[i].Own) return i + 1;
            return ReportedOwnRank;
        }
    }

    /// <summary>The rank text of the player's row: an ellipsis until an answer is in, then the rank or "Unranked".</summary>
    public string OwnRankText => State != RankingState.Arrived
        ? PendingRank
        : OwnRank is { } r ? r.ToString(CultureInfo.InvariantCulture) : Unranked;

    /// <summary>What the list says instead of rows, or null when it shows rows.</summary>
    public string? Message => State switch
    {
        RankingState.NotAsked or RankingState.Waiting => LoadingText,
        RankingState.Failed => FailedText,
        _ => Rows.Count == 0 ? EmptyText : null,
    };

    public void Ask()
    {
        if (State != RankingState.Arrived) State = RankingState.Waiting;
    }

    public void Fail()
    {
        if (State != RankingState.Arrived) State = RankingState.Failed;
    }

    /// <summary>Takes an answer: every readable document becomes a row in the answer's order; unreadable scores are skipped.</summary>
    /// <returns>One line for each skipped document, for the log.</returns>
    public IReadOnlyList<string> Fill(IEnumerable<RankingDocument> documents, int? reportedOwnRank = null)
    {
        var rows = new List<RankingRow>();
        List<string>? skipped = null;
        int position = 0;
        foreach (var doc in documents)
        {
            position++;
            string nickname = TextOf(doc.Fields.GetValueOrDefault("Nickname"));
            if (!TryScore(doc.Fields.GetValueOrDefault(Field), out int score))
            {
                (skipped ??= new()).Add(string.Create(CultureInfo.InvariantCulture,
                    $"Ranking {Tab}: document {position} ({nickname}) has a score that is not a 32-bit integer ({TextOf(doc.Fields.GetValueOrDefault(Field))}); skipped."));
                continue;
            }
            rows.Add(new RankingRow(nickname, score, doc.Own));
        }
        Rows = rows;
        ReportedOwnRank = reportedOwnRank;
        State = RankingState.Arrived;
        return (IReadOnlyList<string>?)skipped ?? Array.Empty<string>();
    }

    /// <summary>A score read as its text parsed to a 32-bit integer; an absent score reads 0.</summary>
    public static bool TryScore(object? value, out int score)
    {
        score = 0;
        if (value is null) return true;
        if (value is int i) { score = i; return true; }
        return int.TryParse(TextOf(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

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
}
