/*
 * Drives the statistics window by clicks and checks that its table and chart show what the store
 * holds. Games are recorded straight into the store instead of being played, so the expected cells
 * follow from a few known scores and times. The test then cancels a reset, confirms one, records
 * another game with the window still open and closes it with Escape. Each stage relies on the tab
 * and the counts the stage before it left.
 */
using Playbox.Scenes;
using Playbox.Statistics;
using Playbox.Wire;
using Xunit;

namespace Playbox.Tests.Statistics;

/// <summary>The Statistics window, driven from the menu by clicks.</summary>
public class StatisticsWindowTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Table = StatisticsWindow.Window + "/Column/StatisticsArea/Table/";

    /// <summary>
    /// Reads one row of the tab now showing; the caller selects the game's tab first, because the
    /// paths do not name the game.
    /// </summary>
    private static void ExpectRow(TestApp app, string row, string easy, string medium, string hard)
    {
        app.Auto.ExpectText(Table + row + "/Easy", easy);
        app.Auto.ExpectText(Table + row + "/Medium", medium);
        app.Auto.ExpectText(Table + row + "/Hard", hard);
    }

    [Fact]
    public void The_window_shows_each_games_page_and_a_confirmed_reset_clears_every_game()
    {
        using var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn: false);
        var games = GameTable.Of(app.Engine);
        var store = StatisticsStore.Of(app.Engine);
        var memory = games.BySceneName("MemoryGame")!;
        var sliding = games.BySceneName("SlidingPuzzle")!;
        store.Record(memory, 1, GameOutcome.Won, 400, 65.4f, hints: 2);
        store.Record(memory, 1, GameOutcome.TimeOut, 100);
        store.Record(memory, 3, GameOutcome.Won, 900, 12.34f);
        store.Record(sliding, 2, GameOutcome.OutOfMoves, 50);

        app.Host.Click(StatisticsWindow.OpenButton);
        app.Host.WaitFor(StatisticsWindow.Window);
        app.Host.Click("TabMemory");
        ExpectRow(app, "Played", "2", "0", "1");
        ExpectRow(app, "Lost", "1", "0", "0");
        // One win in two games is 50 %; a difficulty without games shows a dash, not 0 %.
        ExpectRow(app, "WinRate", "50 %", "–", "100 %");
        ExpectRow(app, "Average", "250", "–", "900");
        // 65.4 seconds reads as minutes and whole seconds, 1:05, while 12.34 seconds, under a
        // minute, keeps one decimal.
        ExpectRow(app, "Fastest", "1:05", "–", "12.3 s");
        ExpectRow(app, "Hints", "2", "0", "0");
        var bars = StatisticsWindow.Window + "/Column/StatisticsArea/Chart/Bars/";
        // Bars count from 0, so the three finished games end at Bar2. The last one was on
        // difficulty 3, hence its letter H.
        Assert.True(app.Active(bars + "Bar2") && !app.Active(bars + "Bar3"), "one bar per finished game");
        app.Auto.ExpectText(bars + "Letter2", "H");

        app.Host.Click("TabSliding");
        ExpectRow(app, "OutOfMoves", "0", "1", "0");
        ExpectRow(app, "Best", "–", "50", "–");

        // Keeping them changes nothing; the reset clears all and raises the generation.
        app.Host.Click(StatisticsWindow.ResetButton);
        app.Host.WaitFor(StatisticsWindow.ConfirmPopup);
        app.Host.Click(StatisticsWindow.CancelButton);
        Assert.False(app.Active(StatisticsWindow.ConfirmPopup));
        ExpectRow(app, "Played", "0", "1", "0");
        app.Host.Click(StatisticsWindow.ResetButton);
        app.Host.Click(StatisticsWindow.ConfirmButton);
        ExpectRow(app, "Played", "0", "0", "0");
        app.Host.Click("TabMemory");
        ExpectRow(app, "Played", "0", "0", "0");
        Assert.Equal(1, store.Generation);
        Assert.Empty(store.Last(memory));
        Assert.False(app.Engine.Prefs.Snapshot().Keys.Any(k => k.StartsWith("Stats " , StringComparison.Ordinal)), "no count is left behind");

        // A game after the reset counts from nothing; the window follows it while it is open.
        store.Record(memory, 2, GameOutcome.Won, 10);
        // The open window takes up the new record when a frame runs, so the table is read only
        // after one.
        app.Host.Frames(1);
        ExpectRow(app, "Played", "0", "1", "0");
        Assert.True(StatisticsEntry.TryParse(store.OwnEntry().Format(), out var entry, out _) && entry.Generation == 1);

        app.Host.Key(Key.Escape);
        app.Host.WaitUntil(() => !app.Active(StatisticsWindow.Window), "the window to close");
        Assert.True(app.Active(MenuPaths.Menu));
    }
}
