/*
 * Plays the matching game through a headless app and checks its boards, picks, clock, scores,
 * trophies, uploads and windows. A test usually opens the menu with MemoryStart, enters the game
 * with MatchingStart and acts through a ScriptedMatchingPlayer or direct key presses and clicks.
 * Results are then read from the game object, the window texts, the stored preferences, the
 * recorded analytics and, when signed in, the server's document. Time moves as the host runs
 * frames, so counters such as writes and scene loads are noted before an action and compared after
 * it. PickAt and ClearBoardBy place picks at chosen clock times for the tests that depend on the
 * time left.
 */
using Playbox.Cloud;
using Playbox.Games.Matching;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Matching;

public class MatchingTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Shared by the tests so that each deal is repeatable. The expected board sizes and timings
    /// are written for it.
    /// </summary>
    private const int Seed = 11;

    private static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("MatchingGame", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// SetKeys joins the earned keys in this order, so the expected strings in the theory rows must
    /// follow it too.
    /// </summary>
    private static readonly string[] TrophyKeys =
        { "Matching Easy", "Matching Medium", "Matching Hard", "Matching HighScore", "Matching Time" };

    private static string SetKeys(TestApp app) =>
        string.Join("|", TrophyKeys.Where(k => app.Engine.Prefs.GetInt(k) == 1));

    /// <summary>
    /// The board sizes add up to the number of pictures, with the last board taking what is left:
    /// 14 on Hard gives 6, 7 and 1. A pair is worth 100, 200 or 250 points by difficulty, so 14 x
    /// 250 = 3500, which also reaches the high score trophy. Difficulty 0 scores like Easy but
    /// earns no difficulty trophy.
    /// </summary>
    [Theory]
    [InlineData("EasyButton", 1, 8, "2,3,3", 800, "Matching Easy")]
    [InlineData("MediumButton", 2, 12, "3,4,5", 2400, "Matching Medium")]
    [InlineData("HardButton", 3, 4, "4", 1000, "Matching Hard")]
    [InlineData("HardButton", 3, 14, "6,7,1", 3500, "Matching Hard|Matching HighScore")]
    [InlineData("EasyButton", 0, 20, "4,6,8,2", 2000, "")] // Play needs a difficulty button; 0 is set after it
    public async Task A_game_won_by_clicks_deals_its_boards_keeps_the_best_and_uploads_it(
        string button, int difficulty, int pictures, string boards, int score, string keys)
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // Noted before play, because signing in may already have confirmed writes. The upload is
        // recognised later by the count rising above this.
        int writes = cloud.WritesConfirmed;
        var player = MatchingStart.Play(app, button, Seed, pictures, difficulty,
            player: new ScriptedMatchingPlayer(app) { Pace = 1f });
        var game = player.Game;
        if (difficulty == 3) Assert.Equal(12, game.pairsArray.Length); // six pairs' slots, whatever the pictures

        player.Play();

        Assert.True(game.victory);
        Assert.Equal(boards, string.Join(",", player.Boards));
        Assert.Equal(player.Boards.Select((_, i) => "Level " + (i + 1)), player.LevelTexts);
        Assert.All(player.FirstPictureAtBottom, Assert.True);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your score was {score}");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, $"Your High Score is {score}");
        app.Auto.ExpectText("Canvas/SafeArea/GameFinishedWindow/PlaceholderGameFinishedMenu/Title", "You win!");
        app.Host.Frame();
        // The header counts up over several frames, so its text is waited for, while the finished
        // window's score is checked at once.
        app.Host.WaitUntil(() => app.Auto.TextOf(app.Engine.FindAny(GamePaths.Score)!) == score.ToString(), "the header's score to roll up");
        app.Auto.ExpectPref("MatchingHighScore", score.ToString());
        int total = app.GeneralOf(score);
        app.Auto.ExpectPref("TotalScore", total.ToString());
        Assert.Equal(keys, SetKeys(app));

        var events = GameEvents(app);
        Assert.Equal(new[] { "MatchingGameStarted", "MatchingGameWon" }, events.Select(e => e.Name));
        Assert.Equal(difficulty, events[0].Parameters["GameDifficulty"]);
        var won = events[1].Parameters;
        // The parameters are boxed objects, and a boxed int does not equal a boxed float. The cast
        // on score therefore also pins the type that is logged.
        Assert.Equal((difficulty, (float)score, 1), (won["GameDifficulty"], won["Score"], won["Success"]));
        Assert.Equal(game.timeLeft, (float)won["TimeLeft"]!);

        // The upload finishes after the window is shown, so reading the document without this wait
        // could find the old values.
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
        Assert.Equal(score, Convert.ToInt64(doc!.Fields["MatchingHighScore"]));
        Assert.Equal(total, Convert.ToInt64(doc.Fields["TotalScore"]));
    }

    /// <summary>
    /// The ways to pick two cards. The switch in the test below turns each one into presses, with
    /// the paused and ended cases sharing the same pair of direct calls.
    /// </summary>
    public enum PickCase { PictureThenWord, WordThenPicture, SameCardTwice, WrongWord, TwoPictures, MatchedCard, WhilePaused, AfterTheEnd }

    [Theory]
    [InlineData(PickCase.PictureThenWord, "PairCorrect", 100)]
    [InlineData(PickCase.WordThenPicture, "PairCorrect", 100)]
    [InlineData(PickCase.SameCardTwice, "PairIdle", 0)]
    [InlineData(PickCase.WrongWord, "PairWrong", 0)]
    [InlineData(PickCase.TwoPictures, "PairWrong", 0)]
    [InlineData(PickCase.MatchedCard, "PairCorrect", 100)]
    [InlineData(PickCase.WhilePaused, "Appear", 0)]
    [InlineData(PickCase.AfterTheEnd, "Appear", 0)]
    public void A_pick_of_two_cards_matches_by_name_in_either_order_and_nothing_else_scores(PickCase pick, string state, float score)
    {
        using var app = MemoryStart.Menu(service);
        // One second lets the clock run out soon for the case after the end, while the others keep
        // the normal time.
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8, time: pick == PickCase.AfterTheEnd ? 1 : null);
        var game = player.Game;
        player.WaitForBoard();
        app.Host.Seconds(0.5f);
        var pics = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures);
        var words = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Words);
        var a = pics[0];
        // A picture and its word carry the same object name, and that name decides a match. The
        // stranger is a word with a different name.
        var partner = words.First(w => w.Name == a.Name);
        var stranger = words.First(w => w.Name != a.Name);
        var effects = new List<string>();
        var audio = app.Engine.Audio;
        // Counts the picks reported as matches, so the event is checked against the score: one
        // match for 100 points, none for 0.
        int levelUps = 0;
        game.PairPicked += (_, _, m) => { if (m) levelUps++; };

        // The card whose animator state is checked at the end. Cases that press further cards
        // leave it on the one the expected state belongs to.
        SceneObject second;
        switch (pick)
        {
            case PickCase.PictureThenWord: player.Press(a); player.Press(second = partner); break;
            case PickCase.WordThenPicture: player.Press(partner); player.Press(second = a); break;
            case PickCase.SameCardTwice:
                player.Press(a); player.Press(second = a);
                // The next pick starts a new pair.
                player.Press(partner);
                // False means that a first card is held and the next pick completes the pair. Had
                // the repeated press not cleared the selection, this press would have counted as a
                // second card.
                Assert.False(game.firstOfPair);
                Assert.Same(partner, game.firstObject);
                break;
            case PickCase.WrongWord: player.Press(a); player.Press(second = stranger); break;
            case PickCase.TwoPictures: player.Press(a); player.Press(second = pics[1]); break;
            case PickCase.MatchedCard:
                player.Press(a); player.Press(second = partner);
                // If the matched card still took a pick, it would become the first card and
                // pics[1] the second, and pics[1] could not be the held first card.
                player.Press(a); player.Press(pics[1]);
                Assert.Same(pics[1], game.firstObject); // the matched card took no pick
                break;
            case PickCase.WhilePaused:
                app.Host.Key(Key.Escape);
                Assert.True(app.Active(GamePaths.PauseWindow));
                // Calls the game directly instead of pressing, so the pause window cannot block
                // the input first and the game's own check has to refuse the picks.
                game.SelectObject(a); game.SelectObject(second = partner);
                break;
            default:
                app.Host.WaitUntil(() => game.isGameOver, "the time-out");
                // Direct calls again: the game itself must ignore picks once it is over, leaving
                // the cards in their Appear state and the score at 0.
                game.SelectObject(a); game.SelectObject(second = partner);
                break;
        }

        Assert.Equal(state, second.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(score, game.score);
        Assert.Equal(score > 0 ? 1 : 0, levelUps);
        if (state == "PairCorrect") Assert.False(partner.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void An_Easy_game_is_won_with_the_arrows_and_Enter_alone_and_the_clock_stands_while_paused()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8,
            player: new ScriptedMatchingPlayer(app) { Keyboard = true, Pace = 0.1f, WordFirst = true, MissEvery = 3 });
        var game = player.Game;
        player.WaitForBoard();

        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        // Compared exactly after three seconds of frames, since a paused clock must not lose even
        // one frame.
        float left = game.timeLeft;
        app.Host.Seconds(3);
        Assert.Equal(left, game.timeLeft);
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));

        player.Play();
        Assert.True(game.victory);
        // Eight pictures make eight matches, and the two deliberate misses take nothing off the
        // 800 points.
        Assert.Equal((8, 2), (player.Matches, player.Misses));
        Assert.Equal(800f, game.score);
    }

    [Fact]
    public void Leaving_through_the_pause_window_runs_the_menu_at_full_speed_and_the_clock_stands_meanwhile()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8);
        var game = player.Game;
        player.WaitForBoard();
        app.Host.Click(GamePaths.PauseButton);
        Assert.Equal(0f, app.Engine.Time.timeScale);
        app.Host.Click(GamePaths.PauseMainMenu);
        Assert.Equal(1f, app.Engine.Time.timeScale);
        // Time already runs at full speed here, but the game scene is still present until the menu
        // loads. The clock must stand for another reason than the time scale, or the player could
        // lose on the way out.
        float left = game.timeLeft;
        app.Host.Seconds(0.3f);
        Assert.Equal(left, game.timeLeft);
        app.Host.WaitScene("MainScene");
    }

    [Fact]
    public void The_matching_easy_script_plays_from_the_menu_and_back()
    {
        // The intro is left open because the script starts from there and has to close it itself.
        using var app = MemoryStart.Menu(service, dismissIntro: false);
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "matching-easy.txt")));
        app.Auto.ExpectScene("MainScene");
    }

    /// <summary>Runs frames until the game's clock has run <paramref name="elapsed"/> seconds (less the press frame), then picks.</summary>
    private static void PickAt(TestApp app, ScriptedMatchingPlayer player, SceneObject card, float elapsed)
    {
        // The press itself takes one frame, so the loop stops one frame short of the target. The
        // other half frame absorbs rounding: for a target of 60 frames the limit is 58.5, the loop
        // ends after 59 and the press is the 60th. This works only until a bonus is added, because
        // time - timeLeft then no longer equals the time played.
        var game = player.Game;
        while (game.time - game.timeLeft < elapsed - HeadlessHost.FrameTime * 1.5f) app.Host.Frame();
        player.Press(card);
    }

    /// <summary>Picks every pair of the board, the last match at <paramref name="lastMatch"/> seconds, evenly spaced.</summary>
    private static void ClearBoardBy(TestApp app, ScriptedMatchingPlayer player, float lastMatch)
    {
        var pics = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures);
        var words = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Words);
        // Two picks to a pair, with k numbering them from 1. For two pairs and a last match at 1.0
        // the picks fall at 0.25, 0.5, 0.75 and 1.0 seconds.
        int picks = pics.Count * 2, k = 0;
        foreach (var p in pics)
        {
            PickAt(app, player, p, lastMatch * ++k / picks);
            PickAt(app, player, words.First(w => w.Name == p.Name), lastMatch * ++k / picks);
        }
    }

    /// <summary>
    /// Follows the clock across a change of board. The first Easy board has two pairs, and clearing
    /// it at one second leaves 29 of the 30 seconds before the bonus.
    /// </summary>
    [Fact]
    public void A_cleared_board_adds_its_bonus_and_the_next_board_starts_with_the_clock_capped_at_its_time()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8, time: 30);
        var game = player.Game;
        player.WaitForBoard();
        ClearBoardBy(app, player, 1.0f);
        Assert.Equal(32f, game.timeLeft, 0.05f); // 29 + 3 at once
        app.Host.WaitUntil(() => game.currentLevel == 2, "Level 2");
        // Exact, with no tolerance, because the cap sets the clock to the full time instead of
        // leaving a counted-down value.
        Assert.Equal(30f, game.timeLeft); // 31.5 after the wait, capped
        app.Auto.ExpectText("LevelText", "Level 2");
        app.Auto.ExpectText(GamePaths.TimerText, "30");
    }

    /// <summary>
    /// The time left is 30 less the last match, plus the bonus of 3 on Easy or 1 on Hard, less the
    /// half-second wait before the win is declared. Easy at 1.5 gives 30 - 1.5 + 3 - 0.5 = 31.0 and
    /// earns the trophy. Hard at 1.0 gives 29.5 and does not, although the clock stood at 30 just
    /// after the bonus.
    /// </summary>
    [Theory]
    [InlineData("EasyButton", 2, 1.5f, true, 31.0f)]
    [InlineData("EasyButton", 2, 3.0f, false, 29.5f)]
    [InlineData("HardButton", 1, 0.4f, true, 30.1f)]
    [InlineData("HardButton", 1, 1.0f, false, 29.5f)]
    public void The_time_trophy_needs_the_full_time_left_when_the_win_is_declared(string button, int pictures, float lastMatch, bool trophy, float timeLeft)
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, button, Seed, pictures, time: 30);
        var game = player.Game;
        player.WaitForBoard();
        ClearBoardBy(app, player, lastMatch);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();

        Assert.Equal(trophy, app.Engine.Prefs.GetInt("Matching Time") == 1);
        var won = Assert.Single(app.Engine.Analytics.Named("MatchingGameWon")).Parameters;
        // The logged time is the one the trophy was judged by. The tolerance allows for picks
        // landing on whole frames.
        Assert.Equal(timeLeft, (float)won["TimeLeft"]!, 0.05f);
    }

    [Fact]
    public void A_time_out_ends_the_game_once_keeps_the_best_and_restarts_only_once_the_window_shows()
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8, time: 30,
            player: new ScriptedMatchingPlayer(app) { StopAfter = 1 });
        var game = player.Game;
        player.Play();
        // The clock has run one frame for every frame of the game so far.
        int frames = (int)MathF.Round((game.time - game.timeLeft) / HeadlessHost.FrameTime);
        // Taken after the single match and before the loss, so the end of the game must add
        // exactly one confirmed write.
        int writes = cloud.WritesConfirmed;
        // Steps one frame at a time to count them and to read the timer in each. A slightly
        // negative time rounded to a whole number would print as -0, which must not show even
        // briefly.
        while (!app.Engine.Analytics.Named("MatchingGameLost").Any()) { app.Host.Frame(); frames++; Assert.NotEqual("-0", app.Auto.TextOf(app.Engine.FindAny(GamePaths.TimerText)!)); }

        // Thirty seconds at sixty frames a second is 1800 frames, and the loss is declared on the
        // next one.
        Assert.Equal(1801, frames);
        var lost = Assert.Single(app.Engine.Analytics.Named("MatchingGameLost")).Parameters;
        Assert.Equal((1, 0, 100f), (lost["GameDifficulty"], lost["Success"], lost["Score"]));
        // The raw time may fall just below zero in the last frame, while the displayed text stays
        // at 0.
        Assert.True((float)lost["TimeLeft"]! <= 0);
        app.Auto.ExpectText(GamePaths.TimerText, "0");

        // A quick Enter before the window shows must not skip the end step.
        int loads = app.Engine.Scenes.LoadCount;
        app.Host.Key(Key.Enter);
        // The early Enter must neither load a scene nor bring the window forward. The window is
        // still hidden after these frames and has to be there four frames later.
        app.Host.Frames(26);
        Assert.False(app.Active(GamePaths.FinishedWindow));
        app.Host.Frames(4);
        Assert.True(app.Active(GamePaths.FinishedWindow));
        Assert.Equal(loads, app.Engine.Scenes.LoadCount);
        app.Auto.ExpectText("Canvas/SafeArea/GameFinishedWindow/PlaceholderGameFinishedMenu/Title", "Time's up!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 100");
        app.Auto.ExpectPref("MatchingHighScore", "100");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(100));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        // Gives a second upload or a repeated end step time to appear before the counts are
        // checked.
        app.Host.Seconds(2);
        Assert.Equal(writes + 1, cloud.WritesConfirmed);
        Assert.Equal(0, app.Engine.Prefs.GetInt("Matching Easy"));
        Assert.Empty(app.Engine.Analytics.Named("MatchingGameWon"));
        Assert.Single(app.Engine.Analytics.Named("MatchingGameLost"));
        app.Auto.ExpectText(GamePaths.TimerText, "0");

        // The same key now restarts the game, because the window is open. One load more than
        // before the early Enter shows that the first press was not queued.
        app.Host.Key(Key.Enter);
        app.Host.WaitUntil(() => app.Engine.Scenes.LoadCount == loads + 1, "the restart");
        app.Host.Frame();
        app.Auto.ExpectScene("MatchingGame");
    }

    /// <summary>
    /// A null bonus keeps the game's own value. On Hard a pair is worth 2.5 times the bonus, so 101
    /// gives 252.5: the texts show the fraction while the preference keeps 252. In the first row
    /// 800 only equals the stored best, so no new best is announced.
    /// </summary>
    [Theory]
    [InlineData("EasyButton", 8, null, 800, "Your score was 800", "Your High Score is 800", 800, false)] // a tie leaves the best
    [InlineData("HardButton", 1, 101f, 0, "Your score was 252.5", "Your High Score is 252.5", 252, true)]
    public void Only_a_higher_score_is_a_new_best_and_it_is_stored_without_its_fraction(
        string button, int pictures, float? bonus, int stored, string scoreText, string bestText, int kept, bool newBest)
    {
        using var app = MemoryStart.Menu(service);
        // Must be stored before the game starts. A row with 0 leaves the preference unset, as for
        // a first game.
        if (stored > 0) app.Engine.Prefs.SetInt("MatchingHighScore", stored);
        var player = MatchingStart.Play(app, button, Seed, pictures, bonusPerMatch: bonus);
        player.Play();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, scoreText);
        app.Auto.ExpectText(GamePaths.FinishedHighScore, bestText);
        app.Auto.ExpectPref("MatchingHighScore", kept.ToString());
        Assert.Equal(newBest, app.Active("GameFinishedWindow/PlaceholderGameFinishedMenu/PlaceholderScores/NewBest"));
    }

    /// <summary>
    /// The limit is inclusive: 3500 earns the trophy and 3499 does not. No card is picked, so the
    /// stored best alone has to be enough.
    /// </summary>
    [Theory]
    [InlineData(3500, 1)]
    [InlineData(3499, 0)]
    public void A_stored_best_of_3500_earns_the_high_score_trophy_in_the_first_frame(int stored, int trophy)
    {
        using var app = MemoryStart.Menu(service);
        app.Engine.Prefs.SetInt("MatchingHighScore", stored);
        MatchingStart.Play(app, "EasyButton", Seed, pictures: 8);
        app.Host.Frame();
        Assert.Equal(trophy, app.Engine.Prefs.GetInt("Matching HighScore"));
    }

    [Fact]
    public void Without_pictures_the_board_stays_empty_with_a_note_and_the_clock_runs_out_to_a_score_of_0()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 0, time: 5);
        var game = player.Game;
        Assert.True(app.Active("ContentMissingNote"));
        Assert.Empty(ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures));
        // The note's icon, title, text and button sit apart, inside the note.
        app.Host.Frame();
        var note = app.Engine.FindAny("ContentMissingNote")!;
        var parts = new[] { "Icon", "Title", "Text", "BackButton" }.Select(n => note.Find(n)!.WorldRect).ToArray();
        static float Overlap(RectF a, RectF b) { var r = a.Intersect(b); return r.Width * r.Height; }
        // A part lies inside the note when the area it shares with the note equals its own area.
        // One unit of tolerance covers rounding.
        foreach (var r in parts) Assert.Equal(r.Width * r.Height, Overlap(note.WorldRect, r), 1f);
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.True(Overlap(parts[i], parts[j]) < 1, $"{i} and {j} overlap");
        Assert.Equal("", game.pairsType);
        // With no cards to pick, the five-second clock is the way this game ends, so ten seconds
        // of waiting is enough.
        app.Host.WaitFor(GamePaths.FinishedWindow, 10);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 0");
        Assert.Single(app.Engine.Analytics.Named("MatchingGameLost"));

        // The note's way out, also when the game had not ended.
        MatchingStart.Play(BackToMenu(app), "EasyButton", Seed, pictures: 0);
        app.Host.Click("ContentMissingNote/BackButton");
        app.Host.WaitScene("MainScene");
    }

    /// <summary>
    /// Needs the finished window to be open, since it clicks that window's button. It returns the
    /// app so the call can stand directly inside the next start.
    /// </summary>
    private static TestApp BackToMenu(TestApp app)
    {
        app.Host.Click(GamePaths.FinishedMainMenu);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        return app;
    }

    [Fact]
    public void Pictures_without_a_name_or_with_a_repeated_one_are_left_out_and_a_missing_game_manager_leaves_the_board_empty()
    {
        using var app = MemoryStart.Menu(service);
        var gm = GameManager.Instance!;
        var sprites = gm.matchingGameSprites.Take(3).ToList();
        // The same name in capitals, so it is dropped as a repeat only if names are compared
        // without regard to case.
        var copy = new Sprite(sprites[0].Texture, name: sprites[0].Name.ToUpperInvariant());
        var nameless = new Sprite(sprites[1].Texture, name: "");
        // Five sprites go in, and the copy and the nameless one must drop out, leaving three pairs
        // and two log lines.
        gm.matchingGameSprites = new List<Sprite> { sprites[0], copy, nameless, sprites[1], sprites[2] };
        var player = MatchingStart.Play(app, "EasyButton", Seed);
        Assert.Equal(3, player.Game.pairs.Length);
        Assert.Equal(2, app.Engine.Log.Lines.Count(l => l.Text.Contains("skipped")));

        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseMainMenu);
        app.Host.WaitScene("MainScene");
        // Done from the menu, after the normal game has been left. The scene is then loaded
        // directly, because the usual start relies on the manager for its pictures.
        app.Engine.Destroy(gm.SceneObject);
        app.Host.Frame();
        app.Engine.Scenes.LoadScene("MatchingGame");
        app.Host.WaitScene("MatchingGame");
        app.Host.Frames(3);
        Assert.Contains(app.Engine.Log.Lines, l => l.Text == "Game Manager not found.");
        Assert.Empty(ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures));
    }

    /// <summary>
    /// Enter restarts even when Main menu has the focus, whereas Space follows the focus. The
    /// second row would fail if Enter also pressed the focused button.
    /// </summary>
    [Theory]
    [InlineData("Enter", false, "MatchingGame")] // Play again, with the focus on it
    [InlineData("Enter", true, "MatchingGame")] // Play again, whatever has the focus
    [InlineData("Space", true, "MainScene")] // Space presses the focused button, Main menu
    [InlineData("Escape", false, "MainScene")]
    public void On_the_finished_window_each_key_does_one_thing(string key, bool focusMainMenu, string scene)
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 2);
        player.Play();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();
        // The window opens with the focus on the restart button, which the rows that do not move
        // it depend on.
        Assert.Equal("RestartButton", app.Engine.Ui.Selected?.SceneObject.Name);
        if (focusMainMenu)
        {
            app.Engine.Ui.SetSelected(app.Engine.FindAny(GamePaths.FinishedMainMenu)!.GetComponent<Button>());
            app.Host.Frame();
        }
        int loads = app.Engine.Scenes.LoadCount;
        app.Host.Key(Enum.Parse<Key>(key));
        app.Host.WaitUntil(() => app.Engine.Scenes.LoadCount > loads, "the next scene");
        // A key handled twice would load a second scene shortly after the first, so a further
        // second passes before the loads are counted.
        app.Host.Seconds(1);
        Assert.Equal(loads + 1, app.Engine.Scenes.LoadCount);
        app.Auto.ExpectScene(scene);
    }

    /// <summary>
    /// Both buttons leave the game for the menu scene, and the chosen window must be open there
    /// without another click.
    /// </summary>
    [Theory]
    [InlineData("TrophiesButton", "Canvas/SafeArea/Trophies")]
    [InlineData("RankingButton", "Canvas/SafeArea/Ranking")]
    public void The_finished_windows_progress_buttons_open_their_window_over_the_menu(string button, string window)
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 2);
        player.Play();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Click(GamePaths.FinishedMenu + "/ProgressButtons/" + button);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active(window));
    }

    [Fact]
    public void The_deal_leaves_the_focus_on_a_card_so_the_arrows_start_on_the_board()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", Seed, pictures: 8);
        player.WaitForBoard();
        var focused = app.Engine.Ui.Selected!.SceneObject;
        // The focus rests on a word card after the deal, but the cursor stays hidden until a key
        // is used.
        Assert.Equal("Words", focused.Parent!.Name);
        Assert.False(app.Active("Cursor"));
        // The pictures lie to the left of the words, so one arrow press moves the focus across and
        // brings up the cursor.
        app.Host.Key(Key.Left);
        Assert.Equal("Pictures", app.Engine.Ui.Selected!.SceneObject.Parent!.Name);
        Assert.True(app.Active("Cursor"));
    }
}
