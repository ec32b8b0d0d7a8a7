using System.Globalization;

namespace Playbox.Progress;

/// <summary>One of the seven tables: its tab, the field it is ordered by, and its rows in rank order.</summary>
public sealed class RankingTable
{
    public const string Unranked = "Unranked";
    public const string PendingRank = "…";
    public const string LoadingText = "Loading rankings…";
    public const string EmptyText = "No scores yet — be the first!";
    public const string OfflineText = "Play online to be ranked.";
    /// <summary>An answer older than this is asked again at the next look.</summary>
    public const double MaxAgeSeconds = 60;
    public const string FailedText = "Can't reach the rankings right now.";

    private static readonly RankingRow[] none = Array.Empty<RankingRow>();

    public RankingTable(string tab, string field)
    {
        Tab = tab;
        Field = field;
    }

    /// <summary>The day of a daily table (today's view of a game), or null for the all-time table.</summary>
    public DateOnly? Day { get; init; }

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

    /// <summary>An answer is asked again while the last one still shows.</summary>
    public bool Refreshing { get; private set; }
    /// <summary>What the player's side was when the table was last asked, and when (seconds of real time).</summary>
    public RankingBasis Basis { get; private set; }
    public double AskedAt { get; private set; }

    public void Ask(RankingBasis basis = default, double now = 0)
    {
        (Basis, AskedAt) = (basis, now);
        if (State != RankingState.Arrived) State = RankingState.Waiting;
        else Refreshing = true;
    }

    /// <summary>Seconds a table that keeps its answer waits after a failed ask before it is asked again.</summary>
    public const double RetrySeconds = 10;
    private double quietUntil;

    /// <summary>A failed ask: a table with an answer keeps showing it, and is not asked again for a while.</summary>
    public void Fail(double now = 0)
    {
        Refreshing = false;
        if (State != RankingState.Arrived) State = RankingState.Failed;
        else quietUntil = now + RetrySeconds;
    }

    /// <summary>
    /// An answer that no longer tells the player's standing: the sign-in or the player's own score changed since the
    /// ask, a write of the player's document that was on its way at the ask has landed, or the answer is over a minute
    /// old. A write setting out after the ask makes the answer no worse: asked then, the table would only be asked again
    /// when the write lands.
    /// </summary>
    public bool Stale(RankingBasis now, double time) =>
        State == RankingState.Arrived && !Refreshing && time >= quietUntil &&
        (now.User != Basis.User || now.OwnScore != Basis.OwnScore || (Basis.WriteInFlight && !now.WriteInFlight) ||
         time - AskedAt >= MaxAgeSeconds);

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
        Refreshing = false;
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
