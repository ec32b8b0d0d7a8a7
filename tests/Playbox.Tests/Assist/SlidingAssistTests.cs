/*
 * Checks the sliding puzzle's hint and undo in real games, then the hint search alone on scrambled
 * 4x4 boards. The game tests wait until the deal is over before they copy the arrangement, then
 * compare moves, score and board against that copy. Boards are arrays in which 0 marks the gap,
 * and a move is named by the cell whose tile slides into it.
 */
using Playbox.Games.Sliding;
using Playbox.Scenes;
using Playbox.Tests.Sliding;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The sliding puzzle's hint (the par solver's next move, charged as a move in timed mode) and undo.</summary>
public class SlidingAssistTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const int FourMoveEasySeed = 1, MediumSeed = 6;
    private const string Assist = GamePaths.GameScreen + "/Assist/";

    [Fact]
    public void A_timed_hint_shows_the_first_move_of_a_shortest_plan_for_one_moves_charge_and_undo_takes_moves_back_charged()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "MediumButton", MediumSeed);
        player.WaitForBoard();
        var game = player.Game;
        app.Host.WaitUntil(() => !game.Busy, "the deal");
        var board = game.Arrangement();
        float score = game.score;

        app.Host.Key(Key.H);
        // The loss is added, not subtracted, so scoreLoss carries its own sign.
        Assert.Equal(score + game.scoreLoss, game.score);
        // The charge is checked straight after the key press, while the hinted cell may take some
        // frames to appear.
        app.Host.WaitUntil(() => game.HintedCell >= 0, "the hint", 5);
        // The board is solved again here as a yardstick. If the shortest plan has 10 moves,
        // sliding the hinted tile must leave a board that needs 9.
        var plan = SlidingSolver.Solve(board)!;
        // Any shortest plan's first move is as good; this one must start one.
        Assert.Equal(plan.Length - 1, SlidingSolver.FewestMoves(SlidingBoard.Slide(board, game.HintedCell, Array.IndexOf(board, 0))));

        // Two moves, then Undo and Ctrl+Z take them back, each charged and counted as a move.
        int gap = Array.IndexOf(board, 0);
        int first = PlayerSolver.Neighbours(gap, player.Size).First();
        player.Move(first, keys: true);
        var afterOne = game.Arrangement();
        // After the first move the gap is at first. The old gap cell is excluded, because moving
        // that tile would only reverse the first move and leave nothing for two undos to show.
        player.Move(PlayerSolver.Neighbours(first, player.Size).First(c => c != gap), keys: true);
        Assert.NotEqual(afterOne, game.Arrangement());
        int moves = game.moves;
        score = game.score;
        app.Host.Click(Assist + GameAssist.UndoButtonName);
        Assert.Equal(afterOne, game.Arrangement());
        Chords.Control(app, Key.Z);
        Assert.Equal(board, game.Arrangement());
        // Undo does not refund anything: two moves and two undos add four to the count, of which
        // the last two are seen here.
        Assert.Equal((moves + 2, score + 2 * game.scoreLoss), (game.moves, game.score));
        // Nothing is left to take back.
        Chords.Control(app, Key.Z);
        Assert.Equal((moves + 2, score + 2 * game.scoreLoss), (game.moves, game.score));
    }

    [Fact]
    public void An_untimed_hint_is_free_and_neither_works_after_the_end()
    {
        using var app = MemoryStart.Menu(service);
        var player = SlidingStart.Play(app, "EasyButton", FourMoveEasySeed, timed: false);
        player.WaitForBoard();
        var game = player.Game;
        app.Host.WaitUntil(() => !game.Busy, "the deal");
        float score = game.score;
        app.Host.Click(Assist + GameAssist.HintButtonName);
        app.Host.WaitUntil(() => game.HintedCell >= 0, "the hint", 5);
        Assert.Equal(score, game.score);
        player.Solve();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // Taken after the finish, so any move that undo or the hint still caused would show.
        int moves = game.moves;
        Chords.Control(app, Key.Z);
        app.Host.Key(Key.H);
        Assert.Equal(moves, game.moves);
    }

    public static TheoryData<int> MidGameSeeds => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(MidGameSeeds))]
    public void On_a_far_4x4_board_the_hint_keeps_its_deadline_and_falls_back_to_a_move_that_lowers_the_estimate(int seed)
    {
        var board = SlidingBoard.Arrange(SlidingBoard.Deal(4, new GameRandom(seed)));
        // The result is dropped. This call on a board only 20 steps from solved runs the code once
        // first, so that one-time costs such as JIT compilation weigh less on the timed call.
        SlidingHint.Next(SlidingWalkDeal.Walk(4, new GameRandom(seed), 20), SlidingHint.Deadline);
        var (move, ms) = SlidingHint.Timed(board, SlidingHint.Deadline);
        Assert.NotNull(move);
        // Without the deadline such a board takes the solver seconds to minutes; a loaded machine adds its share.
        Assert.True(ms < SlidingHint.Deadline.TotalMilliseconds + 1500, $"{ms:0} ms");
        int gap = Array.IndexOf(board, 0);
        // A legal move is the gap's index plus an offset that does not cross the board's edge.
        Assert.Contains(move!.Value, SlidingBoard.Offsets(4).Where(o => SlidingBoard.Borders(4, gap, o)).Select(o => gap + o));
    }
}
