/*
 * Checks the matching game's rules as plain functions, with no engine, scene or clock. Tables of
 * inputs and results cover the settings, board sizes, deals, trophies, score text, focus moves and
 * row heights. Randomness comes in as a range function, so the shuffle and mix tests hand over a
 * seeded generator and can record its draws. MixBoard stands in for the two card columns: it
 * splits a deal into picture and word lists and lets the rules reorder them through callbacks, and
 * Show turns cards into short text such as I0 or W0.
 */
using Playbox.Games.Matching;
using Playbox.Platform;
using Xunit;

namespace Playbox.Tests.Matching;

public class MatchingRulesTests
{
    /// <summary>
    /// ForDifficulty answers null outside 1 to 3, and this falls back to the defaults as the rows
    /// for 0, 4 and -1 expect.
    /// </summary>
    private static MatchingSettings SettingsOf(int difficulty) => MatchingRules.ForDifficulty(difficulty) ?? MatchingRules.Defaults;

    [Theory]
    [InlineData(1, "Easy", 2, 1, 3, 3f, 1f)]
    [InlineData(2, "Medium", 3, 1, 5, 2f, 2f)]
    [InlineData(3, "Hard", 6, 1, 8, 1f, 2.5f)]
    [InlineData(0, null, 4, 2, 8, 2f, 1f)] // none chosen: the controller's own settings
    [InlineData(4, null, 4, 2, 8, 2f, 1f)]
    [InlineData(-1, null, 4, 2, 8, 2f, 1f)]
    public void Each_difficulty_has_its_row_and_any_other_value_keeps_the_defaults(
        int difficulty, string? name, int count, int increase, int maximum, float bonus, float multiplier)
    {
        Assert.Equal(name, MatchingRules.DifficultyName(difficulty));
        // The name and the settings row must be missing together, so a difficulty cannot have one
        // without the other.
        Assert.Equal(name == null, MatchingRules.ForDifficulty(difficulty) == null);
        Assert.Equal(new MatchingSettings(count, increase, maximum, bonus, multiplier), SettingsOf(difficulty));
    }

    /// <summary>
    /// Easy with 8 pictures starts at 2, grows to 3 and is held there by its maximum: 2 + 3 + 3 =
    /// 8. Hard with 14 would go 6, 7, 8, but only 1 picture is left for the third board. Scores are
    /// pictures times 100 times the multiplier, so Hard gives 14 * 250 = 3500.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new[] { 2, 3, 3 }, 800)]
    [InlineData(2, 12, new[] { 3, 4, 5 }, 2400)]
    [InlineData(3, 4, new[] { 4 }, 1000)] // fewer pictures than the first board
    [InlineData(3, 14, new[] { 6, 7, 1 }, 3500)]
    [InlineData(0, 20, new[] { 4, 6, 8, 2 }, 2000)]
    [InlineData(1, 0, new int[0], 0)]
    public void Boards_grow_by_their_step_up_to_the_maximum_and_the_last_takes_what_is_left(
        int difficulty, int pictures, int[] boards, float score)
    {
        var s = SettingsOf(difficulty);
        Assert.Equal(boards, MatchingRules.BoardSizes(pictures, s));
        Assert.Equal(score, pictures * MatchingRules.MatchPoints(100f, s.ScoreMultiplier));
    }

    /// <summary>
    /// Easy splits 68 pictures into one board of 2 and 22 boards of 3, which makes 23. Its bonus of
    /// 3 less a clear delay of 0.5 leaves 2.5 a board, and 23 * 2.5 = 57.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 23, 57.5f)]
    [InlineData(2, 15, 22.5f)]
    [InlineData(3, 9, 4.5f)]
    public void The_whole_catalogue_makes_boards_whose_bonuses_less_their_waits_add_up(int difficulty, int boards, float spare)
    {
        var s = SettingsOf(difficulty);
        var sizes = MatchingRules.BoardSizes(68, s);
        Assert.Equal((boards, 68), (sizes.Count, sizes.Sum()));
        Assert.Equal(spare, sizes.Count * (s.TimeBonus - MatchingRules.ClearDelay));
    }

    /// <summary>
    /// The step is added before clamping: 5 + 1 is cut to the maximum of 5, 1 - 3 is raised to 0,
    /// and 7 + 2 is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 5, 4)]
    [InlineData(5, 1, 5, 5)]
    [InlineData(1, -3, 5, 0)]
    [InlineData(7, 2, 8, 8)]
    public void The_next_board_grows_by_the_step_clamped_to_zero_and_the_maximum(int count, int increase, int maximum, int next) =>
        Assert.Equal(next, MatchingRules.NextPairsCount(count, increase, maximum));

