/*
 * Drives the ranking window inside the running app against a real service on a loopback port. Each
 * test starts its own service, adds other players over the API, starts the app as "Ada" and works
 * the window by clicks and keys. The window reads its rows from the FirebasePrefab object, which
 * outlives the window and the scene; its Sent list shows which queries went out, and in what
 * order. Tests that need a slow or failing query install a HeldQuery before the window first
 * opens, because the window then uses that object instead of making one.
 */
using Playbox.Cloud;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Progress;

public class RankingWindowTests
{
    private const string Close = "Canvas/SafeArea/Ranking/PlaceholdeRanking/Card/CloseButton";
    /// <summary>
    /// Six scores per player, in the order Scrambled, Matching, Sliding, Search, Memory, Trivia.
    /// The general score is the sum divided by six with the fraction dropped: Ada 6525 / 6 = 1087,
    /// Ben 5925 / 6 = 987, Cy 10525 / 6 = 1754. Changing one number can change the order expected
    /// in two tabs.
    /// </summary>
    private static readonly int[] AdaBest = { 1200, 800, 950, 2000, 1500, 75 };
    private static readonly int[] BenBest = { 3000, 200, 400, 1800, 400, 125 };
    private static readonly int[] CyBest = { 500, 2400, 700, 900, 6000, 25 };

    private static string Row(int rank) => RankingWindow.List + "/Score" + rank;

    /// <summary>The app against <paramref name="service"/>, the player "Ada" with her best scores, signed in through "Play online" when asked.</summary>
    internal static TestApp Ada(RankingService service, bool signIn = true, string nickname = "Ada", int[]? best = null)
    {
        // The cases pin the shipped six games' seven tables, whatever table the run uses.
        var app = new TestApp(service.BaseAddress, modules: PlayboxGame.ModulesWith(GameRows.Shipped));
        // The scores are written only once the menu is up, and before the sign-in, so that the
        // document sent by the sign-in already carries them.
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        PrefsFixture.Write(app, PrefsFixture.Best(best ?? AdaBest), nickname);
        var cloud = FirebaseRequestManager.Instance!;
        if (signIn)
        {
            // The count is taken before the click. Waiting for it to rise proves that the player's
            // document has reached the service, so a ranking asked afterwards can contain Ada.
            int before = cloud.WritesConfirmed;
            app.Host.Click("PlayOnlineButton");
            app.Host.WaitUntil(() => cloud.HasInitialized && cloud.WritesConfirmed > before, "the sign-in and the player document");
        }
        app.Host.Click("IntroContinueButton");
        app.Host.WaitFor("Menu");
        return app;
    }

    private static FirebasePrefab Prefab => FirebasePrefab.Instance!;

    /// <summary>
    /// The pattern also covers the time before the data object exists. A table that ended in Failed
    /// does not satisfy the wait, so tests with a failing query wait on single tables instead.
    /// </summary>
    internal static void WaitForTables(TestApp app) =>
        app.Host.WaitUntil(() => FirebasePrefab.Instance is { } p && p.tables.All.All(t => t.State == RankingState.Arrived), "every ranking table");

