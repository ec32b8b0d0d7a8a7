using System.Globalization;

namespace Playbox.Progress;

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
