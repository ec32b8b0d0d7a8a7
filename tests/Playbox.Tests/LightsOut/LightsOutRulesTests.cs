/*
 * Checks the Lights Out rules: which lights a press flips, how many presses a dealt board needs,
 * and how points and trophy keys are worked out. Boards are bool arrays with true for a lit light,
 * and Show turns one into text for comparison. Deals are judged by Fewest, a brute-force solver
 * built on the same Press and Cleared, so the press test must hold before the deal test means
 * anything.
 */
using Playbox.Games.LightsOut;
using Xunit;

namespace Playbox.Tests.LightsOut;

public class LightsOutRulesTests
{
    private static bool[] Board(string rows) => rows.Where(c => c is '#' or '.').Select(c => c == '#').ToArray();
    /// <summary>
    /// Puts a space after cells 2 and 5 but not 8, so nine cells read as three rows in the theory's
    /// format.
    /// </summary>
    private static string Show(bool[] lights) => string.Concat(lights.Select((l, i) => (l ? "#" : ".") + (i % 3 == 2 && i < 8 ? " " : "")));

    [Theory]
    [InlineData(0, "##. #.. ...")]
    [InlineData(1, "### .#. ...")]
    [InlineData(4, ".#. ### .#.")]
    [InlineData(8, "... ..# .##")]
    public void A_press_flips_the_light_and_its_neighbours_across_and_down(int cell, string after)
    {
        var lights = new bool[LightsOutRules.Cells];
        LightsOutRules.Press(lights, cell);
        Assert.Equal(after, Show(lights));
        // Pressing the same cell again flips the same lights back, so the board must be dark.
        LightsOutRules.Press(lights, cell);
        Assert.True(LightsOutRules.Cleared(lights));
    }

    /// <summary>The fewest presses that clear a board, by trying every set of presses.</summary>
    private static int Fewest(bool[] board)
    {
        int best = int.MaxValue;
        // Bit i of set means cell i is pressed. Order does not matter and a second press cancels
        // the first, so these subsets cover every way to play.
        for (int set = 0; set < 1 << LightsOutRules.Cells; set++)
        {
            var l = (bool[])board.Clone();
            for (int i = 0; i < LightsOutRules.Cells; i++) if ((set >> i & 1) == 1) LightsOutRules.Press(l, i);
            if (LightsOutRules.Cleared(l)) best = Math.Min(best, System.Numerics.BitOperations.PopCount((uint)set));
        }
        return best;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void Every_deal_is_lit_and_clears_in_the_presses_it_names_and_no_fewer(int difficulty, int presses)
    {
        // A fixed seed makes a failing deal repeatable.
        var random = new Random(difficulty);
        for (int n = 0; n < 200; n++)
        {
            var (lights, fewest) = LightsOutRules.Deal(difficulty, random.Next);
            Assert.False(LightsOutRules.Cleared(lights));
            Assert.Equal(presses, fewest);
            Assert.Equal(fewest, Fewest(lights));
        }
    }

    /// <summary>
    /// Third row: difficulty 2 is worth 600, and 7 - 4 = 3 extra presses leave 540. Fourth row: 38
    /// extra would cost 760 of 300, so the floor of 30 applies.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2, 300)]
    [InlineData(3, 6, 6, 900)]
    [InlineData(2, 7, 4, 540)]   // three presses over the fewest cost 20 each
    [InlineData(1, 40, 2, 30)]   // never below a tenth of the board's worth
    [InlineData(0, 2, 2, 300)]
    public void A_cleared_board_scores_its_worth_less_the_extra_presses(int difficulty, int presses, int fewest, int points) =>
        Assert.Equal(points, LightsOutRules.Points(difficulty, presses, fewest));

    [Theory]
    [InlineData(1, true, 0f, 10f, "Lights Easy")]
    [InlineData(3, true, 2700f, 31f, "Lights Hard|Lights HighScore|Lights Time")]
    [InlineData(2, false, 2500f, 45f, "Lights HighScore")]
    [InlineData(0, true, 0f, 30f, "Lights Time")]
    public void Trophy_keys_follow_the_win_the_best_and_the_clock(int difficulty, bool victory, float best, float left, string keys) =>
        Assert.Equal(keys, string.Join("|", LightsOutRules.TrophyKeys(difficulty, victory, best, left)));
}