    /// <summary>
    /// Inactive children are left out, so rows that are present but hidden do not count as shown.
    /// </summary>
    private static string[] Names(TestApp app) =>
        app.Engine.Find(RankingWindow.List)!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.Find("Name")!.GetComponent<Label>()!.Text).ToArray();

    private static string Text(TestApp app, string path) => app.Engine.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>tab, names in rank order, own rank.</summary>
    public static TheoryData<string, string[], string> ThreePlayers => new()
    {
        { "Total", new[] { "Cy", "Ada", "Ben" }, "2" },
        { "Scrambled", new[] { "Ben", "Ada", "Cy" }, "2" },
        { "Matching", new[] { "Cy", "Ada", "Ben" }, "2" },
        { "Sliding", new[] { "Ada", "Cy", "Ben" }, "1" },
        { "Search", new[] { "Ada", "Ben", "Cy" }, "1" },
        { "Memory", new[] { "Cy", "Ada", "Ben" }, "2" },
        { "Trivia", new[] { "Ben", "Ada", "Cy" }, "2" },
    };

    [Fact]
    public async Task Three_players_fill_seven_tables_from_seven_queries_and_a_second_opening_asks_only_what_changed()
    {
        // The service is declared before the app in these tests, and disposal runs in reverse, so
        // the app closes while its service is still up.
        await using var service = await RankingService.StartAsync();
        await service.AddPlayerAsync("Ben", BenBest);
        await service.AddPlayerAsync("Cy", CyBest);
        using var app = Ada(service);

        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Frame();
        Assert.Equal(RankingTables.QueryOrder, Prefab.Sent);
        // There is one event per table on the first opening. The same count is checked at the end
        // of the test, so neither later openings nor repeated queries add to it.
        Assert.Equal(7, app.Engine.Cloud.Analytics.Named("RankingOpened").Count());
        Assert.Equal("Total", app.Engine.FindObjectOfType<RankingManager>()!.currentTab);

        // The cases run in a loop instead of as a theory, so that one service and one filled
        // window serve all seven tabs and the query count stays meaningful.
        foreach (var row in ThreePlayers)
        {
            var (tab, names, rank) = ((string)row[0], (string[])row[1], (string)row[2]);
            app.Host.Click("Tab" + tab);
            Assert.True(names.SequenceEqual(Names(app)), $"{tab}: {string.Join(", ", Names(app))}");
            Assert.Equal(rank, Text(app, RankingWindow.OwnRank));
            Assert.Equal("Ada", Text(app, RankingWindow.OwnName));
            // There are three players, so a fourth row would mean that rows of the previous tab
            // were left behind.
            Assert.Null(app.Engine.Find(Row(4)));
        }
        app.Host.Click("TabSearch");
        app.Auto.ExpectText(RankingWindow.OwnScore, "2000");
        app.Auto.ExpectText(Row(1) + "/Score", "2000");
        app.Auto.ExpectText(RankingWindow.ScoreHeading, "Best");

        // Back and in again with nothing changed: no query.
        app.Host.Click(Close);
        app.Host.Click("RankingButton");
        // A few frames pass first, so that a query sent late would still be counted.
        app.Host.Frames(3);
        Assert.Equal(7, Prefab.Sent.Count);

        // Back, a better best on the device, and the window again: fresh own values, "Total" shown, and the two
        // tables that best moves asked again.
        app.Host.Click(Close);
        // Scrambled rises from 1200 to 1800, which lifts the sum to 7125 and the general score to
        // 1187. The first checks after opening read these values from the device, before any new
        // answer is needed.
        app.Engine.Prefs.SetInt("ScrambledHighScore", 1800);
        app.Host.Click("RankingButton");
        app.Host.Frame();
        app.Auto.ExpectText(RankingWindow.OwnScore, "1187");
        app.Auto.ExpectText(RankingWindow.ScoreHeading, "Average");
        app.Auto.ExpectPref("TotalScore", "1187");
        // Seven first queries and two repeats make nine. The other five tables have an unchanged
        // own score and are left alone.
        app.Host.WaitUntil(() => Prefab.Sent.Count == 9 && Prefab.tables.All.All(t => !t.Refreshing), "the two tables asked again");
        // Sorted before comparing, so the test does not depend on which of the two was sent first.
        Assert.Equal(new[] { "ScrambledHighScore", "TotalScore" }, Prefab.Sent.Skip(7).Order());
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));

        // A new main scene, as after a game's ranking control, shows the stored rows at once.
        GameManager.Instance!.RankingWindowHide = false;
        // With the hide flag cleared beforehand, the new main scene comes up with the ranking
        // window already open, without a click.
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.Frames(2);
        Assert.True(app.Active(RankingWindow.Window));
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));
        app.Host.Click("TabMemory");
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));
        Assert.Equal(9, Prefab.Sent.Count);
        Assert.Equal(7, app.Engine.Cloud.Analytics.Named("RankingOpened").Count());
        // The data object must survive the scene load and not be created a second time, or the
        // stored rows and the Sent list would be lost.
        Assert.Single(app.Engine.AllObjects(), o => o.GetComponent<FirebasePrefab>() != null);
        // The user list holds the other players' nicknames and leaves out the player's own.
        Assert.Contains("Ben", FirebaseRequestManager.Instance!.userList);
        Assert.DoesNotContain("Ada", FirebaseRequestManager.Instance!.userList);
    }

    [Fact]
    public async Task An_answer_held_back_returns_the_view_to_Total_when_it_arrives_and_tabs_work_while_loading()
    {
        await using var service = await RankingService.StartAsync();
        await service.AddPlayerAsync("Ben", BenBest);
        await service.AddPlayerAsync("Cy", CyBest);
        using var app = Ada(service);
        // Installed before the first opening, so the window finds this object in place and the
        // Memory query waits at its gate.
        var (held, prefab) = HeldQuery.Install(app, "MemoryHighScore");

        app.Host.Click("RankingButton");
        // Loading: the own row at once, the dots for the rank, the spinner.
        app.Auto.ExpectText(RankingWindow.OwnName, "Ada");
        app.Auto.ExpectText(RankingWindow.OwnScore, "1087");
        // Six of seven is the steady state here; waiting for all of them would hang on the held
        // one.
        app.Host.WaitUntil(() => prefab.tables.All.Count(t => t.State == RankingState.Arrived) == 6, "six tables");
        app.Host.Click("TabMemory");
        app.Auto.ExpectText(RankingWindow.OwnRank, RankingTable.PendingRank);
        app.Auto.ExpectText(RankingWindow.Message, RankingTable.LoadingText);
        Assert.True(app.Active(RankingWindow.Spinner));
        Assert.Empty(Names(app));

        app.Host.Click("TabSearch");
        Assert.Equal(new[] { "Ada", "Ben", "Cy" }, Names(app));
        Assert.False(app.Active(RankingWindow.Spinner));
        // Back and open again while an answer is still out: the same data object, no query sent twice, no doubled rows.
        app.Host.Key(Key.Escape);
        app.Host.Click("RankingButton");
        app.Host.Frames(2);
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));
        // The held query counts as sent, so seven means that reopening did not repeat it.
        Assert.Equal(7, prefab.Sent.Count);
        Assert.Single(app.Engine.AllObjects(), o => o.GetComponent<FirebasePrefab>() != null);
        // The view has to be away from "Total" when the answer arrives, otherwise the return to it
        // could not be seen.
        app.Host.Click("TabSearch");
        held.Release();
        WaitForTables(app);
        app.Host.Frame();
        var manager = app.Engine.FindObjectOfType<RankingManager>()!;
        Assert.Equal("Total", manager.currentTab);
        // The tab colours are checked as well as currentTab, since the highlight could stay on
        // "Search" while the rows change.
        Assert.Equal(Scenes.Theme.Primary, app.Engine.Find("TabTotal")!.GetComponent<Image>()!.Color);
        Assert.NotEqual(GameRows.WordSearch.Accent, app.Engine.Find("TabSearch")!.GetComponent<Image>()!.Color);
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));
        app.Host.Click("TabMemory");
        Assert.Equal(new[] { "Cy", "Ada", "Ben" }, Names(app));
        Assert.Equal(7, prefab.Sent.Count);

        // Left and Right walk the tabs; an unknown tab changes nothing.
        app.Host.Key(Key.Right);
        // The view was on "Memory", so Right reaches the last tab, a second Right wraps round to
        // "Total", and Left wraps back.
        Assert.Equal("Trivia", manager.currentTab);
        app.Host.Key(Key.Right);
        Assert.Equal("Total", manager.currentTab);
        app.Host.Key(Key.Left);
        Assert.Equal("Trivia", manager.currentTab);
        manager.SwitchTables("Chess");
        Assert.Equal("Trivia", manager.currentTab);
        Assert.Contains(app.Engine.Log.Lines, l => l.Text == "No Game Selected.");
        Assert.Equal(new[] { "Ben", "Ada", "Cy" }, Names(app));
    }

    [Fact]
    public async Task Rows_are_kept_as_the_service_ordered_them_and_the_rank_follows_the_own_mark()
    {
        await using var service = await RankingService.StartAsync();
        // The other "Ada" averages 1500 and stands above the player's 1087, so matching by
        // nickname would give rank 1 instead of 2.
        await service.AddPlayerAsync("Ben", BenBest);
        await service.AddPlayerAsync("Ada", 1500, 1500, 1500, 1500, 1500, 1500);
        await service.AddPlayerAsync(null, 100, 100, 100, 100, 100, 100);
        await service.AddPlayerAsync(null, 90, 90, 90, 90, 90, 90);
        var planted = await service.AddPlayerAsync("Huge", 1, 1, 1, 1, 1, 1);
        // The service refuses such a score through its API; a store can still hold one.
        await service.Server.Store.SetDocumentAsync("UsersTable", planted, new Dictionary<string, object>
        {
            ["Nickname"] = "Huge", ["TotalScore"] = 3000000000L, ["ScrambledHighScore"] = 1L,
        });
        using var app = Ada(service);

        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Frame();
        // Total: Huge (skipped), Ada 1500, Ada 1087 (own), Ben 987, two without a nickname, named as such.
        Assert.Equal(new[] { "Ada", "Ada", "Ben", RankingManager.BlankName, RankingManager.BlankName }, Names(app));
        // The service puts Huge first, but the rank counts only the rows kept: Ada 1500 is 1 and
        // the player is 2.
        app.Auto.ExpectText(RankingWindow.OwnRank, "2");
        Assert.Contains(app.Engine.Log.Lines, l => l.Text.Contains("not a 32-bit integer") && l.Text.Contains("Huge"));
        Assert.Equal(RankingWindow.OwnRowColor, app.Engine.Find(Row(2))!.GetComponent<Image>()!.Color);
        Assert.NotEqual(RankingWindow.OwnRowColor, app.Engine.Find(Row(1))!.GetComponent<Image>()!.Color);
        app.Host.Click("TabScrambled");
        // The skip concerns one table only. In Scrambled Huge has a valid score of 1, so all six
        // players are listed.
        Assert.Equal(6, Names(app).Length);
        Assert.Contains("Huge", Names(app));
    }

    [Fact]
    public async Task Sixty_better_players_leave_the_own_row_outside_the_fifty_with_the_rank_the_service_reports()
    {
        await using var service = await RankingService.StartAsync();
        // Nine characters eight times make 72, cut to 64. The name goes to player 59, who has the
        // highest score and therefore lands in row 1, where the layout is measured.
        string longest = string.Concat(Enumerable.Repeat("Wolfgang ", 8))[..64];
        // Each player has the same score in all six games, so the general score equals it: 1100 up
        // to 1159. All sixty are above Ada's 1087, which makes her 61st, while the table stops at
        // fifty rows and a lowest score of 1110.
        await Task.WhenAll(Enumerable.Range(0, 60).Select(i => service.AddPlayerAsync(i == 59 ? longest : "P" + i, Enumerable.Repeat(1100 + i, 6).ToArray())));
        using var app = Ada(service);
        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Frame();
        Assert.Equal(50, Names(app).Length);
        app.Auto.ExpectText(Row(1) + "/Score", "1159");
        app.Auto.ExpectText(Row(50) + "/Score", "1110");
        app.Auto.ExpectText(RankingWindow.OwnRank, "61");
        // A 64-character nickname ends in an ellipsis inside its column; a 10-digit score keeps its size.
        var name = app.Engine.Find(Row(1) + "/Name")!;
        Assert.Equal(longest, name.GetComponent<Label>()!.Text);
        var (lines, _) = name.GetComponent<Label>()!.LayoutText(app.Engine.TextMeasurer, name.WorldRect.Width, name.WorldRect.Height);
        Assert.EndsWith("…", Assert.Single(lines));
        // Measured at size 40, the size the score below is also expected to keep: the name is
        // shortened, not shrunk.
        Assert.True(app.Engine.TextMeasurer.Measure(lines[0], 40, FontWeight.Bold).X <= name.WorldRect.Width);
        var score = app.Engine.Find(Row(1) + "/Score")!;
        // The largest 32-bit score is put into the label directly, as only its layout matters
        // here. One line at size 40 means it was neither wrapped nor scaled down.
        score.GetComponent<Label>()!.Text = "2147483647";
        var (scoreLines, size) = score.GetComponent<Label>()!.LayoutText(app.Engine.TextMeasurer, score.WorldRect.Width, score.WorldRect.Height);
        Assert.Equal(("2147483647", 40f), (Assert.Single(scoreLines), size));
        app.Host.Key(Key.End);
        var view = app.Engine.Find(RankingWindow.ScrollArea)!;
        // The End key must bring the last row fully into view; the one unit allows for rounding.
        Assert.True(app.Engine.Find(Row(50))!.WorldRect.Bottom <= view.WorldRect.Bottom + 1);
    }

    [Fact]
    public async Task With_nobody_ranked_every_table_says_so_and_a_missing_row_template_is_logged_once()
    {
        await using var service = await RankingService.StartAsync();
        // Without a sign-in Ada has no document on the service, so the tables arrive empty even
        // though she has scores on the device.
        using var app = Ada(service, signIn: false);
        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Frame();
        foreach (var tab in RankingTables.QueryOrder.Select(f => Prefab.tables.ByField(f)!.Tab))
        {
            app.Host.Click("Tab" + tab);
            // Offline, the way onto an empty table is to play online, not to be the first.
            app.Auto.ExpectText(RankingWindow.Message, RankingTable.OfflineText);
            Assert.True(app.Active(RankingWindow.PlayOnline));
            app.Auto.ExpectText(RankingWindow.OwnRank, RankingTable.Unranked);
            Assert.Empty(Names(app));
        }
        app.Host.Key(Key.Escape);

        // The real template is kept, so that it can be registered again for the second half of the
        // test.
        var template = app.Engine.Resources.Load<Template>("Score")!;
        // An object of another type under the same name makes the typed load find no template.
        // Opening the window and switching a tab must still log that only once.
        app.Engine.Resources.Register("Score", new object());
        app.Host.Click("RankingButton");
        app.Host.Click("TabMemory");
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(RankingWindow.Window));
        Assert.Single(app.Engine.Log.Lines, l => l.Text.Contains("\"Score\" was not found"));
        app.Engine.Resources.Register(template);

        // Without the own row's name text: one warning, and the window still opens and closes.
        app.Engine.Destroy(app.Engine.FindAny(RankingWindow.OwnName));
        app.Host.Frame();
        app.Host.Click("RankingButton");
        app.Host.Click("TabSearch");
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(RankingWindow.Window));
        // Opening and switching a tab both fill in the own row, yet the missing text is reported a
        // single time.
        Assert.Single(app.Engine.Log.Lines, l => l.Text == "username text not found");
    }

    [Fact]
    public async Task Play_online_from_an_empty_ranking_asks_again_and_ranks_the_player_and_so_does_a_new_best()
    {
        await using var service = await RankingService.StartAsync();
        // The Sliding best starts at 500 here, below the 800 that the game played later will
        // score.
        using var app = Ada(service, signIn: false, best: new[] { 1200, 800, 500, 2000, 1500, 75 });
        var cloud = FirebaseRequestManager.Instance!;
        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Click(RankingWindow.PlayOnline);
        // The sign-in changes the user that the empty answers were asked for, so they become stale
        // and are asked again while the window stays open.
        app.Host.WaitUntil(() => Prefab.tables.Total.Rows.Count == 1 && Prefab.tables.All.All(t => !t.Refreshing), "the player's own row");
        app.Auto.ExpectText(RankingWindow.OwnRank, "1");
        Assert.Equal(new[] { "Ada" }, Names(app));
        Assert.False(app.Active(RankingWindow.PlayOnline));
        Assert.False(app.Active(RankingWindow.Message));
        app.Host.Click("TabSliding");
        app.Auto.ExpectText(Row(1) + "/Score", "500");
        // A table first answered while the sign-in's document write was still in flight is rightly asked once more
        // when that write lands; count from when every table is fresh, so the new best's asks are the only ones left.
        app.Host.WaitUntil(() => cloud.WritesInFlight == 0 && Prefab.tables.All.All(t => !t.Refreshing && !t.Stale(Prefab.BasisFor(t), app.Engine.Time.realtimeSinceStartup)), "fresh tables after the sign-in");
        int asked = Prefab.Sent.Count;
        // Seven queries before the sign-in and at least seven after it. The exact number depends
        // on when the document write landed, so only the lower limit is fixed.
        Assert.True(asked >= 14, "asked " + asked);
        // Thirty quiet frames show that fresh tables are not asked over and over.
        app.Host.Frames(30);
        Assert.Equal(asked, Prefab.Sent.Count);

        // A new best in a game: the finished window's ranking button shows it, the two tables it moved asked again.
        app.Host.Click(Close);
        // The sliding game needs the pictures, and they may still be loading at this point.
        app.Host.WaitUntil(() => GameManager.Instance!.slidingPuzzleTextures.Count > 0, "the pictures");
        var player = Playbox.Tests.Sliding.SlidingStart.Play(app, "EasyButton", 1); // a four-move deal: 800
        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Click(GamePaths.FinishedRanking);
        app.Host.WaitScene("MainScene");
        // The new 800 moves two values: the Sliding best, and the general score from 6075 / 6 =
        // 1012 to 6375 / 6 = 1062. More than two queries are allowed, because a table asked during
        // the document write is asked again once it lands.
        app.Host.WaitUntil(() => Prefab.Sent.Count >= asked + 2 && Prefab.tables.All.All(t => !t.Refreshing), "the tables asked again");
        app.Host.WaitUntil(() => cloud.WritesInFlight == 0 && Prefab.tables.All.All(t => !t.Refreshing && !t.Stale(Prefab.BasisFor(t), app.Engine.Time.realtimeSinceStartup)), "fresh tables");
        Assert.Contains("SlidingHighScore", Prefab.Sent.Skip(asked));
        Assert.Contains("TotalScore", Prefab.Sent.Skip(asked));
        // Memory's own score did not change, so its rows are still good and it must not be asked.
        Assert.DoesNotContain("MemoryHighScore", Prefab.Sent.Skip(asked));
        app.Host.Click("TabSliding");
        app.Auto.ExpectText(Row(1) + "/Score", "800");
        app.Auto.ExpectText(RankingWindow.OwnScore, "800");
        app.Auto.ExpectText(RankingWindow.OwnRank, "1");
    }

    [Fact]
    public async Task Without_a_sign_in_the_rows_show_and_the_player_is_unranked()
    {
        await using var service = await RankingService.StartAsync();
        // A stranger with the same nickname is on the service. Only the own mark gives a rank, so
        // the player stays unranked beside a row that reads "Ada".
        await service.AddPlayerAsync("Ada", BenBest);
        using var app = Ada(service, signIn: false);
        app.Host.Click("RankingButton");
        WaitForTables(app);
        app.Host.Frame();
        Assert.Equal(new[] { "Ada" }, Names(app));
        app.Auto.ExpectText(RankingWindow.OwnRank, RankingTable.Unranked);
    }

    [Fact]
    public async Task An_unreachable_service_shows_its_message_and_try_again_asks_only_the_failed_tables()
    {
        await using var service = await RankingService.StartAsync();
        await service.AddPlayerAsync("Ben", BenBest);
        using var app = Ada(service);
        // The held query contacts the service only after its release. Stopping the service in
        // between makes exactly this one fail, while the other six have already arrived.
        var (held, prefab) = HeldQuery.Install(app, "QuizHighScore");

        app.Host.Click("RankingButton");
        app.Host.WaitUntil(() => prefab.tables.All.Count(t => t.State == RankingState.Arrived) == 6, "six tables");
        await service.StopAsync();
        held.Release();
        app.Host.WaitUntil(() => prefab.tables.ByTab("Trivia")!.State == RankingState.Failed, "the trivia query to fail");
        app.Host.Click("TabTrivia");
        app.Auto.ExpectText(RankingWindow.Message, RankingTable.FailedText);
        Assert.True(app.Active(RankingWindow.TryAgain));
        app.Host.Click("TabTotal");
        // One failed table does not disturb the others: their rows still show with the service
        // down.
        Assert.Equal(new[] { "Ada", "Ben" }, Names(app));

        // Still down: "Try again" fails again. Back up: it fills the table, and only its query went out again.
        app.Host.Click("TabTrivia");
        app.Host.Click(RankingWindow.TryAgain);
        app.Host.WaitUntil(() => prefab.tables.ByTab("Trivia")!.State == RankingState.Failed, "the second try to fail");
        // The service comes back on the same port and data directory, so the app's address still
        // works and the players' documents are still there.
        await service.RestartAsync();
        app.Host.Click(RankingWindow.TryAgain);
        app.Host.WaitUntil(() => prefab.tables.ByTab("Trivia")!.State == RankingState.Arrived, "the trivia table");
        app.Host.Click("TabTrivia");
        Assert.Equal(new[] { "Ben", "Ada" }, Names(app));
        Assert.False(app.Active(RankingWindow.TryAgain));
        // The first seven queries are followed by one for each press of "Try again", both for the
        // failed table alone.
        Assert.Equal(RankingTables.QueryOrder.Concat(new[] { "QuizHighScore", "QuizHighScore" }), prefab.Sent);
    }

    [Fact]
    public async Task A_query_without_an_answer_times_out_after_ten_seconds_and_a_late_answer_waits_for_the_next_opening()
    {
        await using var service = await RankingService.StartAsync();
        await service.AddPlayerAsync("Ben", BenBest);
        using var app = Ada(service);
        // "Total" is the tab the window opens on, so its message can be read without switching.
        var (held, prefab) = HeldQuery.Install(app, "TotalScore");

        app.Host.Click("RankingButton");
        app.Host.Seconds(9);
        app.Auto.ExpectText(RankingWindow.Message, RankingTable.LoadingText);
        // 9 + 1.5 = 10.5 seconds, just past the ten-second limit; the check at 9 shows that it
        // does not give up early.
        app.Host.Seconds(1.5f);
        app.Auto.ExpectText(RankingWindow.Message, RankingTable.FailedText);
        Assert.True(app.Active(RankingWindow.TryAgain));

        // The answer comes in while the player is in a game: kept, shown at the next opening.
        app.Host.Click(Close);
        app.Engine.Scenes.LoadScene("MemoryGame");
        app.Host.WaitScene("MemoryGame");
        // Released with no ranking window in the scene: the answer goes to the data object, which
        // moves the table from Failed to Arrived on its own.
        held.Release();
        app.Host.WaitUntil(() => prefab.tables.Total.State == RankingState.Arrived, "the late answer");
        app.Host.Frames(3);
        app.Engine.Scenes.LoadScene("MainScene");
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        app.Host.Click("RankingButton");
        app.Host.Frame();
        Assert.Equal(new[] { "Ada", "Ben" }, Names(app));
        // An answer arriving without a window to draw it must not throw, and a swallowed exception
        // would still show in the log.
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.Text.Contains("Exception"));
    }
}
