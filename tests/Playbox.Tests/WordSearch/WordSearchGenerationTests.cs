/*
 * Checks the word search generator by running it with fixed seeds and inspecting the grids it
 * leaves. A test normally gets a prepared generator from Built, then calls ChooseWords, which
 * settles the side, SetDirections, which turns that side into cell steps, and BuildGrid, which
 * places the words; FillAll or FillCell then puts letters into the cells still empty. The large
 * tests run their seeds in parallel, so a seed owns its generators and word lists and shares only
 * static tables and counters raised through Interlocked. The remaining tests pin single rules on
 * small hand-made pools: bucket filling, undoing a refused placement, letter case, text categories
 * and layout sums.
 */
using Xunit;

namespace Playbox.Tests.WordSearch;

using Playbox.Games.WordSearch;

public class WordSearchGenerationTests
{
    /// <summary>
    /// Flags are matched to Steps by index: index 2 is (1, 0), so RightOnly reads left to right;
    /// even indexes are the straight directions and odd ones the diagonals.
    /// </summary>
    private static readonly bool[] AllEight = { true, true, true, true, true, true, true, true };
    private static readonly bool[] RightOnly = { false, false, true, false, false, false, false, false };
    private static readonly bool[] Straight = { true, false, true, false, true, false, true, false };
    private static readonly bool[] Diagonals = { false, true, false, true, false, true, false, true };

    /// <summary>Column and row steps of the eight directions, in the generator's direction order.</summary>
    private static readonly (int dx, int dy)[] Steps = { (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1) };

