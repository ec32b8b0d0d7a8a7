/*
 * Checks how a catalogue built from game rows turns stored integers into trophies, and what the
 * trophies say. Check hands the catalogue a key lookup and gets back a standing, whose counters,
 * scores, goal texts and cups are compared with values worked out by hand. Fixtures feeds the
 * theory about the totals and Rows the one about single rows. With the six shipped games, rows 0
 * to 4 are derived ones and every game then takes five rows in the order of GameRows.Shipped, so
 * row 5 + 5 * game + offset is fixed. The last test builds its own catalogue with a seventh game.
 */
using Playbox.Progress;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Progress;

public class TrophyCatalogueTests
{
    /// <summary>
    /// The order matches the first three rows of a game, because the catalogue test zips this array
    /// with them to check how their descriptions end.
    /// </summary>
    private static readonly string[] Difficulties = { "Easy", "Medium", "Hard" };

    // These cases pin the shipped six games, whatever table the run uses.
    private static readonly TrophyCatalogue Shipped = new(GameRows.Shipped);
    /// <summary>
    /// Stored keys are built from these prefixes, not from the names shown to the player: the game
    /// shown as "Scrambled Word" stores "Scrabble Easy". The order is that of GameRows.Shipped, so
    /// index 3 is Search and index 4 is Memory.
    /// </summary>
    private static readonly string[] Prefixes = GameRows.Shipped.Select(g => g.TrophyPrefix).ToArray();

    /// <summary>
    /// A key absent from the dictionary reads as 0, so a case needs to list just the values it
    /// cares about.
    /// </summary>
    private static TrophyStanding Check(Dictionary<string, int> prefs) =>
        Shipped.Check(k => prefs.GetValueOrDefault(k));

    /// <summary>
    /// Scores are given in the order of BestScoreKeys. Zip stops at the shorter side, so too few
    /// scores leave the later games at 0 and surplus ones are dropped without an error.
    /// </summary>
    private static Dictionary<string, int> Best(params int[] scores) =>
        Shipped.BestScoreKeys.Zip(scores).ToDictionary(p => p.First, p => p.Second);

    /// <summary>
    /// Stores 1 under each key, the value that wins a keyed trophy. Giving the same key twice
    /// throws.
    /// </summary>
    private static Dictionary<string, int> Keys(params string[] keys) => keys.ToDictionary(k => k, _ => 1);

    /// <summary>
    /// ToDictionary throws when two parts hold the same key, so parts must not overlap. That is why
    /// the cases with "Memory Hard" stored as 2 spell out the other five Hard keys instead of using
    /// the full prefix list.
    /// </summary>
    private static Dictionary<string, int> Merge(params Dictionary<string, int>[] parts) =>
        parts.SelectMany(p => p).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// The five derived rows have a null key and drop out, which leaves 35 - 5 = 30 keys, five for
    /// each of the six games.
    /// </summary>
    private static string[] AllThirtyKeys() =>
        Shipped.Rows.Where(r => r.Key != null).Select(r => r.Key!).ToArray();