    /// <summary>
    /// A deal has two slots for each requested pair, even when pictures run out: three pairs from
    /// picture 6 of 8 give six slots with the last two empty.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 8, "I0 W0 I1 W1")]
    [InlineData(6, 3, 8, "I6 W6 I7 W7 - -")] // the pictures run out inside the board
    [InlineData(0, 6, 4, "I0 W0 I1 W1 I2 W2 I3 W3 - - - -")]
    [InlineData(2, 0, 8, "I2 W2")] // a count clamped to 0 still deals one whole pair
    public void A_deal_alternates_picture_and_word_cards_and_leaves_the_slots_past_the_last_picture_empty(
        int currentPair, int pairsCount, int pictures, string slots) =>
        Assert.Equal(slots, Show(MatchingRules.Deal(currentPair, pairsCount, pictures)));

    [Fact]
    public void The_shuffle_swaps_each_place_with_one_drawn_from_itself_to_the_end()
    {
        var draws = new List<(int, int)>();
        var rng = new GameRandom(3);
        // Records the bounds and passes the call on to the seeded generator, so watching the draws
        // does not change them.
        int Range(int min, int max) { draws.Add((min, max)); return rng.Range(min, max); }

        var items = MatchingRules.Shuffle(new[] { "a", "b", "c", "d", "e" }, Range);

        // Seed 3 draws j = 1, 3, 4, 3, 4: a<->b, a<->d, c<->e, then two swaps in place.
        Assert.Equal(new[] { (0, 5), (1, 5), (2, 5), (3, 5), (4, 5) }, draws);
        // Swap by swap: abcde, bacde, bdcae, bdeac, and the last two draws leave that order alone.
        Assert.Equal(new[] { "b", "d", "e", "a", "c" }, items);
    }

    [Fact]
    public void A_seeded_three_pair_board_mixes_as_worked_by_hand()
    {
        var draws = new List<int>();
        var rng = new GameRandom(6);
        // Records the drawn results here, not the bounds, because the trace below is followed by
        // slot number.
        int Range(int min, int max) { int r = rng.Range(min, max); draws.Add(r); return r; }

        var (pictures, words) = MixBoard(MatchingRules.Deal(0, 3, 3), Range);

        // Pass i = 5: I2 up, I1 down; 4: W1 up, W1 down; 3: I1 up, I1 down; 2: W0 up, I0 down; 1: I0 up, I0 down.
        Assert.Equal(new[] { 4, 2, 3, 3, 2, 2, 1, 0, 0, 0 }, draws);
        Assert.Equal("I2 I1 I0", string.Join(" ", pictures.Select(c => Show(c))));
        Assert.Equal("W0 W2 W1", string.Join(" ", words.Select(c => Show(c))));
    }

    [Theory]
    [InlineData(0, 2, 8)]
    [InlineData(2, 3, 8)]
    [InlineData(0, 8, 8)]
    [InlineData(6, 6, 8)] // two pairs in twelve slots
    public void Every_mix_keeps_each_column_whole_and_ends_with_the_boards_first_picture_at_the_bottom(int currentPair, int pairsCount, int pictures)
    {
        // Fifty fixed seeds vary the order widely, yet a failure comes back on the next run.
        for (int seed = 0; seed < 50; seed++)
        {
            var rng = new GameRandom(seed);
            var slots = MatchingRules.Deal(currentPair, pairsCount, pictures);
            var (images, words) = MixBoard(slots, rng.Range);

            // The pictures left can be fewer than the pairs asked for: from 6 of 8, min(6, 2)
            // gives two pairs.
            int pairs = Math.Min(pairsCount, pictures - currentPair);
            var expected = Enumerable.Range(currentPair, pairs).ToList();
            // Sorting takes the order out of the comparison, so this fails only if a card was
            // lost, doubled or moved to the other column.
            Assert.Equal(expected, images.Select(c => c.Picture).Order());
            Assert.Equal(expected, words.Select(c => c.Picture).Order());
            // This picture sits in slot 0, which the closing pass sends to the bottom last, as in
            // the trace worked by hand.
            Assert.Equal(currentPair, images[^1].Picture);
        }
    }

    /// <summary>
    /// Keys come in a fixed order: difficulty, high score, time. The high score needs 3500 or more
    /// but no win, as the lost game with 9000 shows; the time goal needs a win with at least the
    /// starting time, so 29.9 of 30 misses it.
    /// </summary>
    [Theory]
    [InlineData(1, true, 800, 31, 30, "Matching Easy|Matching Time")]
    [InlineData(2, true, 2400, 29.9f, 30, "Matching Medium")]
    [InlineData(3, true, 3500, 30, 30, "Matching Hard|Matching HighScore|Matching Time")]
    [InlineData(3, false, 3499, 30, 30, "")] // no win: neither the difficulty nor the time goal
    [InlineData(0, true, 2000, 40, 30, "Matching Time")] // no difficulty key without a difficulty
    [InlineData(1, false, 9000, 0, 30, "Matching HighScore")]
    public void Trophy_goals_hold_for_a_win_of_the_difficulty_a_best_of_3500_and_a_win_with_the_full_time_left(
        int difficulty, bool victory, float highScore, float timeLeft, float time, string keys) =>
        Assert.Equal(keys, string.Join("|", MatchingRules.TrophyKeys(difficulty, victory, highScore, timeLeft, time)));