    /// <summary>
    /// Shared by seeds running in parallel, while ShuffleList reorders the list it was given.
    /// Callers therefore pass a copy; handing over this list itself would race and make a seed's
    /// result depend on the others.
    /// </summary>
    private static readonly List<string> ShippedWords =
        File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "words.txt")).Split(',').ToList();

    /// <summary>A generator over <paramref name="pool"/> with its puzzles and categories built, as the screen start leaves it.</summary>
    internal static (WordSearchGenerator gen, List<string> errors, List<string> warnings) Built(List<string> pool, int seed,
        bool[]? directions = null, bool shuffle = false)
    {
        var gen = new WordSearchGenerator(pool, new GameRandom(seed));
        if (directions != null) gen.enabledDirections = directions;
        var errors = new List<string>();
        var warnings = new List<string>();
        // The callbacks must be attached before the lists are populated, because unusable pool
        // entries are reported during that step and the tests read the warning from here.
        gen.error = errors.Add;
        gen.warning = warnings.Add;
        // Shuffling has to come first: the buckets take the first five fitting words in pool
        // order, so a later shuffle would not change which words a seed plays with.
        if (shuffle) gen.ShuffleList();
        gen.PopulateWordLists();
        gen.CreateCategories();
        return (gen, errors, warnings);
    }

    /// <summary>
    /// Inverse of the category layout: sides 4 to 8 run through the categories in order, two levels
    /// in each of the first two and side 8 alone in the third. Any other side also lands on (2, 0).
    /// </summary>
    private static (int category, int level) PuzzleOfSide(int side) => side switch
    {
        4 => (0, 0),
        5 => (0, 1),
        6 => (1, 0),
        7 => (1, 1),
        _ => (2, 0),
    };

    /// <summary>
    /// How many of the 200 seeds must place all five words. Few directions on a small grid often cannot hold them
    /// (today 5 right-only seeds place on side 4; diagonals only: 32, 71, 67, 14, 53 on sides 4 to 8); the floors
    /// leave room for a changed word list, not for a generator that stopped placing.
    /// </summary>
    public static TheoryData<int, string, int> SidesAndDirectionSets()
    {
        var data = new TheoryData<int, string, int>();
        foreach (int side in new[] { 4, 5, 6, 7, 8 })
        {
            data.Add(side, "all", 200);
            data.Add(side, "straight", 200);
            // Five three-letter words on four rows force two into one row of four cells, which
            // works only if they overlap in two letters, as "cat" and "ate" do in "cate". Hence
            // the tiny floor for side 4 alone.
            data.Add(side, "right", side == 4 ? 2 : 200);
            data.Add(side, "diagonal", side switch { 4 => 20, 5 => 45, 6 => 45, 7 => 7, _ => 35 });
        }
        return data;
    }

    private static readonly HashSet<string> ShippedBlocklist =
        Playbox.Games.Blocklist.Parse(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "blocklist.txt")));

    [Fact]
    public void Ten_thousand_seeded_grids_read_no_blocked_word_in_any_direction_where_a_fill_letter_takes_part()
    {
        int redrawn = 0, unfilledHits = 0;
        Parallel.For(0, 10000, seed =>
        {
            var (gen, errors, warnings) = Built(new List<string>(ShippedWords), seed, shuffle: true);
            gen.blocked = ShippedBlocklist;
            // The remainder spreads the seeds evenly: 2000 grids for each side from 4 to 8.
            var (cat, level) = PuzzleOfSide(4 + seed % 5);
            Assert.True(gen.ChooseWords(cat, level));
            gen.SetDirections();
            Assert.True(gen.BuildGrid());
            // Must be captured before FillAll, since afterwards a word's letter and a fill letter
            // can no longer be told apart.
            var placed = gen.characters.Select(c => c.character != "").ToArray();
            gen.FillAll();
            Assert.Empty(warnings);
            Assert.All(gen.characters, c => Assert.Single(c.character));

            // The same grid with the fill drawn without the list: how often the rule had work to do.
            var (plain, _, _) = Built(new List<string>(ShippedWords), seed, shuffle: true);
            // The same seed and the same calls consume the same random draws, so both generators
            // hold identical words and placements up to the fill. Adding a draw to only one of
            // them would break the cell comparison below.
            plain.ChooseWords(cat, level);
            plain.SetDirections();
            plain.BuildGrid();
            var plainPlaced = plain.characters.Select(c => c.character != "").ToArray();
            plain.FillAll();
            int side = gen.size;
            bool plainHit = false;
            foreach (var line in WordSearchGenerator.Lines(side))
            {
                string text = string.Concat(line.Select(i => gen.characters[i].character));
                // An occurrence is allowed only when all its cells were written by placed words;
                // one fill letter in it fails the test. Start 1 with length 3, for instance,
                // checks the cells line[1] to line[3].
                foreach (var (start, length) in Playbox.Games.Blocklist.Occurrences(text, ShippedBlocklist))
                    Assert.True(Enumerable.Range(start, length).All(k => placed[line[k]]),
                        $"seed {seed}: '{text.Substring(start, length)}' reads along {string.Join(",", line)} over fill letters");
                string plainText = string.Concat(line.Select(i => plain.characters[i].character));
                plainHit |= Playbox.Games.Blocklist.Occurrences(plainText, ShippedBlocklist)
                    .Any(o => Enumerable.Range(o.start, o.length).Any(k => !plainPlaced[line[k]]));
            }
            if (plainHit) Interlocked.Increment(ref unfilledHits);
            if (!Enumerable.Range(0, side * side).All(i => gen.characters[i].character == plain.characters[i].character)) Interlocked.Increment(ref redrawn);
        });
        // Without the rule a blocked word reads in a good share of grids; with it, in none.
        Assert.InRange(unfilledHits, 300, 5000);
        // A grid should differ from its plain twin exactly when the twin had such a hit. Equal
        // totals show that clean grids keep their original draws and that the blocklist costs them
        // no extra random numbers.
        Assert.Equal(unfilledHits, redrawn);
    }

    [Fact]
    public void Every_row_column_and_diagonal_of_three_cells_or_more_is_a_line_once()
    {
        foreach (int n in new[] { 4, 5, 8 })
        {
            var lines = WordSearchGenerator.Lines(n);
            // Rows and columns give 2n lines. Each diagonal direction has 2n - 1 diagonals, of
            // which four are shorter than three cells, leaving 2n - 5. For n = 4 that is 8 + 3 + 3
            // = 14, as the formula yields.
            Assert.Equal(2 * n + 2 * 2 * (n - 2) - 2, lines.Count);
            Assert.Equal(lines.Count, lines.Select(l => string.Join(",", l)).Distinct().Count());
            // Each pair of neighbouring cells, in every one of the four line directions, lies on exactly one line.
            var steps = lines.SelectMany(l => l.Zip(l.Skip(1), (a, b) => (a, b))).ToList();
            Assert.Equal(steps.Count, steps.Distinct().Count());
        }
    }

    private static bool[] DirectionSet(string name) => name switch
    {
        "all" => AllEight,
        "right" => RightOnly,
        "straight" => Straight,
        _ => Diagonals,
    };

    [Theory]
    [MemberData(nameof(SidesAndDirectionSets))]
    public void Every_grid_spells_each_word_along_one_enabled_direction_or_fails_after_exactly_3000_restarts(int side, string set, int mustPlace)
    {
        var directions = DirectionSet(set);
        int placed = 0;
        // Seeds run side by side: a failing seed spends the whole restart bound.
        Parallel.For(1, 201, seed =>
        {
            var (gen, errors, _) = Built(new List<string>(ShippedWords), seed, directions, shuffle: true);
            var (cat, level) = PuzzleOfSide(side);
            Assert.True(gen.ChooseWords(cat, level));
            Assert.Equal(side, gen.size);
            Assert.Equal(5, gen.words.Count);
            Assert.All(gen.words, w => Assert.Equal(side - 1, w.Length));
            gen.SetDirections();

            // Failure is an accepted outcome here, but only in one form: the restart bound fully
            // used, a single error reported and no letters left behind from the last attempt.
            if (!gen.BuildGrid())
            {
                Assert.Equal(WordSearchGenerator.MaxResets, gen.resetCount);
                Assert.Equal(new[] { WordSearchGenerator.CouldNotCreate }, errors);
                Assert.All(gen.characters, c => Assert.Equal("", c.character));
                return;
            }
            Interlocked.Increment(ref placed);
            Assert.Empty(errors);
            Assert.Equal(side * side, gen.characters.Count);

            // Holds for each cell the index of the first word lying on it, or -1 while none does.
            // Words are replayed in placement order to verify the crossings the generator
            // recorded.
            var owner = new int[side * side];
            Array.Fill(owner, -1);
            for (int w = 0; w < gen.allWordData.Count; w++)
            {
                var data = gen.allWordData[w];
                var cells = SpelledCells(gen, data, directions, $"seed {seed}, word {data.word}");
                // A negative anchor means the word was placed without crossing another. Otherwise
                // the anchor must lie on this word and already belong to an earlier one, so the
                // check runs before this word claims its own cells.
                int anchor = gen.anchorCells[w];
                if (anchor >= 0)
                {
                    Assert.Contains(anchor, cells);
                    Assert.True(owner[anchor] >= 0 && owner[anchor] < w, $"seed {seed}: {data.word} crosses at {anchor}, no earlier word lies there");
                }
                foreach (int c in cells)
                    if (owner[c] < 0) owner[c] = w;
            }

            // Both snapshots precede the loop because FillCell writes into the grid. They separate
            // cells that must receive a random capital from those whose letter must survive.
            var empty = gen.characters.Select(c => c.character == "").ToArray();
            var kept = gen.characters.Select(c => c.character).ToArray();
            for (int i = 0; i < side * side; i++)
            {
                var shown = gen.FillCell(i);
                var now = gen.characters[i].character;
                if (empty[i]) Assert.Matches("^[A-Z]$", now);
                else Assert.Equal(kept[i], now);
                // The returned letter is upper case even where the stored one is not: a placed "c"
                // stays "c" in the grid and comes back as "C".
                Assert.Equal(now.ToUpperInvariant(), shown);
            }
        });
        // A floor of 200 means no seed may fail; lower floors only demand a minimum.
        if (mustPlace == 200) Assert.Equal(200, placed);
        else Assert.True(placed >= mustPlace, $"{placed} of 200 seeds placed all words on side {side} with {set} directions; at least {mustPlace} must");
    }

    /// <summary>The word's cells from start to end, checked letter by letter along one enabled direction inside the grid.</summary>
    private static List<int> SpelledCells(WordSearchGenerator gen, wordData data, bool[] directions, string what)
    {
        int n = gen.size;
        var start = (x: data.startPosition % n, y: data.startPosition / n);
        var end = (x: data.endPosition % n, y: data.endPosition / n);
        int len = data.word.Length;
        // Finds the direction whose step, taken len - 1 times from the start, reaches the end. On
        // side 4, a three-letter word from 0 to 10 runs from (0, 0) to (2, 2), which matches only
        // index 3, (1, 1). No match gives -1.
        int dir = Array.FindIndex(Steps, s => start.x + s.dx * (len - 1) == end.x && start.y + s.dy * (len - 1) == end.y);
        Assert.True(dir >= 0, $"{what}: {data.startPosition}..{data.endPosition} is no straight line of {len} cells");
        Assert.True(directions[dir], $"{what}: direction {dir} is not enabled");
        var cells = new List<int>();
        for (int k = 0; k < len; k++)
        {
            int x = start.x + Steps[dir].dx * k, y = start.y + Steps[dir].dy * k;
            Assert.InRange(x, 0, n - 1);
            Assert.InRange(y, 0, n - 1);
            var cell = gen.characters[y * n + x];
            Assert.Equal((x, y), (cell.x, cell.y));
            Assert.Equal(data.word[k].ToString(), cell.character);
            cells.Add(y * n + x);
        }
        return cells;
    }

    [Fact]
    public void Four_rows_cannot_hold_five_words_read_right_so_the_grid_fails_at_the_bound()
    {
        // No two of these words can overlap by two letters, so each needs a row of its own and
        // five words cannot fit in four rows. Failure is certain whatever the seed draws.
        var (gen, errors, _) = Built(new List<string> { "cat", "dog", "sun", "hat", "pen" }, 3, RightOnly);
        gen.ChooseWords(0, 0);
        gen.SetDirections();

        Assert.False(gen.BuildGrid());
        Assert.Equal((3000, 1), (gen.resetCount, errors.Count));

        // The bound counts over the visit: a later level gets no attempt at all.
        gen.enabledDirections = AllEight;
        // With all eight directions enabled, room is no longer the obstacle; the refusal comes
        // from the count, which ChooseWords does not clear.
        gen.ChooseWords(0, 0);
        Assert.False(gen.BuildGrid());
        Assert.Equal(3000, gen.resetCount);
    }

    [Fact]
    public void A_refused_direction_gives_every_written_cell_its_letter_back()
    {
        var (gen, _, _) = Built(new List<string> { "cat", "tap" }, 1, RightOnly);
        gen.ChooseWords(0, 0);
        gen.SetDirections();
        // The test places words by hand instead of through BuildGrid, so the empty cells have to
        // be set up first.
        gen.resetCharacters();
        Assert.True(gen.validDirection("cat", true, new(), new(), 0, 0, 0));

        // t shares cell 2, a goes to 3, p would wrap into row 1 at cell 4: refused.
        Assert.False(gen.validDirection("tap", true, new(), new(), 2, 0, 1));

        // Undoing means restoring what was there before, not blanking: cell 2 keeps the "t" that
        // "cat" put there, while cell 3, empty before the attempt, is empty again.
        Assert.Equal(new[] { "c", "a", "t", "", "" }, gen.characters.Take(5).Select(c => c.character));
        Assert.Equal((0, 2), (gen.allWordData[0].startPosition, gen.allWordData[0].endPosition));
    }

    [Fact]
    public void Letters_compare_by_case_so_an_upper_case_word_and_a_lower_case_one_never_share_a_cell()
    {
        for (int seed = 1; seed <= 100; seed++)
        {
            // The two words have A and T in common only when case is ignored, so a case-blind
            // comparison would let some of the 100 seeds cross them.
            var (gen, _, _) = Built(new List<string> { "CAT", "tan" }, seed);
            gen.ChooseWords(0, 0);
            gen.SetDirections();
            Assert.True(gen.BuildGrid());
            var cat = Line(gen, gen.allWordData[0]);
            var tan = Line(gen, gen.allWordData[1]);
            Assert.Empty(cat.Intersect(tan));
            Assert.Equal(-1, gen.anchorCells[1]);
        }
    }

    private static IEnumerable<int> Line(WordSearchGenerator gen, wordData w)
    {
        // Derives the cell step from the end points: 0 to 8 with three letters gives 8 / 2 = 4,
        // straight down on side 4. Words need at least two letters, or the division is by zero.
        int len = w.word.Length, step = (w.endPosition - w.startPosition) / (len - 1);
        return Enumerable.Range(0, len).Select(k => w.startPosition + k * step);
    }

    /// <summary>
    /// The rows cover, in turn: two-letter words joining the three-letter bucket, which closes
    /// after five; eight-letter words dropped without counting as skipped; duplicates and case
    /// variants kept; and surrounding white space trimmed, while empty, blank, one-letter,
    /// control-character and inner-space pieces make up the five skipped.
    /// </summary>
    public static TheoryData<string[], string[], string[], int> Pools() => new()
    {
        // pool, threeLetters, fourLetters, pieces skipped
        { new[] { "ox", "cat", "ab", "dog", "sun", "hat", "pen" }, new[] { "ox", "cat", "ab", "dog", "sun" }, Array.Empty<string>(), 0 },
        { new[] { "elephant", "giraffes", "lion", "bear" }, Array.Empty<string>(), new[] { "lion", "bear" }, 0 },
        { new[] { "cat", "cat", "Cat", "bird" }, new[] { "cat", "cat", "Cat" }, new[] { "bird" }, 0 },
        { new[] { " cat", "dog\n", "", "a", "  ", "s\u0007n", "ice cream", "\r\nfrog\r\n" }, new[] { "cat", "dog" }, new[] { "frog" }, 5 },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void Buckets_take_the_first_five_findable_words_of_each_length_in_pool_order(string[] pool, string[] three, string[] four, int skipped)
    {
        var (gen, _, warnings) = Built(pool.ToList(), 1);

        Assert.Equal(three, gen.threeLetters);
        Assert.Equal(four, gen.fourLetters);
        // Skipped pieces are reported in one warning carrying their total, not one warning apiece.
        Assert.Equal(skipped == 0 ? 0 : 1, warnings.Count);
        if (skipped > 0) Assert.Contains($"{skipped} pieces", warnings[0]);
        // Puzzles hold the buckets themselves, in category order.
        Assert.Same(gen.threeLetters, gen.categories[0].wordPuzzles[0].words);
        Assert.Equal(new[] { "Easy", "Medium", "Hard" }, gen.categories.Select(c => c.name));
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, gen.categories.SelectMany(c => c.wordPuzzles).Select(p => p.size));
        Assert.Same(gen.sevenLetters, gen.categories[2].wordPuzzles[0].words);
    }

    [Fact]
    public void Each_bucket_stops_at_five_words()
    {
        var pool = Enumerable.Range(0, 8).Select(i => "ab" + (char)('a' + i)).Concat(Enumerable.Range(0, 7).Select(i => "abcdef" + (char)('a' + i))).ToList();
        var (gen, _, _) = Built(pool, 1);
        Assert.Equal(new[] { "aba", "abb", "abc", "abd", "abe" }, gen.threeLetters);
        Assert.Equal(5, gen.sevenLetters.Count);
    }

    [Fact]
    public void The_draws_reach_both_ends_of_their_ranges()
    {
        // Z shows up among the fill letters, and a shuffle can leave the list as it was.
        bool sawZ = false, sawUnchanged = false;
        for (int seed = 1; seed <= 200 && !(sawZ && sawUnchanged); seed++)
        {
            // An empty pool gives a puzzle without words, which still builds, so all 16 cells are
            // left for random letters.
            var (gen, _, _) = Built(new List<string>(), seed);
            gen.ChooseWords(0, 0);
            gen.SetDirections();
            Assert.True(gen.BuildGrid());
            for (int i = 0; i < 16; i++) sawZ |= gen.FillCell(i) == "Z";

            var pair = new List<string> { "a", "b" };
            new WordSearchGenerator(pair, new GameRandom(seed)).ShuffleList();
            sawUnchanged |= pair[0] == "a";
        }
        Assert.True(sawZ, "no Z among the fill letters");
        Assert.True(sawUnchanged, "the shuffle always moved the first word");
    }

    /// <summary>
    /// On side 4 only words of up to three letters qualify, which rules out "elephant" and leaves
    /// three, too few for a count of 5. Allowing the same length admits "frog" as well.
    /// </summary>
    [Theory]
    [InlineData("cat dog elephant sun", 3, false, new[] { "cat", "dog", "sun" }, null)]
    [InlineData("cat dog elephant sun", 5, false, null,
        "Not enough words in text file of category 'Easy'. Please make sure to add at least 5 words with a maximum of 3 characters.")]
    [InlineData("cat frog", 2, true, new[] { "cat", "frog" }, null)]
    public void The_text_source_draws_words_shorter_than_the_side_or_says_what_it_lacks(string text, int count, bool sameLength,
        string[]? expected, string? error)
    {
        var (gen, errors, _) = Built(new List<string>(), 5);
        // Makes ChooseWords draw from the category's text instead of the buckets, which is why an
        // empty pool is enough here.
        gen.textFileWords = true;
        gen.includeWordsWithSameLength = sameLength;
        gen.categories[0].words = text;
        gen.categories[0].wordPuzzles[0].numberOfWords = count;

        bool chosen = gen.ChooseWords(0, 0);

        Assert.Equal(expected != null, chosen);
        // Both sides are sorted because the order of the draw is random and not part of the rule.
        if (expected != null) Assert.Equal(expected.Order(), gen.words.Order());
        else Assert.Equal(new[] { error }, errors);
        Assert.Equal(chosen ? gen.words.Count : 0, gen.allWordData.Count);
    }

    /// <summary>
    /// The widths agree with (984 - 24 - 24 - 12 * (side - 1)) / side: for side 4, 900 / 4 = 225.
    /// The tops agree with half of height - side * (cell + 12): (984 - 948) / 2 = 18, so 12 is
    /// counted once per row, the last included.
    /// </summary>
    [Theory]
    [InlineData(4, 984, 225, 18)]
    [InlineData(6, 984, 146, 18)]
    [InlineData(8, 984, 106.5, 18)]
    [InlineData(4, 985, 225, 18)] // 18.5, cut towards zero
    public void Cells_fill_a_row_exactly_and_the_rows_are_centred(int side, float height, float cell, int top)
    {
        float width = WordSearchRules.CellSide(984, 12, 24, 24, side);
        Assert.Equal(cell, width, 3);
        Assert.Equal(top, WordSearchRules.CenteredTopPadding(height, width, 12, side));
    }

    [Fact]
    public void Directions_step_by_the_side()
    {
        var (gen, _, _) = Built(new List<string>(), 1);
        gen.ChooseWords(1, 1);
        gen.SetDirections();
        Assert.Equal(7, gen.size);
        // Each step is dy * 7 + dx in the order of Steps: up is -7, up and right -6, down and
        // right 8. ChooseWords must run first, because the side it selects is the multiplier.
        Assert.Equal(new[] { -7, -6, 1, 8, 7, 6, -1, -8 }, gen.possibleDirections);
    }
}
