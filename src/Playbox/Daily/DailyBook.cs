using System.Globalization;
using System.Text;

namespace Playbox.Daily;

/// <summary>
/// The dailies a player finished, one per game and day: the first finished run counts, any later run of the same
/// daily is practice. Kept as plain text lines in one preference; results not yet taken by the service are marked.
/// </summary>
public sealed class DailyBook
{
    /// <summary>Older days leave the book: the calendar and the streak shown never reach back further.</summary>
    public const int KeptDays = 400;

    private readonly Dictionary<(DateOnly Day, int Game), DailyResult> results = new();
    private readonly HashSet<(DateOnly Day, int Game)> unsent = new();

    public IEnumerable<DailyResult> Results => results.Values;

    public DailyResult? Find(DateOnly day, int game) => results.GetValueOrDefault((day, game));

    /// <summary>Keeps the result when it is the day's first of its game; false means it was practice.</summary>
    public bool Record(DailyResult result)
    {
        if (!results.TryAdd((result.Day, result.Game), result))
            return false;
        unsent.Add((result.Day, result.Game));
        return true;
    }

    /// <summary>Results the service has not taken yet, oldest first.</summary>
    public IEnumerable<DailyResult> Unsent => unsent.Select(k => results[k]).OrderBy(r => r.StartedAt);

    /// <summary>Taken by the service, or refused for good (a day it no longer accepts): not sent again.</summary>
    public void MarkSent(DateOnly day, int game) => unsent.Remove((day, game));

    public IReadOnlySet<DateOnly> PlayedDays => results.Keys.Select(k => k.Day).ToHashSet();

    public (int Current, int Longest) Streak(DateOnly today) => Streaks.Of(results.Values, today);

    public void Trim(DateOnly today)
    {
        foreach (var key in results.Keys.Where(k => today.DayNumber - k.Day.DayNumber > KeptDays).ToList())
        {
            results.Remove(key);
            unsent.Remove(key);
        }
    }

    // day|game|score|start (ISO 8601 with offset)|seconds|id|sent (1/0)
    public string Save()
    {
        var text = new StringBuilder();
        foreach (var r in results.Values.OrderBy(r => r.Day).ThenBy(r => r.Game))
            text.Append(CultureInfo.InvariantCulture,
                $"{DailySeed.DayText(r.Day)}|{r.Game}|{r.Score}|{r.StartedAt:O}|{r.Seconds}|{r.Id}|{(unsent.Contains((r.Day, r.Game)) ? 0 : 1)}\n");
        return text.ToString();
    }

    /// <summary>Reads what <see cref="Save"/> wrote; a damaged line is skipped, never the whole book.</summary>
    public static DailyBook Load(string? text)
    {
        var book = new DailyBook();
        foreach (var line in (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('|');
            var inv = CultureInfo.InvariantCulture;
            if (f.Length != 7
                || !DateOnly.TryParseExact(f[0], "yyyy-MM-dd", inv, DateTimeStyles.None, out var day)
                || !int.TryParse(f[1], NumberStyles.None, inv, out var game)
                || !long.TryParse(f[2], NumberStyles.AllowLeadingSign, inv, out var score)
                || !DateTimeOffset.TryParseExact(f[3], "O", inv, DateTimeStyles.None, out var started)
                || !int.TryParse(f[4], NumberStyles.None, inv, out var seconds))
                continue;
            if (book.Record(new DailyResult(day, game, score, started, seconds, f[5])) && f[6] == "1")
                book.MarkSent(day, game);
        }
        return book;
    }
}