    /// <summary>
    /// A derived trophy counts in the progress text as well: six Hard keys win six trophies plus
    /// row 1, hence 7 / 35, while five Hard keys give 5. The general score is the total divided by
    /// the six games and cut to a whole number: 25000 / 6 and 24999 / 6 both give 4166, and 2500 /
    /// 6 gives 416. With "Memory Hard" at 2 the Hard sum is 5 + 2 = 7, enough for row 1, yet that
    /// key wins nothing itself, so 5 + 1 = 6 are won.
    /// </summary>
    public static TheoryData<string, Dictionary<string, int>, string, int> Fixtures => new()
    {
        // name, stored values, progress text, stored general score
        { "fresh", new(), "0 / 35", 0 },
        { "word search on every difficulty", Keys("Search Easy", "Search Medium", "Search Hard"), "3 / 35", 0 },
        { "six Hard keys", Keys(Prefixes.Select(p => p + " Hard").ToArray()), "7 / 35", 0 },
        { "five Hard keys", Keys(Prefixes.Skip(1).Select(p => p + " Hard").ToArray()), "5 / 35", 0 },
        { "best scores summing to 25000", Best(12000, 4000, 950, 2000, 5925, 125), "1 / 35", 4166 },
        { "best scores summing to 24999", Best(12000, 4000, 950, 2000, 5924, 125), "0 / 35", 4166 },
        { "word search best 2500 without its key", Best(0, 0, 0, 2500, 0, 0), "0 / 35", 416 },
        { "everything", Merge(Keys(AllThirtyKeys()), Best(12000, 4000, 950, 2000, 5925, 125)), "35 / 35", 4166 },
        {
            "Memory Hard stored as 2",
            Merge(Keys("Scrabble Hard", "Matching Hard", "Sliding Hard", "Search Hard", "Trivia Hard"), new() { ["Memory Hard"] = 2 }),
            "6 / 35", 0
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_progress_text_and_the_general_score_follow_the_stored_values(string name, Dictionary<string, int> prefs, string text, int general)
    {
        var s = Check(prefs);
        // Both values are compared in one assertion with the case name in the message, so a
        // failure says which fixture broke and what it produced.
        Assert.True((text, general) == (s.ProgressText, s.GeneralScore), $"{name}: {s.ProgressText}, {s.GeneralScore}");
        // Both sides divide a whole number by 35f, so exact equality of floats holds here and
        // needs no tolerance.
        Assert.Equal(s.DisplayAchieved / 35f, s.Fill);
        // Row 0 is left out of AchievedTrophies, since its goal is to win the other 34.
        // DisplayAchieved does include it, which is how the bar can reach 35.
        Assert.Equal(Enumerable.Range(1, 34).Count(s.Achieved), s.AchievedTrophies);
        Assert.Equal($"{s.AchievedTrophies} / 34", s.GoalText(0));
    }

    /// <summary>(row, goal text, cup) of chosen rows for a fixture.</summary>
    public static TheoryData<string, Dictionary<string, int>, int, string, string> Rows => new()
    {
        { "fresh", new(), 0, "0 / 34", TrophyCatalogue.CupInactive },
        { "fresh", new(), 29, "0 / 6000", TrophyCatalogue.CupInactive },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 20, "1 / 1", TrophyCatalogue.CupBronze },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 21, "1 / 1", TrophyCatalogue.CupBronze },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 22, "1 / 1", TrophyCatalogue.CupSilver },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 1, "1 / 6", TrophyCatalogue.CupInactive },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 2, "1 / 6", TrophyCatalogue.CupInactive },
        { "word search", Keys("Search Easy", "Search Medium", "Search Hard"), 3, "1 / 6", TrophyCatalogue.CupInactive },
        { "six Hard", Keys(Prefixes.Select(p => p + " Hard").ToArray()), 1, "6 / 6", TrophyCatalogue.CupGold },
        { "five Hard", Keys(Prefixes.Skip(1).Select(p => p + " Hard").ToArray()), 1, "5 / 6", TrophyCatalogue.CupInactive },
        { "six Medium", Keys(Prefixes.Select(p => p + " Medium").ToArray()), 2, "6 / 6", TrophyCatalogue.CupSilver },
        { "six Easy", Keys(Prefixes.Select(p => p + " Easy").ToArray()), 3, "6 / 6", TrophyCatalogue.CupBronze },
        { "25000", Best(12000, 4000, 950, 2000, 5925, 125), 4, "25000 / 25000", TrophyCatalogue.CupGold },
        { "24999", Best(12000, 4000, 950, 2000, 5924, 125), 4, "24999 / 25000", TrophyCatalogue.CupInactive },
        // A best score past the goal shows as it is, but only the game's key wins the trophy.
        { "12000 without its key", Best(12000, 4000, 950, 2000, 5925, 125), 9, "12000 / 10000", TrophyCatalogue.CupInactive },
        { "search 2500 without key", Best(0, 0, 0, 2500, 0, 0), 24, "2500 / 2000", TrophyCatalogue.CupInactive },
        { "search key with a lower best", Merge(Keys("Search HighScore"), Best(0, 0, 0, 1500, 0, 0)), 24, "1500 / 2000", TrophyCatalogue.CupSilver },
        { "everything", Merge(Keys(AllThirtyKeys()), Best(12000, 4000, 950, 2000, 5925, 125)), 0, "34 / 34", TrophyCatalogue.CupGold },
        { "memory hard 2", Merge(Keys("Scrabble Hard", "Matching Hard", "Sliding Hard", "Search Hard", "Trivia Hard"), new() { ["Memory Hard"] = 2 }), 1, "7 / 6", TrophyCatalogue.CupGold },
        { "memory hard 2", Merge(Keys("Scrabble Hard", "Matching Hard", "Sliding Hard", "Search Hard", "Trivia Hard"), new() { ["Memory Hard"] = 2 }), 27, "2 / 1", TrophyCatalogue.CupInactive },
        { "memory pair", Keys("Memory Pair"), 28, "1 / 1", TrophyCatalogue.CupSilver },
        { "trivia time", Keys("Trivia Time"), 33, "1 / 1", TrophyCatalogue.CupSilver },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_progress_against_its_goal_and_its_cup_once_won(string name, Dictionary<string, int> prefs, int row, string goal, string cup)
    {
        var s = Check(prefs);
        Assert.True((goal, cup) == (s.GoalText(row), s.CupName(row)), $"{name}, row {row}: {s.GoalText(row)}, {s.CupName(row)}");
        // Ties the two answers together for every case: a row shows a cup other than the inactive
        // one exactly when it is won, even where its figure is past the goal, as in "12000 /
        // 10000" without the key.
        Assert.Equal(cup != TrophyCatalogue.CupInactive, s.Achieved(row));
    }

    [Fact]
    public void The_counters_sum_the_key_values_and_the_total_sums_the_best_scores()
    {
        // Easy comes to 1 + 1 = 2 and Medium to 1, while Hard is 2 from a single key, which shows
        // that values are added and not keys counted. The best scores add up to 21, and 21 / 6 =
        // 3.5 is cut to 3.
        var s = Check(Merge(Keys("Search Easy", "Memory Easy", "Trivia Medium"), new() { ["Memory Hard"] = 2 }, Best(1, 2, 3, 4, 5, 6)));
        Assert.Equal((2, 1, 2, 21, 3), (s.EasyCounter, s.MediumCounter, s.HardCounter, s.TotalScore, s.GeneralScore));
    }

    [Fact]
    public void Six_maximal_best_scores_do_not_wrap_the_total_round()
    {
        var s = Check(Best(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue));
        // The sum is held at int.MaxValue, but the average has to come from the unclamped sum: 6 *
        // int.MaxValue / 6 is int.MaxValue again, whereas dividing the clamped total by 6 would
        // give 357913941.
        Assert.Equal((int.MaxValue, int.MaxValue), (s.TotalScore, s.GeneralScore));
        // A sum that wrapped to a negative number would fall short of 25000 and lose this trophy.
        Assert.True(s.Achieved(4));
    }

    [Fact]
    public void The_catalogue_holds_35_numbered_rows_with_one_key_each_from_every_game()
    {
        var rows = Shipped.Rows;
        // Comparing whole sequences pins the count and also that a row's number equals its index,
        // on which the other tests rely when they address rows by number.
        Assert.Equal(Enumerable.Range(0, 35), rows.Select(r => r.Number));
        Assert.Equal("Completionist", rows[0].Name);
        Assert.Equal("Earn all other achievements.", rows[0].Description);
        Assert.Equal("Reach 25000 with the best scores of all games added together.", rows[4].Description);
        Assert.Equal((Cup.Gold, Cup.Gold, Cup.Silver, Cup.Bronze, Cup.Gold), (rows[0].Cup, rows[1].Cup, rows[2].Cup, rows[3].Cup, rows[4].Cup));
        // Six goals come back, so the 25000 of row 4 is counted in another way than BestScore.
        // These six add up to 22575, so reaching each of them exactly does not yet win row 4.
        Assert.Equal(new[] { 10000, 3500, 950, 2000, 6000, 125 }, rows.Where(r => r.Counts == TrophyGoal.BestScore).Select(r => r.Goal));

        // Per game, in identity order: Easy, Medium, Hard, the special key, HighScore; bronze, bronze, then silver.
        for (int g = 0; g < 6; g++)
        {
            // For example, g = 3 skips 5 + 15 = 20 rows and takes 20 to 24, the Word Search rows.
            var game = rows.Skip(5 + g * 5).Take(5).ToArray();
            string prefix = Prefixes[g];
            // Memory, at index 4, has a pair streak where the other five games have a time trophy.
            string special = g == 4 ? "Memory Pair" : prefix + " Time";
            Assert.Equal(new[] { prefix + " Easy", prefix + " Medium", prefix + " Hard", special, prefix + " HighScore" }, game.Select(r => r.Key));
            Assert.Equal(new[] { Cup.Bronze, Cup.Bronze, Cup.Silver, Cup.Silver, Cup.Silver }, game.Select(r => r.Cup));
            // The HighScore row carries two keys: Key decides whether it is won, and BestScoreKey
            // supplies the figure shown against the goal.
            Assert.Equal(Shipped.BestScoreKeys[g], game[4].BestScoreKey);
            Assert.All(game.Take(3).Zip(Difficulties), p => Assert.EndsWith(" on " + p.Second + ".", p.First.Description));
        }
        Assert.Equal(GameRows.Shipped.Select(g => g.HighScoreKey), Shipped.BestScoreKeys);
        // Names must stay distinct across the catalogue, so a new row cannot reuse the name of an
        // existing one.
        Assert.Equal(35, rows.Select(r => r.Name).Distinct().Count());
        Assert.DoesNotContain(rows, r => r.Description.Contains("Any difficulty") || r.Description.Contains("with the 30"));
        // The game is named as the menu names it, numbers are written out as the progress figures are, and no clock
        // trophy leans on a "maximum amount of time".
        Assert.DoesNotContain(rows, r => r.Name.Contains("Scrabble") || r.Description.Contains("Scrabble"));
        // The pattern catches shortened numbers such as "25k" and grouped ones such as "25,000",
        // so goals have to be written as plain digits.
        Assert.DoesNotContain(rows, r => System.Text.RegularExpressions.Regex.IsMatch(r.Description, @"\d+k\b|\d,\d") || r.Description.Contains("maximum"));
        Assert.Contains("on Hard", rows.Single(r => r.Key == "Trivia Time").Description);
    }

    /// <summary>
    /// Only a stored 1 wins a keyed row. 2 is tried as well as 0 and -1, because a check for "not
    /// zero" or "greater than zero" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_key_read_as_anything_but_1_wins_nothing(int value)
    {
        var s = Check(new() { ["Memory Easy"] = value, ["Memory HighScore"] = value, ["Memory Pair"] = value });
        // Rows 25, 28 and 29 are the Easy, Pair and HighScore rows of Memory, whose block starts
        // at 5 + 4 * 5 = 25.
        Assert.False(s.Achieved(25) || s.Achieved(28) || s.Achieved(29));
    }

    [Fact]
    public void Everything_won_fills_the_bar()
    {
        var s = Check(Merge(Keys(AllThirtyKeys()), Best(12000, 4000, 950, 2000, 5925, 125)));
        // 35 / 35f is exactly 1, and reaching it needs row 0 to count itself on top of the 34
        // others.
        Assert.Equal((35, 1f), (s.DisplayAchieved, s.Fill));
        Assert.All(Enumerable.Range(0, 35), i => Assert.True(s.Achieved(i)));
    }

    /// <summary>The shipped catalogue as the window lists it: name, key, goal, cup and text of each row, in order.</summary>
    private static readonly (string name, string? key, int goal, Cup cup, string text)[] ShippedRows =
    {
        ("Completionist", null, 34, Cup.Gold,
            "Earn all other achievements."),
        ("Hard Mode", null, 6, Cup.Gold,
            "Complete all games on Hard."),
        ("Medium Mode", null, 6, Cup.Silver,
            "Complete all games on Medium."),
        ("Easy Mode", null, 6, Cup.Bronze,
            "Complete all games on Easy."),
        ("Total High Score", null, 25000, Cup.Gold,
            "Reach 25000 with the best scores of all games added together."),
        ("Scrambled Word Easy Mode", "Scrabble Easy", 1, Cup.Bronze,
            "Complete Scrambled Word on Easy."),
        ("Scrambled Word Medium Mode", "Scrabble Medium", 1, Cup.Bronze,
            "Complete Scrambled Word on Medium."),
        ("Scrambled Word Hard Mode", "Scrabble Hard", 1, Cup.Silver,
            "Complete Scrambled Word on Hard."),
        ("Scrambled Word Time Rush", "Scrabble Time", 1, Cup.Silver,
            "Have 70 seconds or more on the clock on Scrambled Word on any difficulty."),
        ("Scrambled Word High Score", "Scrabble HighScore", 10000, Cup.Silver,
            "Have a High Score of 10000 on Scrambled Word on any difficulty."),
        ("Matching Game Easy Mode", "Matching Easy", 1, Cup.Bronze,
            "Complete Matching Game on Easy."),
        ("Matching Game Medium Mode", "Matching Medium", 1, Cup.Bronze,
            "Complete Matching Game on Medium."),
        ("Matching Game Hard Mode", "Matching Hard", 1, Cup.Silver,
            "Complete Matching Game on Hard."),
        ("Matching Game Time Rush", "Matching Time", 1, Cup.Silver,
            "Win Matching Game with at least as much time on the clock as you started with, on any difficulty."),
        ("Matching Game High Score", "Matching HighScore", 3500, Cup.Silver,
            "Have a High Score of 3500 on Matching Game on any difficulty."),
        ("Sliding Puzzle Easy Mode", "Sliding Easy", 1, Cup.Bronze,
            "Complete Sliding Puzzle on Easy."),
        ("Sliding Puzzle Medium Mode", "Sliding Medium", 1, Cup.Bronze,
            "Complete Sliding Puzzle on Medium."),
        ("Sliding Puzzle Hard Mode", "Sliding Hard", 1, Cup.Silver,
            "Complete Sliding Puzzle on Hard."),
        ("Sliding Puzzle Time Rush", "Sliding Time", 1, Cup.Silver,
            "Solve a timed Sliding Puzzle in 5 seconds or less on any difficulty."),
        ("Sliding Puzzle High Score", "Sliding HighScore", 950, Cup.Silver,
            "Have a High Score of 950 on Sliding Puzzle on any difficulty."),
        ("Word Search Easy Mode", "Search Easy", 1, Cup.Bronze,
            "Complete Word Search on Easy."),
        ("Word Search Medium Mode", "Search Medium", 1, Cup.Bronze,
            "Complete Word Search on Medium."),
        ("Word Search Hard Mode", "Search Hard", 1, Cup.Silver,
            "Complete Word Search on Hard."),
        ("Word Search Time Rush", "Search Time", 1, Cup.Silver,
            "Win Word Search on Hard with at least as much time on the clock as you started with."),
        ("Word Search High Score", "Search HighScore", 2000, Cup.Silver,
            "Have a High Score of 2000 on Word Search on any difficulty."),
        ("Memory Game Easy Mode", "Memory Easy", 1, Cup.Bronze,
            "Complete Memory Game on Easy."),
        ("Memory Game Medium Mode", "Memory Medium", 1, Cup.Bronze,
            "Complete Memory Game on Medium."),
        ("Memory Game Hard Mode", "Memory Hard", 1, Cup.Silver,
            "Complete Memory Game on Hard."),
        ("Memory Game Pair Streak", "Memory Pair", 1, Cup.Silver,
            "Find 10 pairs of images consecutively on Memory Game on any difficulty."),
        ("Memory Game High Score", "Memory HighScore", 6000, Cup.Silver,
            "Have a High Score of 6000 on Memory Game on any difficulty."),
        ("Trivia Quiz Easy Mode", "Trivia Easy", 1, Cup.Bronze,
            "Complete Trivia Quiz on Easy."),
        ("Trivia Quiz Medium Mode", "Trivia Medium", 1, Cup.Bronze,
            "Complete Trivia Quiz on Medium."),
        ("Trivia Quiz Hard Mode", "Trivia Hard", 1, Cup.Silver,
            "Complete Trivia Quiz on Hard."),
        ("Trivia Quiz Time Rush", "Trivia Time", 1, Cup.Silver,
            "Answer all 5 questions within a second each on Trivia Quiz on Hard, against the clock."),
        ("Trivia Quiz High Score", "Trivia HighScore", 125, Cup.Silver,
            "Have a High Score of 125 on Trivia Quiz on any difficulty."),
    };

    [Fact]
    public void The_catalogue_built_from_the_six_shipped_rows_is_the_35_trophies_row_by_row()
    {
        // The loop below runs over the expected rows alone, so without this check surplus rows in
        // the catalogue would go unnoticed.
        Assert.Equal(ShippedRows.Length, Shipped.Count);
        for (int i = 0; i < ShippedRows.Length; i++)
        {
            var r = Shipped.Rows[i];
            // The index is part of the compared tuple, so a failure shows which row differs and a
            // reordered catalogue fails too.
            Assert.Equal((i, ShippedRows[i]), (r.Number, (r.Name, r.Key, r.Goal, r.Cup, r.Description)));
        }
    }

    [Fact]
    public void A_seventh_row_brings_its_trophies_and_the_derived_goals_follow_the_rows_that_have_such_a_trophy()
    {
        // The copy changes nothing but the trophies. It gets a Hard and a best score trophy and no
        // Easy or Medium one, which is what lets the goals of rows 1 to 3 come apart.
        var seventh = Kit.GameTableTests.FakeSeventh with
        {
            Trophies = new[]
            {
                GameTrophy.Reached("Pop Hard", "Puzzle Pop Hard Mode", "Complete Puzzle Pop on Hard.", Cup.Silver),
                GameTrophy.BestScore("Pop HighScore", 900, "Puzzle Pop High Score", "Have a best score of 900 on Puzzle Pop.", Cup.Silver),
            },
        };
        var c = new TrophyCatalogue(GameRows.Shipped.Append(seventh));
        Assert.Equal(37, c.Count);
        // Row 0 asks for the other 36 of 37. Hard rises to 7, Medium and Easy stay at 6 because
        // the seventh game has no such trophy, and the 25000 of row 4 does not grow with the
        // number of games.
        Assert.Equal((36, 7, 6, 6, 25000), (c.Rows[0].Goal, c.Rows[1].Goal, c.Rows[2].Goal, c.Rows[3].Goal, c.Rows[4].Goal));
        Assert.Equal(("Puzzle Pop Hard Mode", "Pop Hard", 35), (c.Rows[35].Name, c.Rows[35].Key, c.Rows[35].Number));
        // The key that wins the trophy and the key that holds the score have different prefixes
        // here, so mixing them up would show.
        Assert.Equal(("Pop HighScore", "PuzzlePopHighScore", 900), (c.Rows[36].Key, c.Rows[36].BestScoreKey, c.Rows[36].Goal));

        // Seven Hard keys win "Hard Mode"; the six games' Easy keys still win "Easy Mode", as the seventh has no Easy trophy.
        var keys = Keys(Prefixes.Select(p => p + " Hard").Concat(Prefixes.Select(p => p + " Easy")).Append("Pop Hard").ToArray());
        var s = c.Check(k => Merge(keys, new() { ["PuzzlePopHighScore"] = 700, ["ScrambledHighScore"] = 700 }).GetValueOrDefault(k));
        // Row 36 shows the 700 stored under the game's own best score key, although the key that
        // would win it is missing.
        Assert.Equal(("7 / 7", "6 / 6", "700 / 900"), (s.GoalText(1), s.GoalText(3), s.GoalText(36)));
        Assert.True(s.Achieved(1) && s.Achieved(3) && s.Achieved(35) && !s.Achieved(36));
        // The seventh game joins the average even though it has few trophies: 700 + 700 = 1400,
        // divided by 7 games, is 200.
        Assert.Equal((1400, 200), (s.TotalScore, s.GeneralScore));
        // Thirteen keys are won, six Hard, six Easy and "Pop Hard", and rows 1 and 3 follow from
        // them, which makes 15.
        Assert.Equal("15 / 37", s.ProgressText);
    }
}
