namespace Playbox.Daily;

/// <summary>A daily that counted: the first finished run of a game's daily on the day it was started.</summary>
/// <param name="Day">The player's calendar date when the run started, which it keeps past midnight.</param>
/// <param name="StartedAt">The start with the clock's offset, to see through a time-zone change.</param>
public sealed record DailyResult(DateOnly Day, int Game, long Score, DateTimeOffset StartedAt, int Seconds, string Id);

/// <summary>Days in a row with at least one daily finished.</summary>
public static class Streaks
{
    /// <summary>
    /// Two played days are in a row when their dates are; or when one date lies between them but the runs started
    /// less than a day apart, which only a clock moved east (a trip, a new time zone) does.
    /// </summary>
    public static bool InARow(DailyResult earlier, DailyResult later)
    {
        var gap = later.Day.DayNumber - earlier.Day.DayNumber;
        return gap == 1 || (gap == 2 && later.StartedAt - earlier.StartedAt < TimeSpan.FromDays(1));
    }

    /// <summary>The current streak (alive while today or yesterday was played) and the longest ever.</summary>
    public static (int Current, int Longest) Of(IEnumerable<DailyResult> results, DateOnly today)
    {
        // One entry per day: its earliest start when checking against the next day, its latest against the one before.
        var days = results.Where(r => r.Day <= today).GroupBy(r => r.Day).OrderBy(g => g.Key)
            .Select(g => (First: g.MinBy(r => r.StartedAt)!, Last: g.MaxBy(r => r.StartedAt)!)).ToList();
        int longest = 0, run = 0;
        for (var i = 0; i < days.Count; i++)
        {
            run = i > 0 && InARow(days[i - 1].Last, days[i].First) ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }
        var alive = days.Count > 0 && today.DayNumber - days[^1].First.Day.DayNumber <= 1;
        return (alive ? run : 0, longest);
    }
}
