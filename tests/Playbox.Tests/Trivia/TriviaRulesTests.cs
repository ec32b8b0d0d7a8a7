/*
 * Checks the trivia rules by calling them directly, with no running app: parsing and picking
 * questions, shuffling, the question clock, points, trophies, menu texts and packaged question
 * packs. The selection tests draw on Fixture, which parses three small texts into one list, and
 * the clock tests step time with Run, one frame at a time. Random tests use fixed seeds, so a
 * failure repeats. Only the category picture check reads from disk.
 */
using Playbox.Platform;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

public class TriviaRulesTests
{
    /// <summary>
    /// Sixty of these need not add up to exactly one second in single precision, yet the clock
    /// tests expect ticks on exact multiples of 60 frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>The three texts in the game screen's parse order: multiple choice, single choice, true/false.</summary>
    private static List<BaseQuestion> Fixture()
    {
        // One table serves all three parses, so questions of different types share category
        // records. The first line of each text is a header and gives no question, which leaves
        // nine questions in all. Rows with a lower-case geography test the case of the name: they
        // become questions, but do not count as Geography.
        var categories = TriviaCategories.Build();
        var all = new List<BaseQuestion>();
        QuestionCsv.Parse("h\nGeography,M geo,m,1,A,B,C,D\nAny,M any,m,2,A,B,C,D\nScience,M sci,m,0,A,B,C,D",
            QuestionType.MultipleChoice, categories, all);
        QuestionCsv.Parse("h\nGeography,S geo,m,A,B,C,D\ngeography,S lower,m,A,B,C,D\nHistory,S his,m,A,B,C,D",
            QuestionType.SingleChoice, categories, all);
        QuestionCsv.Parse("h\nGeography,T geo,m,TRUE\ngeography,T lower,m,FALSE\nArt,T art,m,TRUE",
            QuestionType.TrueFalse, categories, all);
        return all;
    }

    /// <summary>
    /// Type 3 takes every type and category -1 every category. Category 7 is different from -1: it
    /// picks only questions filed under Any, so type 1 with 7 gives just "M any". An unknown type
    /// (5 or -1) gives no questions and no warning, while an unknown category (8 or -2) warns and
    /// leaves the category filter out.
    /// </summary>
    [Theory]
    [InlineData(3, -1, "M geo,M any,M sci,S geo,S lower,S his,T geo,T lower,T art", "Any", null, false)]
    [InlineData(5, -1, "", null, null, false)]
    [InlineData(-1, 0, "", null, "Geography", false)]
    [InlineData(1, 7, "M any", "MultipleChoice", "Any", false)]
    [InlineData(2, 0, "T geo", "TrueFalse", "Geography", false)]
    [InlineData(0, 0, "S geo", "SingleChoice", "Geography", false)]
    [InlineData(3, 0, "M geo,S geo,T geo", "Any", "Geography", false)]
    [InlineData(0, 8, "S geo,S lower,S his", "SingleChoice", null, true)]
    [InlineData(2, -2, "T geo,T lower,T art", "TrueFalse", null, true)]
    public void The_stored_choice_picks_the_available_questions_in_source_order(int questionType, int category,
        string expected, string? typeLabel, string? categoryName, bool warned)
    {
        var warnings = new List<string>();
        var categories = TriviaCategories.Build();
        // The questions must hold the very records of the table they are matched against.
        var all = new List<BaseQuestion>();
        foreach (var q in Fixture())
        {
            // Swaps each category for the record of the same name in this test's table. First
            // throws if a name is missing there, so a parsed category outside the table would fail
            // the test here.
            var own = q.Categories.Select(c => categories.First(t => t.Name == c.Name)).ToList();
            q.Categories = own;
            all.Add(q);
        }

        var choice = QuestionSelection.Select(all, categories, questionType, category, warnings.Add);

        Assert.Equal(expected, string.Join(",", choice.Available.Select(q => q.Question)));
        Assert.Equal((typeLabel, categoryName), (choice.QuestionTypeLabel, choice.CategoryName));
        Assert.Equal(warned, warnings.Count == 1);
    }

