/*
 * Checks the sliding puzzle's rules on plain number arrays, with no app or scene running. Boards
 * are lists of piece numbers in row order with 0 for the gap. The deals come from seeded
 * generators, so a failure repeats. PlayerSolver, the tests' own solver, is the yardstick for the
 * game's SlidingSolver and SlidingPar: a plan has to be as short as the yardstick's and, played
 * out on the board, has to end solved. The remaining tests pin the gap and drag geometry, the
 * difficulty rows, the rolling score and the end texts to fixed figures.
 */
using Playbox.GameParts;
using Playbox.Games.Sliding;
using Playbox.Platform;
using Xunit;

namespace Playbox.Tests.Sliding;

public class SlidingRulesTests
{
    /// <summary>
    /// Reads a board written row by row, "_" being the gap: "1 2 3 _" gives 1, 2, 3, 0. Nothing is
    /// validated, so a test can also write an impossible board.
    /// </summary>
    private static int[] Board(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c == "_" ? 0 : int.Parse(c)).ToArray();

    /// <summary>
    /// A deal lists the pieces from 0, and Arrange turns it into numbers from 1 with the gap added
    /// last. With the gap in the last cell a board is solvable exactly when its inversions are
    /// even, hence the remainder check.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Seeded_deals_are_solvable_with_the_gap_last_and_repeat_with_their_seed(int size)
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var order = SlidingBoard.Deal(size, new GameRandom(seed));
            var board = SlidingBoard.Arrange(order);
            Assert.Equal(0, board[^1]);
            Assert.Equal(Enumerable.Range(0, size * size - 1), order.Order());
            Assert.Equal(0, SlidingBoard.Inversions(board) % 2);
            Assert.Equal(order, SlidingBoard.Deal(size, new GameRandom(seed)));
        }
    }

    /// <summary>
    /// Three pieces have six orders, and the three with even inversions are solvable. 3000 deals
    /// from one generator should give about 1000 of each; the fixed seed makes the counts the same
    /// on every run.
    /// </summary>
    [Fact]
    public void Two_by_two_deals_are_the_three_solvable_arrangements_about_equally_often()
    {
        var random = new GameRandom(7);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            string key = string.Join(" ", SlidingBoard.Arrange(SlidingBoard.Deal(2, random)));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(new[] { "1 2 3 0", "2 3 1 0", "3 1 2 0" }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    /// <summary>
    /// An inversion is a larger number standing before a smaller one, the gap left out. Fully
    /// reversed, 8 pieces have 8 × 7 / 2 = 28, which is even and solvable; 15 pieces have 15 × 14 /
    /// 2 = 105, which is odd and not.
    /// </summary>
    [Theory]
    [InlineData("3 2 1 _", 3, false)]
    [InlineData("1 2 3 4 5 6 8 7 _", 1, false)]
    [InlineData("8 7 6 5 4 3 2 1 _", 28, true)]
    [InlineData("15 14 13 12 11 10 9 8 7 6 5 4 3 2 1 _", 105, false)]
    [InlineData("1 2 3 _", 0, true)]
    public void Solvable_is_the_parity_of_the_inversions(string cells, int inversions, bool solvable)
    {
        var board = Board(cells);
        Assert.Equal(inversions, SlidingBoard.Inversions(board));
        Assert.Equal(solvable, SlidingBoard.Solvable(board));
    }

    /// <summary>
    /// A slice's side is rounded down: 256 / 3 = 85. Cell 0 is in the top row, two slices above the
    /// bottom, so its y is 2 × 85 = 170, while cell 6 in the bottom row has y 0.
    /// </summary>
    [Theory]
    [InlineData(256, 3, 0, 0, 170)]
    [InlineData(256, 3, 6, 0, 0)]
    [InlineData(256, 3, 8, 170, 0)]
    [InlineData(256, 3, 4, 85, 85)]
    [InlineData(512, 4, 3, 384, 384)]
    [InlineData(512, 2, 2, 0, 0)]
    public void Slices_count_their_rows_from_the_bottom_of_the_picture(int side, int size, int cell, int x, int y)
    {
        Assert.Equal((x, y, side / size, side / size), SlidingBoard.Slice(side, side, size, cell));
    }

    /// <summary>
    /// A solved board has par 1, not 0, because the game ends only after a move. The gap may stand
    /// anywhere here; on a 4 × 4 board its row counts towards solvability, so a board without
    /// inversions but with the gap one row up has no par.
    /// </summary>
    [Theory]
    [InlineData("1 2 3 _", 1)]
    [InlineData("3 1 2 _", 4)]
    [InlineData("2 3 1 _", 4)]
    [InlineData("1 2 3 4 8 5 7 6 _", 4)]
    [InlineData("8 7 6 5 4 3 2 1 _", 30)]
    [InlineData("1 2 3 4 5 6 7 _ 8", 1)]
    [InlineData("1 2 3 4 5 6 7 8 9 10 11 12 _ 13 14 15", 3)]
    [InlineData("1 2 3 4 5 6 7 8 _ 9 10 11 12 13 14 15", null)]
    [InlineData("2 1 3 _", null)]
    [InlineData("1 2 3 4 5 6 8 7 _", null)]
    public void The_par_is_the_fewest_moves_and_one_for_a_solved_deal(string cells, int? par)
    {
        var board = Board(cells);
        Assert.Equal(par, SlidingPar.Of(board, (int)Math.Sqrt(board.Length)));
    }

    /// <summary>
    /// Breadth-first search can cover these sizes: 3 × 3 has 181,440 reachable boards, 4 × 4 about
    /// ten trillion. Plans may differ in their moves, so their lengths are compared and each is
    /// played out.
    /// </summary>
    [Fact]
    public void The_par_and_the_players_two_solvers_agree_on_seeded_deals()
    {
        foreach (int size in new[] { 2, 3 })
            for (int seed = 0; seed < 12; seed++)
            {
                var board = SlidingBoard.Arrange(SlidingBoard.Deal(size, new GameRandom(seed)));
                var wide = PlayerSolver.BreadthFirst(board, size);
                var deep = PlayerSolver.IdaStar(board, size);
                Assert.Equal(PlayerSolver.Solved(size), PlayerSolver.Apply(board, wide));
                Assert.Equal(PlayerSolver.Solved(size), PlayerSolver.Apply(board, deep));
                Assert.Equal(wide.Count, deep.Count);
                // The solver's plan for a solved deal is empty, while its par is still 1.
                Assert.Equal(Math.Max(1, wide.Count), SlidingPar.Of(board, size));
                var plan = SlidingSolver.Solve(board)!;
                Assert.Equal(wide.Count, plan.Length);
                Assert.Equal(PlayerSolver.Solved(size), PlayerSolver.Apply(board, plan));
            }
    }

    /// <summary>
    /// The estimate must not exceed the moves really left, or the search could pass over a shortest
    /// plan. It also has to equal the heuristic the tests' solver works out for itself.
    /// </summary>
    [Fact]
    public void The_solver_finds_shortest_4x4_plans_as_the_players_own_search_does_and_never_overestimates()
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 40; i++)
        {
            var board = SlidingWalkDeal.Walk(4, random, 30);
            var plan = SlidingSolver.Solve(board)!;
            Assert.Equal(PlayerSolver.IdaStar(board, 4).Count, plan.Length);
            Assert.Equal(PlayerSolver.Solved(4), PlayerSolver.Apply(board, plan));
            Assert.InRange(SlidingSolver.For(4).Estimate(board), 0, plan.Length);
            Assert.Equal(PlayerSolver.Heuristic(board, 4), SlidingSolver.For(4).Estimate(board));
            // Along the plan the estimate never passes what is left; at every step the rest of the plan is itself shortest.
            var b = (int[])board.Clone();
            for (int k = 0; k < plan.Length; k++)
            {
                Assert.InRange(SlidingSolver.For(4).Estimate(b), 0, plan.Length - k);
                // A plan names the cell to slide from on the board as it stands at that step, so
                // the gap is looked up again before each move.
                b = SlidingBoard.Slide(b, plan[k], Array.IndexOf(b, 0));
            }
        }
    }

    /// <summary>
    /// The bound is inclusive: a board needing 20 moves is answered with maxMoves 20 and gives null
    /// with 19. Null also stands for an unsolvable board, for one with a repeated number and for a
    /// cancelled search, so by itself it doesn't prove that no plan exists.
    /// </summary>
    [Fact]
    public void The_solver_says_no_past_its_bound_for_an_unsolvable_board_and_when_cancelled()
    {
        var board = SlidingWalkDeal.Walk(4, new GameRandom(8), 40);
        int par = SlidingSolver.FewestMoves(board)!.Value;
        Assert.Equal(par, SlidingSolver.FewestMoves(board, maxMoves: par));
        Assert.Null(SlidingSolver.FewestMoves(board, maxMoves: par - 1));
        Assert.Equal(0, SlidingSolver.FewestMoves(PlayerSolver.Solved(4)));
        Assert.Null(SlidingSolver.Solve(Board("1 2 3 4 5 6 7 8 9 10 11 12 13 15 14 _")));
        Assert.Null(SlidingSolver.Solve(Board("1 1 3 _")));
        // One of the boards that need 80 moves, the most any needs: a cancelled search gives up long before.
        var hardest = Board("_ 12 9 13 15 11 10 14 3 7 2 5 4 8 6 1");
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Null(SlidingSolver.Solve(hardest, cancel: cancel.Token));
    }

    /// <summary>
    /// Besides the order, this deal returns its par, which is checked against SlidingPar. The
    /// median is the element at index 100 of 200 sorted pars, so at least 100 of the deals need 30
    /// moves or more.
    /// </summary>
    [Fact]
    public void Walk_deals_leave_the_gap_last_repeat_with_their_seed_and_need_at_most_40_moves()
    {
        var pars = new List<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var (order, par) = SlidingWalkDeal.Deal(4, new GameRandom(seed))!.Value;
            Assert.Equal(Enumerable.Range(0, 15), order.Order());
            var board = SlidingBoard.Arrange(order);
            Assert.True(SlidingBoard.Solvable(board));
            Assert.False(SlidingBoard.Done(board));
            Assert.InRange(par, 1, SlidingWalkDeal.MaxPar);
            Assert.Equal(par, SlidingPar.Of(board, 4));
            Assert.Equal(order, SlidingWalkDeal.Deal(4, new GameRandom(seed))!.Value.order);
            pars.Add(par);
        }
        // Still Hard: most deals need 30 moves and more.
        Assert.True(pars.Order().ElementAt(pars.Count / 2) >= 30, "median par " + pars.Order().ElementAt(pars.Count / 2));
    }

    /// <summary>
    /// The callback says whether a cell holds a piece. The answer is gap minus cell for direct
    /// neighbours and null otherwise: gap 8 and cell 5 give 3, but gap 3 and cell 2 give null
    /// although they differ by 1.
    /// </summary>
    [Theory]
    // Gap at the last cell of 3 × 3.
    [InlineData(8, 7, 1)]
    [InlineData(8, 5, 3)]
    [InlineData(8, 4, null)]
    [InlineData(8, 8, null)]
    // Gap at the start of the second row: the end of the first row does not wrap into it.
    [InlineData(3, 2, null)]
    [InlineData(3, 4, -1)]
    [InlineData(3, 0, 3)]
    [InlineData(1, 4, -3)]
    public void A_cell_finds_the_gap_beside_it_within_its_row(int gap, int cell, int? offset)
    {
        Assert.Equal(offset, SlidingBoard.GapOffset(3, cell, k => k != gap));
    }

    /// <summary>
    /// The piece travels the way the arrow points, so it comes from the opposite side: with the gap
    /// at 8, Right takes cell 7 and Down takes cell 5. -1 means that no piece is there.
    /// </summary>
    [Theory]
    [InlineData(8, SlideDirection.Right, 7)]
    [InlineData(8, SlideDirection.Down, 5)]
    [InlineData(8, SlideDirection.Left, -1)]
    [InlineData(8, SlideDirection.Up, -1)]
    [InlineData(3, SlideDirection.Right, -1)]
    [InlineData(3, SlideDirection.Left, 4)]
    [InlineData(3, SlideDirection.Up, 6)]
    [InlineData(3, SlideDirection.Down, 0)]
    public void An_arrow_slides_the_piece_on_its_far_side_of_the_gap(int gap, SlideDirection key, int cell)
    {
        Assert.Equal(cell, SlidingBoard.KeySource(3, gap, key));
    }

    /// <summary>
    /// The last argument, 100, is the reach. The move along the axis is held between 0 and the
    /// reach on the gap's side: 150 becomes 100, and -30, away from the gap, becomes 0.
    /// </summary>
    [Theory]
    // Gap to the right: the piece follows x only, between its cell and the gap.
    [InlineData(1, 40, 5, 40, 0)]
    [InlineData(1, 150, 0, 100, 0)]
    [InlineData(1, -30, 0, 0, 0)]
    // Gap below (Y down on screen), above and to the left.
    [InlineData(3, 3, 60, 0, 60)]
    [InlineData(3, 0, -60, 0, 0)]
    [InlineData(-3, 10, -70, 0, -70)]
    [InlineData(-1, -100, 0, -100, 0)]
    public void A_grabbed_piece_follows_only_the_axis_to_the_gap_at_most_one_reach(int offset, float dx, float dy, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), SlidingRules.DragOffset(new Vector2(dx, dy), offset, 3, 100f));
    }

    /// <summary>
    /// Null differs from a zero offset: it leaves the piece where it is, while zero puts it on its
    /// own cell. The pull along the axis must be the larger one, so the tie 30, 30 gives null as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 20)]
    [InlineData(3, 30, 30)]
    [InlineData(-1, 0, 0)]
    public void A_drag_across_the_axis_to_the_gap_leaves_the_piece_where_it_is(int offset, float dx, float dy)
    {
        Assert.Null(SlidingRules.DragOffset(new Vector2(dx, dy), offset, 3, 100f));
    }

    /// <summary>
    /// The loss is negative because it is added to the score. Easy's 1000 lasts for 20 moves,
    /// Medium's 700 for 35 and Hard's 500 for 50.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 10f, 1000f, -50f, false)]
    [InlineData(1, 2, 10f, 1000f, -50f, true)]
    [InlineData(2, 3, 40f, 700f, -20f, true)]
    [InlineData(3, 4, 50f, 500f, -10f, true)]
    [InlineData(4, 2, 10f, 1000f, -50f, false)]
    public void Each_difficulty_has_its_row_and_none_plays_Easy(int difficulty, int size, float time, float score, float loss, bool known)
    {
        Assert.Equal((new SlidingLevel(size, time, score, loss), known), SlidingRules.ForDifficulty(difficulty));
    }

    /// <summary>
    /// The expected labels fit a count that closes a sixth of the distance per frame: 1000, 991.67,
    /// 984.72, shown as one less, rounded up. Entry 0 is taken before the first frame, so an
    /// entry's index is its frame number. A 0.1 s step covers the whole distance at once.
    /// </summary>
    [Fact]
    public void A_charged_move_rolls_the_label_from_999_to_950_on_the_22nd_frame()
    {
        float score = 950f, count = 1000f, dt = 1f / 60f;
        var shown = new List<string> { SlidingRules.ScoreLabel(count, score) };
        for (int frame = 0; frame < 40; frame++)
        {
            count = RollingScore.Next(count, score, dt);
            shown.Add(SlidingRules.ScoreLabel(count, score));
        }
        Assert.Equal(new[] { "999", "991", "984" }, shown.Take(3));
        Assert.Equal("951", shown[21]);
        Assert.All(shown.Skip(22), s => Assert.Equal("950", s));
        Assert.Equal("950", SlidingRules.ScoreLabel(RollingScore.Next(1000f, 950f, 0.1f), 950f));
    }

    /// <summary>
    /// Equalling the stored best isn't enough, and neither a loss nor an untimed solve counts,
    /// whatever its score.
    /// </summary>
    [Theory]
    [InlineData(SlidingOutcome.Solved, true, 800f, 0f, true)]
    [InlineData(SlidingOutcome.Solved, true, 800f, 800f, false)]
    [InlineData(SlidingOutcome.Solved, true, 800f, 900f, false)]
    [InlineData(SlidingOutcome.TimeUp, true, 900f, 0f, false)]
    [InlineData(SlidingOutcome.OutOfMoves, true, 0f, 0f, false)]
    [InlineData(SlidingOutcome.Solved, false, 700f, 0f, false)]
    public void Only_a_timed_solve_above_the_stored_best_is_a_new_best(SlidingOutcome outcome, bool timed, float score, float stored, bool best)
    {
        Assert.Equal(best, SlidingRules.IsNewBest(outcome, timed, score, stored));
    }

    /// <summary>
    /// Untimed texts carry no figures, and without a known par the moves line drops its bracket. A
    /// solve is quick with half the time or more left: 5 of 10 counts, 4.5 doesn't.
    /// </summary>
    [Fact]
    public void End_texts_name_the_outcome_the_score_and_the_moves()
    {
        Assert.Equal(new[] { "Puzzle solved!", "Time's up!", "Out of moves!" },
            new[] { SlidingOutcome.Solved, SlidingOutcome.TimeUp, SlidingOutcome.OutOfMoves }.Select(SlidingRules.Title));
        Assert.Equal(("Your score was 800", "Your High Score is 800"), SlidingRules.EndTexts(true, 800f, 800f));
        Assert.Equal(("Puzzle finished!", "Now try playing in timed mode!"), SlidingRules.EndTexts(false, 700f, 0f));
        Assert.Equal("Moves: 6 (fewest possible: 4)", SlidingRules.MovesText(6, 4));
        Assert.Equal("Moves: 37", SlidingRules.MovesText(37, null));
        Assert.Equal(("5.5", "Not timed"), (SlidingRules.TimeLeftText(true, 5.5f), SlidingRules.TimeLeftText(false, 5.5f)));
        Assert.True(SlidingRules.IsQuickSolve(5f, 10f));
        Assert.False(SlidingRules.IsQuickSolve(4.5f, 10f));
    }
}
