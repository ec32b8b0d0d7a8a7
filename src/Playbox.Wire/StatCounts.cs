namespace Playbox.Wire;

/// <summary>
/// One device's counts for one game and difficulty. The order of <see cref="Names"/> is the order of the array in the
/// player's document, so it only ever grows at the end.
/// </summary>
public sealed class StatCounts
{
    /// <summary>The counters by name, in document order; also the last word of each preference key.</summary>
    public static readonly string[] Names =
        { "Played", "Won", "TimeOuts", "OutOfMoves", "GaveUp", "Best", "ScoreSum", "FastestMs", "Streak", "LongestStreak", "Hints", "LastPlayed" };

    public int Played, Won, TimeOuts, OutOfMoves, GaveUp, Best, ScoreSum, FastestMs, Streak, LongestStreak, Hints, LastPlayed;

    public int Lost => TimeOuts + OutOfMoves + GaveUp;
    /// <summary>Games that ran to their end, won or lost on the board: the ones whose score counts for the average.</summary>
    public int Finished => Won + TimeOuts + OutOfMoves;
    public double WinRate => Played == 0 ? 0 : (double)Won / Played;
    public double AverageScore => Finished == 0 ? 0 : (double)ScoreSum / Finished;
    public bool IsEmpty => Played == 0 && Hints == 0;

    public int[] ToArray() => new[] { Played, Won, TimeOuts, OutOfMoves, GaveUp, Best, ScoreSum, FastestMs, Streak, LongestStreak, Hints, LastPlayed };

    /// <summary>Missing trailing values read as 0, so an older writer's shorter array still reads.</summary>
    public static StatCounts FromArray(IReadOnlyList<int> v)
    {
        int At(int i) => i < v.Count ? v[i] : 0;
        return new StatCounts
        {
            Played = At(0), Won = At(1), TimeOuts = At(2), OutOfMoves = At(3), GaveUp = At(4), Best = At(5), ScoreSum = At(6),
            FastestMs = At(7), Streak = At(8), LongestStreak = At(9), Hints = At(10), LastPlayed = At(11),
        };
    }

    public StatCounts Clone() => (StatCounts)MemberwiseClone();

    /// <summary>
    /// Why these counts cannot be true, or null: nothing negative, no more wins and losses than games, no streak longer
    /// than the wins, no fastest win without a win.
    /// </summary>
    public string? Inconsistency()
    {
        if (ToArray().Any(x => x < 0)) return "counts are never negative";
        if ((long)Won + TimeOuts + OutOfMoves + GaveUp > Played) return "wins and losses add up to more than the games played";
        if (Streak > LongestStreak || LongestStreak > Won) return "a streak is longer than the longest streak or the wins";
        if (FastestMs > 0 && Won == 0) return "a fastest win without a win";
        return null;
    }

    /// <summary>
    /// The nearest true counts to hand-edited ones: negatives become 0, the games played grow to cover the wins and
    /// losses recorded, a streak shrinks to the wins (the longest to at least the current), a fastest win needs a win.
    /// </summary>
    public StatCounts Repaired()
    {
        var c = Clone();
        static int Pos(int x) => Math.Max(0, x);
        c.Played = Pos(c.Played); c.Won = Pos(c.Won); c.TimeOuts = Pos(c.TimeOuts); c.OutOfMoves = Pos(c.OutOfMoves);
        c.GaveUp = Pos(c.GaveUp); c.Best = Pos(c.Best); c.ScoreSum = Pos(c.ScoreSum); c.FastestMs = Pos(c.FastestMs);
        c.Streak = Pos(c.Streak); c.LongestStreak = Pos(c.LongestStreak); c.Hints = Pos(c.Hints); c.LastPlayed = Pos(c.LastPlayed);
        long recorded = (long)c.Won + c.TimeOuts + c.OutOfMoves + c.GaveUp;
        if (recorded > c.Played) c.Played = (int)Math.Min(recorded, int.MaxValue);
        if (recorded > int.MaxValue) { c.Won = c.TimeOuts = c.OutOfMoves = c.GaveUp = 0; c.Played = 0; }
        c.Streak = Math.Min(c.Streak, c.Won);
        c.LongestStreak = Math.Clamp(c.LongestStreak, c.Streak, c.Won);
        if (c.Won == 0) c.FastestMs = 0;
        return c;
    }

    /// <summary>
    /// True when <paramref name="later"/> could follow these counts without a reset: no counter goes down, the fastest
    /// win only gets faster.
    /// </summary>
    public bool CanBeFollowedBy(StatCounts later) =>
        later.Played >= Played && later.Won >= Won && later.TimeOuts >= TimeOuts && later.OutOfMoves >= OutOfMoves &&
        later.GaveUp >= GaveUp && later.Best >= Best && later.ScoreSum >= ScoreSum && later.LongestStreak >= LongestStreak &&
        later.Hints >= Hints && later.LastPlayed >= LastPlayed &&
        (FastestMs == 0 || later.FastestMs is > 0 && later.FastestMs <= FastestMs);

    public static int AddSaturating(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}

/// <summary>One finished game's score for the chart: when (seconds since <see cref="StatisticsEntry.Epoch"/>), which difficulty, what score.</summary>
public readonly record struct StatScore(int Time, int Difficulty, int Score);
