/*
 * Plays the sliding puzzle inside a running app and checks what the player sees and what the game
 * keeps. A test starts an app at the menu with MemoryStart, and SlidingStart.Play usually picks
 * the mode and difficulty, reseeds the deal and opens the puzzle. The ScriptedSlidingPlayer it
 * returns reads the board and moves pieces by drags, presses or keys, and has to wait for the
 * board before it plans. The outcome is then read from the end window, the stored prefs and the
 * analytics events. Time moves on only as the test runs frames, so clock and score figures are
 * exact; one test runs the executable itself instead.
 */
using Playbox.Cloud;
using Playbox.Games.Sliding;
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Shell;
using Xunit;

namespace Playbox.Tests.Sliding;

/// <summary>
/// The class shares one service fixture, but each test that needs an app in memory starts its own
/// and disposes it, so prefs, events and scenes begin afresh.
/// </summary>
public class SlidingTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Easy deals: 3 1 / 2 _ (four moves), and one already solved.</summary>
    private const int FourMoveEasySeed = 1, SolvedEasySeed = 2;
    /// <summary>A Medium deal whose fewest moves are 20.</summary>
    private const int MediumSeed = 6;
    /// <summary>A Hard deal the player's IDA* solves in 46 moves, within the 50 the score allows.</summary>
    private const int HardSeed = 2;

    /// <summary>
    /// The path of the line that shows the moves made and, where it is known, the fewest possible.
    /// </summary>
    private const string MovesLine = GamePaths.FinishedMenu + "/PlaceholderScores/MovesPatch/Moves";
    private const string Title = GamePaths.FinishedMenu + "/Title";

    /// <summary>
    /// Keeps the puzzle's own events in the order they were sent and drops those of the menu and
    /// other features. Tests compare the whole list of names, so a new event with this prefix makes
    /// them fail.
    /// </summary>
    private static List<RecordedEvent> GameEvents(TestApp app) =>
        app.Engine.Analytics.Events.Where(e => e.Name.StartsWith("SlidingPuzzle", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Reads an object's text whether or not it is the expected one, with "" for no text, so that
    /// tests can collect a label over several frames.
    /// </summary>
    private static string Text(TestApp app, string path) => app.Auto.TextOf(app.Engine.FindAny(path)!) ?? "";

    /// <summary>
    /// Four moves at 50 each take the score from 1000 to 800. Signing in matters here: the last
    /// part waits for the score to reach the service's store.
    /// </summary>
    [Fact]
    public async Task A_timed_Easy_game_solved_in_four_drags_scores_800_keeps_it_everywhere_and_reports_the_win()
    {
        using var app = MemoryStart.Menu(service, signIn: true);
        var cloud = FirebaseRequestManager.Instance!;
        // Counted before the game starts, so that the wait further down is met by a write made
        // during this game and not by one from signing in.
        int writes = cloud.WritesConfirmed;
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        Assert.Equal(4, player.Solve());

        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Title, "Puzzle solved!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 800");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your High Score is 800");
        app.Auto.ExpectText(MovesLine, "Moves: 4 (fewest possible: 4)");
        app.Host.Frame();
        app.Auto.ExpectPref("SlidingHighScore", "800");
        app.Auto.ExpectPref("TotalScore", app.GeneralText(800));
        app.Auto.ExpectPref("Sliding Easy", "1");
        app.Auto.ExpectPref("Sliding Time", "1");
        // Two keys differ by one space: "SlidingHighScore" holds the best score, "Sliding
        // HighScore" the trophy. 800 is stored as the best but doesn't earn the trophy.
        Assert.Equal("", app.Auto.PrefText("Sliding HighScore"));

        var events = GameEvents(app);
        Assert.Equal(new[] { "SlidingPuzzleGameStarted", "SlidingPuzzleGameWon" }, events.Select(e => e.Name));
        Assert.Equal(new object?[] { 1, true }, new[] { events[0].Parameters["GameDifficulty"], events[0].Parameters["IsTimedMode"] });
        var won = events[1].Parameters;
        Assert.Equal((1, 800f, 1), (won["GameDifficulty"], won["Score"], won["Success"]));
        // The event carries the time as the text SlidingRules.Number makes, so the clock's value
        // goes through the same method before the two are compared.
        Assert.Equal(SlidingRules.Number(player.Game.timeLeft), won["TimeLeft"]);
        // At least half of the 10 seconds has to be left, since the "Sliding Time" trophy checked
        // above is for a quick solve.
        Assert.InRange(player.Game.timeLeft, 5f, 10f);

        // The upload finishes some time after the end window opens, so frames run until one more
        // write is confirmed; reading the store at once could find the old document.
        app.Host.WaitUntil(() => cloud.WritesConfirmed > writes, "the score upload");
        var doc = await service.Server.Store.GetDocumentAsync("UsersTable", cloud.userID!);
        Assert.Equal(800L, Convert.ToInt64(doc!.Fields["SlidingHighScore"]));
    }

    /// <summary>
    /// First checks where a piece's slice lies in the picture, then, once solved, that neighbouring
    /// pieces touch with no gap or overlap.
    /// </summary>
    [Fact]
    public void The_solved_picture_meets_edge_to_edge_with_its_last_piece_and_rows_the_right_way_up()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        player.WaitForBoard();
        var game = player.Game;
        // Piece "0" is the picture's top-left corner: its slice starts at the top row of pixels.
        var first = game.tiles[0].mainTile.GetComponent<Image>()!.Sprite!;
        int side = game.sourceImage!.Width / 3;
        // The slice lies two sides above the bottom, and Region measures from the top, hence
        // height - 2 × side - side. A picture 256 pixels high has side 85 and gives 256 - 170 - 85
        // = 1.
        Assert.Equal(new RectF(0, game.sourceImage.Height - 2 * side - side, side, side), first.Region);

        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // The tiles are listed by the cell they belong on, and the extra last piece fills cell 8.
        // Once the board is solved this list therefore runs in cell order, which the neighbour
        // checks below rely on.
        var rects = game.tiles.Select(t => t.mainTile.WorldRect).Append(game.lastTile!.WorldRect).ToArray();
        for (int k = 0; k < 9; k++)
        {
            // Columns 0 and 1 have a neighbour on the right, and cells 0 to 5 have one below.
            // Edges are compared to two decimals, which leaves room for rounding in the layout.
            if (k % 3 < 2) Assert.Equal(rects[k].Right, rects[k + 1].X, 2);
            if (k < 6) Assert.Equal(rects[k].Bottom, rects[k + 3].Y, 2);
        }
        Assert.Equal(rects[0].Width, rects[8].Width, 2);
        Assert.True(game.victory);
    }

    /// <summary>
    /// A deal that comes out solved must not end by itself. Solve finds an empty plan and makes one
    /// drag of 30% that falls back; the release is charged 50, and only then is the board judged.
    /// </summary>
    [Fact]
    public void An_already_solved_deal_ends_with_the_first_release_at_950_and_earns_the_high_score_trophy()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", SolvedEasySeed);
        player.WaitForBoard();
        Assert.Equal(new[] { 1, 2, 3, 0 }, player.ReadBoard());
        // Half a second passes with the board already solved, to show that the game waits for the
        // player's first move.
        app.Host.Seconds(0.5f);
        Assert.False(player.Game.isGameOver);

        Assert.Equal(1, player.Solve());
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 950");
        app.Auto.ExpectText(MovesLine, "Moves: 1 (fewest possible: 1)");
        MovesLineStandsClearOfTheExtras(app);
        app.Host.Frame();
        app.Auto.ExpectPref("SlidingHighScore", "950");
        app.Auto.ExpectPref("Sliding HighScore", "1");
    }

    /// <summary>The moves line under the scores and the lines parts add below them (the game ID) each keep their own room.</summary>
    private static void MovesLineStandsClearOfTheExtras(TestApp app)
    {
        var moves = app.Engine.FindAny(MovesLine)!.WorldRect;
        var lines = FinishedExtras.Of(app.Engine.FindAny(GamePaths.FinishedWindow)!).Lines.Where(l => l.ActiveInHierarchy).ToList();
        // Without this check an empty list would let the loop below pass without comparing
        // anything.
        Assert.NotEmpty(lines);
        // Y grows downwards, so a line stands clear when its top is at or below the bottom of the
        // moves line, give or take half a unit.
        foreach (var line in lines)
            Assert.True(line.WorldRect.Y >= moves.Bottom - 0.5f,
                $"{line.Path} starts at y {line.WorldRect.Y:0}, above the bottom of the moves line at {moves.Bottom:0}");
    }

    /// <summary>
    /// Plays the same deal twice in one app, first untimed and then timed, so that the second game
    /// also shows that the first left nothing behind.
    /// </summary>
    [Fact]
    public void Untimed_Medium_counts_nothing_and_keeps_nothing_and_timed_Medium_costs_20_a_move()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed, timed: false);
        Assert.False(player.Game.isTimedMode);
        player.WaitForBoard();
        // The plan is worked out once, before the first move. Move looks up the gap each time, so
        // the listed cells stay right as the board changes.
        foreach (int cell in player.Plan())
        {
            player.Move(cell);
            app.Auto.ExpectText(GamePaths.Score, "0");
            app.Auto.ExpectText(GamePaths.TimerText, "0");
        }
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Title, "Puzzle solved!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Puzzle finished!");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Now try playing in timed mode!");
        app.Host.Frame();
        Assert.False(app.Active(GamePaths.TimerBar));
        var events = GameEvents(app);
        Assert.Equal(new[] { "SlidingPuzzleGameStarted", "SlidingPuzzleGameWon" }, events.Select(e => e.Name));
        Assert.Equal(false, events[0].Parameters["IsTimedMode"]);
        // The window shows no score in untimed mode, yet the event still reports 700, Medium's
        // starting score, because moves took nothing off it.
        Assert.Equal((700f, "Not timed"), (events[1].Parameters["Score"], events[1].Parameters["TimeLeft"]));
        // An empty text means the key holds nothing: an untimed solve stores no best, no total and
        // no trophy.
        foreach (var key in new[] { "SlidingHighScore", "Sliding Medium", "Sliding Time", "Sliding HighScore", "TotalScore" })
            Assert.Equal("", app.Auto.PrefText(key));

        // Back at the menu through the game's own button, the switch still reads untimed.
        app.Host.Click(GamePaths.FinishedMainMenu);
        app.Host.WaitScene("MainScene");
        app.Host.Click("SlidingPuzzleButton");
        app.Host.Frames(2);
        Assert.False(GameManager.Instance!.IsTimedMode);
        Assert.False(app.Engine.Find("Toggle")!.GetComponent<Toggle>()!.IsOn);

        // Play clicks the switch only when asked for an untimed game and doesn't look at its
        // state. The switch still reads untimed from the first game, so it has to be turned back
        // here.
        app.Host.Click("Toggle");
        player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        Assert.True(player.Game.isTimedMode);
        player.WaitForBoard();
        int par = player.Game.par!.Value;
        Assert.Equal(20, par);
        Assert.Equal(par, player.Solve(keys: true));
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // At par 20 this is 700 - 20 × 20 = 300.
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your score was {700 - 20 * par}");
        app.Auto.ExpectText(MovesLine, $"Moves: {par} (fewest possible: {par})");
        app.Host.Frame();
        app.Auto.ExpectPref("Sliding Medium", "1");
    }

    /// <summary>
    /// Two charged moves bring the score to 900 and leave the board as dealt, so the clock alone
    /// can end the game. 10 seconds at 60 frames a second make 600 ticks, which are counted across
    /// a pause.
    /// </summary>
    [Fact]
    public void Two_moves_and_the_clock_running_out_lose_scoring_nothing_and_a_pause_holds_the_clock()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        var game = player.Game;
        player.WaitForBoard();
        player.InAndBack();
        app.Host.Click(GamePaths.PauseButton);
        // The clock's ticks so far, read off the time it has taken.
        int ticks = (int)MathF.Round((10f - game.timeLeft) * 60f);
        app.Host.Frames(120);
        Assert.Equal(ticks, (int)MathF.Round((10f - game.timeLeft) * 60f));
        app.Host.Click(GamePaths.Resume);
        // Read again because the click on Resume runs frames of its own, and some of them may
        // already have moved the clock.
        ticks = (int)MathF.Round((10f - game.timeLeft) * 60f);
        // One tick is added for each frame until the clock expires. If the pause had let time
        // pass, or a frame had been skipped, the total would not be 600.
        while (!game.countdown.Expired) { app.Host.Frame(); ticks++; }
        Assert.Equal(600, ticks);

        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Title, "Time's up!");
        // The 900 left on the clock were a solve's to keep: a loss scores nothing, on the window, in the statistics.
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 0");
        app.Auto.ExpectText(GamePaths.FinishedHighScore, "Your High Score is 0");
        // The 1 picks Easy. The loss counts as a game played and as a time-out, but adds nothing
        // to the best or to the sum of scores.
        var stats = Playbox.Statistics.StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("SlidingPuzzle")!, 1);
        Assert.Equal((1, 1, 0, 0), (stats.Played, stats.TimeOuts, stats.Best, stats.ScoreSum));
        app.Auto.ExpectText(MovesLine, "Moves: 2 (fewest possible: 4)");
        // Extra frames give a late write the time to show up before the prefs are found empty.
        app.Host.Frames(30);
        Assert.Equal("", app.Auto.PrefText("SlidingHighScore"));
        Assert.Equal("", app.Auto.PrefText("TotalScore"));
        var events = GameEvents(app);
        Assert.Equal(new[] { "SlidingPuzzleGameStarted", "SlidingPuzzleGameLost" }, events.Select(e => e.Name));
        var lost = events[1].Parameters;
        // The event keeps the 900 that was left when time ran out, although the window and the
        // statistics show 0.
        Assert.Equal((1, 0, 900f, "0"), (lost["GameDifficulty"], lost["Success"], lost["Score"], lost["TimeLeft"]));
        app.Auto.ExpectText(GamePaths.TimerText, "0");

        // Finished, Escape goes to the menu.
        app.Host.Key(Key.Escape);
        app.Host.WaitScene("MainScene");
    }

    /// <summary>
    /// Doesn't use Play, which runs a further frame after the scene opens: the count has to begin
    /// on the very frame the clock first moves.
    /// </summary>
    [Fact]
    public void The_time_out_falls_on_the_600th_frame_of_the_clock()
    {
        using var app = MemoryStart.Menu(service);
        app.Host.Click("SlidingPuzzleButton");
        app.Host.Click("EasyButton");
        app.Engine.Random.Reseed(FourMoveEasySeed);
        app.Host.Click("PlayButton");
        app.Host.WaitUntil(() => app.Engine.FindObjectOfType<SlidingPuzzle>() is { } g && g.timeLeft < 10f, "the clock to start");
        var game = app.Engine.FindObjectOfType<SlidingPuzzle>()!;
        // Starts at 1 because the wait above ends only after the clock's first tick.
        int frames = 1;
        while (!game.countdown.Expired) { app.Host.Frame(); frames++; }
        Assert.Equal(600, frames);
        // Losing has to be reported once, not again on later frames.
        Assert.Single(app.Engine.Analytics.Named(SlidingPuzzle.LostEvent));
    }

    /// <summary>
    /// Easy's 1000 pays for 20 moves of 50. Down slides the piece above the gap into it and Up
    /// brings it back, so the board never gets solved on the way.
    /// </summary>
    [Fact]
    public void The_twentieth_charged_move_ends_the_game_next_frame_out_of_moves_with_no_event_and_Enter_plays_again()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        var game = player.Game;
        app.Auto.ExpectText(GamePaths.Score, "1000");
        app.Auto.ExpectText(GamePaths.TimerText, "10");
        player.WaitForBoard();
        // 2 1 would solve this deal: slide 2 and back, always the same piece.
        for (int i = 0; i < 19; i++) app.Host.Key(i % 2 == 0 ? Key.Down : Key.Up);
        // 19 moves cost 950, which leaves 50 for one more.
        Assert.Equal(50f, game.score);
        Assert.False(game.isGameOver);
        // The key is pressed by hand so that exactly one frame runs before the checks. That frame
        // takes the last 50, and the game is still on; the end is noticed on the next one.
        app.Engine.InputState.KeyDown(Key.Up);
        app.Host.Frame();
        app.Engine.InputState.KeyUp(Key.Up);
        Assert.Equal(0f, game.score);
        Assert.False(game.isGameOver);
        app.Host.Frame();
        Assert.True(game.isGameOver);

        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Title, "Out of moves!");
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 0");
        // Running out of moves sends neither the won nor the lost event, unlike running out of
        // time.
        Assert.Equal(new[] { "SlidingPuzzleGameStarted" }, GameEvents(app).Select(e => e.Name));

        // Enter presses the focused "Play again".
        int loads = app.Engine.Scenes.LoadCount;
        app.Host.Key(Key.Enter);
        // The scene has the same name before and after, so the load counter is what shows that it
        // was opened again.
        app.Host.WaitUntil(() => app.Engine.Scenes.LoadCount > loads, "the puzzle again");
        app.Auto.ExpectScene("SlidingPuzzle");
    }

    /// <summary>
    /// The same roll as in the rules tests, seen on screen. The frame of the key press shows 999,
    /// one below the full count, and the frames after it show 991, 984 and so on.
    /// </summary>
    [Fact]
    public void A_charged_move_rolls_the_score_from_999_down_to_950_and_a_long_frame_lands_on_950()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        player.WaitForBoard();
        int gap = player.Gap;
        // The arrow depends on the gap's side of its row: at cell 3 the piece on its left slides
        // right, otherwise the one on its right slides left. The second press below uses the
        // opposite arrow and brings the same piece back.
        app.Engine.InputState.KeyDown(gap == 3 ? Key.Right : Key.Left);
        app.Host.Frame();
        app.Engine.InputState.KeyUp(gap == 3 ? Key.Right : Key.Left);
        app.Auto.ExpectText(GamePaths.Score, "999");
        var shown = new List<string>();
        // Entry i is the label i + 1 frames after the key press, so entry 21 is the 22nd frame,
        // where 950 first appears.
        for (int i = 0; i < 24; i++) { app.Host.Frame(); shown.Add(Text(app, GamePaths.Score)); }
        Assert.Equal(new[] { "991", "984" }, shown.Take(2));
        Assert.Equal("951", shown[20]);
        Assert.Equal("950", shown[21]);

        app.Engine.InputState.KeyDown(gap == 3 ? Key.Left : Key.Right);
        app.Host.Frame();
        app.Engine.InputState.KeyUp(gap == 3 ? Key.Left : Key.Right);
        // Still 950.6 or so on the count: one below it, rounded up.
        app.Auto.ExpectText(GamePaths.Score, "950");
        // One step of 0.1 s stands for a slow frame. It has to land on 900 exactly and not run
        // past it.
        app.Engine.Step(0.1f, draw: false);
        app.Engine.InputState.BeginFrame();
        app.Auto.ExpectText(GamePaths.Score, "900");
    }

    [Theory]
    // Gap at the last cell: 7 is beside it, 5 above it; 4 and the gap itself move nothing.
    [InlineData(new int[0], 7, 1)]
    [InlineData(new int[0], 5, 3)]
    [InlineData(new int[0], 4, 0)]
    [InlineData(new int[0], 8, 0)]
    // Gap moved to cell 3 (5, 4 and 3 slid on): cell 2 ends the row above and does not wrap into it.
    [InlineData(new[] { 5, 4, 3 }, 2, 0)]
    [InlineData(new[] { 5, 4, 3 }, 4, -1)]
    [InlineData(new[] { 5, 4, 3 }, 0, 3)]
    public void A_press_grabs_only_a_piece_beside_the_gap_and_finds_its_side(int[] before, int cell, int offset)
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        var game = player.Game;
        player.WaitForBoard();
        // The keys are used to prepare the board. From gap 8, sliding 5, 4 and 3 moves the gap to
        // 5, then 4, then 3, the start of the second row.
        foreach (int c in before) player.Move(c, keys: true);
        var board = player.ReadBoard();
        float score = game.score;
        player.Hold(cell);
        // An offset of 0 in the data stands for "nothing is grabbed", since a piece beside the gap
        // always has 1, -1, 3 or -3.
        Assert.Equal(offset != 0, game.canMove);
        // Despite its name, this field holds the distance from the pressed cell to the gap, not
        // the index of a cell: pressing 4 with the gap at 3 gives -1.
        if (offset != 0) Assert.Equal(offset, game.emptyBaseTileIndex);
        player.LetGo();
        // Let go where it was pressed, a held piece is a tap: it slides into the gap for the price of a move.
        Assert.Equal(offset != 0 ? SlidingBoard.Slide(board, cell, cell + offset) : board, player.ReadBoard());
        Assert.Equal(offset != 0 ? score - 20 : score, game.score);
        if (before.Length > 0)
        {
            // The right arrow has nothing to slide from the left of a gap at a row's start.
            board = player.ReadBoard();
            score = game.score;
            // Some cases have moved the gap by now. Sliding cell 4 puts it at 4, in mid-row, where
            // the right arrow would move a piece, so the check is left out there. Sliding cell 0
            // puts it at 0, where it still holds.
            if (player.Gap % 3 == 0)
            {
                app.Host.Key(Key.Right);
                Assert.Equal(board, player.ReadBoard());
                Assert.Equal(score, game.score);
            }
        }
    }

    /// <summary>
    /// Three presses, each costing 20: a still click, a click that shakes by a few pixels, and a
    /// real drag that returns. The first two slide the piece; the third doesn't.
    /// </summary>
    [Fact]
    public void A_click_on_a_piece_slides_it_for_one_move_and_a_small_wobble_is_still_a_click()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        var game = player.Game;
        player.WaitForBoard();
        var board = player.ReadBoard();
        player.Hold(7);
        player.LetGo();
        Assert.Equal(SlidingBoard.Slide(board, 7, 8), player.ReadBoard());
        Assert.Equal((1, 680f), (game.moves, game.score));
        app.Auto.ExpectText("PlaceholderMoves/Moves", "1");

        // A press that shakes by a few pixels on the way is still a click on the piece now beside the gap at 7.
        var at = app.Engine.Find(ScriptedSlidingPlayer.Cell(8))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MouseMove(at);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        // Shifts of two or three pixels, with the release one pixel from the start, have to count
        // as a click. The piece goes back to cell 7, which restores the first board.
        app.Engine.InputState.MouseMove(at + new Vector2(-3, 2));
        app.Host.Frame();
        app.Engine.InputState.MouseMove(at + new Vector2(1, 0));
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
        Assert.Equal(board, player.ReadBoard());
        Assert.Equal((2, 660f), (game.moves, game.score));

        // Dragged away and back to its own cell, it stays there, charged as the drag it was.
        player.Hold(7);
        // 30 pixels towards the gap is a drag. Once the press has become one, letting go at the
        // start is judged by position, so the piece stays, but the move is still charged.
        app.Engine.InputState.MouseMove(app.Engine.Find(ScriptedSlidingPlayer.Cell(7))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels + new Vector2(30, 0));
        app.Host.Frame();
        app.Engine.InputState.MouseMove(app.Engine.Find(ScriptedSlidingPlayer.Cell(7))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels);
        app.Host.Frame();
        player.LetGo();
        Assert.Equal(board, player.ReadBoard());
        Assert.Equal((3, 640f), (game.moves, game.score));
    }

    [Fact]
    public void A_drag_follows_the_axis_to_the_gap_at_most_one_reach_and_lands_past_half_way_both_charged()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        var game = player.Game;
        player.WaitForBoard();
        // Found by position, because the piece lying over cell 7 depends on the deal.
        var start = game.tiles.First(t => Same(t.mainTile, app.Engine.Find(ScriptedSlidingPlayer.Cell(7))!)).mainTile;
        var home = start.AnchoredPosition;
        // The distance between the centres of two neighbouring cells, which is as far as a piece
        // may travel.
        float reach = game.cellWidth + game.grid!.Spacing.X;
        // Turns board units into screen pixels, so the pointer moves below can be written as parts
        // of the reach whatever the window's size.
        float k = app.Engine.Screen.CanvasToPixels * game.SceneObject.WorldScale.X;
        var from = app.Engine.Find(ScriptedSlidingPlayer.Cell(7))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;

        // Across the axis first, then along and past the gap: the piece keeps to the row and stops at the gap.
        app.Engine.InputState.MouseMove(from);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        // 60 across against 5 along: the pull is mostly off the axis, so the piece has to stay at
        // home.
        app.Engine.InputState.MouseMove(from + new Vector2(5, 60) * k);
        app.Host.Frame();
        Assert.Equal(home, start.AnchoredPosition);
        // One and a half reaches along the row: the piece stops at one reach, and the 20 across
        // are ignored.
        app.Engine.InputState.MouseMove(from + new Vector2(reach * 1.5f, 20) * k);
        app.Host.Frame();
        Assert.Equal(home + new Vector2(reach, 0), start.AnchoredPosition);
        // 0.4 of the reach is short of half way, so the release sends the piece home, and the 20
        // are still taken.
        app.Engine.InputState.MouseMove(from + new Vector2(reach * 0.4f, 0) * k);
        app.Host.Frame();
        Assert.Equal(home.X + reach * 0.4f, start.AnchoredPosition.X, 2);
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
        Assert.Equal(home, start.AnchoredPosition);
        Assert.Equal(680f, game.score);

        // Past half way at 0.6, the piece lands in the gap. This is the second charged release, so
        // the score is 700 - 2 × 20 = 660.
        player.Drag(7, 8, 0.6f);
        Assert.Equal(home + new Vector2(reach, 0), start.AnchoredPosition);
        Assert.Equal(660f, game.score);
        Assert.Equal(2, game.moves);
        app.Auto.ExpectText("PlaceholderMoves/Moves", "2");
    }

    /// <summary>
    /// Compares places on the screen, not identity: a piece and the cell beneath it are different
    /// objects with nearly the same centre.
    /// </summary>
    private static bool Same(SceneObject a, SceneObject b) => Vector2.Distance(a.WorldRect.Center, b.WorldRect.Center) < 0.5f;

    /// <summary>
    /// With slide off, a piece moves on the press and is never held, which is why canMove stays
    /// false. Nothing is charged, so the solve shows the full 1000, and only the start of the game
    /// is reported.
    /// </summary>
    [Fact]
    public void Taps_move_at_once_for_free_and_report_nothing_even_when_they_solve()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        var game = player.Game;
        game.slide = false;
        player.WaitForBoard();
        foreach (int cell in player.Plan())
        {
            player.Hold(cell);
            Assert.False(game.canMove);
            player.LetGo();
        }
        Assert.True(game.isGameOver);
        Assert.Equal(1000f, game.score);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(GamePaths.FinishedScore, "Your score was 1000");
        Assert.Equal(new[] { "SlidingPuzzleGameStarted" }, GameEvents(app).Select(e => e.Name));
    }

    /// <summary>
    /// With mouseInput off, time runs only during touches. 120 idle frames leave the clock as it
    /// was, and a single frame with a resting finger moves it.
    /// </summary>
    [Fact]
    public void In_touch_mode_the_clock_waits_while_no_finger_is_down()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        var game = player.Game;
        game.mouseInput = false;
        float left = game.timeLeft;
        app.Host.Frames(120);
        Assert.Equal(left, game.timeLeft);
        app.Engine.InputState.AddTouch(new Touch(0, new Vector2(5, 5), TouchPhase.Stationary));
        app.Host.Frame();
        Assert.True(game.timeLeft < left);
    }

    [Theory]
    [InlineData(0, 800, true)]    // a first best raises the general score
    [InlineData(800, 800, false)] // an equal score is no new best: the general score is not recomputed
    public void A_solve_keeps_a_strictly_better_best(int stored, int best, bool recomputed)
    {
        using var app = MemoryStart.Menu(service);
        app.Engine.Prefs.SetInt("SlidingHighScore", stored);
        // 7 is a marker: if it is still there at the end, the general score was not worked out
        // again.
        app.Engine.Prefs.SetInt("TotalScore", 7);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        player.WaitForBoard();
        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();
        app.Auto.ExpectPref("SlidingHighScore", best.ToString(System.Globalization.CultureInfo.InvariantCulture));
        app.Auto.ExpectPref("TotalScore", recomputed ? app.GeneralText(best) : "7");
    }

    /// <summary>
    /// The clock is set just before the last move so that the solve ends on either side of half the
    /// time: 5.5 of 10 seconds earns the time trophy, 4.5 doesn't.
    /// </summary>
    [Theory]
    [InlineData(5.5f, "1")]
    [InlineData(4.5f, "")]
    public void A_quick_solve_earns_the_time_trophy_and_the_high_score_trophy_waits_for_the_end_window(float left, string trophy)
    {
        using var app = MemoryStart.Menu(service);
        // The high score trophy goes by the stored best, so a stored 1000 earns it although this
        // solve scores only 800.
        app.Engine.Prefs.SetInt("SlidingHighScore", 1000);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        var game = player.Game;
        player.WaitForBoard();
        var plan = player.Plan();
        foreach (int cell in plan.Take(plan.Count - 1)) player.Move(cell);
        // The stored best is already high enough during play, yet the trophy has to stay unset
        // until the game has ended.
        Assert.Equal("", app.Auto.PrefText("Sliding HighScore"));
        // The last drag takes ten frames of the clock: press, eight steps, release.
        game.timeLeft = left + 10 / 60f;
        player.Move(plan[^1]);
        // Confirms that the last move took the ten frames allowed for; otherwise the solve would
        // end away from the chosen time.
        Assert.Equal(left, game.timeLeft, 3);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Host.Frame();
        Assert.Equal(trophy, app.Auto.PrefText("Sliding Time"));
        app.Auto.ExpectPref("Sliding HighScore", "1");
    }

    [Fact]
    public void Without_pictures_the_panel_says_so_with_no_clock_no_event_and_nothing_stored()
    {
        using var app = MemoryStart.Menu(service);
        // The pictures are removed before the scene opens, as the puzzle looks for them when it
        // starts.
        GameManager.Instance!.slidingPuzzleTextures.Clear();
        // The number of stored prefs, compared at the end to show that opening a game without
        // pictures adds none.
        var before = app.Engine.Prefs.Snapshot().Count;
        SlidingStart.Play(app, "EasyButton", 1);
        app.Host.Frames(90);
        Assert.True(app.Active(GamePaths.ContentMissingWindow));
        // Still the full 10 after 90 frames: the clock doesn't run when there is no board.
        app.Auto.ExpectText(GamePaths.TimerText, "10");
        Assert.Empty(GameEvents(app));
        Assert.Equal(before, app.Engine.Prefs.Snapshot().Count);
        app.Host.Click(GamePaths.ContentMissingBack);
        app.Host.WaitScene("MainScene");
    }

    [Fact]
    public void Without_a_difficulty_the_game_says_so_and_plays_Easy()
    {
        using var app = MemoryStart.Menu(service);
        // 0 is no difficulty. The scene is loaded directly because going through the menu would
        // choose one, so the player is made by hand as well.
        GameManager.Instance!.GameDifficulty = 0;
        app.Engine.Scenes.LoadScene("SlidingPuzzle");
        app.Host.WaitScene("SlidingPuzzle");
        var player = new ScriptedSlidingPlayer(app);
        player.WaitForBoard();
        Assert.Contains(app.Engine.Log.Lines, l => l.Text.Contains("No difficulty selected!"));
        Assert.Equal((2, 10f), (player.Game.size, player.Game.time));
        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
    }

    /// <summary>
    /// Three ways to interrupt a held piece: a pause, lost focus and a resize. Each has to put the
    /// piece back on its cell without charging a move, and the puzzle must still be solvable
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_pause_lost_focus_or_a_resize_mid_drag_returns_the_piece_uncharged_and_cells_and_pieces_stay_together()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        var game = player.Game;
        player.WaitForBoard();
        var board = player.ReadBoard();
        var from = app.Engine.Find(ScriptedSlidingPlayer.Cell(7))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MouseMove(from);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        app.Engine.InputState.MouseMove(from + new Vector2(60, 0));
        app.Host.Frame();
        // The release and the pause fall in the same frame. The paused game must not take that
        // release as the end of a drag, or the piece could land and be charged.
        app.Engine.InputState.MouseUp(0);
        game.Pause();
        app.Host.Frame();
        game.Unpause();
        app.Host.Frame();
        Assert.Equal(board, player.ReadBoard());
        Assert.Equal((700f, 0), (game.score, game.moves));

        // The window loses focus mid-drag: the same.
        app.Engine.InputState.MouseMove(from);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        app.Engine.InputState.MouseMove(from + new Vector2(60, 0));
        app.Host.Frame();
        Assert.True(game.canMove);
        // Focus goes while the button is still down, and the release comes a frame later. By then
        // the drag has been dropped, so the release does nothing.
        app.Engine.InputState.WindowFocused = false;
        app.Host.Frame();
        app.Engine.InputState.MouseUp(0);
        app.Host.Frame();
        app.Engine.InputState.WindowFocused = true;
        Assert.Equal(board, player.ReadBoard());
        Assert.Equal((700f, 0), (game.score, game.moves));

        // One honest move first, costing 20, so that the resize is tested with the gap at 7 and
        // the piece on 8 held.
        player.Move(7);
        board = player.ReadBoard();
        var held = app.Engine.Find(ScriptedSlidingPlayer.Cell(8))!.WorldRect.Center * app.Engine.Screen.CanvasToPixels;
        app.Engine.InputState.MouseMove(held);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        app.Engine.InputState.MouseMove(held - new Vector2(50, 0));
        app.Host.Frame();
        Assert.True(game.canMove);
        // A taller window moves the rows; then the smallest window.
        app.Engine.Screen.Resize(540, 1200);
        app.Host.Frames(3);
        // The resize itself ends the hold. The button stays down through both resizes and is
        // released only afterwards, when there is nothing left to drop.
        Assert.False(game.canMove);
        app.Engine.Screen.Resize(360, 640);
        app.Host.Frames(3);
        app.Engine.InputState.MouseUp(0);
        app.Host.Frames(2);
        Assert.Equal(board, player.ReadBoard());
        Assert.Equal(680f, game.score);
        // Pieces are placed apart from the cells, so both checks are needed: every piece lies over
        // some cell, and every piece has taken on the cells' new size.
        Assert.All(game.tiles, t => Assert.Contains(game.baseTiles, c => Same(t.mainTile, c)));
        Assert.All(game.tiles, t => Assert.Equal(game.baseTiles[0].SizeDelta, t.mainTile.SizeDelta));
        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
    }

    /// <summary>
    /// The button takes the press for itself, so no piece is grabbed and no move is counted, even
    /// after the pause window has been closed again.
    /// </summary>
    [Fact]
    public void A_press_on_the_pause_button_never_reaches_the_board()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed);
        player.WaitForBoard();
        app.Host.Click(GamePaths.PauseButton);
        Assert.True(app.Active(GamePaths.PauseWindow));
        Assert.False(player.Game.canMove);
        app.Host.Key(Key.Escape);
        Assert.False(app.Active(GamePaths.PauseWindow));
        Assert.Equal(0, player.Game.moves);
    }

    [Fact]
    public void The_Easy_script_drags_into_the_gap_rolls_to_950_pauses_and_goes_back_to_the_menu()
    {
        // The intro is left open here, so the script begins from the app's first screen.
        using var app = MemoryStart.Menu(service, dismissIntro: false);
        app.Host.Script(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "..", "scripts", "sliding-easy.txt")));
        app.Auto.ExpectScene("MainScene");
    }

    /// <summary>
    /// The game's par and the player's plan come from different solvers, so their equality shows
    /// that both are shortest. The plan has to stay below 50 moves, since Hard's 500 points lose 10
    /// a move; 40 moves would leave 100.
    /// </summary>
    [Fact]
    public void A_timed_Hard_deal_played_by_drags_along_a_shortest_plan_wins_and_shows_its_par()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "HardButton", HardSeed);
        player.WaitForBoard();
        int par = player.Game.par!.Value;
        int moves = player.Solve();
        Assert.Equal(par, moves);
        app.Host.WaitFor(GamePaths.FinishedWindow);
        app.Auto.ExpectText(Title, "Puzzle solved!");
        app.Auto.ExpectText(GamePaths.FinishedScore, $"Your score was {500 - 10 * moves}");
        app.Auto.ExpectText(MovesLine, $"Moves: {moves} (fewest possible: {par})");
        app.Host.Frame();
        app.Auto.ExpectPref("Sliding Hard", "1");
    }

    /// <summary>The script deals its board by its game ID, so the run's seed (or none) changes nothing.</summary>
    [Theory]
    [InlineData("27")]
    [InlineData("5")]
    [InlineData(null)]
    public void The_timed_Hard_script_wins_its_deal_by_real_drags_in_the_fewest_moves_whatever_the_seed(string? seed)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--data-dir", dir.Path, "--script", Path.Combine(AppCommandLineTests.Repo, "scripts", "sliding-hard.txt") };
        // Null leaves the option out altogether, which tests a run without a seed.
        if (seed != null) args.AddRange(new[] { "--seed", seed });
        var (code, output) = AppCommandLineTests.RunApp(args.ToArray());
        // A failure shows the last 3000 characters of the run's output, or all of it when it is
        // shorter.
        Assert.True(code == 0, output[^Math.Min(3000, output.Length)..]);
    }

    [Fact]
    public void Two_hundred_timed_Hard_deals_need_at_most_40_moves_and_know_their_par_as_the_pieces_come_in()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "HardButton", HardSeed);
        for (int deal = 0; deal < 200; deal++)
        {
            // Read again for each deal, because reloading the scene makes a new puzzle object.
            var game = player.Game;
            // The par is known by the time the first piece can be pressed.
            app.Host.WaitUntil(() => game.tiles.Any(t => t.mainTile.ActiveSelf), "the first piece of deal " + deal);
            Assert.NotNull(game.par);
            // The clock waits while the deal is looked for: nothing can be moved yet.
            Assert.InRange(game.timeLeft, game.time - 0.25f, game.time);
            player.WaitForBoard();
            var board = player.ReadBoard();
            Assert.Equal(0, board[15]);
            Assert.InRange(game.par!.Value, 1, 40);
            // The tests' own search has to find the same number of moves as the par worked out
            // during the deal.
            Assert.Equal(PlayerSolver.IdaStar(board, 4).Count, game.par);
            game.reload();
            // Waits for a different puzzle object. The old one can still be found just after the
            // reload and would be checked a second time.
            app.Host.WaitUntil(() => app.Engine.FindObjectOfType<SlidingPuzzle>() is { } next && next != game, "the next deal");
        }
    }

    /// <summary>
    /// Untimed Hard has no limit on the moves, and its board has to match SlidingBoard.Deal instead
    /// of the walk deal used in timed play.
    /// </summary>
    [Fact]
    public void Untimed_Hard_keeps_the_uniform_deal()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "HardButton", HardSeed, timed: false);
        player.WaitForBoard();
        // The deal's own generator, seeded from the run's source; it draws the picture before the pieces.
        var expected = new DealSource(new GameRandom(HardSeed)).Begin();
        // The result isn't needed, but the draw is: the game picks its picture first, and leaving
        // this out would shift the random numbers and give another board.
        expected.Range(0, app.Engine.FindObjectOfType<SlidingPuzzle>()!.puzzles.Count);
        Assert.Equal(SlidingBoard.Arrange(SlidingBoard.Deal(4, expected)), player.ReadBoard());
    }

    /// <summary>
    /// Without the manager there is neither a difficulty nor a picture. The puzzle has to log both
    /// messages and open the panel instead of failing, and no event may be sent.
    /// </summary>
    [Fact]
    public void Without_the_game_manager_the_puzzle_says_so_and_shows_the_content_missing_panel()
    {
        using var app = MemoryStart.Menu(service);
        app.Engine.Destroy(app.Engine.Find("GameManager"));
        app.Host.Frame();
        app.Engine.Scenes.LoadScene("SlidingPuzzle");
        app.Host.WaitScene("SlidingPuzzle");
        app.Host.Frames(30);
        Assert.Contains(app.Engine.Log.Lines, l => l.Text.Contains("Game Manager not found."));
        Assert.Contains(app.Engine.Log.Lines, l => l.Text.Contains("No difficulty selected!"));
        Assert.True(app.Active(GamePaths.ContentMissingWindow));
        Assert.Empty(GameEvents(app));
    }
}
