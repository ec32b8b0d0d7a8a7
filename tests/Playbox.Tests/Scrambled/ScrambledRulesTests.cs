/*
 * Checks the scrambled word game's rules without a running game: levels and points, the letter
 * mix, the blocklist, picking by a typed letter, cleaning downloaded words and finding the next
 * length. Row builds a list of tiles with the hidden template first, MixWord reorders that list in
 * place, and Read gives the letters the player would see. Randomness is passed in as a function,
 * so a test can script the draws, run through every front-or-back pattern as the bits of a number,
 * or use a GameRandom with a fixed seed.
 */
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Xunit;

namespace Playbox.Tests.Scrambled;

public class ScrambledRulesTests
{
    /// <summary>A row item: a letter tile, or the hidden template (no label).</summary>
    private sealed record Tile(string Label, bool Shown);

    private static readonly Tile Template = new("", false);

    /// <summary>
    /// The template makes a word of n letters a row of n + 1 items, and it takes a draw as the
    /// letters do. The list is new on each call, which matters because the mix reorders the list it
    /// is given.
    /// </summary>
    private static List<Tile> Row(string word) => new[] { Template }.Concat(word.Select(c => new Tile(c.ToString(), true))).ToList();

    private static string Read(List<Tile> row) => ScrambledRules.Read(row, t => t.Shown, t => t.Label);

    /// <summary>
    /// Hands out the values in order. One draw more than was scripted runs past the array and
    /// throws, so the test fails on it.
    /// </summary>
    private static Func<float> Draws(params float[] values)
    {
        int next = 0;
        return () => values[next++];
    }

    private static WordWithHints[] Words(params string[] words) => words.Select(w => new WordWithHints(w)).ToArray();

    /// <summary>Five words of each length 3 to 8, as the game's own fallback list has.</summary>
    private static readonly WordWithHints[] ThreeToEight = Words(
        "cat", "dog", "sun", "hat", "cup", "bird", "fish", "frog", "lamb", "kite",
        "apple", "horse", "train", "cloud", "tiger", "banana", "rabbit", "garden", "pencil", "turtle",
        "blanket", "chicken", "dolphin", "giraffe", "octopus", "elephant", "dinosaur", "kangaroo", "mushroom", "sandwich");

    /// <summary>
    /// A word is worth 100 × multiplier × level, so Medium's first word, at level 3, brings 100 × 2
    /// × 3 = 600. Difficulties outside 1 to 3 give no name, points, bonus or length limit.
    /// </summary>
    [Theory]
    // difficulty, first level, first length, points of a first word, bonus seconds, longest word played
    [InlineData(1, 1, 3, 100f, 6f, 4)]
    [InlineData(2, 3, 5, 600f, 5f, 6)]
    [InlineData(3, 5, 7, 1250f, 4f, int.MaxValue)]
    [InlineData(0, 1, 3, 0f, 0f, int.MaxValue)]
    [InlineData(7, 1, 3, 0f, 0f, int.MaxValue)]
    public void Each_difficulty_starts_its_level_length_points_and_bonus_and_limits_the_words(
        int difficulty, int firstLevel, int firstLength, float points, float bonus, int longest)
    {
        var d = ScrambledRules.ForDifficulty(difficulty);
        int level = 1 + d.StartLevelMod;

        Assert.Equal(firstLevel, level);
        // One offset moves both level and length: 2 turns level 1 into 3 and the shortest length 3
        // into 5.
        Assert.Equal(firstLength, ScrambledRules.FirstLength(ThreeToEight, d.StartLevelMod));
        Assert.Equal(points, ScrambledRules.WordPoints(d.ScoreMultiplier, level));
        Assert.Equal((bonus, longest), (d.BonusTime, d.LongestWord));
        Assert.Equal(d.Name == null, difficulty is < 1 or > 3);
        // LongestWord itself is still allowed. Where there is no limit the check uses length 20,
        // since int.MaxValue + 1 does not fit an int.
        Assert.False(ScrambledRules.PastLimit(difficulty, longest == int.MaxValue ? 20 : longest));
        Assert.Equal(longest != int.MaxValue, ScrambledRules.PastLimit(difficulty, longest == int.MaxValue ? 20 : longest + 1));
    }

