/*
 * Drives whole apps through trophy wins and watches the notice that slides in for them. A win
 * reaches the notices through the stored keys: once a key reads 1, the next frame puts up a
 * notice, and further ones wait behind it. The tests check where the card rests, that a trophy is
 * announced a single time, and that opening a notice leads to its row in the trophy window, from
 * the menu or from a running game. Each test starts and disposes its own app, while the service
 * fixture is shared by the class.
 */
using Playbox.Progress;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Progress;

/// <summary>Trophy notices: shown the moment a game meets a trophy's condition, once, clear of the finished window's buttons.</summary>
public class TrophyNoticeTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Both tests that start a Memory game pass this seed, so changing it alters the two runs
    /// together.
    /// </summary>
    private const int FlawlessEasySeed = 59;
    /// <summary>
    /// Looks the row up in the running app's own catalogue, so the tests follow its numbering
    /// instead of fixed numbers. A key without a row throws.
    /// </summary>
    private static TrophyRow Row(TestApp app, string key) => TrophyCatalogue.Of(app.Engine).Rows.First(r => r.Key == key);

    /// <summary>
    /// The rectangles are read when the result is enumerated, so call this again after a resize.
    /// The finished window must already exist.
    /// </summary>
    private static IEnumerable<RectF> FinishedButtons(TestApp app) =>
        app.Engine.Find(GamePaths.FinishedWindow)!.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null).Select(o => o.WorldRect);

    [Fact]
    public void A_trophy_won_in_a_game_is_announced_at_once_and_only_once_and_its_notice_opens_the_trophy_window_there()
    {
        using var app = MemoryStart.Menu(service);
        var overlay = NoticeOverlay.Of(app.Engine)!;
        var trophy = Row(app, "Memory Easy");
        int MemoryEasy = trophy.Number;
        // Trophies won before are not announced.
        app.Host.Frames(2);
        Assert.Null(overlay.Current);

        var memory = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        memory.PlayToTheEnd();
        // The test stores no key itself: the finished game has to do so, and the notice may be
        // expected only after that.
        app.Host.WaitUntil(() => app.Engine.Prefs.GetInt("Memory Easy") == 1, "the trophy's key");
        // The frame after the key is stored.
        app.Host.Frame();
        Assert.Equal("TrophyNotice" + MemoryEasy, overlay.Current?.Name);
        Assert.Equal(trophy.Name, overlay.Current!.Title);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // In every window shape it rests clear of the whole finished window, its badge too, and inside the window.
        foreach (var (w, h) in Desktop.LayoutAuditTests.Windows.Concat(new[] { (600, 1000), (1000, 1000), (1024, 768) }))
        {
            app.Engine.Screen.Resize(w, h);
            // Gives the card time to settle in its new place before it is measured.
            app.Host.Seconds(NoticeOverlay.SlideSeconds);
            var card = overlay.Card.WorldRect;
            var canvas = app.Engine.Screen.CanvasSize;
            Assert.True(card.Height > 0 && card.X >= 0 && card.Y >= 0 && card.Right <= canvas.X && card.Bottom <= canvas.Y, $"{w}x{h}: {card}");
            // An overlap needs both width and height above zero, so a card that merely touches a
            // button's edge passes.
            Assert.DoesNotContain(FinishedButtons(app), b => b.Intersect(card) is { Width: > 0, Height: > 0 });
            // Its texts fit it at the text floor, however narrow a side place made it.
            Assert.DoesNotContain(Desktop.LayoutAuditTests.Audit(app.Engine, new HashSet<SceneObject>()), f => f.Contains(NoticeOverlay.ObjectName));
            foreach (var part in new[] { GamePaths.FinishedWindow, GamePaths.FinishedWindow + "/Badge" })
                Assert.True(app.Engine.Find(part)!.WorldRect.Intersect(card) is not { Width: > 0, Height: > 0 }, $"{w}x{h}: notice {card} over {part}");
        }
        app.Engine.Screen.Resize(540, 960);

        // It goes by itself; a second win of the same trophy says nothing more.
        app.Host.WaitUntil(() => overlay.Current == null, "the notice to go", 2 * NoticeOverlay.SlideSeconds + NoticeOverlay.HoldSeconds + 2);
        app.Host.Click(GamePaths.FinishedRestart);
        app.Host.WaitScene("MemoryGame");
        app.Host.Frame();
        new ScriptedMemoryPlayer(app).PlayToTheEnd();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // A notice put up late would have appeared by now, so the check below does not pass merely
        // by being early.
        app.Host.Seconds(1);
        Assert.Null(overlay.Current);

        // A notice clicked in a game goes back to the menu with the trophy window open at its trophy.
        TrophyNotices.Of(app.Engine)!.Open(MemoryEasy);
        app.Host.WaitScene("MainScene");
        app.Host.WaitFor(MenuPaths.Trophies);
        app.Host.Frames(3);
        var row = app.Engine.FindAny(TrophyWindow.List + "/Achievement" + MemoryEasy)!;
        var view = app.Engine.FindAny(TrophyWindow.Area + "/AchievementsTable")!.WorldRect;
        Assert.True(view.Contains(row.WorldRect.Center), $"row {row.WorldRect} in view {view}");
        // The outline marks the trophy the window was opened at.
        Assert.Equal(6, row.GetComponent<Image>()!.OutlineWidth);
    }

    [Fact]
    public void A_notice_clicked_mid_game_opens_the_trophy_window_and_counts_the_game_as_given_up()
    {
        using var app = MemoryStart.Menu(service);
        var overlay = NoticeOverlay.Of(app.Engine)!;
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        // The game has to be under way before it is left, or there would be nothing to count as
        // given up.
        player.WaitForBoard();
        // A trophy won elsewhere (another game's key) while this game is under way.
        app.Engine.Prefs.SetInt("Matching Easy", 1);
        app.Host.Frame();
        app.Host.Seconds(NoticeOverlay.SlideSeconds);
        app.Host.Click(overlay.Card);
        app.Host.WaitScene("MainScene");
        app.Host.WaitFor(MenuPaths.Trophies);
        var memory = Playbox.Statistics.StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("MemoryGame")!, 1);
        // Leaving through the notice counts the game as played and as given up, one each.
        Assert.Equal((1, 1), (memory.Played, memory.GaveUp));
    }

    [Fact]
    public void Several_trophies_at_once_come_one_after_another_and_a_click_opens_the_trophy_window_over_the_menu()
    {
        using var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn: false);
        var overlay = NoticeOverlay.Of(app.Engine)!;
        app.Host.Frames(2);
        // Both keys are stored before the next frame runs, so the two wins are found together: one
        // is shown and one waits.
        app.Engine.Prefs.SetInt("Scrabble Easy", 1);
        app.Engine.Prefs.SetInt("Matching Easy", 1);
        app.Host.Frame();
        var (first, second) = (Row(app, "Scrabble Easy"), Row(app, "Matching Easy"));
        Assert.Equal(first.Name, overlay.Current?.Title);
        Assert.Equal(1, overlay.Waiting);
        app.Host.WaitUntil(() => overlay.Current?.Title == second.Name, "the second notice", 2 * NoticeOverlay.SlideSeconds + NoticeOverlay.HoldSeconds + 2);
        app.Host.Seconds(NoticeOverlay.SlideSeconds);
        app.Host.Click(overlay.Card);
        app.Host.WaitFor(MenuPaths.Trophies);
        // The click takes the notice away at once, without waiting for its hold time to end.
        Assert.Null(overlay.Current);
        Assert.Equal("MainScene", app.Engine.Scenes.ActiveScene!.Name);
        app.Host.Frames(3);
        Assert.Equal(6, app.Engine.FindAny(TrophyWindow.List + "/Achievement" + second.Number)!.GetComponent<Image>()!.OutlineWidth);
        // The numbers of the announced trophies are stored in the order shown, parted by a space.
        // With the shipped games this reads "5 10".
        Assert.Equal($"{first.Number} {second.Number}", app.Engine.Prefs.GetString(TrophyNotices.ShownKey));
    }
}
