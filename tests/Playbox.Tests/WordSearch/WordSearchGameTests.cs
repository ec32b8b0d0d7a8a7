/*
 * Plays whole word-search games through the menu, the scene and simulated input, and checks
 * scores, prefs, trophies, analytics events, uploads and windows. WordSearchStart.Menu starts the
 * app with the word list loaded, and WordSearchStart.Play opens a game on seeded boards and
 * returns a ScriptedWordSearchPlayer, which reads the letters and drags over the words. Tests then
 * look at the live WordSearch object for state the screen does not show. WaitForBoard has to come
 * before reading cells or words, because a level's board is not ready at once. Tests that check an
 * upload note the confirmed write count first and wait for it to rise.
 */
using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.WordSearch;

using Playbox.Games.WordSearch;

public class WordSearchGameTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Effect = ScriptedWordSearchPlayer.Area + "/Board/Overlay/WordEffect";

    /// <summary>
    /// Takes every event with the game's prefix in recorded order, so comparing the list also
    /// catches a repeated or unexpected one.
    /// </summary>
    private static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("WordSearchGame", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The scores follow from the points per word: Easy has ten words at 100, Medium ten at 200,
    /// Hard five at 300. Medium reaches the 2000 that Search HighScore needs. The two Hard rows
    /// differ only in when the last word is found: 24 seconds earns Search Time, 26 does not.
    /// </summary>
    public static TheoryData<string, int, int, string[], string[], float?> WonGames() => new()
    {
        // button, difficulty, score, trophies set, trophies not set, play seconds at the last word
        { "EasyButton", 1, 1000, new[] { "Search Easy" }, new[] { "Search HighScore", "Search Time" }, null },
        { "MediumButton", 2, 2000, new[] { "Search Medium", "Search HighScore" }, new[] { "Search Time" }, null },
        { "HardButton", 3, 1500, new[] { "Search Hard", "Search Time" }, new[] { "Search HighScore" }, 24f },
        { "HardButton", 3, 1500, new[] { "Search Hard" }, new[] { "Search Time", "Search HighScore" }, 26f },
    };

    [Fact]
    public void A_cleared_level_shows_its_last_line_and_tick_then_the_next_grid_under_a_level_banner_with_the_clock_running()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        // Returns as soon as the last word is ticked, which is why the level is still ending in
        // the checks below.
        player.PlayLevel();

        // The last word's line and every tick stay on the cleared grid for a moment.
        Assert.True(game.levelEnding);
        Assert.Equal("Easy - Level 1", game.levelLabel!.Text);
        Assert.All(player.WordLabels, l => Assert.True(l.ticked, l.word));
        // One kept line per word: no stray line is left and none has been cleared yet.
        Assert.Equal(player.WordLabels.Count, player.Lines.Count);
        Assert.False(app.Active(WordSearch.LevelBannerName));
        float left = game.timeLeft;

        app.Host.WaitUntil(() => !game.levelEnding, "the next level", 5);
        // The clock is not held while the cleared grid stays up, so about LevelEndSeconds must be
        // gone; 0.1 s is allowed for frame rounding.
        Assert.True(game.timeLeft < left - WordSearch.LevelEndSeconds + 0.1f);
        Assert.Equal("Easy - Level 2", game.levelLabel!.Text);
        Assert.True(app.Active(WordSearch.LevelBannerName));
        app.Auto.ExpectText(WordSearch.LevelBannerName + "/Box/Title", "Level 2");
        // With no button on it, the banner has to go away by itself.
        Assert.Null(app.Engine.FindAny(WordSearch.LevelBannerName + "/Box/Button"));

        // The banner takes no input: the new grid's first word is found through it while it shows.
        player.WaitForBoard();
        Assert.True(app.Active(WordSearch.LevelBannerName));
        Assert.True(player.Find(player.WordLabels[0].word));
        app.Host.WaitUntil(() => !app.Active(WordSearch.LevelBannerName), "the banner to go", 5);
        // The banner must not have stopped game time either.
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }

    [Theory]
    [MemberData(nameof(WonGames))]
    public async Task A_won_game_scores_every_word_keeps_the_best_uploads_and_reports_one_win(string button, int difficulty, int points,
        string[] trophies, string[] notTrophies, float? lastWordAt)
    {
        using var app = WordSearchStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // Signing in may already have written to the cloud, so only a rise above this count shows
        // the score upload.
        int writes = cloud.WritesConfirmed;
        var player = WordSearchStart.Play(app, button);
        var game = player.Game;
        var labels = new List<(string label, int cells)>();
        while (!game.gameOver)
        {
            player.WaitForBoard();
            // Noted at the start of each level, before any word is found, to check the order and
            // size of the grids afterwards.
            labels.Add((game.levelLabel!.Text, player.Cells.Count));
            if (lastWordAt is { } at)
            {
                // Holds back one word so that its moment can be chosen. The sum below counts four
                // bonuses, so it fits a game of one level with five words, as Hard is.
                player.PlayLevel(leave: 1);
                // The last word's line ends at that many seconds of play.
                float due = game.time + 4 * game.bonusTime - at + (player.DragFrames + 1) / 60f;
                // After four words the clock shows time + 4 bonuses - seconds played. The drag is
                // allowed 8 + 1 frames, 0.15 s, so for 24 the wait ends at 23.85 s played and the
                // line ends at about 24.
                app.Host.WaitUntil(() => game.timeLeft <= due, "the moment for the last word", 40);
            }
            // Plays only words without a tick: the one held back in a timed row, the whole level
            // otherwise.
            player.PlayLevel();
        }

        Assert.True(game.victory);
        // Holds for the boards that the default seed gives, where every word is found at the first
        // place it reads. Another seed or a change in board generation can break this without the
        // game being wrong.
        Assert.Equal(0, player.LinesThatVanished);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your score was {points}");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, $"Your highscore is {points}");
        app.Auto.ExpectText(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/Title", "You win!");
        app.Auto.ExpectPref("WordHighScore", points.ToString());
        app.Auto.ExpectPref("TotalScore", app.GeneralText(points));
        // The quiz's chosen category is the quiz's: the word search writes none.
        Assert.False(app.Engine.Prefs.HasKey("category"));
        foreach (var t in trophies) Assert.Equal(1, app.Engine.Prefs.GetInt(t));
        foreach (var t in notTrophies) Assert.Equal(0, app.Engine.Prefs.GetInt(t));
        if (difficulty == 1)
        {
            // Easy goes from a 4 by 4 grid to a 5 by 5 one.
            Assert.Equal(new[] { ("Easy - Level 1", 16), ("Easy - Level 2", 25) }, labels);
            app.Auto.ExpectPref("0Word Search Level", "1");
        }

        var events = GameEvents(app);
        // Two levels still make one game: one start and one win, with no event per level.
        Assert.Equal(new[] { "WordSearchGameStarted", "WordSearchGameWon" }, events.Select(e => e.Name));
        Assert.Equal(difficulty, events[0].Parameters["GameDifficulty"]);
        var won = events[1].Parameters;
        Assert.Equal((difficulty, (float)points, 1), (won["GameDifficulty"], won["Score"], won["Success"]));

        // The upload finishes some time after the window shows, so the server's document is read
        // only once the write is confirmed.
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
        Assert.Equal((long)points, Convert.ToInt64(doc!.Fields["WordHighScore"]));
    }

    [Theory]
    [InlineData(1000, 1000, 0)] // equal to the best: neither the best nor the general score is written
    [InlineData(2000, 2000, 1)] // a stored 2000 earns the high-score trophy in the first frame
    [InlineData(1999, 1999, 0)]
    public void A_score_that_does_not_beat_the_best_keeps_it(int storedBest, int shownBest, int highScoreTrophy)
    {
        using var app = WordSearchStart.Menu(service);
        // Has to be stored before the scene opens, as the trophy is checked after its first frame.
        app.Engine.Prefs.SetInt("WordHighScore", storedBest);
        var player = WordSearchStart.Play(app, "EasyButton");
        app.Host.Frame();
        // No word has been found yet, so the trophy can only come from the stored best: 2000 earns
        // it, 1999 does not.
        Assert.Equal(highScoreTrophy, app.Engine.Prefs.GetInt("Search HighScore"));

        player.PlayToTheEnd();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 1000");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, $"Your highscore is {shownBest}");
        // TotalScore stays 0 because it is written only along with a new best. The row with 1000
        // against 1000 guards the comparison: accepting an equal score would write it.
        Assert.Equal((storedBest, 0), (app.Engine.Prefs.GetInt("WordHighScore"), app.Engine.Prefs.GetInt("TotalScore")));
    }

    [Fact]
    public void Running_out_of_time_is_a_loss_reported_once_and_then_nothing_more_happens()
    {
        using var app = WordSearchStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        int writes = cloud.WritesConfirmed;
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        player.WaitForBoard();
        // One word brings 100 points and the 10 s bonus that the frame count below relies on.
        player.Find(player.WordLabels[0].word);
        Assert.Equal(100f, game.score);

        // 30 s and a 10 s bonus at 1/60 s a frame: the 2401st frame shows 0 and the game ends on the next frame
        // (or the one after, when the sum of 2400 float frame times falls a hair short of 40).
        long frame() => app.Engine.Time.frameCount - game.startFrame + 1;
        // A drag held over the time-out is dropped with the game: it neither stays nor scores on release.
        var held = game.allWordData[1];
        // Cell rectangles are in canvas units while the input state takes pixels, hence the
        // scaling.
        Vector2 Px(int cell) => app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{cell}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        while (frame() < 2390) app.Host.Frame();
        app.Engine.InputState.MouseMove(Px(held.startPosition));
        app.Engine.InputState.MouseDown(0);
        // The press needs a frame of its own on the first letter; otherwise the line would not
        // begin there.
        app.Host.Frame();
        // From here the held line covers a whole unfound word, so a release that still counted
        // would score.
        app.Engine.InputState.MouseMove(Px(held.endPosition));
        while (frame() < 2400) app.Host.Frame();
        Assert.True(game.lineInput!.drawing);
        Assert.False(game.gameOver);
        string shown = "";
        // The limit of 2500 frames turns a game that never ends into a failed check instead of an
        // endless loop.
        while (!game.gameOver && frame() < 2500)
        {
            // Read before the frame runs, so after the loop it holds the last text shown while the
            // game was still on.
            shown = app.Auto.TextOf(app.Engine.Find(GamePaths.TimerText)!)!;
            app.Host.Frame();
        }
        Assert.Equal("0", shown);
        Assert.InRange(frame(), 2402, 2403);
        // The line is dropped when the game ends, before the button comes up.
        Assert.False(game.lineInput.drawing);
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
        // The release after the end must not mark the word.
        Assert.False(held.found);
        var events = GameEvents(app);
        Assert.Equal(new[] { "WordSearchGameStarted", "WordSearchGameLost" }, events.Select(e => e.Name));
        var lost = events[1].Parameters;
        Assert.Equal((1, 100f, 0), (lost["GameDifficulty"], lost["Score"], lost["Success"]));
        // The event carries the clock as it was at the end, which may be slightly below zero.
        Assert.True((float)lost["TimeLeft"]! <= 0);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedWindow + "/PlaceholderGameFinishedMenu/Title", "Time's up!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 100");
        app.Auto.ExpectPref("WordHighScore", "100");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(100));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        // Taken once the score is up, to show later that the dead board sends nothing more.
        int uploads = cloud.WritesConfirmed;

        // The board is dead: drags draw nothing, Escape opens no pause, and the end does not come again.
        var kept = player.Lines;
        Assert.Single(kept);
        // A drag that starts and ends on the board, not on the finished window's buttons over it.
        bool OnButton(int cell) => app.Engine.Ui.HitTest(app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{cell}")!.WorldRect.Center)
            ?.GetComponentInParent<Button>() != null;
        var letters = new LetterGrid(player.Letters);
        // Skips the word already found and takes the first place of another whose two ends are
        // clear of buttons, so the drag cannot press Play again by accident.
        var second = player.WordLabels.Skip(1).SelectMany(l => letters.Occurrences(l.word)).First(o => !OnButton(o.start) && !OnButton(o.end));
        player.Drag(second.start, second.end);
        app.Host.Key(Key.Escape);
        // Leaves time for a late second ending, event or upload to show up.
        app.Host.Seconds(3);
        Assert.Equal(kept, player.Lines);
        Assert.Equal(100f, game.score);
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.Equal(2, GameEvents(app).Count);
        Assert.Equal(uploads, cloud.WritesConfirmed);
        // A loss earns no trophy for the difficulty.
        Assert.Equal(0, app.Engine.Prefs.GetInt("Search Easy"));
    }

    /// <summary>
    /// Each value is one way to draw or undo a line. Cases that keep a line or change levels check
    /// their own result and return; the others break out of the switch to the shared checks that
    /// nothing was kept or scored.
    /// </summary>
    public enum LineCase { Forward, Backward, InnerLetters, EndAndOther, SecondLineOverFound, OneCell, ReleaseOffGrid, UndoAfterFind, UndoMidDrag, LevelEndingLine }

    [Theory]
    [InlineData(LineCase.Forward)]
    [InlineData(LineCase.Backward)]
    [InlineData(LineCase.InnerLetters)]
    [InlineData(LineCase.EndAndOther)]
    [InlineData(LineCase.SecondLineOverFound)]
    [InlineData(LineCase.OneCell)]
    [InlineData(LineCase.ReleaseOffGrid)]
    [InlineData(LineCase.UndoAfterFind)]
    [InlineData(LineCase.UndoMidDrag)]
    [InlineData(LineCase.LevelEndingLine)]
    public void A_line_is_kept_only_when_it_marks_a_new_word_end_to_end(LineCase line)
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "MediumButton");
        var game = player.Game;
        player.WaitForBoard();
        var word = game.allWordData[0];
        int s = word.startPosition, e = word.endPosition, n = game.size;
        // Distance in cell indexes from one letter to the next. On a grid 7 wide, a four-letter
        // word from 0 to 24 gives 24 / 3 = 8, one row down and one column right; a word read
        // backwards gives a negative step.
        int step = (e - s) / (word.word.Length - 1);
        // A cell that makes no word when joined to the first letter, checked against every word so
        // the drag cannot score by chance.
        int other = Enumerable.Range(0, n * n).First(c => c != s && c != e && !WordSearchRules.Marks(word, s, c) && game.allWordData.All(w => !WordSearchRules.Marks(w, s, c)));

        switch (line)
        {
            case LineCase.Forward:
            case LineCase.Backward:
                if (line == LineCase.Forward) player.Drag(s, e); else player.Drag(e, s);
                // The line's name keeps the direction of the drag, though both directions find the
                // word.
                Assert.Equal(new[] { line == LineCase.Forward ? $"{s}-{e}" : $"{e}-{s}" }, player.Lines);
                Assert.True(word.found);
                Assert.Equal(200f, game.score);
                Assert.True(app.Active(Effect));
                app.Auto.ExpectText(Effect, word.word);
                return;
            // Leaves out the first and last letter, so the line lies on the word without covering
            // it.
            case LineCase.InnerLetters: player.Drag(s + step, e - step); break;
            case LineCase.EndAndOther: player.Drag(s, other); break;
            case LineCase.OneCell: player.Drag(s, s); break;
            case LineCase.ReleaseOffGrid:
            {
                var from = app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{s}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
                // The word labels lie outside the grid and serve as the place to let go.
                var off = app.Engine.Find(ScriptedWordSearchPlayer.Labels)!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
                app.Host.Run(app.Auto.DragPixels(from, off, 8));
                break;
            }
            case LineCase.SecondLineOverFound:
            {
                player.Drag(s, e);
                // The floating word must be gone first, or its second showing could not be told
                // from the first.
                app.Host.Seconds(2);
                Assert.False(app.Active(Effect));
                float time = game.timeLeft;
                player.Drag(e, s);
                Assert.Equal(new[] { $"{s}-{e}" }, player.Lines);
                Assert.Equal(200f, game.score);
                // A bonus would raise the clock above the reading taken before the drag.
                Assert.True(game.timeLeft <= time, "no second bonus");
                Assert.True(app.Active(Effect), "the floating word shows again");
                return;
            }
            case LineCase.UndoAfterFind:
            {
                player.Drag(s, e);
                var second = game.allWordData[1];
                player.Drag(second.startPosition, second.endPosition);
                app.Host.Click(ScriptedWordSearchPlayer.Area + "/UndoButton");
                Assert.Equal(new[] { $"{s}-{e}" }, player.Lines);
                // Undo takes away the line only; the points, the found word and its tick stay.
                Assert.Equal((400f, true), (game.score, second.found));
                Assert.True(player.WordLabels[1].ticked);
                // Undo with no lines left does nothing.
                app.Host.Click(ScriptedWordSearchPlayer.Area + "/UndoButton");
                // The click before this one removes the first word's line, so this one meets an
                // empty list.
                app.Host.Click(ScriptedWordSearchPlayer.Area + "/UndoButton");
                Assert.Empty(player.Lines);
                Assert.Equal(400f, game.score);
                return;
            }
            case LineCase.UndoMidDrag:
            {
                player.Drag(s, e);
                var second = game.allWordData[1];
                Vector2 Px(int cell) => app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{cell}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
                app.Engine.InputState.MouseMove(Px(second.startPosition));
                app.Engine.InputState.MouseDown(0);
                app.Host.Frame();
                app.Engine.InputState.MouseMove(Px(second.endPosition));
                app.Host.Frame();
                // Backspace mid-drag takes the last kept line only; the line in hand goes on and finds its word.
                app.Host.Key(Key.Backspace);
                // The line being drawn is not in this list, which takes only names with a dash, so
                // empty means the kept line is gone.
                Assert.Empty(player.Lines);
                Assert.True(game.lineInput!.drawing);
                app.Engine.InputState.MouseUp(0);
                app.Host.Frame();
                Assert.Equal(new[] { $"{second.startPosition}-{second.endPosition}" }, player.Lines);
                Assert.Equal(400f, game.score);
                return;
            }
            case LineCase.LevelEndingLine:
            {
                player.PlayLevel();
                player.WaitForBoard();
                Assert.Equal("Medium - Level 2", game.levelLabel!.Text);
                // The first level's lines went with its grid, so undo must have nothing left to
                // take back.
                Assert.Empty(player.Lines);
                app.Host.Click(ScriptedWordSearchPlayer.Area + "/UndoButton");
                Assert.Empty(player.Lines);
                Assert.Equal(49, player.Cells.Count);
                return;
            }
        }
        // Every other line leaves nothing and scores nothing.
        app.Host.Frame();
        Assert.Empty(player.Lines);
        // Also looks directly under the game's object, where the list above does not look, for a
        // kept line or an unfinished one named "Line".
        Assert.DoesNotContain(game.SceneObject.Children, c => c.Name.Contains('-') || c.Name == "Line");
        Assert.Equal(0f, game.score);
        Assert.False(word.found);
    }

    [Fact]
    public void While_paused_a_drag_draws_nothing_the_clock_holds_and_the_board_is_hidden()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        player.WaitForBoard();
        app.Host.Click(GamePaths.PauseButton);
        app.Host.WaitFor(GamePaths.PauseWindow);
        float left = game.timeLeft;
        var clock = app.Auto.TextOf(app.Engine.Find(GamePaths.TimerText)!);
        var w = game.allWordData[0];

        app.Host.Run(app.Auto.DragPixels(
            app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{w.startPosition}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels,
            app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{w.endPosition}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels, 8));
        app.Host.Seconds(2);

        Assert.Empty(player.Lines);
        Assert.False(w.found);
        // Compared exactly: even one frame of running clock would fail.
        Assert.Equal(left, game.timeLeft);
        app.Auto.ExpectText(GamePaths.TimerText, clock!);
        // The letters are hidden during a pause, so the player cannot search while the clock
        // stands still.
        Assert.Equal(0f, game.boardGroup!.Alpha);

        app.Host.Click(GamePaths.Resume);
        Assert.Equal((1f, 1f), (app.Engine.Time.timeScale, game.boardGroup.Alpha));
        // The word dragged over in the pause can still be found afterwards, so the ignored drag
        // left nothing behind.
        player.Find(w.word);
        Assert.True(w.found);
    }

    [Theory]
    [InlineData(GamePaths.PauseRestart, "WordSearch")]
    [InlineData(GamePaths.PauseMainMenu, "MainScene")]
    public void Leaving_from_the_pause_window_runs_the_next_scene_at_time_scale_1(string button, string scene)
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "EasyButton");
        player.WaitForBoard();
        app.Host.Click(GamePaths.PauseButton);
        // Time scale belongs to the engine, not the scene, so a pause that is not undone on
        // leaving would freeze whatever scene comes next.
        Assert.Equal(0f, app.Engine.Time.timeScale);
        app.Host.Click(button);
        app.Host.WaitScene(scene);
        app.Host.Frames(2);
        Assert.Equal(1f, app.Engine.Time.timeScale);
        Assert.False(app.Engine.Prefs.HasKey("category"));
    }

    [Fact]
    public void Trophies_on_the_finished_window_opens_the_menu_with_the_trophies_on_top()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "HardButton");
        player.PlayToTheEnd();
        app.Host.Click(GamePaths.FinishedTrophies);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(3);
        Assert.True(app.Active("Canvas/SafeArea/Trophies"));
    }

    [Fact]
    public void An_Easy_level_is_won_by_keyboard_alone()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        player.WaitForBoard();
        // Grid width and cursor cell, shared with MoveTo, which reads both afresh on every call
        // because the second level has a larger grid.
        int n = game.size, at = 0;
        // Walks to the column first and then to the row, one key press per cell: on a grid 4 wide,
        // from 0 to 6 is two Right and one Down. The path may leave the word's line, as only the
        // cells where Enter is pressed count.
        void MoveTo(int cell)
        {
            (n, at) = (game.size, game.lineInput!.cursor);
            while (at % n < cell % n) { app.Host.Key(Key.Right); at++; }
            while (at % n > cell % n) { app.Host.Key(Key.Left); at--; }
            while (at / n < cell / n) { app.Host.Key(Key.Down); at += n; }
            while (at / n > cell / n) { app.Host.Key(Key.Up); at -= n; }
        }
        // The first arrow shows the cursor on the first cell.
        app.Host.Key(Key.Right);
        Assert.Equal(0, game.lineInput!.cursor);
        Assert.True(app.Active(ScriptedWordSearchPlayer.Area + "/Board/Overlay/Cursor"));

        // A line begun and dropped with Escape leaves nothing and does not pause.
        app.Host.Key(Key.Enter);
        app.Host.Key(Key.Down);
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));
        // The first Escape goes to the line in hand; with no line in hand it pauses, as checked at
        // the end.
        Assert.False(game.lineInput.drawing);

        // The words are copied first, because finding the last one ends the level and replaces the
        // labels.
        foreach (var (word, _) in player.WordLabels.ToList())
        {
            // Takes the first place the word reads and tries no other, which relies on the seeded
            // board.
            var (s, e) = new LetterGrid(player.Letters).Occurrences(word)[0];
            MoveTo(s);
            app.Host.Key(Key.Enter);
            MoveTo(e);
            app.Host.Key(Key.Enter);
        }
        app.Host.WaitUntil(() => !game.levelEnding, "the next level");
        Assert.Equal("Easy - Level 2", game.levelLabel!.Text);

        // Backspace undoes; Escape pauses and resumes.
        player.WaitForBoard();
        var first = game.allWordData[0];
        MoveTo(first.startPosition); app.Host.Key(Key.Enter);
        MoveTo(first.endPosition); app.Host.Key(Key.Enter);
        Assert.Single(player.Lines);
        app.Host.Key(Key.Backspace);
        Assert.Empty(player.Lines);
        // By keyboard too, undo removes the line but the word stays found.
        Assert.True(first.found);
        app.Host.Key(Key.Escape);
        Assert.True(app.Active(GamePaths.PauseWindow));
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));
    }

    [Fact]
    public void On_the_finished_window_Enter_presses_Play_again()
    {
        using var app = WordSearchStart.Menu(service);
        // A category chosen in the quiz stays chosen, whatever the word search plays.
        app.Engine.Prefs.SetInt("category", 5);
        var player = WordSearchStart.Play(app, "HardButton");
        player.PlayToTheEnd();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frames(20);
        // The game just played is already counted, so a new one shows only as a higher number.
        int loads = app.Engine.Analytics.Named("WordSearchGameStarted").Count();
        app.Host.Key(Key.Enter);
        app.Host.WaitUntil(() => app.Engine.Analytics.Named("WordSearchGameStarted").Count() > loads, "a new game");
        app.Auto.ExpectPref("category", "5");
    }

    /// <summary>
    /// Two ways to have no board: no words at all, or enough words that cannot be placed.
    /// </summary>
    public enum NoWords { EmptyList, FailedGeneration }

    [Theory]
    [InlineData(NoWords.EmptyList)]
    [InlineData(NoWords.FailedGeneration)]
    public void Without_words_for_the_first_level_the_panel_offers_a_retry_and_no_clock_runs(NoWords why)
    {
        // Four rows read left to right cannot hold five words.
        using var app = WordSearchStart.Menu(service, setUp: why == NoWords.FailedGeneration
            ? g => g.enabledDirections = new[] { false, false, true, false, false, false, false, false }
            : null);
        // This is the game's own list, so clearing and refilling it changes what the scene finds;
        // the copy allows the words to be put back.
        var words = GameManager.Instance!.wordGames;
        var kept = words.ToList();
        words.Clear();
        // Five short words are enough in number and length, so the failure comes from placing them
        // in the one allowed direction.
        if (why == NoWords.FailedGeneration) words.AddRange(new[] { "cat", "dog", "sun", "hat", "pen" });
        app.Host.Click("WordSearchButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("WordSearch");
        var game = app.Engine.FindObjectOfType<WordSearch>()!;
        app.Host.Seconds(2);

        Assert.True(app.Active(GamePaths.ContentMissingWindow));
        app.Auto.ExpectText(GamePaths.ContentMissingWindow + "/Card/Title", "No words to play yet");
        // The clock still holds its full starting time after two seconds.
        Assert.Equal(game.time, game.timeLeft);
        Assert.False(game.gameOver);
        Assert.DoesNotContain(GameEvents(app), e => e.Name != "WordSearchGameStarted");
        // The Back button has the focus, so the panel can be used without a pointer.
        Assert.Equal(app.Engine.FindAny(GamePaths.ContentMissingBack)!.GetComponent<Selectable>(), app.Engine.Ui.Selected);

        // Words that arrived since are played on Try again.
        if (why == NoWords.FailedGeneration) return;
        words.AddRange(kept);
        app.Host.Click(GamePaths.ContentMissingRetry);
        // Try again is expected to bring a new game object, so the wait asks for one other than
        // the old, with 16 letters and a running clock.
        app.Host.WaitUntil(() => app.Engine.FindObjectOfType<WordSearch>() is { } g && g != game && g.characters.Count == 16 && g.timeIsRunning,
            "a board from the new words");
        Assert.False(app.Active(GamePaths.ContentMissingWindow));
    }

    [Fact]
    public void A_later_level_without_words_keeps_the_clock_shows_a_note_and_ends_at_the_time_out_with_the_score_kept()
    {
        using var app = WordSearchStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        var words = GameManager.Instance!.wordGames;
        // Takes away the words the second Easy level needs, while the first level can still be
        // played.
        words.RemoveAll(w => w.Trim().Length == 4);
        int writes = cloud.WritesConfirmed;
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        player.PlayLevel();

        app.Host.WaitFor(ScriptedWordSearchPlayer.Area + "/Board/NoWordsNote");
        Assert.Equal("Easy - Level 2", game.levelLabel!.Text);
        float left = game.timeLeft;
        app.Host.Seconds(1);
        Assert.True(game.timeLeft < left, "the clock runs on");
        // The clock can hold at most 30 s plus five bonuses of 10 s, 80 s in all, so a limit of
        // 120 leaves room.
        app.Host.WaitFor(GamePaths.FinishedWindow, 120);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 500");
        app.Auto.ExpectPref("WordHighScore", "500");
        // Running out of time counts as a loss even though every word that was offered had been
        // found.
        Assert.Equal(new[] { "WordSearchGameStarted", "WordSearchGameLost" }, GameEvents(app).Select(e => e.Name));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
    }

    [Fact]
    public void Without_a_difficulty_the_Easy_puzzles_play_for_no_points()
    {
        using var app = WordSearchStart.Menu(service);
        // The menu would set a difficulty, so the scene is loaded directly with none chosen.
        GameManager.Instance!.GameDifficulty = 0;
        app.Engine.Scenes.LoadScene("WordSearch");
        app.Host.WaitScene("WordSearch");
        var player = new ScriptedWordSearchPlayer(app);
        player.WaitForBoard();
        Assert.Equal(1, app.Engine.Log.Count("No difficulty selected!"));
        Assert.Equal("Easy - Level 1", player.Game.levelLabel!.Text);
        player.Find(player.WordLabels[0].word);
        Assert.True(player.WordLabels[0].ticked);
        // With no difficulty a word brings neither points nor time. Adding a half before rounding
        // accepts a clock between 29 and 30 seconds; a 10 s bonus would give about 40.
        Assert.Equal((0f, 30f), (player.Game.score, MathF.Round(player.Game.timeLeft + 0.5f)));
    }

    [Fact]
    public void The_touch_input_finds_words_from_the_first_touch_with_its_wider_reach()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "EasyButton");
        var game = player.Game;
        player.WaitForBoard();
        // The pointer input steps aside; the touch twin reads the same grid.
        game.lineInput!.Enabled = false;
        var touch = game.SceneObject.AddComponent<DrawLinesTouchInput>();
        // The line template is set before the first frame runs, so the component has it when it
        // starts work.
        touch.line = WordSearchScene.LineTemplate();
        app.Host.Frame();
        var w = game.allWordData[0];
        Vector2 Px(int cell) => app.Engine.Find($"{ScriptedWordSearchPlayer.GridPath}/{cell}")!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        // Aimed off the letters towards a corner: beyond the pointer's half cell, within the touch's cell side ÷ 1.2.
        var nudge = new Vector2(game.width * 0.45f, game.width * 0.45f) * app.Engine.Screen.CanvasToPixels;
        // Runs a frame after every touch, so began, moved and ended are seen one at a time.
        void Touch(Vector2 p, TouchPhase phase)
        {
            app.Engine.InputState.AddTouch(new Touch(0, p, phase));
            app.Host.Frame();
        }
        // The nudge of 0.45 each way puts the finger about 0.64 of a cell from the centre, more
        // than the pointer's 0.5 and less than the touch's 1 / 1.2 = 0.83.
        Touch(Px(w.startPosition) + nudge, TouchPhase.Began);
        Assert.True(touch.drawing);
        // Passes the middle of the word, as a finger would, before reaching the last letter.
        Touch(Vector2.Lerp(Px(w.startPosition), Px(w.endPosition), 0.5f), TouchPhase.Moved);
        Touch(Px(w.endPosition) + nudge, TouchPhase.Moved);
        Touch(Px(w.endPosition) + nudge, TouchPhase.Ended);

        Assert.True(w.found);
        // The lines are read from the touch component, which keeps its own list.
        Assert.Equal(new[] { $"{w.startPosition}-{w.endPosition}" }, touch.lines.Select(l => l.Name));
    }

    [Theory]
    [InlineData("wordsearch-easy.txt")]
    [InlineData("ci-wordsearch.txt")]
    public void The_word_search_scripts_play_from_the_intro_and_leave_through_the_pause_window(string script)
    {
        using var app = TestApp.AtMenu(service);
        // Puts a # before the shot commands so that the script plays without taking pictures.
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", script)).Replace("shot ", "# shot ", StringComparison.Ordinal));
        app.Auto.ExpectScene("MainScene");
        Assert.Equal(1f, app.Engine.Time.timeScale);
    }

    [Fact]
    public void Without_the_finished_window_the_best_is_still_stored_and_uploaded()
    {
        // The window is renamed while the scene is built, before the game starts, so the game's
        // search for it finds nothing.
        using var app = WordSearchStart.Menu(service, signIn: true,
            setUp: g => g.Engine.FindAny(GamePaths.FinishedWindow)!.Name = "SomeOtherWindow");
        var cloud = FirebaseRequestManager.Instance!;
        int writes = cloud.WritesConfirmed;
        var player = WordSearchStart.Play(app, "HardButton");
        player.PlayToTheEnd();

        Assert.Equal(1, app.Engine.Log.Count("GameOverCanvasNotFound!"));
        // Storing, reporting and uploading must not depend on the window: the error is logged once
        // and the rest still happens.
        app.Auto.ExpectPref("WordHighScore", "1500");
        Assert.Single(app.Engine.Analytics.Named("WordSearchGameWon"));
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
    }

    [Fact]
    public void Without_the_game_state_object_the_game_has_no_words_and_shows_the_panel()
    {
        // Renaming the object in the built scene hides it from the game's lookup, although the
        // menu used it before.
        using var app = WordSearchStart.Menu(service, setUp: g => g.Engine.Find("GameManager")!.Name = "SomeOtherObject");
        app.Host.Click("WordSearchButton");
        app.Host.Click("EasyButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("WordSearch");
        app.Host.Seconds(1);
        var game = app.Engine.FindObjectOfType<WordSearch>()!;
        // The Easy choice does not get through without that object: difficulty stays 0 and the
        // clock does not start.
        Assert.Equal((0, false), (game.difficulty, game.timeIsRunning));
        Assert.True(app.Active(GamePaths.ContentMissingWindow));
        Assert.Equal(1, app.Engine.Log.Count("Game Manager not found."));
    }
}
