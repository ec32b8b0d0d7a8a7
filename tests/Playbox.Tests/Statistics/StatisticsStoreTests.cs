using Playbox.Scenes;
using Playbox.Statistics;
using Playbox.Wire;
using Xunit;

namespace Playbox.Tests.Statistics;

/// <summary>The statistics kept on the device: what a table of games adds up to, and hand-edited keys.</summary>
public class StatisticsStoreTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static GameInfo Memory(TestApp app) => GameTable.Of(app.Engine).BySceneName("MemoryGame")!;

    public static TheoryData<string, int, int, int, int, int, int, int, int, int> Runs => new()
    {
        // outcomes (W win, T time-out, O out of moves, G given up) → played, won, lost, streak, longest, best, average×10, fastest ms, hints
        { "W", 1, 1, 0, 1, 1, 300, 3000, 30000, 1 },
        { "WWT", 3, 2, 1, 0, 2, 500, 4000, 25000, 3 },
        { "WWOWW", 5, 4, 1, 2, 2, 700, 5000, 10000, 5 },
        { "TGW", 3, 1, 2, 1, 1, 500, 4000, 20000, 3 },
        { "GGG", 3, 0, 3, 0, 0, 0, 0, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_table_of_games_adds_up_to_the_counts_the_window_shows(string outcomes, int played, int won, int lost, int streak, int longest,
        int best, int averageTimesTen, int fastestMs, int hints)
    {
        using var app = TestApp.AtMenu(service);
        var store = StatisticsStore.Of(app.Engine);
        var g = Memory(app);
        // Game i scores 100 × (i + 3) and a win takes 30 − 5 i seconds; each game used one hint.
        for (int i = 0; i < outcomes.Length; i++)
        {
            var o = outcomes[i] switch { 'W' => GameOutcome.Won, 'T' => GameOutcome.TimeOut, 'O' => GameOutcome.OutOfMoves, _ => GameOutcome.GaveUp };
            store.Record(g, 2, o, 100 * (i + 3), 30 - 5 * i, hints: 1);
        }
        var t = store.Total(g, 2);
        Assert.Equal((played, won, lost, streak, longest, best, averageTimesTen, fastestMs, hints),
            (t.Played, t.Won, t.Lost, t.Streak, t.LongestStreak, t.Best, (int)(t.AverageScore * 10), t.FastestMs, t.Hints));
        Assert.True(store.Total(g, 1).IsEmpty && store.Total(g, 3).IsEmpty, "the other difficulties stay empty");
        // A given-up game keeps no score, so the chart has one bar per finished game.
        Assert.Equal(outcomes.Count(c => c != 'G'), store.Last(g).Count);
        Assert.Equal($"Played {played} · Won {won} · Streak {streak}", store.Line(g, 2));
    }

    [Fact]
    public void The_chart_keeps_the_last_20_scores_oldest_first()
    {
        using var app = TestApp.AtMenu(service);
        var store = StatisticsStore.Of(app.Engine);
        var g = Memory(app);
        var clock = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 1; i <= 25; i++)
        {
            store.Now = () => clock.AddMinutes(i);
            store.Record(g, 1 + i % 3, GameOutcome.Won, i);
        }
        Assert.Equal(Enumerable.Range(6, 20), store.Last(g).Select(s => s.Score));
    }

    public static TheoryData<string, object, string, int> HandEdited => new()
    {
        // key's counter, value put there by hand → the counter shown; the games played never drop below the wins and
        // losses recorded (three of each here)
        { "Played", -4, "Played", 6 },
        { "Played", "12", "Played", 12 },
        { "Played", "lots", "Played", 6 },
        { "Played", 8.5f, "Played", 8 },
        { "Won", 7, "Played", 10 },
        { "Streak", 9, "Streak", 3 },
        { "LongestStreak", 99, "LongestStreak", 3 },
        { "FastestMs", -1, "FastestMs", 0 },
        { "Hints", "-3", "Hints", 0 },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void Hand_edited_keys_show_sane_counts_and_are_repaired_by_the_next_game(string counter, object value, string shown, int expected)
    {
        using var app = TestApp.AtMenu(service);
        var prefs = app.Engine.Prefs;
        var store = StatisticsStore.Of(app.Engine);
        var g = Memory(app);
        // Six games, three won in a row: the hand edit lands on counts that were true.
        foreach (var o in new[] { GameOutcome.TimeOut, GameOutcome.TimeOut, GameOutcome.GaveUp, GameOutcome.Won, GameOutcome.Won, GameOutcome.Won })
            store.Record(g, 1, o, 50, 40);
        var key = StatisticsStore.Key(g, 1, counter);
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, (string)value); break;
        }
        var before = store.Total(g, 1);
        Assert.Null(before.Inconsistency());
        Assert.Equal(expected, before.ToArray()[Array.IndexOf(StatCounts.Names, shown)]);

        store.Record(g, 1, GameOutcome.Won, 60, 30);
        foreach (var name in StatCounts.Names)
            Assert.True(prefs.GetInt(StatisticsStore.Key(g, 1, name), int.MinValue) >= 0, $"{name} is a whole number again");
        var after = store.Own(g, 1);
        Assert.Null(after.Inconsistency());
        Assert.Equal(before.Played + 1, after.Played);
        Assert.Equal(before.Won + 1, after.Won);
    }

    [Fact]
    public void A_damaged_score_list_and_a_damaged_cache_of_other_devices_read_as_what_is_left()
    {
        using var app = TestApp.AtMenu(service);
        var prefs = app.Engine.Prefs;
        var store = StatisticsStore.Of(app.Engine);
        var g = Memory(app);
        prefs.SetString(StatisticsStore.LastKey(g), "rubbish 10:1:50 10:9:3 -1:1:1 11:2:70 ::");
        prefs.SetString(StatisticsStore.OthersKey, "{not json");
        Assert.Equal(new[] { 50, 70 }, store.Last(g).Select(s => s.Score));
        prefs.SetInt(StatisticsStore.OthersKey, 5);
        prefs.SetString(StatisticsStore.GenerationKey, "many");
        Assert.True(store.Total(g, 1).IsEmpty);
        Assert.Equal(0, store.Generation);
        store.Record(g, 1, GameOutcome.Won, 80);
        Assert.Equal(new[] { 50, 70, 80 }, store.Last(g).Select(s => s.Score));
        Assert.True(StatisticsEntry.TryParse(store.OwnEntry().Format(), out _, out var error), error);
    }
}
