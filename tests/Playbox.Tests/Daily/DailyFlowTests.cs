/*
 * Drives the running app through its UI paths and checks what the daily challenge and game IDs
 * leave on screen, on the clipboard, in the local book of results and in the service's day tables.
 * Each test starts its own app, but xUnit hands the whole class one ServiceFixture, so scores sent
 * by one test stay on the service for the next. The usual path is menu, Daily or game ID window,
 * dealt scene, finished window, then the book and a query to the service. Two waits matter: the
 * catalogue version before an ID is judged, and an empty Unsent before a day's table is read.
 */
using Playbox.Daily;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Tests.Trivia;
using Playbox.Tests.WordSearch;
using Xunit;

namespace Playbox.Tests.Daily;

/// <summary>The daily challenge and game IDs as a player meets them: from the menu, through a game, to the service.</summary>
public class DailyFlowTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The Daily and game ID windows are siblings under SafeArea, so the tests tell where Back led
    /// by asking which of the two is active.
    /// </summary>
    private const string Window = "Canvas/SafeArea/Daily/Column/Card/Body";
    private const string IdWindow = "Canvas/SafeArea/GameIdWindow/Column/Card/Body";
    private const string IdLine = GamePaths.FinishedMenu + "/Extras/GameIdLine";

    /// <summary>Ends the word search in play by its clock, as a player who finds nothing would.</summary>
    private static void RunOut(TestApp app)
    {
        // Only the clock is changed. The score stays as the caller left it, so a test can set one
        // first and see what becomes of it.
        var game = app.Engine.FindObjectOfType<Playbox.Games.WordSearch.WordSearch>()!;
        // The remaining time is cut only once the countdown runs, so the game comes to its end by
        // its own timeout and not by a call from the test.
        app.Host.WaitUntil(() => game.countdown.Running, "the clock to start");
        game.timeLeft = 0.05f;
        app.Host.WaitFor(GamePaths.FinishedWindow);
    }

    /// <summary>
    /// Follows one word search daily through a first play, a replay and the windows that report it.
    /// The first result is 0 points and the replay 300, so a replay that wrongly counted would show
    /// in the book, the menu or the ranking.
    /// </summary>
    [Fact]
    public void A_daily_counts_once_on_the_service_its_replay_is_practice_and_the_menu_shows_it_done_with_the_streak()
    {
        // Signed in from the start, because a result stays unsent without a sign-in and the table
        // would then have no own rank.
        using var app = WordSearchStart.Menu(service, signIn: true);
        var daily = DailyChallenges.Of(app.Engine);
        // Read once, so that the challenge, the kept result and the table query all mean the same
        // day.
        var today = daily.Today;
        var challenge = daily.For(today)[GameRows.WordSearch.Index];
        app.Host.Click("DailyButton");
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge3/Status", "Hard · timed");
        app.Host.Click(Window + "/Challenges/List/Challenge3/PlayDailyButton");
        app.Host.WaitScene("WordSearch");
        // The dealt seed must be the one inside the challenge's ID, and difficulty 3 is the Hard
        // that the row announced.
        Assert.Equal((challenge.Id.Seed, 3), (app.Engine.Deals.CurrentSeed, Shell.GameManager.Instance!.GameDifficulty));

        RunOut(app);
        // A result of 0 points is still a result: it is kept in the book and, as the copied line
        // shows, makes a streak of 1.
        var kept = daily.Book.Find(today, GameRows.WordSearch.Index)!;
        Assert.Equal(challenge.Id.ToString(), kept.Id);
        app.Auto.ExpectText(IdLine + "/Text", challenge.Id.ToString());
        app.Host.Click(IdLine + "/CopyResultButton");
        var line = Platform.UI.Clipboard.Of(app.Engine).Text;
        // Comparing with ResultLine alone would accept any wording, so the start and end of the
        // line are spelled out below. The piece between the points and the streak is left
        // unchecked.
        Assert.Equal(daily.ResultLine(kept), line);
        Assert.StartsWith($"Playbox daily · Word Search · {DailySeed.DayText(today)} · 0 points · ", line);
        Assert.EndsWith($" · streak 1 · {challenge.Id}", line);
        // No spoiler: none of the board's words is in it.
        var words = app.Engine.FindObjectOfType<Playbox.Games.WordSearch.WordSearch>()!.words;
        Assert.DoesNotContain(words, w => line.Contains(w, StringComparison.OrdinalIgnoreCase));
        // Sending goes on while frames run, so a query made before Unsent is empty could miss the
        // score.
        app.Host.WaitUntil(() => !daily.Book.Unsent.Any(), "the daily score to be sent");
        var table = Sync.Wait(daily.Scores.QueryAsync(today, GameRows.WordSearch.HighScoreKey));
        // Zero points rank first only while no better word search score for this day is on the
        // shared service.
        Assert.Equal(1, table.OwnRank);

        // Play again: the same deal, as practice; the day keeps its first result and nothing more is sent.
        app.Host.Click(GamePaths.FinishedMenu + "/RestartButton");
        app.Host.WaitScene("WordSearch");
        app.Host.Frame();
        Assert.Equal(challenge.Id.Seed, app.Engine.Deals.CurrentSeed);
        // Differs from the kept 0 on purpose: had the replay overwritten the day's result, the
        // book would now say 300.
        app.Engine.FindObjectOfType<Playbox.Games.WordSearch.WordSearch>()!.score = 300;
        RunOut(app);
        Assert.Equal(0, daily.Book.Find(today, GameRows.WordSearch.Index)!.Score);
        Assert.Empty(daily.Book.Unsent);

        app.Host.Click(GamePaths.FinishedMenu + "/MainMenuButton");
        app.Host.WaitScene("MainScene");
        app.Host.Frame();
        // Leaving for the menu must let go of the daily's deal, or the next game could be dealt
        // from it.
        Assert.Null(app.Engine.Deals.Pinned);
        app.Host.Click("DailyButton");
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge3/Status", "Done · 0 points");
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge3/PlayDailyButton/Text", "Again");
        // Challenge0 was not played, which shows that done and "Again" are told per game and not
        // for the whole day.
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge0/PlayDailyButton/Text", "Play");
        app.Auto.ExpectText(Window + "/Streak", "Streak: 1 day · Longest: 1 day");

        // The ranking window's Today view shows the day's table of the game.
        app.Host.Key(Platform.Inputs.Key.Escape);
        app.Host.Click("RankingButton");
        app.Host.Click("TabToday");
        app.Host.Click("TabSearch");
        // The rows come from the service after the tab is chosen, so the first one is waited for
        // before any text is read.
        app.Host.WaitUntil(() => app.Engine.FindAny(RankingWindow.List + "/Score1") != null, "today's table");
        app.Auto.ExpectText(RankingWindow.ScoreHeading, RankingManager.TodayHeading);
        app.Auto.ExpectText(RankingWindow.OwnRank, "1");
        // Still 0 and not 300, so the practice game did not reach the service either.
        app.Auto.ExpectText(RankingWindow.List + "/Score1/Score", "0");
    }

    /// <summary>
    /// Each row is refused for a different reason. The ID 4100-00C1-SBRF does deal: with G as its
    /// last character it is a typo, while ending in SBBA it is refused for its content version.
    /// Dashes are not counted, so Z100-00C1-SB has 4 + 4 + 2 = 10 characters. An empty field gets a
    /// prompt of its own instead of a count of 0.
    /// </summary>
    public static TheoryData<string, string> BadIds => new()
    {
        { "", "Type or paste a game ID." },
        { "4100-00C1-SBRG", "That ID has a typo somewhere: its last character does not match the rest." },
        { "4100-00C1-SBBA", "That ID was dealt from another version of the game content, so its board cannot be dealt here." },
        { "Z100-00C1-SB", "A game ID has 12 letters and digits; this one has 10." },
        { "4100-00C1-SBR!", "\"!\" is not a character of game IDs." },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void A_game_id_that_cannot_be_dealt_says_why_and_the_menu_stays(string text, string message)
    {
        using var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn: false);
        // Whether an ID belongs to another version can be told only once this app knows the
        // version of its own content.
        app.Host.WaitUntil(() => DailyChallenges.Of(app.Engine).CatalogueVersion == "1.0.0", "the catalogue version");
        app.Host.Click("DailyButton");
        app.Host.Click(Window + "/PlayGameIdButton");
        if (text.Length > 0) app.Host.Type(IdWindow + "/GameIdInput", text);
        app.Host.Click(IdWindow + "/PlayIdButton");
        app.Auto.ExpectText(IdWindow + "/GameIdMessage", message);
        // Gives a scene change started by the button a few frames to show itself, so the check
        // that the menu stays means something.
        app.Host.Frames(3);
        app.Auto.ExpectScene("MainScene");
        // Back goes to the Daily window, not past it.
        app.Host.Key(Platform.Inputs.Key.Escape);
        Assert.True(app.Active(Window) && !app.Active(IdWindow));
    }

    [Fact]
    public void A_pause_window_without_a_game_id_folds_its_row_away_and_one_with_an_id_keeps_it()
    {
        using var app = MemoryStart.Menu(service);
        // Positions are looked up anew at each call, because the rows move when the window opens.
        // Y grows downwards here: a row at 100 with a height of 40 has its bottom at 140.
        float Top(string name) => app.Engine.FindAny(GamePaths.PauseWindow + "/" + name)!.AnchoredPosition.Y;
        float Bottom(string name) => Top(name) + app.Engine.FindAny(GamePaths.PauseWindow + "/" + name)!.SizeDelta.Y;
        // A quiz of chosen categories has no ID: Resume follows the sound switches as closely as it follows an ID row
        // in a game that has one, however often the window opens.
        var gaps = new List<float>();
        var player = TriviaStart.Play(app, "EasyButton");
        player.WaitForQuestion(1);
        // Opened twice, since a fold that moved the buttons again at each opening would pass the
        // first time and show only in the second gap.
        for (int i = 0; i < 2; i++)
        {
            app.Host.Click(GamePaths.PauseButton);
            Assert.False(app.Active(GamePaths.PauseWindow + "/GameIdRow/CopyIdButton"));
            gaps.Add(Top("ResumeButton") - Bottom("SoundSettings"));
            app.Host.Click(GamePaths.Resume);
        }
        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseMainMenu);
        app.Host.WaitScene("MainScene");

        // A memory deal has one: its row stands between the switches and Resume.
        MemoryStart.Play(app, "EasyButton", 12345);
        app.Host.Click(GamePaths.PauseButton);
        Assert.True(app.Active(GamePaths.PauseWindow + "/GameIdRow/CopyIdButton"));
        // The ID row stands one Theme.Step below the sound switches, so a row merely hidden in the
        // quiz would leave a wider gap there than the one measured next.
        Assert.Equal(Bottom("SoundSettings") + Theme.Step, Top("GameIdRow"));
        gaps.Add(Top("ResumeButton") - Bottom("GameIdRow"));
        // Two gaps come from the quiz and the last from the memory game. All three must be exactly
        // equal, with no tolerance.
        Assert.Equal(Enumerable.Repeat(gaps[^1], 3), gaps);
    }

    /// <summary>
    /// The ID window has two ways in, and Back must follow the one used last: the menu link, then
    /// the Daily window, then the link again.
    /// </summary>
    [Fact]
    public void The_menu_s_game_id_link_opens_the_same_window_which_goes_back_to_the_menu_and_deals_the_id()
    {
        using var app = MemoryStart.Menu(service);
        app.Host.WaitUntil(() => DailyChallenges.Of(app.Engine).CatalogueVersion == "1.0.0", "the catalogue version");
        app.Host.Click("GameIdLink");
        app.Host.Type(IdWindow + "/GameIdInput", "4100-00C1-SBRG");
        app.Host.Click(IdWindow + "/PlayIdButton");
        app.Auto.ExpectText(IdWindow + "/GameIdMessage", "That ID has a typo somewhere: its last character does not match the rest.");
        app.Host.Key(Platform.Inputs.Key.Escape);
        // Neither window may remain, since the Daily window was never open on this way in.
        Assert.False(app.Active(IdWindow) || app.Active(Window));
        Assert.True(app.Active("Menu"));
        // Opened from the Daily window it still goes back there, though the menu opened it last time.
        app.Host.Click("DailyButton");
        app.Host.Click(Window + "/PlayGameIdButton");
        app.Host.Key(Platform.Inputs.Key.Escape);
        Assert.True(app.Active(Window) && !app.Active(IdWindow));
        // This second Escape closes the Daily window, which brings the menu and its link back
        // within reach.
        app.Host.Key(Platform.Inputs.Key.Escape);
        app.Host.Click("GameIdLink");
        app.Host.Type(IdWindow + "/GameIdInput", "4100-00C1-SBRF");
        app.Host.Click(IdWindow + "/PlayIdButton");
        app.Host.WaitScene("MemoryGame");
        Assert.Equal(12345u, app.Engine.Deals.CurrentSeed);
    }

    [Fact]
    public void A_game_id_from_the_window_or_the_command_line_deals_its_board_and_copies_back_as_typed()
    {
        // The ID of a memory deal (Easy, seed 12345) with the shipped content.
        const string Id = "4100-00C1-SBRF";
        using var typed = MemoryStart.Menu(service);
        typed.Host.WaitUntil(() => DailyChallenges.Of(typed.Engine).CatalogueVersion == "1.0.0", "the catalogue version");
        typed.Host.Click("DailyButton");
        typed.Host.Click(Window + "/PlayGameIdButton");
        // Spaces for dashes and small letters must be read as the same ID. What is shown and
        // copied later is the standard form, with capitals and dashes.
        typed.Host.Type(IdWindow + "/GameIdInput", "4100 00c1 sbrf");
        typed.Host.Click(IdWindow + "/PlayIdButton");
        typed.Host.WaitScene("MemoryGame");
        Assert.Equal((12345u, 1), (typed.Engine.Deals.CurrentSeed, Shell.GameManager.Instance!.GameDifficulty));
        typed.Host.Click(GamePaths.PauseButton);
        typed.Auto.ExpectText(GamePaths.PauseWindow + "/GameIdRow/Text", "Game ID " + Id);
        typed.Host.Click(GamePaths.PauseWindow + "/GameIdRow/CopyIdButton");
        typed.Auto.ExpectClipboard(Id);
        typed.Auto.ExpectText(GamePaths.PauseWindow + "/GameIdRow/CopyIdButton/Text", DealIdView.CopiedText);

        // Straight from the command line: its deal starts once the menu is up, pictures or not.
        using var started = new TestApp(service.Server.BaseAddress, configure: e => DailyChallenges.Of(e).IdAtMenu = Id.ToLowerInvariant());
        // No click is made here: the ID set at configuration, in small letters, leads to the game
        // by itself.
        started.Host.WaitScene("MemoryGame");
        Assert.Equal(12345u, started.Engine.Deals.CurrentSeed);

        // Only the first character differs from the good ID. The app must then stay at the menu
        // and open the ID window with the reason.
        using var refused = new TestApp(service.Server.BaseAddress, configure: e => DailyChallenges.Of(e).IdAtMenu = "9100-00C1-SBRF");
        refused.Host.WaitScene("MainScene");
        // The message must be active and also have text, so an empty label in a window just opened
        // does not end the wait. Which reason it gives is not checked.
        refused.Host.WaitUntil(() => refused.Active(IdWindow + "/GameIdMessage")
            && refused.Auto.TextOf(refused.Engine.FindAny(IdWindow + "/GameIdMessage")!) != "", "the ID's problem");
        refused.Auto.ExpectScene("MainScene");
    }

    /// <summary>A sliding daily left to its clock scores nothing: the points still on the clock are a solve's, and would top the day's ranking.</summary>
    [Fact]
    public void A_sliding_daily_that_runs_out_of_time_counts_no_points()
    {
        using var app = MemoryStart.Menu(service);
        var daily = DailyChallenges.Of(app.Engine);
        daily.PlayDaily(GameRows.Sliding);
        app.Host.WaitScene("SlidingPuzzle");
        var player = new Sliding.ScriptedSlidingPlayer(app);
        // The Hard board is worked out off the main thread, so the game's state is read only after
        // its pieces have come.
        player.WaitForBoard();
        // Sets the ground for the check below: there are points before any move, so a final 0
        // means they were dropped and not that there were none.
        Assert.True(player.Game.isTimedMode && player.Game.score > 0);
        player.Game.timeLeft = 0.05f;
        app.Host.WaitFor(GamePaths.FinishedWindow);
        Assert.Equal(0, daily.Book.Find(daily.Today, GameRows.Sliding.Index)!.Score);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 0");
    }

    /// <summary>From the menu's link on a fresh data folder: its refusals, a word search dealt by its ID, and the same board again from the copied ID.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    public void The_game_id_script_plays_an_id_from_the_menu_and_its_copy_deals_the_same_board_whatever_the_seed(int seed)
    {
        using var app = new TestApp(service.Server.BaseAddress, seed: seed);
        app.Host.WaitScene("MainScene");
        // The steps are in the text file, run once for each seed. The code here adds only that the
        // run must end back at the menu.
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "game-id.txt")));
        app.Auto.ExpectScene("MainScene");
    }

    [Fact]
    public void The_daily_window_left_open_over_midnight_shows_the_new_day()
    {
        using var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn: false);
        var daily = DailyChallenges.Of(app.Engine);
        var now = new DateTimeOffset(2027, 1, 4, 23, 59, 58, TimeSpan.FromHours(1));
        // The clock reads the variable at each call, so assigning to now moves the app's date.
        // Between assignments the time stands still.
        daily.Clock = () => now;
        daily.Book.Record(new DailyResult(new DateOnly(2027, 1, 4), 0, 40, now.AddMinutes(-5), 60, "X"));
        app.Host.Click("DailyButton");
        app.Auto.ExpectText(Window + "/Date", "Monday 4 January 2027");
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge0/Status", "Done · 40 points");
        // 23:59:58 plus 3 seconds is 00:00:01 on 5 January.
        now = now.AddSeconds(3);
        // The window gets running time but no click and no reopening, so it has to notice the new
        // date by itself.
        app.Host.Seconds(1.5f);
        app.Auto.ExpectText(Window + "/Date", "Tuesday 5 January 2027");
        app.Auto.ExpectText(Window + "/Challenges/List/Challenge0/Status", "Hard · timed");
        // Yesterday's daily keeps the streak alive until today's is played.
        app.Auto.ExpectText(Window + "/Streak", "Streak: 1 day · Longest: 1 day");
    }

    /// <summary>No text under the smallest size or out of its box, nothing off the window, at the four window sizes.</summary>
    private static List<string> AuditAtEverySize(TestApp app, string screen)
    {
        // Faults are gathered and not asserted at once, so one run reports every size and screen,
        // each fault marked with both.
        var faults = new List<string>();
        foreach (var (w, h) in Desktop.LayoutAuditTests.Windows)
        {
            app.Engine.Screen.Resize(w, h);
            // The layout needs some running time after a resize before its positions can be
            // judged.
            app.Host.Seconds(0.4f);
            faults.AddRange(Desktop.LayoutAuditTests.Audit(app.Engine, new HashSet<SceneObject>()).Select(f => $"{w}x{h} {screen}: {f}"));
        }
        // Puts one fixed size back, so the clicks that follow do not depend on which size was
        // audited last.
        app.Engine.Screen.Resize(540, 960);
        app.Host.Frames(2);
        return faults;
    }

    [Fact]
    public void The_daily_windows_and_a_daily_s_finished_window_fit_every_window_size()
    {
        using var app = WordSearchStart.Menu(service);
        var daily = DailyChallenges.Of(app.Engine);
        // A result from yesterday gives the Daily window a streak to lay out, with a five-digit
        // score behind it.
        daily.Book.Record(new DailyResult(daily.Today.AddDays(-1), 1, 12345, DateTimeOffset.Now.AddDays(-1), 75, "X"));
        app.Host.Click("DailyButton");
        var faults = AuditAtEverySize(app, "daily");
        app.Host.Click(Window + "/PlayGameIdButton");
        // Brings up the longest of the messages in BadIds, the hardest of them to fit.
        app.Host.Type(IdWindow + "/GameIdInput", "4100-00C1-SBBA");
        app.Host.Click(IdWindow + "/PlayIdButton");
        faults.AddRange(AuditAtEverySize(app, "game ID with a problem"));
        app.Host.Key(Platform.Inputs.Key.Escape);
        app.Host.Click(Window + "/Challenges/List/Challenge3/PlayDailyButton");
        app.Host.WaitScene("WordSearch");
        app.Host.Click(GamePaths.PauseButton);
        faults.AddRange(AuditAtEverySize(app, "daily paused"));
        // RunOut waits for a running countdown, so the game has to leave its pause first.
        app.Host.Click(GamePaths.PauseWindow + "/ResumeButton");
        RunOut(app);
        // Makes sure the audit below measures the finished window with the daily's extra line in
        // it.
        Assert.True(app.Active(IdLine + "/CopyResultButton"));
        faults.AddRange(AuditAtEverySize(app, "daily finished"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Results_kept_while_offline_go_at_the_next_chance_and_a_day_the_service_no_longer_takes_is_dropped()
    {
        using var app = TestApp.AtMenu(service);
        app.SignInAndLeaveIntro(signIn: false);
        var daily = DailyChallenges.Of(app.Engine);
        var today = daily.Today;
        // Two results for the same game, today's and one five days old. The older has more points,
        // so it could not go unnoticed if it landed in today's table.
        daily.Book.Record(new DailyResult(today, GameRows.Memory.Index, 700, DateTimeOffset.Now, 80, "A"));
        daily.Book.Record(new DailyResult(today.AddDays(-5), GameRows.Memory.Index, 900, DateTimeOffset.Now.AddDays(-5), 80, "B"));
        // Not signed in yet: nothing can go, nothing is lost.
        daily.SendPending();
        app.Host.Seconds(1);
        Assert.Equal(2, daily.Book.Unsent.Count());

        app.SignInAndLeaveIntro(signIn: true);
        daily.SendPending();
        // Unsent empties for two reasons: today's result is taken, the old one is given up. The
        // queries below tell them apart.
        app.Host.WaitUntil(() => !daily.Book.Unsent.Any(), "the kept results to be sent");
        var table = Sync.Wait(daily.Scores.QueryAsync(today, GameRows.Memory.HighScoreKey));
        Assert.Equal(1, table.OwnRank);
        // Single also proves that the player has just one entry in the table, and its 700 that
        // today's result was the one sent.
        Assert.Equal(700L, Convert.ToInt64(table.Documents.Single(d => d.Own)[GameRows.Memory.HighScoreKey]));
        Assert.Empty(Sync.Wait(daily.Scores.QueryAsync(today.AddDays(-5), GameRows.Memory.HighScoreKey)).Documents);
        // Kept across launches: the book with both days, nothing left to send.
        var saved = DailyBook.Load(app.Engine.Prefs.GetString(DailyChallenges.BookKey));
        // Read from the stored text and not from the live book. Both results are still there, so
        // giving up on sending the old one did not erase it from the player's own record.
        Assert.Equal(2, saved.Results.Count());
        Assert.Empty(saved.Unsent);
    }
}
