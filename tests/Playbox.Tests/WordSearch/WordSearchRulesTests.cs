/*
 * Pins the numeric and text results of WordSearchRules, so a changed bonus, threshold or label
 * format fails here. Each test passes plain values straight to the static rules and compares what
 * comes back. No state is shared, so the tests can run in any order.
 */
using Xunit;

namespace Playbox.Tests.WordSearch;

using Playbox.GameParts;
using Playbox.Games.WordSearch;

public class WordSearchRulesTests
{
    [Theory]
    [InlineData(1, 0, 10, 100, 12)]
    [InlineData(2, 1, 7, 200, 9)]
    [InlineData(3, 2, 5, 300, 7)]
    public void Each_difficulty_has_its_category_bonus_and_points(int difficulty, int category, int bonus, float points, int shownAfterAFindAt2s)
    {
        Assert.Equal((category, bonus), WordSearchRules.ForDifficulty(difficulty));
        Assert.Equal(points, WordSearchRules.WordPoints(difficulty));
        // Two seconds left plus the bonus must display as bare whole seconds: 2 + 10 gives "12".
        Assert.Equal(shownAfterAFindAt2s.ToString(System.Globalization.CultureInfo.InvariantCulture), Countdown.Format(2f + bonus));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void No_or_an_unknown_difficulty_has_no_table_row_and_no_difficulty_scores_nothing(int difficulty)
    {
        Assert.Null(WordSearchRules.ForDifficulty(difficulty));
        Assert.Equal(0f, WordSearchRules.WordPoints(0));
    }

    [Fact]
    public void Where_four_cells_meet_the_pointer_finds_none_and_the_touch_the_lowest_index()
    {
        // The 4 × 4 layout of a 984 wide grid: cells of 225 with 12 between, padding 24.
        const float side = 225, pitch = side + 12;
        // Indices run row by row: i % 4 is the column and i / 4, an integer division, the row.
        // Cell 5 is centred at (373.5, 373.5).
        var centres = Enumerable.Range(0, 16).Select(i => new Vector2(24 + side / 2 + i % 4 * pitch, 24 + side / 2 + i / 4 * pitch)).ToArray();
        // This point, (492, 492), is equally far from cells 5, 6, 9 and 10: 118.5 along each axis,
        // so about 167.6. The pointer threshold must stay below that distance and the touch
        // threshold must reach it; the tie then goes to 5.
        var meeting = new Vector2((centres[5].X + centres[6].X) / 2, (centres[5].Y + centres[9].Y) / 2);
        Assert.Equal(167.6f, Vector2.Distance(meeting, centres[5]), 1);

        Assert.Equal(-1, WordSearchRules.ClosestCell(meeting, centres, WordSearchRules.PointerThreshold(side)));
        Assert.Equal(5, WordSearchRules.ClosestCell(meeting, centres, WordSearchRules.TouchThreshold(side)));
        // 112 is just inside the cell's half side of 112.5, and cell 11 is 125 away, so 10 is
        // nearest.
        Assert.Equal(10, WordSearchRules.ClosestCell(centres[10] + new Vector2(112, 0), centres, WordSearchRules.PointerThreshold(side)));
        Assert.Equal(-1, WordSearchRules.ClosestCell(new Vector2(-200, -200), centres, WordSearchRules.TouchThreshold(side)));
        Assert.Equal(-1, WordSearchRules.ClosestCell(Vector2.Zero, Array.Empty<Vector2>(), 1000));
    }

    [Theory]
    [InlineData(0, 0, 300, 0, 400, 0)]
    [InlineData(0, 0, 0, 300, 400, 90)]
    [InlineData(300, 300, 0, 0, 524.26, -135)]
    [InlineData(0, 300, 300, 0, 524.26, -45)]
    public void A_line_spans_its_cells_centres_plus_its_end_length_at_their_angle(float x1, float y1, float x2, float y2, float length, float degrees)
    {
        // Each expected length is the centre distance plus 100, which is 200 × 0.5; the diagonals
        // give 424.26 + 100. The angle follows the direction from first point to second, so
        // swapping the points changes it.
        var (size, centre, angle) = WordSearchRules.LineShape(new Vector2(x1, y1), new Vector2(x2, y2), 80, 200, 0.5f);
        Assert.Equal(length, size.X, 1);
        Assert.Equal(80, size.Y);
        Assert.Equal(new Vector2((x1 + x2) / 2, (y1 + y2) / 2), centre);
        Assert.Equal(degrees, angle, 2);
    }

    [Theory]
    [InlineData(3, 15, true)]
    [InlineData(15, 3, true)]
    [InlineData(7, 11, false)] // two inner letters
    [InlineData(3, 11, false)] // an end and another cell
    [InlineData(3, 3, false)]
    public void A_line_marks_a_word_only_from_end_to_end_either_way(int start, int end, bool marks)
    {
        // In a grid four wide, 3 to 15 runs down the last column through 7 and 11.
        var word = new wordData { word = "peas", startPosition = 3, endPosition = 15 };
        Assert.Equal(marks, WordSearchRules.Marks(word, start, end));
    }

    [Theory]
    [InlineData(0, "0Word Search Level", "Easy", 0, "Easy - Level 1")]
    [InlineData(1, "1Word Search Level", "Medium", 1, "Medium - Level 2")]
    [InlineData(2, "2Word Search Level", "Hard", 0, "Hard - Level 1")]
    public void Level_keys_and_labels(int category, string key, string name, int level, string label)
    {
        // The key starts with the zero-based category, while the label shows the zero-based level
        // plus one.
        Assert.Equal(key, WordSearchRules.LevelKey(category));
        Assert.Equal(label, WordSearchRules.LevelLabel(name, level));
    }
}
