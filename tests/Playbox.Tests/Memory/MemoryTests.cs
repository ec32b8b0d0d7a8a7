/*
 * Plays memory games through the app's own controls and checks the scores, preferences, analytics
 * events, log entries and windows they leave behind. MemoryStart.Menu opens the app with its
 * pictures loaded, MemoryStart.Play seeds the deal and starts the game, and the
 * ScriptedMemoryPlayer it returns turns the tiles by clicking. Stored scores and picture lists are
 * changed between those two calls, so that the game starts with them. The expected scores hang on
 * the fixed seeds, since another deal could bring misses and so other sums. A second class steps
 * FocusPause by hand to check pausing when the window loses the focus.
 */
using Playbox.Cloud;
using Playbox.Games.Memory;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests;

/// <summary>
/// xUnit makes one ServiceFixture for the class and a new instance of the class for every test
/// case. The service is therefore shared, while a test that plays opens and disposes an app of its
/// own.
/// </summary>
public class MemoryTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>A deal the remembering player clears without a single miss.</summary>
    private const int FlawlessEasySeed = 59;
    /// <summary>A Medium deal whose first two tiles differ, so exploring it never matches by chance.</summary>
    private const int MediumSeed = 5;

    private const string Finished = GamePaths.FinishedWindow;
    private const string ScoreText = GamePaths.FinishedScore;
    private const string HighScoreText = GamePaths.FinishedHighScore;

    /// <summary>
    /// The events stay in the order they were recorded, so a test can compare the whole sequence
    /// and an extra end event shows up. The list is a snapshot: call this again to see events
    /// recorded later.
    /// </summary>
    private static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("MemoryGame", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Easy has five pairs, and without a miss the run grows with each match: 100 + 200 + 300 + 400
    /// + 500 = 1500. A single miss would restart the run and lower the sum, so the misses are
    /// checked before the score.
    /// </summary>
    [Fact]
    public async Task A_flawless_Easy_game_scores_1500_keeps_the_best_and_its_trophy_and_uploads_the_scores()
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // Signing in can confirm a write of its own. The count is taken before play, and the score
        // upload is recognised by the count rising above it.
        int writes = cloud.WritesConfirmed;
        var memory = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);

        memory.PlayToTheEnd();

        Assert.Equal((0, 5), (memory.Misses, memory.Matches));
        Assert.True(memory.Game.victory);
        app.Host.WaitFor(Finished);
        app.Auto.ExpectText(ScoreText, "Your score was 1500");
        app.Auto.ExpectText(HighScoreText, "Your highscore is 1500");
        app.Auto.ExpectPref("MemoryHighScore", "1500");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(1500));
        // The window can show before the trophy is stored, so one more frame runs before its
        // preference is read.
        app.Host.Frame();
        app.Auto.ExpectPref("Memory Easy", "1");

        // Level 1 draws from what level 0 left in the pool.
        Assert.Equal(new[] { 2, 3 }, memory.PicturesByLevel.Select(l => l.Count));
        // The player notes the sprite names it reads from turned tiles, level by level, so a
        // picture dealt in both levels would appear in this intersection.
        Assert.Empty(memory.PicturesByLevel[0].Intersect(memory.PicturesByLevel[1]));

        var events = GameEvents(app);
        Assert.Equal(new[] { "MemoryGameStarted", "MemoryGameWon" }, events.Select(e => e.Name));
        Assert.Equal(1, events[0].Parameters["GameDifficulty"]);
        var won = events[1].Parameters;
        // The parameters are held as objects, and a boxed 1500f does not equal a boxed 1500, so
        // the types of these literals matter as well as their values.
        Assert.Equal((1, 1500f, 1), (won["GameDifficulty"], won["Score"], won["Success"]));
        Assert.True((float)won["TimeLeft"]! > 0);

        // The store is read directly further down. Without this wait the document could still hold
        // the values from before the game.
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        string player = cloud.userID!;

        app.Host.Click(GamePaths.FinishedTrophies);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active(MenuPaths.Trophies));

        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", player);
        Assert.Equal(1500L, Convert.ToInt64(doc!.Fields["MemoryHighScore"]));
        Assert.Equal(app.GeneralOf(1500), Convert.ToInt64(doc.Fields["TotalScore"]));
    }

    /// <summary>
    /// Both cases play the same 1500-point game against a best stored beforehand. The best must
    /// survive, the new-best mark must stay hidden and the total must remain 0. In the 6000 case
    /// the trophy comes from the stored best, as this game's own score is only 1500.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)] // equal to the best: no new best
    [InlineData(6000, 1)] // a stored best of 6000 earns the high-score trophy
    public void A_score_that_does_not_beat_the_best_keeps_it_and_a_best_of_6000_earns_its_trophy(int storedBest, int highScoreTrophy)
    {
        using var app = MemoryStart.Menu(service);
        app.Engine.Prefs.SetInt("MemoryHighScore", storedBest);
        var memory = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        memory.PlayToTheEnd();

        app.Host.WaitFor(Finished);
        app.Host.Frame();
        app.Auto.ExpectText(ScoreText, "Your score was 1500");
        app.Auto.ExpectText(HighScoreText, $"Your highscore is {storedBest}");
        Assert.False(app.Active(GamePaths.FinishedMenu + "/PlaceholderScores/NewBest"));
        Assert.Equal((storedBest, 0), (app.Engine.Prefs.GetInt("MemoryHighScore"), app.Engine.Prefs.GetInt("TotalScore")));
        Assert.Equal(highScoreTrophy, app.Engine.Prefs.GetInt("Memory HighScore"));
    }

    /// <summary>
    /// The board is explored first, so that the later match, miss and match are all made with known
    /// tiles. Exploring must not match anything, or the score would not start from 0; that is what
    /// the check for zero matches guards.
    /// </summary>
    [Fact]
    public void A_miss_ends_the_run_so_match_miss_match_on_Medium_scores_400()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "MediumButton", MediumSeed);
        player.WaitForBoard();
        while (!player.KnowsBoard) player.Explore();
        Assert.Equal(0, player.Matches);

        // The first match of a run on Medium pays 200. The miss restarts the run, so the second
        // match pays 200 again and the sum is 400; had the run gone on, the second would have paid
        // more.
        player.MatchKnownPair();
        player.MissOnPurpose();
        player.MatchKnownPair();

        Assert.Equal((400f, 1), (player.Game.score, player.Game.scorePair));
        // The label counts up to the score over several frames, so its text is waited for, while
        // the game's own score is already final.
        app.Host.WaitUntil(() => app.Engine.Find("PlaceholderGameButtons/PlaceholderScore/Score")!.GetComponent<Label>()!.Text == "400",
            "the score to roll up to 400");
    }

    /// <summary>
    /// The player makes one match for 100 points and then stops, so the clock alone ends the game.
    /// The loss must be reported with that score and without a trophy.
    /// </summary>
    [Fact]
    public void Running_out_of_time_is_a_loss_reported_once_and_then_nothing_more_happens()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        player.WaitForBoard();
        player.TakeTurn();
        Assert.Equal(1, player.Matches);

        app.Host.WaitFor(Finished, 60);
        app.Auto.ExpectText(ScoreText, "Your score was 100");
        var events = GameEvents(app);
        Assert.Equal(new[] { "MemoryGameStarted", "MemoryGameLost" }, events.Select(e => e.Name));
        var lost = events[1].Parameters;
        Assert.Equal((1, 0, 100f), (lost["GameDifficulty"], lost["Success"], lost["Score"]));
        Assert.True((float)lost["TimeLeft"]! <= 0);
        const string kept = "Scores are kept on this device";
        // This message is logged at the end of a game played without signing in. Its count serves
        // as a second witness, besides the events, that the end ran once.
        Assert.Equal(1, app.Engine.Log.Count(kept));

        // The board is dead and the end does not come again.
        var tile = player.Tiles.First();
        // The tile is flipped by a direct call and not by a click, so the end window lying over
        // the board cannot be what keeps it face down.
        tile.flip();
        app.Host.Key(Key.Escape);
        app.Host.Seconds(5);
        Assert.False(tile.faceUp);
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.Equal(2, GameEvents(app).Count);
        Assert.Equal(1, app.Engine.Log.Count(kept));
        Assert.Equal(0, app.Engine.Prefs.GetInt("Memory Easy"));
    }

    /// <summary>
    /// WaitForBoard has to come before Turn, because it adds the set of pictures for the level that
    /// Turn writes into.
    /// </summary>
    [Fact]
    public void A_face_up_tile_ignores_taps_and_quick_taps_pair_in_the_order_they_arrive()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        player.WaitForBoard();
        var game = player.Game;
        var tiles = player.Tiles;
        var first = tiles[0];

        player.Turn(first);
        app.Host.Click(first.SceneObject.Path);
        app.Host.Seconds(1);
        app.Host.Click(first.SceneObject.Path);
        app.Host.Seconds(1);
        // The two extra taps must neither turn the tile back nor pair it with itself: it is still
        // the one waiting for a partner, with no points and both pairs left.
        Assert.Same(first.SceneObject, game.flippedTile);
        Assert.Equal((0f, 2), (game.score, game.pairsLeft));
        Assert.True(first.faceUp);

        // Its partner, then the other pair, tapped without waiting for any flip.
        var rest = tiles.Skip(1).OrderBy(t => t.pairIndex != first.pairIndex).ThenBy(t => t.pairIndex).ToList();
        // False sorts before true, so the partner of the first tile comes first and the other pair
        // follows. Pairing in order of arrival gives two matches in a row, 100 + 200 = 300; any
        // other pairing would miss.
        foreach (var t in rest) app.Host.Click(t.SceneObject.Path);
        app.Host.WaitUntil(() => game.pairsLeft == 0, "both pairs to match");
        Assert.Equal(300f, game.score);
    }

    /// <summary>
    /// PlayLevel returns once the card is up, so the checks begin while it shows. Time must keep
    /// its normal speed behind it, and the time left must fall.
    /// </summary>
    [Fact]
    public void The_card_between_the_levels_goes_by_itself_while_the_clock_runs_on()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        player.PlayLevel();

        Assert.True(app.Active("Start level UI"));
        // A card that goes by itself has nothing to press.
        Assert.DoesNotContain(app.Engine.FindAny("Start level UI")!.GetComponentsInChildren<Button>(), b => b.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, app.Engine.Time.timeScale);
        float left = player.Game.timeLeft;
        app.Host.Seconds(1);
        Assert.True(player.Game.timeLeft < left);
        app.Host.WaitUntil(() => !app.Active("Start level UI"), "the card to go", MemoryGame.LevelCardSeconds);
        player.PlayToTheEnd();
        Assert.True(player.Game.victory);
    }

    /// <summary>
    /// Easy's first level needs two pictures and the list is cut to one, so no board can be dealt.
    /// The cut comes after Menu, which waits for the full set to download.
    /// </summary>
    [Fact]
    public void Too_few_pictures_for_the_first_level_show_the_content_missing_panel_and_stop_the_clock()
    {
        using var app = MemoryStart.Menu(service);
        var gm = GameManager.Instance!;
        gm.memoryGameSprites = gm.memoryGameSprites.Take(1).ToList();
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);

        app.Host.WaitFor(GamePaths.ContentMissingWindow);
        Assert.True(app.Engine.Log.Contains("Not enough images"));
        // The time is read once the panel is up. Fifty seconds later it must be exactly the same,
        // and no end window may have come.
        float left = player.Game.timeLeft;
        app.Host.Seconds(50);
        Assert.Equal(left, player.Game.timeLeft);
        Assert.False(app.Active(Finished));

        app.Host.Click(GamePaths.ContentMissingBack);
        app.Host.WaitScene("MainScene");
    }

    /// <summary>
    /// Level 0 uses two of the three pictures, which leaves one where three are needed. Unlike a
    /// shortage at the start, this keeps the clock running, and the 100 + 200 = 300 points already
    /// won are stored and uploaded as after any loss.
    /// </summary>
    [Fact]
    public void A_later_level_without_pictures_shows_its_note_and_runs_out_of_time_into_the_usual_end()
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        int writes = cloud.WritesConfirmed;
        var gm = GameManager.Instance!;
        // Level 0 takes two pictures and level 1 needs three more.
        gm.memoryGameSprites = gm.memoryGameSprites.Take(3).ToList();
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        player.PlayLevel();

        app.Host.WaitFor(GamePaths.GameScreen + "/ContentMissingNote");
        Assert.True(app.Engine.Log.Contains("Not enough images"));
        Assert.False(app.Active(GamePaths.ContentMissingWindow));
        float left = player.Game.timeLeft;
        app.Host.Seconds(1);
        Assert.True(player.Game.timeLeft < left);

        app.Host.WaitFor(Finished, 120);
        app.Auto.ExpectText(ScoreText, "Your score was 300");
        app.Auto.ExpectPref("MemoryHighScore", "300");
        var events = GameEvents(app);
        Assert.Equal(new[] { "MemoryGameStarted", "MemoryGameLost" }, events.Select(e => e.Name));
        Assert.Equal((0, 300f), (events[1].Parameters["Success"], events[1].Parameters["Score"]));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
    }

    /// <summary>
    /// Pausing sets the time scale to 0, which outlives a window unless it is set back. Leaving
    /// through either button must therefore bring up a scene that runs at 1.
    /// </summary>
    [Theory]
    [InlineData("MainMenuButton", "MainScene")]
    [InlineData("RestartButton", "MemoryGame")]
    public void Escape_pauses_and_resumes_and_leaving_the_pause_window_runs_the_next_scene_at_full_speed(string button, string scene)
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "MediumButton", MediumSeed);
        player.WaitForBoard();
        var game = player.Game;

        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        float left = game.timeLeft;
        app.Host.Seconds(2);
        Assert.Equal((0f, left), (app.Engine.Time.timeScale, game.timeLeft));
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));
        app.Host.Seconds(1);
        Assert.True(game.timeLeft < left);

        app.Host.Click("PauseButton");
        Assert.Equal(0f, app.Engine.Time.timeScale);
        // Restart loads the scene that is already open, so waiting for its name would succeed at
        // once. The load count, taken before the click, tells the new load from the old scene.
        int loads = app.Engine.Scenes.LoadCount;
        app.Host.Click("PauseWindow/" + button);
        app.Host.WaitUntil(() => app.Engine.Scenes.LoadCount > loads, "the next scene");
        app.Auto.ExpectScene(scene);
        app.Host.Seconds(1);
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }

    /// <summary>
    /// The intro is not dismissed here, so a script starts from the same screen as a newly opened
    /// app and must end back on the menu.
    /// </summary>
    [Theory]
    [InlineData("memory-easy.txt")]
    [InlineData("memory-start.txt")] // no popup is up right after the header shows
    public void The_memory_scripts_play_from_the_menu_and_back(string script)
    {
        using var app = MemoryStart.Menu(service, dismissIntro: false);
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", script)));
        app.Auto.ExpectScene("MainScene");
    }

    /// <summary>
    /// The runs are summed from 1 up to the number of pictures, as in a game without a miss across
    /// all levels. Easy gives 100 + 200 + 300 + 400 + 500 = 1500, while difficulty 0 has no name
    /// and pays nothing for its five pictures.
    /// </summary>
    [Theory]
    [InlineData(0, null, 5, 0)]
    [InlineData(1, "Easy", 5, 1500)]
    [InlineData(2, "Medium", 9, 9000)]
    [InlineData(3, "Hard", 14, 31500)]
    public void Each_difficulty_names_its_levels_and_a_flawless_game_scores_the_sum_of_its_runs(int difficulty, string? name, int pictures, int flawless)
    {
        Assert.Equal(name, MemoryRules.ForDifficulty(difficulty).name);
        Assert.Equal(pictures, MemoryRules.PicturesNeeded(difficulty));
        float score = 0;
        for (int run = 1; run <= pictures; run++) score += MemoryRules.PairPoints(difficulty, run);
        Assert.Equal(flawless, score);
    }
}