    /// <summary>
    /// Whole scores get no decimal point, while a fraction such as 252.5 is kept.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(252.5f, "252.5")]
    [InlineData(3500f, "3500")]
    [InlineData(0f, "0")]
    public void Scores_are_written_in_general_format(float score, string text) =>
        Assert.Equal(text, MatchingRules.ScoreText(score));

    [Fact]
    public void Pictures_without_a_name_or_repeating_one_in_any_case_are_left_out_with_a_warning()
    {
        var warnings = new List<string>();
        // The first holder of a name wins. The five left out are the empty, null and blank names,
        // "cat" after "Cat", and "Dog ", whose trailing space does not make it different from
        // "dog".
        var kept = MatchingRules.UsablePictures(new[] { "Cat", "", "dog", "cat", null, " ", "Dog ", "owl" }, n => n, warnings.Add);

        Assert.Equal(new[] { "Cat", "dog", "owl" }, kept);
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"cat\""));
    }

    [Theory]
    // Columns: pictures, words; 'x' a matched card.
    [InlineData("ooo|ooo", 0, 0, 0, 1, 0, 1)]
    [InlineData("oxo|ooo", 0, 0, 0, 1, 0, 2)] // down skips a matched card
    [InlineData("oxx|ooo", 0, 0, 0, 1, 0, 0)] // nothing below: stays
    [InlineData("ooo|ooo", 0, 0, 0, -1, 0, 0)]
    [InlineData("ooo|ooo", 0, 2, 1, 0, 1, 2)] // right to the same row
    [InlineData("ooo|oxo", 0, 1, 1, 0, 1, 0)] // that row matched: the nearest, the upper one on a tie
    [InlineData("ooo|xxo", 0, 0, 1, 0, 1, 2)]
    [InlineData("ooo|xxx", 0, 1, 1, 0, 0, 1)] // no open word card: stays
    [InlineData("ooo|ooo", 0, 1, -1, 0, 0, 1)] // nothing left of the pictures
    [InlineData("xxo|ooo", 1, 0, -1, 0, 0, 2)]
    public void Arrows_move_the_focus_within_a_column_and_across_to_the_same_row_skipping_matched_cards(
        string board, int column, int row, int dx, int dy, int toColumn, int toRow)
    {
        // Turns each column into a list of flags where true is an open card, the form MoveFocus
        // reads.
        var columns = board.Split('|').Select(c => (IReadOnlyList<bool>)c.Select(ch => ch == 'o').ToList()).ToArray();
        Assert.Equal((toColumn, toRow), MatchingRules.MoveFocus(columns, (column, row), dx, dy));
    }

    /// <summary>
    /// The gaps come off before dividing: eight rows have seven gaps, so (1000 - 140) / 8 = 107.5.
    /// At a height of 100 the same sum is negative and is raised to 1; zero rows give the cap.
    /// </summary>
    [Theory]
    [InlineData(1000, 20, 8, 300, 107.5f)] // eight rows fill the height
    [InlineData(1000, 20, 2, 300, 300)] // a short board keeps the cap
    [InlineData(1000, 20, 0, 300, 300)]
    [InlineData(100, 20, 8, 300, 1)] // never below a unit
    public void A_row_fills_its_share_of_the_height_up_to_the_cap(float height, float spacing, int rows, float cap, float expected) =>
        Assert.Equal(expected, MatchingRules.RowHeight(height, spacing, rows, cap));

    private static string Show(DealtCard?[] slots) => string.Join(" ", slots.Select(Show));
    /// <summary>
    /// Writes a card as its kind and picture number, and an empty slot as a dash.
    /// </summary>
    private static string Show(DealtCard? c) => c is { } d ? (d.IsImage ? "I" : "W") + d.Picture : "-";

    /// <summary>Mixes two column lists as the containers' child orders would move.</summary>
    private static (List<DealtCard> images, List<DealtCard> words) MixBoard(DealtCard?[] slots, Func<int, int, int> range)
    {
        // OfType drops the empty slots, so the lists hold only cards that were really dealt.
        var images = slots.OfType<DealtCard>().Where(c => c.IsImage).ToList();
        var words = slots.OfType<DealtCard>().Where(c => !c.IsImage).ToList();
        List<DealtCard> ColumnOf(DealtCard c) => c.IsImage ? images : words;
        // The first callback moves a card to the top of its column and the second to the bottom.
        // Remove finds the card by equality, which is enough because a picture occurs once in a
        // column.
        MatchingRules.Mix(slots, range,
            c => { var col = ColumnOf(c); col.Remove(c); col.Insert(0, c); },
            c => { var col = ColumnOf(c); col.Remove(c); col.Add(c); });
        return (images, words);
    }
}