    [Fact]
    public void A_level_adds_a_hundred_times_the_multiplier_to_each_word()
    {
        // Easy levels 1 and 2, Medium 3 and 4, Hard 5 and 6: the full games score 1500, 7000 and 13750.
        float Game(int difficulty)
        {
            var d = ScrambledRules.ForDifficulty(difficulty);
            // For Medium this is 5 × 600 + 5 × 800 = 7000.
            return 5 * ScrambledRules.WordPoints(d.ScoreMultiplier, 1 + d.StartLevelMod)
                 + 5 * ScrambledRules.WordPoints(d.ScoreMultiplier, 2 + d.StartLevelMod);
        }
        Assert.Equal(new[] { 1500f, 7000f, 13750f }, new[] { Game(1), Game(2), Game(3) });
    }

    /// <summary>
    /// The mix visits index 0, 1, 2 and so on of the row as it stands by then; 0.9 sends the item
    /// there to the front, 0.1 or 0.5 to the back. First case, with _ for the template: _ stays in
    /// front (_cat), c goes back (_atc), t, now at index 2, goes to the front (t_ac), and c at
    /// index 3 goes back, where it already is. So c is moved twice and a not at all.
    /// </summary>
    [Theory]
    [InlineData("cat", new[] { 0.9f, 0.1f, 0.9f, 0.1f }, "tac", "t_ac")]
    [InlineData("cat", new[] { 0.5f, 0.5f, 0.5f, 0.5f }, "cta", "cta_")]
    // "all" mixes to itself with a letter first: that letter goes to the back once.
    [InlineData("all", new[] { 0.9f, 0.9f, 0.1f, 0.1f }, "lla", "_lla")]
    // It mixes to itself with the hidden template first: moving the template changes nothing the player sees.
    [InlineData("all", new[] { 0.1f, 0.1f, 0.9f, 0.1f }, "all", "all_")]
    public void The_mix_sends_each_item_front_or_back_and_a_spelled_mix_is_changed_once(
        string word, float[] draws, string reading, string rowWithTemplate)
    {
        var row = Row(word);
        string mixed = ScrambledRules.MixWord(row, t => t.Shown, t => t.Label, word, Draws(draws));

        Assert.Equal(reading, mixed);
        Assert.Equal(reading, Read(row));
        // The reading leaves the template out, so this is the line that shows the last case going
        // from _all to all_.
        Assert.Equal(rowWithTemplate, string.Concat(row.Select(t => t.Shown ? t.Label : "_")));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Over_every_draw_distinct_letters_never_come_out_spelled_and_three_are_one_swap_away(int length)
    {
        // The letters run upwards from a, so sorting a reading must give the word back; that is
        // how the loop sees that no letter was lost or doubled.
        string word = new string(Enumerable.Range(0, length).Select(i => (char)('a' + i)).ToArray());
        int items = length + 1;
        // Bit k of the number decides draw k: length 3 has 4 items and 16 patterns, length 8 has 9
        // items and 512.
        for (int bits = 0; bits < 1 << items; bits++)
        {
            var row = Row(word);
            int k = 0;
            string reading = ScrambledRules.MixWord(row, t => t.Shown, t => t.Label, word, () => (bits >> k++ & 1) == 1 ? 0.9f : 0.1f);

            // One draw per item. If the mix took more, these patterns would no longer cover every
            // outcome.
            Assert.Equal(items, k);
            Assert.NotEqual(word, reading);
            Assert.Equal(word, new string(reading.Order().ToArray()));
            // Two letters out of place are one swap from the word; "bca", with all three out of
            // place, would need two.
            if (length == 3) Assert.Equal(2, reading.Where((c, i) => c != word[i]).Count());
        }
    }

    /// <summary>
    /// For each word and draw pattern the mix runs twice: without the blocklist, to count how often
    /// the rule is needed, and with it, where the result must not be blocked.
    /// </summary>
    [Fact]
    public void Over_every_draw_of_every_shipped_word_no_mix_reads_a_blocked_word_anywhere_either_way()
    {
        var blocked = ScrambledRules.ParseBlocklist(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "blocklist.txt")));
        var shipped = File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "words.txt")).Split(',');
        var random = new GameRandom(27);
        int firstMixesBlocked = 0;
        var wordsWithBlockedMixes = new HashSet<string>();
        foreach (var word in shipped)
        {
            int items = word.Length + 1;
            for (int bits = 0; bits < 1 << items; bits++)
            {
                // The first mix takes this draw; mixing again goes on with the seeded source.
                int k = 0;
                // Draws after the pattern must vary, as the same ones over again could keep
                // bringing back a blocked row.
                float Draw() => k < items ? ((bits >> k++ & 1) == 1 ? 0.9f : 0.1f) : random.Value;
                var first = Read(MixOnce(word, bits));
                if (ScrambledRules.IsBlocked(first, blocked)) { firstMixesBlocked++; wordsWithBlockedMixes.Add(word); }
                string reading = ScrambledRules.MixWord(Row(word), t => t.Shown, t => t.Label, word, Draw, blocked);
                Assert.False(ScrambledRules.IsBlocked(reading, blocked), $"{word} mixed to {reading}");
                // Mixing again must keep the word's letters; sorted, both sides hold the same
                // ones.
                Assert.Equal(word.Order(), reading.Order());
            }
        }
        // The rule has work to do: the words the letters of which read one inside a row.
        Assert.Contains("music", wordsWithBlockedMixes);
        Assert.Contains("flag", wordsWithBlockedMixes);
        Assert.Contains("station", wordsWithBlockedMixes);
        // This counts draw patterns, not distinct rows: a blocked reading reached by three
        // patterns counts three times. Editing either word file moves the number.
        Assert.InRange(firstMixesBlocked, 500, 5000);
    }

    /// <summary>One mix of a fresh row by the draw in <paramref name="bits"/>, with the spelled-word nudge.</summary>
    private static List<Tile> MixOnce(string word, int bits)
    {
        var row = Row(word);
        int k = 0;
        // With no blocklist passed, a blocked reading stays in the row. The returned string can be
        // ignored because the row itself is reordered.
        ScrambledRules.MixWord(row, t => t.Shown, t => t.Label, word, () => (bits >> k++ & 1) == 1 ? 0.9f : 0.1f);
        return row;
    }

    [Theory]
    [InlineData("sicum", true)]    // "cum" inside
    [InlineData("gafl", true)]     // "fag" backwards inside
    [InlineData("epar", true)]     // the whole row backwards
    [InlineData("tsitaon", false)]
    [InlineData("pare", false)]
    [InlineData("", false)]
    public void A_row_is_blocked_when_a_listed_word_reads_anywhere_in_it_either_way(string row, bool blocked)
    {
        var list = ScrambledRules.ParseBlocklist(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "blocklist.txt")));
        Assert.Equal(blocked, ScrambledRules.IsBlocked(row, list));
        // Case makes no difference to the match, so a row in capitals is judged like the same row
        // in small letters.
        Assert.Equal(blocked, ScrambledRules.IsBlocked(row.ToUpperInvariant(), list));
    }

    [Fact]
    public void Shuffling_three_words_60000_times_gives_every_order_about_equally_often()
    {
        var random = new GameRandom(1234);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 60000; i++)
        {
            string order = string.Concat(ScrambledRules.ShuffleWords(new[] { "a", "b", "c" }, random.Range));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Each order is expected 10,000 times, and chance spreads that by about 91, so 400 either
        // way is ample. A shuffle that swapped every place with any of the three would have 27
        // equally likely paths, which six orders cannot share evenly: some would come near 8,900
        // and others near 11,100, both outside the range.
        Assert.All(counts, c => Assert.InRange(c.Value, 9600, 10400));
    }

    [Fact]
    public void A_mix_that_reads_a_blocked_word_either_way_round_is_mixed_again()
    {
        var blocked = ScrambledRules.ParseBlocklist(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "words", "blocklist.txt")));
        Assert.True(ScrambledRules.IsBlocked("RAPE", blocked));
        Assert.True(ScrambledRules.IsBlocked("epar", blocked));
        Assert.False(ScrambledRules.IsBlocked("pare", blocked));

        var random = new GameRandom(99);
        var seen = new HashSet<string>();
        var seenUnblocked = new HashSet<string>();
        // Five items have 32 front-or-back patterns, so 10,000 rounds leave next to no chance of
        // missing an order in either set.
        for (int i = 0; i < 10000; i++)
        {
            seen.Add(ScrambledRules.MixWord(Row("pear"), t => t.Shown, t => t.Label, "pear", () => random.Value, blocked));
            seenUnblocked.Add(ScrambledRules.MixWord(Row("pear"), t => t.Shown, t => t.Label, "pear", () => random.Value));
        }

        // The mix of "pear" can read "rape" backwards.
        Assert.Contains("epar", seenUnblocked);
        Assert.DoesNotContain("rape", seen);
        Assert.DoesNotContain("epar", seen);
        // Every other order the mix can make still comes up, and only those.
        seenUnblocked.ExceptWith(new[] { "rape", "epar" });
        // Both sides are sorted because a set keeps no order. ExceptWith passes over strings the
        // set does not hold, so the comparison works whether or not the mix can make "rape".
        Assert.Equal(seenUnblocked.Order(), seen.Order());
    }

    /// <summary>
    /// A current of -1 means nothing is picked yet; a result of -1 means no tile fits. A tile is in
    /// place when the word has its letter at the same index: in "tta" for "tat" the t at 0 is,
    /// while the t at 1 stands where a belongs, so 1 is picked.
    /// </summary>
    [Theory]
    [InlineData("tta", "tat", -1, 'a', 2)]
    [InlineData("tta", "tat", 2, 't', 1)] // the first t is in its place already
    [InlineData("tta", "tat", 2, 'T', 1)] // typed case does not matter
    [InlineData("TAC", "CAT", -1, 'c', 2)]
    [InlineData("cat", "cat", -1, 'c', 0)] // every c in place: the leftmost one still answers
    [InlineData("cta", "cat", 0, 'c', -1)] // the only c is the current pick
    [InlineData("mgu", "mug", 0, 'u', 2)]
    [InlineData("cat", "cat", -1, 'z', -1)]
    public void A_typed_letter_picks_the_leftmost_tile_with_it_that_is_not_picked_or_in_place(
        string row, string word, int current, char typed, int picked)
    {
        var labels = row.Select(c => c.ToString()).ToList();
        Assert.Equal(picked, ScrambledRules.PickByLetter(labels, word, current, typed));
    }

    [Fact]
    public void Downloaded_pieces_are_trimmed_and_blank_one_letter_or_broken_ones_dropped()
    {
        // Trimming comes before the length check: " b\n" has three characters but one letter left,
        // so it goes. Capitals and repeats are kept. Four of the 13 pieces stay, and the null
        // counts among the nine dropped.
        var pieces = new[] { " cat ", "dog\r\n", "", "   ", "a", " b\n", "ice cream", "tab\tx", "bell\u0007", "x\ud83d", "Cat", "cat", null };

        var words = ScrambledRules.CleanPieces(pieces, out int dropped);

        Assert.Equal(new[] { "cat", "dog", "Cat", "cat" }, words);
        Assert.Equal(9, dropped);
    }

    /// <summary>
    /// "horse" stands before "lamb", yet from length 3 the nearer length 4 wins, and "lamb" comes
    /// before "frog". When nothing is found, the length comes back unchanged with index -1.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 4, 2)]     // a longer word carries the level on: the first of the shortest length above
    [InlineData(3, 1, 4, 2)]
    [InlineData(4, 4, 5, 1)]
    [InlineData(5, 10, 5, -1)]   // nothing longer is left
    [InlineData(3, 0, 3, -1)]    // no tries left
    public void The_search_for_a_longer_word_takes_the_shortest_length_above_within_the_tries(
        int length, int tries, int foundLength, int index)
    {
        var words = Words("", "horse", "lamb", "cat", "frog", "");
        Assert.Equal((foundLength, index), ScrambledRules.NextLongerWord(words, length, tries));
    }

    [Fact]
    public void The_search_skips_dealt_words_and_the_first_length_ignores_them()
    {
        var words = Words("", "horse", "cat", "dog");
        // An empty word is one already dealt. It keeps its place, so "cat" is still at index 2,
        // and asking for length 0 does not find it.
        Assert.Equal((2, 1, -1), (ScrambledRules.FindWord(words, 3), ScrambledRules.FindWord(words, 5), ScrambledRules.FindWord(words, 0)));
        Assert.Equal(5, ScrambledRules.FirstLength(words, 2));
        Assert.Equal(ScrambledRules.NoLength, ScrambledRules.FirstLength(Words("", ""), 0));
    }

    /// <summary>
    /// The rows fit a margin of 100 taken off the rounded width and a division cut down to a whole
    /// number: 984 - 100 = 884, and 884 / 3 = 294.67 gives 294. Rounding comes first: 985.5
    /// unrounded would give 442, not 443. With NoLength the side is still 1, not zero.
    /// </summary>
    [Theory]
    [InlineData(984f, 3, 294)]
    [InlineData(984f, 5, 176)]
    [InlineData(984f, 8, 110)]
    [InlineData(984.5f, 2, 442)]   // 984.5 rounds to the even 984
    [InlineData(985.5f, 2, 443)]   // 985.5 rounds to the even 986
    [InlineData(984f, ScrambledRules.NoLength, 1)]
    public void A_letter_cell_shares_the_rounded_width_less_the_margin(float width, int letters, int side)
    {
        Assert.Equal(side, ScrambledRules.CellSide(width, letters));
    }
}
