/*
 * Checks how a question's answers are laid out on the buttons and judged. Questions store their
 * right answers first, so the helpers build them in that order and AnswerSheet works out which
 * shown buttons are right, shuffled or not. The tests compare the shown texts with the verdicts
 * beside them, then try whole selections, and end with the text that names the right answers of a
 * missed question. Seeds are fixed, so a failing shuffle can be repeated.
 */
using Playbox.Platform;
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

public class AnswerSheetTests
{
    private static SingleChoiceQuestion Single(params string[] answers) => new() { Answers = answers.ToList() };
    /// <summary>
    /// The first "right" answers are the correct ones: 2 with Mars, Venus, Moon, Sun makes Mars and
    /// Venus right.
    /// </summary>
    private static MultipleChoiceQuestion Multiple(int right, params string[] answers) => new() { NumCorrectAnswers = right, Answers = answers.ToList() };

    [Theory]
    [InlineData("Paris,Lyon,Nice,Lille", 0)]
    [InlineData("Paris,Lyon,Paris,Lille", 0)]
    [InlineData("Paris,Lyon", 0)]
    public void In_stored_order_the_right_answer_is_the_first_button(string answers, int expected)
    {
        var sheet = AnswerSheet.ForSingle(Single(answers.Split(',')), shuffle: false, new GameRandom(1));

        Assert.Equal(answers.Split(','), sheet.Shown);
        Assert.Equal(expected, sheet.CorrectIndex);
        Assert.Equal(1, sheet.Correct.Count(c => c));
    }

    [Fact]
    public void Shuffled_a_repeated_right_text_counts_on_its_first_button_only()
    {
        // Shared by all rounds, so each one draws a new order; a new generator with the same seed
        // inside the loop would repeat one shuffle fifty times.
        var random = new GameRandom(5);
        for (int i = 0; i < 50; i++)
        {
            var sheet = AnswerSheet.ForSingle(Single("Paris", "Lyon", "Paris", "Lille"), shuffle: true, random);
            // For a shown order of Lyon, Paris, Lille, Paris the right index is 1, and button 3 is
            // judged wrong although its text is the same.
            Assert.Equal(sheet.Shown.IndexOf("Paris"), sheet.CorrectIndex);
            Assert.Equal(new[] { sheet.CorrectIndex }, sheet.Correct.Select((c, k) => (c, k)).Where(p => p.c).Select(p => p.k));
        }
    }

    [Fact]
    public void Shuffled_multiple_choice_keeps_each_answer_with_its_verdict()
    {
        var random = new GameRandom(9);
        var seenFirst = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            var sheet = AnswerSheet.ForMultiple(Multiple(2, "Mars", "Venus", "Moon", "Sun"), shuffle: true, random);
            seenFirst.Add(sheet.Shown[0]);
            Assert.Equal(sheet.Shown.Select(a => a is "Mars" or "Venus"), sheet.Correct);
        }
        // Every answer must have come first at least once. Without this, a sheet that never
        // shuffled would pass the check in the loop.
        Assert.Equal(4, seenFirst.Count);
    }

    [Theory]
    // Selections per shown button; the answers are Mars, Venus (right), Moon, Sun.
    [InlineData(2, "1100", true)]
    [InlineData(2, "1000", false)]
    [InlineData(2, "1110", false)]
    [InlineData(2, "0011", false)]
    [InlineData(0, "0000", true)]
    [InlineData(0, "0100", false)]
    [InlineData(9, "1111", true)]
    [InlineData(-1, "0000", true)]
    public void A_multiple_choice_selection_is_right_when_it_picks_exactly_the_right_answers(int right, string selected, bool expected)
    {
        // A count outside the answers is brought into range: 9 makes all four right, so "1111"
        // passes, and -1 acts as 0, so picking nothing passes.
        var sheet = AnswerSheet.ForMultiple(Multiple(right, "Mars", "Venus", "Moon", "Sun"), shuffle: false, new GameRandom(1));

        Assert.Equal(expected, sheet.IsRightSelection(selected.Select(c => c == '1').ToList()));
    }

    [Fact]
    public void With_fewer_than_four_answers_only_the_shown_ones_are_judged_and_more_than_four_are_cut()
    {
        var three = AnswerSheet.ForMultiple(Multiple(1, "A", "B", "C"), shuffle: false, new GameRandom(1));
        Assert.Equal(3, three.Shown.Count);
        // The selection has one entry for each of four buttons though three answers are shown; the
        // last entry has no answer behind it.
        Assert.True(three.IsRightSelection(new[] { true, false, false, false }));

        var six = AnswerSheet.ForSingle(Single("A", "B", "C", "D", "E", "F"), shuffle: true, new GameRandom(2));
        Assert.Equal(4, six.Shown.Count);
        // The right answer is stored first and must survive the cut from six to four.
        Assert.Contains("A", six.Shown);
    }

    [Theory]
    [InlineData("s", "Paris")]
    [InlineData("m2", "Mars, Venus")]
    [InlineData("m0", "None of them")]
    [InlineData("t", "True")]
    [InlineData("f", "False")]
    public void A_missed_question_names_its_right_answers(string kind, string expected)
    {
        // Attribute arguments cannot hold question objects, so a short key picks one; "f" takes
        // the default arm.
        BaseQuestion q = kind switch
        {
            "s" => Single("Paris", "Lyon", "Nice", "Lille"),
            "m2" => Multiple(2, "Mars", "Venus", "Moon", "Sun"),
            "m0" => Multiple(0, "Mars", "Venus", "Moon", "Sun"),
            "t" => new TrueFalseQuestion { IsTrue = true },
            _ => new TrueFalseQuestion { IsTrue = false },
        };
        Assert.Equal(expected, TriviaRules.RightAnswerText(q));
    }
}
