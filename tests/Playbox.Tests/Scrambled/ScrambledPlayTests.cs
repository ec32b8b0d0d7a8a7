/*
 * Drives the word-swapping game through a headless app one frame at a time and checks what a
 * player would notice: tiles, clock, sounds, windows, saved scores, trophies and reported events.
 * Most tests open the menu with ScrambledStart.Menu, start a difficulty with a chosen word list
 * through ScrambledStart.Play, and act through the ScriptedScramblePlayer it returns. A test waits
 * for a word before it touches the tiles, since a deal takes frames to reach the row. Some tests
 * set the game's clock directly to bring an ending close, and two start the app another way, by a
 * command-line script or by a bare engine.
 */
using Playbox.Cloud;
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Scrambled;

/// <summary>
/// xUnit builds a new instance of this class for every test but hands them all the same
/// ServiceFixture, so the server outlives a single test. The tests also reach GameManager and
/// FirebaseRequestManager through static Instance properties; xUnit runs the tests of one class one
/// after another, so they do not compete for those.
/// </summary>
public class ScrambledPlayTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Reads a tile's look as the name of its animator state, such as LetterIdle, LetterSelect or
    /// LetterCorrect. A tile without an Animator fails the test with a null reference.
    /// </summary>
    private static string State(SceneObject tile) => tile.GetComponent<Animator>()!.CurrentState;

    /// <summary>Puts the row's tiles in the order that reads <paramref name="reading"/> (a rigged deal).</summary>
    private static void Arrange(ScriptedScramblePlayer player, string reading)
    {
        // The tiles are taken once, before the first move, because moving siblings changes the
        // order they would be read in.
        var tiles = player.Tiles;
        var used = new HashSet<SceneObject>();
        // Places are counted from 1 because the letter template goes to place 0 after the loop.
        int index = 1;
        foreach (char c in reading)
        {
            // Tiles already placed are skipped so that a repeated letter takes a new tile: for
            // "tta" the second "t" gets the other "t". A reading with a letter the row lacks makes
            // First throw.
            var t = tiles.First(x => !used.Contains(x) && ScriptedScramblePlayer.LabelOf(x) == c.ToString());
            used.Add(t);
            t.SetSiblingIndex(index++);
        }
        player.Game.letterTemplate!.SetAsFirstSibling();
        Assert.Equal(reading, player.Row);
    }

    [Fact]
    public void Running_out_of_time_is_one_loss_then_times_up_half_a_second_later_and_nothing_more()
    {
        using var app = ScrambledStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // The count of confirmed uploads before play is the baseline; the upload finishes some
        // time after the game ends, so the test later waits for the count to pass it.
        int writes = cloud.WritesConfirmed;
        var player = ScrambledStart.Play(app, "EasyButton", ScrambledStart.ThreeToEight);
        player.PlayWords(2);
        var game = player.Game;
        Assert.Equal((200f, 2), (game.score, player.Played.Count));

        // The clock holds at most 30 + 2 × 6 = 42 s here, so the wait gets an explicit limit of
        // 60. The first event is the start, which leaves the loss as the second.
        app.Host.WaitUntil(() => ScrambledStart.GameEvents(app).Count == 2, "the time-out", 60);
        var lost = ScrambledStart.GameEvents(app)[1];
        Assert.Equal("RuvanetLost", lost.Name);
        Assert.Equal((1, 200f, 0), (lost.Parameters["GameDifficulty"], lost.Parameters["Score"], lost.Parameters["Success"]));
        // The last frame can carry the clock below zero, so the event's time is only required to
        // be at or under it, while the label and bar must show exactly 0.
        Assert.True((float)lost.Parameters["TimeLeft"]! <= 0);
        Assert.Equal("0", game.timerText!.Text);
        Assert.Equal(0f, game.timerBar!.FillAmount);
        // Thirty seconds and two bonuses of six ran out on the clock, which only ran while a word was on the row.
        Assert.False(app.Active(GamePaths.FinishedWindow));
        // The two waits bracket the half second: at 0.45 s the window must still be closed, at
        // 0.55 s it must be open.
        app.Host.Seconds(0.45f);
        Assert.False(app.Active(GamePaths.FinishedWindow));
        app.Host.Seconds(0.1f);
        Assert.True(app.Active(GamePaths.FinishedWindow));
        app.Auto.ExpectText(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/Title", "Time's up!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your Score was 200");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your Highscore is 200");
        app.Auto.ExpectPref("ScrambledHighScore", "200");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(200));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");

        // Nothing more however long it waits: no second end, no win, no trophy, no pause.
        app.Host.Key(Key.Escape);
        app.Host.Seconds(20);
        Assert.Equal(new[] { "RuvanetStarted", "RuvanetLost" }, ScrambledStart.GameEvents(app).Select(e => e.Name));
        Assert.Equal(0, app.Engine.Prefs.GetInt("Scrabble Easy"));
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }

    [Fact]
    public void Picks_during_a_swap_a_solved_row_a_pause_or_after_the_end_are_ignored_and_silent()
    {
        // Assigned inside the configure callback, because the recorder needs the engine's clock
        // and the engine is first available there. It is set by the time Menu returns.
        RecordingAudioDevice? device = null;
        using var app = ScrambledStart.Menu(service, configure: e => e.Audio.Device = device = new RecordingAudioDevice(() => e.Time.realtimeSinceStartup));
        var player = ScrambledStart.Play(app, "EasyButton", new[] { "cat", "dog", "sun", "hat", "cup" });
        player.WaitForWord();
        var game = player.Game;
        // Half a second passes and the recorder is emptied, so the counts below start at the first
        // click and leave out the sounds of the deal.
        app.Host.Seconds(0.5f);
        device!.Clear();
        int Plays(string clip) => device.Plays(clip);

        // The same tile twice: lifted, then set down; no swap.
        var tiles = player.Tiles;
        player.Click(tiles[0]);
        Assert.Equal(("LetterSelect", tiles[0]), (State(tiles[0]), game.letterCurrent));
        player.Click(tiles[0]);
        Assert.Equal(("LetterIdle", (SceneObject?)null, false), (State(tiles[0]), game.letterCurrent, game.isSwapping));
        Assert.Equal((2, 0), (Plays("EffectSelect"), Plays("EffectSwap")));

        // Two tiles: both sounds, a 20-step glide (0.4 s, 24 frames), then the places change and the row is tested.
        string before = player.Row;
        var (a, b) = (tiles[0], tiles[2]);
        float start = a.AnchoredPosition.X, target = b.AnchoredPosition.X;
        player.Click(a);
        player.Click(b);
        Assert.True(game.isSwapping);
        Assert.Equal((4, 1), (Plays("EffectSelect"), Plays("EffectSwap")));
        long started = app.Engine.Time.frameCount;
        // Twenty steps in 24 frames make 0.02 s a step at 60 frames a second, so 12 frames are 0.2
        // s, or ten steps. That is where the position is sampled.
        float halfway = 0;
        while (app.Engine.Time.frameCount < started + 12) app.Host.Frame();
        halfway = (a.AnchoredPosition.X - start) / (target - start);
        // A third pick while the tiles glide is ignored, and silent.
        player.Click(tiles[1]);
        while (game.isSwapping) app.Host.Frame();
        // Allows one frame either side of the 24 the glide takes.
        Assert.InRange(app.Engine.Time.frameCount - started, 23, 25);
        // After ten steps of 0.2 a tile has covered 1 − 0.8¹⁰ of the way.
        Assert.InRange(halfway, 1 - MathF.Pow(0.8f, 9), 1 - MathF.Pow(0.8f, 11));
        Assert.Equal((4, 1, (SceneObject?)null), (Plays("EffectSelect"), Plays("EffectSwap"), game.letterCurrent));
        Assert.Equal(new string(new[] { before[2], before[1], before[0] }), player.Row);
        // By the same rule twenty steps still leave 0.8²⁰, about 1 %, of the distance. The exact
        // place is therefore checked one frame after the tiles have changed places.
        app.Host.Frame();
        Assert.Equal(target, a.AnchoredPosition.X, 0.01f);

        // While the solved row shows, picks do nothing.
        var solved = player.Solve();
        Assert.Equal(100f, solved.Points);
        device.Clear();
        player.WaitForWord();
        // Solved by single swaps instead of Solve(), which reports the points and so runs on until
        // the word has scored. This loop stops as soon as the row reads right, while the solved
        // word is still showing.
        while (player.Row != game.currentWord)
        {
            var (x, y) = player.NextSwap();
            player.Swap(x, y);
        }
        var row = player.Tiles;
        Assert.Equal("LetterCorrect", State(row[0]));
        // SelectLetter is called directly, past the buttons and keys, so it is the game's own
        // check that has to refuse the pick.
        game.SelectLetter(row[1]);
        Assert.Null(game.letterCurrent);

        // Paused: the key and the binding are both ignored.
        player.WaitForWord();
        app.Host.Seconds(0.4f);
        device.Clear();
        app.Host.Key(Key.Escape);
        Assert.True(game.isPaused);
        // Typed text is read in the next frame, so a frame has to run before the test can tell
        // that the letter was ignored.
        app.Engine.InputState.TypeText(ScriptedScramblePlayer.LabelOf(player.Tiles[0]));
        app.Host.Frame();
        game.SelectLetter(player.Tiles[1]);
        Assert.Null(game.letterCurrent);
        Assert.Equal(0, Plays("EffectSelect") + Plays("EffectSwap"));
        app.Host.Key(Key.Escape);
        Assert.False(game.isPaused);

        // After the end.
        device.Clear();
        // Less than one frame of about 0.017 s, so the clock runs out on the next frame it ticks.
        game.timeLeft = 0.01f;
        app.Host.WaitUntil(() => game.isGameOver, "the time-out");
        game.SelectLetter(player.Tiles[0]);
        Assert.Null(game.letterCurrent);
        // The recorder was emptied before the time-out, so the single EffectTimeUp belongs to this
        // ending and the refused pick added no sound.
        Assert.Equal((0, 1), (Plays("EffectSelect"), Plays("EffectTimeUp")));
    }

    [Fact]
    public void Keys_move_the_focus_along_the_row_pick_drop_and_type_letters_and_M_types_instead_of_muting()
    {
        using var app = ScrambledStart.Menu(service);
        // Typing is off in the menu, on while a word is in play and off again in the pause window.
        // That switch decides whether M is a letter or the mute key.
        Assert.False(app.Engine.Ui.TakesTyping);
        var player = ScrambledStart.Play(app, "EasyButton", new[] { "tat", "mug" });
        player.WaitForWord();
        var game = player.Game;
        app.Host.WaitUntil(() => app.Engine.Ui.Selected?.SceneObject == player.Tiles[0], "the focus on the first tile");
        Assert.True(app.Engine.Ui.TakesTyping);

        // Left/Right move along the row and wrap; Enter picks; Backspace drops.
        var tiles = player.Tiles;
        // With three tiles the focus goes 0 → 1 on Right, back to 0 on the first Left, and wraps
        // to 2 on the second.
        app.Host.Key(Key.Right);
        Assert.Same(tiles[1], app.Engine.Ui.Selected?.SceneObject);
        app.Host.Key(Key.Left);
        app.Host.Key(Key.Left);
        Assert.Same(tiles[2], app.Engine.Ui.Selected?.SceneObject);
        app.Host.Key(Key.Enter);
        Assert.Same(tiles[2], game.letterCurrent);
        app.Host.Key(Key.Backspace);
        Assert.Null(game.letterCurrent);
        Assert.Equal("LetterIdle", State(tiles[2]));

        // "tta" for "tat": "a" picks the a, "t" the middle t (the first is in its place), and the swap solves it.
        string word = game.currentWord;
        // The deal picks which of the two words comes first. When it is "tat", the word is solved
        // here so that "mug" follows; when it is "mug", play goes straight on to the next block.
        if (word == "tat")
        {
            Arrange(player, "tta");
            tiles = player.Tiles;
            app.Engine.InputState.TypeText("a");
            app.Host.Frame();
            Assert.Same(tiles[2], game.letterCurrent);
            // A capital letter on purpose: it has to match the tile just as a small one would.
            app.Engine.InputState.TypeText("T");
            app.Host.Frame();
            Assert.True(game.isSwapping);
            app.Host.WaitUntil(() => game.score == 100, "the word to score");
            player.WaitForWord();
        }

        // The M key types an "m" while the game takes letters; the app's mute stays as it was.
        Assert.True(app.Engine.Ui.TakesTyping);
        if (game.currentWord == "mug")
        {
            Arrange(player, "gum");
            foreach (char c in "mug")
            {
                // A real key press gives both a key event and a character, so M sends both. The
                // key event alone would reach the mute if the game were not taking letters.
                if (c == 'm') app.Engine.InputState.KeyDown(Key.M);
                app.Engine.InputState.TypeText(c.ToString());
                app.Host.Frame();
                app.Engine.InputState.KeyUp(Key.M);
                // A letter typed while tiles glide would be ignored, so each swap must land before
                // the next letter. After a plain pick the wait ends at once.
                app.Host.WaitUntil(() => !game.isSwapping, "a swap to land");
            }
            // "m" picks the m, "u" (in its place, so the fallback) swaps with it, "g" picks the g.
            Assert.False(app.Engine.Audio.MasterMuted);
            Assert.Equal(("gmu", "g"), (player.Row, ScriptedScramblePlayer.LabelOf(game.letterCurrent!)));
        }
        else Assert.Fail($"the deal gave {word} then {game.currentWord}");

        // Escape pauses; Enter presses the pause window's focused button (Resume).
        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        Assert.False(app.Engine.Ui.TakesTyping);
        app.Host.Key(Key.Enter);
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.False(game.isPaused);
    }

    /// <summary>An Easy game whose first word is gliding into place: three different letters are always one swap from solved.</summary>
    private static ScriptedScramblePlayer SwapTheFirstWordRight(TestApp app)
    {
        var player = ScrambledStart.Play(app, "EasyButton", ScrambledStart.ThreeToEight);
        player.WaitForWord();
        app.Host.Seconds(0.4f);
        var (a, b) = player.NextSwap();
        player.Click(a);
        player.Click(b);
        // Returns while the tiles are still gliding, so the caller can change the clock before the
        // word lands and scores.
        return player;
    }

    [Fact]
    public void The_score_label_rolls_up_and_Scrabble_Time_comes_the_frame_the_clock_reaches_70()
    {
        using var app = ScrambledStart.Menu(service);
        var player = SwapTheFirstWordRight(app);
        var game = player.Game;
        // A fixture: the clock set while the tiles glide, so the word's six seconds cross 70 when it lands.
        game.timeLeft = 64.5f;
        var shown = new List<string>();
        // The trophy is checked before every frame until the score changes, which shows it does
        // not arrive ahead of the word.
        while (game.score == 0)
        {
            Assert.Equal(0, app.Engine.Prefs.GetInt("Scrabble Time"));
            app.Host.Frame();
        }
        // The clock was set to 64.5 s, the glide uses about 0.4 s, and the word adds 6 s: roughly
        // 70.1 s, just over the mark.
        Assert.True(game.timeLeft >= 70);
        Assert.Equal(1, app.Engine.Prefs.GetInt("Scrabble Time"));
        for (int f = 0; f < 30; f++)
        {
            shown.Add(game.scoreText!.Text);
            app.Host.Frame();
        }
        // The first label is read in the same frame the score landed, already at 17. The 25 labels
        // from index 0 to 24 stay short of 100, and those from 25 on show it.
        Assert.Equal("17", shown[0]);
        Assert.All(shown.Take(25), s => Assert.NotEqual("100", s));
        Assert.All(shown.Skip(25), s => Assert.Equal("100", s));

        // It stays when the time runs out later.
        game.timeLeft = 0.01f;
        app.Host.WaitUntil(() => game.end.Done, "the time-out", 30);
        Assert.Equal(1, app.Engine.Prefs.GetInt("Scrabble Time"));
    }

    [Fact]
    public void A_score_equal_to_the_best_writes_neither_the_best_nor_the_general_score()
    {
        using var app = ScrambledStart.Menu(service);
        app.Engine.Prefs.SetInt("ScrambledHighScore", 500);
        // This list gives an Easy game five words at 100 points, 500 in all, which exactly ties
        // the best score stored above.
        var player = ScrambledStart.Play(app, "EasyButton", "cat dog bird fish frog lamb horse".Split(' '));
        player.PlayToTheEnd();

        app.Auto.ExpectText(GamePaths.FinishedScore, "Your Score was 500");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your Highscore is 500");
        // HasKey tells a total that was not written from one written as 0, which GetInt could not.
        Assert.False(app.Engine.Prefs.HasKey("TotalScore"));
        Assert.False(app.Active(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/PlaceholderScores/NewBest"));
    }

    /// <summary>
    /// Each row is a difficulty, a word list and the number of pieces dropped from it. The second
    /// list loses all five: blanks, a single letter and a piece with a space inside. The last two
    /// hold usable words of the wrong length, since the first Medium word needs five letters and
    /// the first Easy word three, so nothing is counted as dropped.
    /// </summary>
    public static TheoryData<string, string[], int> NoWords => new()
    {
        { "EasyButton", Array.Empty<string>(), 0 },
        { "EasyButton", new[] { " ", "a", "\n", "b c", "" }, 5 },
        { "MediumButton", new[] { "cat", "dog", "sun" }, 0 },
        { "EasyButton", new[] { "apple", "horse" }, 0 },
    };

    [Theory]
    [MemberData(nameof(NoWords))]
    public void A_first_deal_with_nothing_to_play_shows_the_no_words_panel_and_Try_again_plays_words_that_arrived(
        string difficulty, string[] words, int leftOut)
    {
        using var app = ScrambledStart.Menu(service, signIn: true);
        var player = ScrambledStart.Play(app, difficulty, words);

        app.Host.WaitFor(GamePaths.ContentMissingWindow);
        app.Auto.ExpectText(GamePaths.ContentMissingWindow + "/Card/Title", "No words to play yet");
        Assert.Equal("BackButton", app.Engine.Ui.Selected?.SceneObject.Name);
        // Works both ways: with nothing dropped, the log must not hold a line reporting 0 pieces.
        Assert.Equal(leftOut > 0, app.Engine.Log.Contains($"Word list: {leftOut} piece(s) left out"));
        // Three seconds leave room for a wrong ending to show itself; an empty first deal must not
        // count as a win, a loss or a trophy.
        app.Host.Seconds(3);
        Assert.False(app.Active(GamePaths.FinishedWindow));
        Assert.Equal(new[] { "RuvanetStarted" }, ScrambledStart.GameEvents(app).Select(e => e.Name));
        Assert.Equal((0, 0, false), (app.Engine.Prefs.GetInt("Scrabble Easy"), app.Engine.Prefs.GetInt("Scrabble Medium"), player.Game.end.Done));

        // The words go into the app's list while the panel is up. The game deals from its own
        // copy, so Try again has to read the app's list anew to find them.
        GameManager.Instance!.wordGames.AddRange(ScrambledStart.ThreeToEight);
        app.Host.Click(GamePaths.ContentMissingRetry);
        app.Host.WaitUntil(() => player.Game.wordsDealt == 1, "a word dealt after Try again");
        Assert.False(app.Active(GamePaths.ContentMissingWindow));
    }

    [Fact]
    public void Restarting_CS_Game_deals_its_whole_own_list_again_and_the_downloaded_list_is_never_touched()
    {
        using var app = ScrambledStart.Menu(service);
        // A copy, not a reference, so the comparison at the end would reveal a change made to the
        // list in place.
        var downloaded = GameManager.Instance!.wordGames.ToArray();
        GameManager.Instance.GameDifficulty = 1;
        app.Engine.FindObjectOfType<SceneManagement>()!.SceneScrambled();
        app.Host.WaitScene("CS_Game");
        var player = new ScriptedScramblePlayer(app);
        player.PlayWords(2);
        // Two solved and the third on the row.
        Assert.Equal(27, player.Game.wordsWithHints.Count(w => w.word.Length > 0));

        app.Host.Click(GamePaths.PauseButton);
        app.Host.Click(GamePaths.PauseRestart);
        // The old game had already dealt three words, so a count of 1 can only come from the
        // restarted one, which the same player object now finds as its Game.
        app.Host.WaitUntil(() => app.Engine.Scenes.LoadCount > 0 && player.Game.wordsDealt == 1 && !player.Game.leaving, "the restart's first deal");
        Assert.Equal("CS_Game", app.Engine.Scenes.ActiveScene!.Name);
        // A dealt word is blanked in the list, not removed, so the words left are those with
        // letters. Of 30, three dealt left 27 before the restart; one dealt now leaves 29.
        Assert.Equal(29, player.Game.wordsWithHints.Count(w => w.word.Length > 0));
        Assert.Equal(1f, app.Engine.Time.timeScale);
        Assert.Equal(downloaded, GameManager.Instance.wordGames);
    }

    [Theory]
    [InlineData(GamePaths.PauseMainMenu, "MainScene")]
    [InlineData(GamePaths.PauseRestart, "ScrabbleGame")]
    public void Leaving_from_the_pause_window_runs_the_next_scene_at_full_speed_and_a_second_press_loads_nothing_more(string button, string scene)
    {
        using var app = ScrambledStart.Menu(service);
        var player = ScrambledStart.Play(app, "MediumButton", ScrambledStart.ThreeToEight);
        player.WaitForWord();
        // Taken before leaving, so that exactly one more load can be demanded after the button has
        // been pressed twice.
        int loads = app.Engine.Scenes.LoadCount;
        app.Host.Click(GamePaths.PauseButton);
        Assert.Equal(0f, app.Engine.Time.timeScale);
        app.Host.Click(button);
        app.Host.Click(button);
        app.Host.WaitScene(scene);
        // An extra second at the new scene gives a second load time to appear before the count is
        // checked.
        app.Host.Seconds(1);
        Assert.Equal(loads + 1, app.Engine.Scenes.LoadCount);
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }

    [Fact]
    public void Trophies_on_the_finished_window_open_the_menu_with_the_trophies_on_top()
    {
        using var app = ScrambledStart.Menu(service);
        var player = ScrambledStart.Play(app, "EasyButton", "cat dog bird fish frog lamb horse".Split(' '));
        player.PlayToTheEnd();
        app.Host.Click(GamePaths.FinishedTrophies);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active("Canvas/SafeArea/Trophies"));
    }

    [Fact]
    public void The_headless_key_script_plays_two_picks_pauses_resumes_and_leaves_by_the_main_menu()
    {
        using var dir = new TempDir();
        // The fixed seed keeps the deal the same on each run, so the keys in the script meet the
        // letters they were written for. The temporary data folder keeps the run's saved values
        // apart.
        var (code, output) = AppCommandLineTests.RunApp("--headless", "--data-dir", dir.Path, "--seed", "5",
            "--script", Path.Combine(AppCommandLineTests.Repo, "scripts", "scrambled-keys.txt"));
        // The exit code is the verdict. On failure the message shows the last 3000 characters of
        // output, or the whole of it when shorter, since a longer slice would throw.
        Assert.True(code == 0, output[^Math.Min(3000, output.Length)..]);
    }

    [Fact]
    public void A_swap_still_gliding_when_the_time_runs_out_scores_and_deals_nothing()
    {
        using var app = ScrambledStart.Menu(service);
        var player = SwapTheFirstWordRight(app);
        var game = player.Game;
        // About three frames of clock against a glide of 24, so time runs out with the tiles still
        // on their way.
        game.timeLeft = 0.05f;
        app.Host.WaitUntil(() => !game.isSwapping, "the swap to land");
        app.Host.Seconds(2);

        // The swap still finishes and the row reads the word, yet the score stays 0 and no second
        // word is dealt: the ending wins over a word completed after it.
        Assert.Equal(game.currentWord, player.Row);
        Assert.Equal((0f, 1, true), (game.score, game.wordsDealt, game.end.Done));
        Assert.False(game.victory);
    }

    [Fact]
    public void Without_a_difficulty_a_word_scores_nothing_adds_no_time_and_no_length_ends_the_game()
    {
        using var app = ScrambledStart.Menu(service);
        GameManager.Instance!.wordGames.Clear();
        GameManager.Instance.wordGames.AddRange(new[] { "cat", "apple" });
        // Difficulty 0 stands for none chosen, so the scene is loaded by name here, not through
        // ScrambledStart.Play, which takes a difficulty button.
        GameManager.Instance.GameDifficulty = 0;
        app.Engine.Scenes.LoadScene("ScrabbleGame");
        app.Host.WaitScene("ScrabbleGame");
        var player = new ScriptedScramblePlayer(app);

        var first = player.Solve();
        var second = player.Solve();

        Assert.True(app.Engine.Log.Contains("No difficulty selected!"));
        Assert.Equal(("Level 1", 0f, "", 0f), (first.Level, first.Points, first.Bonus, first.TimeGained));
        // Easy would end at a word of five letters; with no difficulty it is played.
        Assert.Equal((5, 0f), (second.Length, second.Points));
        // Both words are used up, so the next search finds nothing and the game ends as a win even
        // with no points.
        player.PlayToTheEnd();
        Assert.True(player.Game.victory);
    }

    [Fact]
    public void Without_the_app_wide_objects_the_game_says_so_in_the_log_shows_no_words_and_does_not_crash()
    {
        using var dir = new TempDir();
        using var engine = new Engine(new EngineOptions { DataDir = dir.Path, LogToConsole = false, Seed = 3 });
        // The engine is composed by hand and started straight in the game scene, without passing
        // through the menu, so the game looks for its manager and has to carry on without one.
        PlayboxGame.Compose(engine, new AppSettings { ServiceUrl = service.Server.BaseAddress, ContentDir = ServiceFixture.ContentDir, DataDir = dir.Path });
        var host = new HeadlessHost(engine);
        engine.Start("ScrabbleGame");
        host.Frames(30);

        Assert.True(engine.Log.Contains("Manager not found"));
        Assert.True(engine.FindAny(GamePaths.ContentMissingWindow)!.ActiveInHierarchy);
        // Looks through the whole log for "failed:", so an error that was caught and logged fails
        // the test even though the engine kept running.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.Contains("failed:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delayed_link_opens_only_web_links_and_starting_a_game_with_no_receiver_does_nothing()
    {
        using var app = ScrambledStart.Menu(service);
        ScrambledStart.Play(app, "EasyButton", ScrambledStart.ThreeToEight).WaitForWord();
        var launched = new List<string>();
        // Replaces the launcher with a list, so the test records addresses and opens no browser.
        app.Engine.Links.Launch = launched.Add;
        var o = app.Engine.CreateObject("LinkButton");
        var good = o.AddComponent<RVNLoadLevel>();
        good.urlName = "https://example.org/more-games";
        var bad = o.AddComponent<RVNLoadLevel>();
        bad.urlName = "file:///etc/passwd";
        app.Host.Frame();

        good.LoadURL();
        bad.LoadURL();
        good.StartGame();
        // The two waits bracket a delay of one second: nothing is launched after 0.5 s, and the
        // web link has gone out by 1.1 s. The file link ends as a log line instead.
        app.Host.Seconds(0.5f);
        Assert.Empty(launched);
        app.Host.Seconds(0.6f);

        Assert.Equal(new[] { "https://example.org/more-games" }, launched);
        Assert.True(app.Engine.Log.Contains("Not a web link, not opened: file:///etc/passwd"));
        // StartGame had nothing to receive it, so the scene must still be the one the test began
        // in.
        Assert.Equal("ScrabbleGame", app.Engine.Scenes.ActiveScene!.Name);
    }
}