/// <summary>
/// The test owns the FocusPause object and calls Frame after every change of WindowFocused, so that
/// the object sees each loss and return.
/// </summary>
public class FocusPauseTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public void A_game_pauses_when_the_window_loses_the_focus_and_goes_on_only_when_resumed()
    {
        using var app = MemoryStart.Menu(service);
        var focus = new Playbox.GameParts.FocusPause();
        var st = app.Engine.InputState;
        // On the menu there is no game to pause, so losing the focus here must not open the
        // window.
        st.WindowFocused = false;
        focus.Frame(app.Engine, app.Auto);
        app.Host.Frame();
        Assert.False(app.Active(GamePaths.PauseWindow));

        st.WindowFocused = true;
        focus.Frame(app.Engine, app.Auto);
        MemoryStart.Play(app, "EasyButton", 22);
        // The focus is taken away only when time runs and the pause button can be clicked, so that
        // the game is in a state that can be paused.
        app.Host.WaitUntil(() => app.Engine.Time.timeScale == 1 && app.Auto.IsClickable(app.Engine.FindAny("PauseButton")!, out _), "the game to run");
        st.WindowFocused = false;
        focus.Frame(app.Engine, app.Auto);
        app.Host.Frames(2);
        Assert.True(app.Active(GamePaths.PauseWindow));
        Assert.Equal(0, app.Engine.Time.timeScale);

        // Back in the window: still paused, and a second loss changes nothing; Resume goes on.
        st.WindowFocused = true;
        focus.Frame(app.Engine, app.Auto);
        app.Host.Frames(2);
        Assert.True(app.Active(GamePaths.PauseWindow));
        st.WindowFocused = false;
        focus.Frame(app.Engine, app.Auto);
        st.WindowFocused = true;
        focus.Frame(app.Engine, app.Auto);
        app.Host.Click("PauseWindow/ResumeButton");
        app.Host.Frames(2);
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.Equal(1, app.Engine.Time.timeScale);
    }
}