    [Fact]
    public void A_category_record_from_another_table_matches_nothing()
    {
        // Fixture builds a table of its own, so its Geography has the same name as the one passed
        // in but is another record. The same choice, type 3 with category 0, finds three questions
        // once the records are shared.
        var choice = QuestionSelection.Select(Fixture(), TriviaCategories.Build(), 3, 0);
        Assert.Empty(choice.Available);
    }

    [Fact]
    public void Test_order_asks_in_source_order_and_starts_a_new_cycle_after_the_last()
    {
        var available = Fixture().Take(3).ToList();
        // The caller owns this list and passes it to every call, because it carries which
        // questions were asked from one call to the next.
        var used = new List<BaseQuestion>();
        var random = new GameRandom(1);

        // The sequence is lazy: the questions are drawn while Assert.Equal reads it, and reading
        // it again would draw five more. Five draws from three questions make the fourth start
        // over at "M geo".
        var asked = Enumerable.Range(0, 5).Select(_ => QuestionSelection.Next(available, used, GameScreen.QuestionOrderType.Test, random)!.Question);

        Assert.Equal(new[] { "M geo", "M any", "M sci", "M geo", "M any" }, asked);
    }

    [Fact]
    public void Random_order_asks_every_question_once_per_cycle()
    {
        var available = Fixture();
        int count = available.Count;
        var used = new List<BaseQuestion>();
        var random = new GameRandom(3);

        // The used list lives on across the cycles, so the second and third also check that a full
        // list starts afresh without repeating or losing a question.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            var asked = Enumerable.Range(0, count).Select(_ => QuestionSelection.Next(available, used, GameScreen.QuestionOrderType.Randomized, random)!).ToList();
            Assert.Equal(count, asked.Distinct().Count());
        }
    }

    [Fact]
    public void Nothing_to_ask_gives_no_question_instead_of_waiting_for_one()
    {
        // Drawing at random until an unused question turns up would never end on an empty list, so
        // null is the answer callers must handle.
        Assert.Null(QuestionSelection.Next(new(), new(), GameScreen.QuestionOrderType.Randomized, new GameRandom(1)));
    }

    [Fact]
    public void The_shuffle_gives_all_24_orders_of_four_about_equally_often()
    {
        var random = new GameRandom(11);
        var counts = new Dictionary<string, int>();
        const int rounds = 24_000;
        for (int i = 0; i < rounds; i++)
        {
            // Each round starts from the same order, so the counts measure a single shuffle and
            // not the sum of many.
            var list = new List<char> { 'a', 'b', 'c', 'd' };
            ListShuffle.Shuffle(list, random);
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // All 24 orders must occur. The range below allows nearly five standard deviations either
        // way.
        Assert.Equal(24, counts.Count);
        // 1000 expected each; a standard deviation is about 31.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// Difficulties outside 1 to 3 get the clock and points of Easy but no name, so a null name
    /// tells them apart.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 10, 50, "Easy")]
    [InlineData(2, 7f, 20, 100, "Medium")]
    [InlineData(3, 5f, 25, 125, "Hard")]
    [InlineData(0, 10f, 10, 50, null)]
    [InlineData(4, 10f, 10, 50, null)]
    public void Each_difficulty_sets_the_clock_and_the_points_of_a_right_answer(int difficulty, float seconds, int points, int best, string? name)
    {
        var row = TriviaRules.ForDifficulty(difficulty);

        Assert.Equal((seconds, name), (row.Seconds, row.Name));
        Assert.Equal(points, TriviaRules.Points(row.Multiplier));
        // The best score is five right answers: 5 × 25 = 125 on Hard.
        Assert.Equal(best, TriviaRules.NumQuestions * TriviaRules.Points(row.Multiplier));
    }

    /// <summary>Runs a question's clock for whole frames and lists each tick as frame:label, the time-out as frame:out.</summary>
    private static string Run(QuestionClock clock, int frames)
    {
        // Run does not start the clock, so the caller must call Start first. Frames count from 1
        // in each call, and the label is read after the step, so it shows the time left once that
        // frame has passed.
        var seen = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            var step = clock.Advance(Frame);
            if (step == ClockStep.Tick) seen.Add($"{f}:{clock.Label}");
            if (step == ClockStep.TimedOut) seen.Add($"{f}:{clock.Label} out");
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// A limit of 7 seconds ticks first at frame 60 with 6 left and runs out at 7 × 60 = 420. The
    /// frame counts go past the limit to show that nothing more is reported after the time-out.
    /// </summary>
    [Theory]
    [InlineData(7f, 500, "60:6 120:5 180:4 240:3 300:2 360:1 420:0 out")]
    [InlineData(5f, 400, "60:4 120:3 180:2 240:1 300:0 out")]
    [InlineData(10f, 700, "60:9 120:8 180:7 240:6 300:5 360:4 420:3 480:2 540:1 600:0 out")]
    public void The_clock_ticks_every_60_frames_and_times_out_on_the_tick_at_zero(float limit, int frames, string expected)
    {
        var clock = new QuestionClock { TimeLimit = limit };
        clock.Start();

        Assert.Equal(((int)limit).ToString(), clock.Label);
        Assert.Equal(expected, Run(clock, frames));
        Assert.False(clock.Running);
        Assert.Equal(0f, clock.Fill);
    }

    [Fact]
    public void Time_left_over_from_an_answered_question_brings_the_next_first_tick_forward()
    {
        var clock = new QuestionClock { TimeLimit = 7f };
        clock.Start();
        // 150 frames hold two ticks and leave 30 frames, half a second, towards the third.
        Run(clock, 150);
        clock.Stop();
        // A stopped clock reports nothing and must not add to that half second either.
        Assert.Equal("", Run(clock, 120));

        clock.Start();

        // Start refills the time but keeps the half second, so the first tick comes at frame 30
        // with 6.5 seconds left, shown as 7. The time-out happens only on a tick: the 7 seconds
        // are over at frame 420, but the next tick is at 450.
        Assert.Equal("30:7 90:6 150:5 210:4 270:3 330:2 390:1 450:0 out", Run(clock, 500));
    }

    /// <summary>
    /// Rounding -0.4 up gives minus zero, which .NET would print as "-0". The values just above 0
    /// and 6 stand for float error and must not push the label up a whole second, while 0.2 and 6.5
    /// do round up.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, "0")]
    [InlineData(0.00005f, "0")]
    [InlineData(0.2f, "1")]
    [InlineData(6.0000005f, "6")]
    [InlineData(6.5f, "7")]
    public void The_clock_label_is_a_whole_number_rounded_up_and_never_minus_zero(float remaining, string label)
    {
        Assert.Equal(label, new QuestionClock { TimeRemaining = remaining }.Label);
    }

    /// <summary>
    /// At 60 frames a second, 59 frames are about 0.98 seconds and 72 are 1.2. Elapsed has to run
    /// on past the first tick for the last row to hold.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(59, true)]
    [InlineData(72, false)]
    public void An_answer_is_quick_within_the_first_second_of_its_question(int frames, bool quick)
    {
        var clock = new QuestionClock { TimeLimit = 5f };
        clock.Start();
        Run(clock, frames);

        Assert.Equal(quick, TriviaRules.IsQuick(clock.Elapsed));
    }

    /// <summary>
    /// The difficulty trophy needs a finished game, but the high score one does not: 125 earns it
    /// on Easy unfinished, while 100 is too low. Five quick answers earn Trivia Time on Hard and
    /// not on Medium. Any mode other than Limited, even an undefined one such as 7, gives no
    /// trophies.
    /// </summary>
    [Theory]
    [InlineData(3, true, TimeMode.Limited, 125, 5, "Trivia Hard,Trivia HighScore,Trivia Time")]
    [InlineData(3, true, TimeMode.Limited, 100, 4, "Trivia Hard")]
    [InlineData(3, false, TimeMode.Limited, 0, 0, "")]
    [InlineData(3, false, TimeMode.Limited, 0, 2, "")]
    [InlineData(2, true, TimeMode.Limited, 0, 0, "Trivia Medium")]
    [InlineData(2, true, TimeMode.Limited, 0, 5, "Trivia Medium")]
    [InlineData(1, false, TimeMode.Limited, 125, 0, "Trivia HighScore")]
    [InlineData(3, true, TimeMode.Unlimited, 125, 5, "")]
    [InlineData(0, true, TimeMode.Limited, 0, 5, "")]
    [InlineData(1, true, (TimeMode)7, 125, 5, "")]
    public void Trophy_keys_follow_the_difficulty_the_finish_the_best_and_quick_answers(int difficulty, bool finished,
        TimeMode mode, int highScore, int quick, string expected)
    {
        Assert.Equal(expected, string.Join(",", TriviaRules.TrophyKeys(difficulty, finished, mode, highScore, quick)));
    }

    [Fact]
    public void Menu_texts_and_indexes_wrap_and_fall_back()
    {
        Assert.Equal("True/false", TriviaRules.QuestionTypeText(TriviaRules.StepQuestionType(0, -1)));
        Assert.Equal("Single choice", TriviaRules.QuestionTypeText(TriviaRules.StepQuestionType(2, 1)));
        // Type 3, every type together, has no text of its own, and stepping goes only through 0 to
        // 2.
        Assert.Null(TriviaRules.QuestionTypeText(3));
        // A stored avatar outside the pictures falls back to the first one: with four pictures, 9
        // and -1 both give 0.
        Assert.Equal((0, 0, 2), (TriviaRules.AvatarIndex(9, 4), TriviaRules.AvatarIndex(-1, 4), TriviaRules.AvatarIndex(2, 4)));
        Assert.Equal((0, 3), (TriviaRules.NextAvatar(3, 4), TriviaRules.NextAvatar(2, 4)));
        Assert.Equal(("trophy_0_3", "score_2_6"), (TriviaRules.TrophyKey(0, 3), TriviaRules.ScoreKey(2, 6)));
        Assert.Equal("4 of 5 right", TriviaRules.ResultTitle(4, 5));
        // The slider value is cut off, not rounded, so 0.99 still means off and only a full 1
        // switches on.
        Assert.Equal((0, 1), (TriviaRules.SwitchValue(0.99f), TriviaRules.SwitchValue(1f)));
    }

    [Fact]
    public void The_category_table_has_eight_fresh_records_and_a_picture_for_every_named_one()
    {
        var a = TriviaCategories.Build();
        var b = TriviaCategories.Build();

        Assert.Equal(new[] { "Geography", "History", "Sports", "Science", "Art", "Movies", "Games", "Any" }, a.Select(c => c.Name));
        Assert.All(a, c => Assert.Null(c.Sprite));
        // The names are equal in both tables, so this holds only if two records with the same name
        // do not count as equal.
        Assert.DoesNotContain(a[0], b);
        Assert.Equal(TriviaCategories.Named, TriviaCategories.Pictures.Length);
        // Any is not among Pictures, so its picture is added here. The picture name is passed as
        // the message, so a failure says which file is missing.
        Assert.All(TriviaCategories.Pictures.Append(TriviaCategories.AnyPicture),
            p => Assert.True(File.Exists(Path.Combine(ServiceFixture.ContentDir, "pictures", p + ".png")), p));
    }

    [Fact]
    public void Packaged_packs_and_configurations_load_by_name_and_a_missing_or_foreign_name_gives_none()
    {
        var resources = new Resources();
        var q = new TrueFalseQuestion { Question = "Q" };
        var pack = new QuestionPack { Name = "Pack", Questions = { q } };
        resources.Register("Pack", pack);
        // The pack is listed twice on purpose, to show below that questions are not made unique.
        resources.Register("Config", new GameConfiguration { PreloadedQuestionPacks = { Packs = { pack, pack } } });

        // The loader hands out the pack's own list, not a copy, so changing the result would
        // change the pack.
        Assert.Same(pack.Questions, QuestionPackLoader.LoadQuestions(resources, "Pack"));
        // The name exists but belongs to another type of resource, which gives null just as an
        // unknown name does.
        Assert.Null(QuestionPackLoader.LoadQuestions(resources, "Config"));
        Assert.Null(QuestionPackLoader.LoadQuestions(resources, "Nowhere"));
        var config = GameConfigurationLoader.LoadGameConfiguration(resources, "Config")!;
        Assert.Null(GameConfigurationLoader.LoadGameConfiguration(resources, "Pack"));
        // A question in two packs comes twice, in a new list.
        var all = QuestionPackLoader.LoadAllQuestions(config);
        Assert.Equal(new BaseQuestion[] { q, q }, all);
        Assert.NotSame(pack.Questions, all);
    }
}
