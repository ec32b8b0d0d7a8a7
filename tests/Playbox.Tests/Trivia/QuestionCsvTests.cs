/*
 * Feeds CSV texts to QuestionCsv.Parse and checks which questions and warnings come out. The
 * inline cases go through the private Parse helper, which turns each question into one line with
 * Describe, so a whole result can be compared as a single string. The random-text test uses the
 * same helper and passes as long as nothing throws. The shipped files are parsed directly instead,
 * because their checks need the question objects: counts, categories, answer numbers and drawable
 * characters.
 */
using Velmora;
using Xunit;

namespace Playbox.Tests.Trivia;

public class QuestionCsvTests
{
    private const string Header = "category,question,metadata,answers\n";

    /// <summary>One line per question: category|question|metadata|what the kind adds.</summary>
    internal static string Describe(BaseQuestion q)
    {
        // Categories are joined with "+", so a question that matched no category starts with a
        // bare "|". The row with lower-case "geography" shows this: the name match is
        // case-sensitive, yet the question is kept.
        string head = $"{string.Join("+", q.Categories.Select(c => c.Name))}|{q.Question}|{q.Metadata}|";
        // The switch expression binds tighter than the plus, so this reads as head + (q switch
        // ...) and the head is in front of each kind's text.
        return head + q switch
        {
            SingleChoiceQuestion s => string.Join(";", s.Answers),
            MultipleChoiceQuestion m => $"{m.NumCorrectAnswers}|{string.Join(";", m.Answers)}",
            TrueFalseQuestion t => t.IsTrue ? "True" : "False",
            _ => "?",
        };
    }

    /// <summary>
    /// Returns the questions joined by " // " in file order, so an expected string checks count,
    /// order and content at once; no questions gives an empty string.
    /// </summary>
    private static (string parsed, List<string> warnings) Parse(QuestionType kind, string csv)
    {
        var questions = new List<BaseQuestion>();
        var warnings = new List<string>();
        // Parse returns its results through the list and the callback passed in, so both must
        // exist before the call and are read after it.
        QuestionCsv.Parse(csv, kind, TriviaCategories.Build(), questions, warnings.Add);
        return (string.Join(" // ", questions.Select(Describe)), warnings);
    }

    [Theory]
    // No questions at all.
    [InlineData(QuestionType.SingleChoice, "", "", null)]
    [InlineData(QuestionType.SingleChoice, "category,question,metadata,correct,w1,w2,w3", "", null)]
    [InlineData(QuestionType.TrueFalse, "Geography,This first line is a header,m,TRUE\n", "", null)]
    [InlineData(QuestionType.Any, Header + "Geography,Capital of France?,x,Paris,Lyon,Nice,Lille", "", null)]
    // The right answer first, columns in place.
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,x,Paris,Lyon,Nice,Lille",
        "Geography|Capital of France?|x|Paris;Lyon;Nice;Lille", null)]
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,,Paris,Lyon,Nice,Lille",
        "Geography|Capital of France?||Paris;Lyon;Nice;Lille", null)]
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,x,Paris,Lyon,Nice,Lille,,\n\n",
        "Geography|Capital of France?|x|Paris;Lyon;Nice;Lille", null)]
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,x,Paris,Lyon,Nice,Lille\r\n",
        "Geography|Capital of France?|x|Paris;Lyon;Nice;Lille", null)]
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,x,Paris,Lyon",
        "Geography|Capital of France?|x|Paris;Lyon", null)]
    // Quotes do not protect a comma and stay in the text.
    [InlineData(QuestionType.SingleChoice, Header + "Art,\"Who, then?\",m,A,B,C",
        "Art|\"Who| then?\"|m;A;B;C", null)]
    [InlineData(QuestionType.SingleChoice, Header + "geography,Capital of France?,x,Paris,Lyon,Nice,Lille",
        "|Capital of France?|x|Paris;Lyon;Nice;Lille", null)]
    [InlineData(QuestionType.SingleChoice, Header + "Games,Q?,m,A,B\nGames,Q?,m,A,B",
        "Games|Q?|m|A;B // Games|Q?|m|A;B", null)]
    // Too short: skipped without a word.
    [InlineData(QuestionType.SingleChoice, Header + "Geography,Capital of France?,x,Paris\n,,,,,", "", null)]
    // Lines the game could not ask fairly: skipped, naming the line.
    [InlineData(QuestionType.SingleChoice, Header + "Games,Q?,m,A,B\nArt,Q?,m,A,B,C,D,E", "Games|Q?|m|A;B", "SingleQuestions line 3")]
    [InlineData(QuestionType.SingleChoice, Header + "Art,Q?,m,A,,C,D", "", "SingleQuestions line 2")]
    [InlineData(QuestionType.SingleChoice, Header + "Art,,m,A,B,C,D", "", "SingleQuestions line 2")]
    // Multiple choice: the count, then the answers.
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,2,Mars,Venus,Moon,Sun",
        "Science|Which are planets?|m|2|Mars;Venus;Moon;Sun", null)]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m, 2 ,Mars,Venus,Moon,Sun",
        "Science|Which are planets?|m|2|Mars;Venus;Moon;Sun", null)]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,+2,Mars,Venus,Moon,Sun\r\n",
        "Science|Which are planets?|m|2|Mars;Venus;Moon;Sun", null)]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,x,Mars,Venus,Moon,Sun", "", "MultipleQuestions line 2")]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,2.5,Mars,Venus,Moon,Sun", "", "MultipleQuestions line 2")]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,99999999999,Mars,Venus,Moon,Sun", "", "MultipleQuestions line 2")]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,,Mars,Venus,Moon,Sun", "", "MultipleQuestions line 2")]
    [InlineData(QuestionType.MultipleChoice, Header + "Science,Which are planets?,m,2,Mars,Venus,Moon,Sun,Pluto", "", "MultipleQuestions line 2")]
    // True/false: exactly "TRUE" is true, a CR at the line end belongs to the line end.
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m,TRUE", "History|The Nile is in Africa|m|True", null)]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m,TRUE\r\n", "History|The Nile is in Africa|m|True", null)]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m,True", "History|The Nile is in Africa|m|False", null)]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m,true", "History|The Nile is in Africa|m|False", null)]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m, TRUE", "History|The Nile is in Africa|m|False", null)]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile is in Africa,m,,TRUE", "", "TrueFalseQuestions line 2")]
    [InlineData(QuestionType.TrueFalse, Header + "History,The Nile, a river, is in Africa,m,TRUE", "", "TrueFalseQuestions line 2")]
    public void A_question_text_gives_its_questions_and_names_every_line_it_skips(QuestionType kind, string csv, string expected, string? warning)
    {
        var (parsed, warnings) = Parse(kind, csv);

        Assert.Equal(expected, parsed);
        if (warning == null) Assert.Empty(warnings);
        else Assert.StartsWith(warning + ":", Assert.Single(warnings));
    }

    [Fact]
    public void Malformed_text_never_throws()
    {
        // The fixed seed gives the same 500 texts on each run, so a failure can be repeated.
        var rng = new Playbox.Platform.Core.GameRandom(7);
        // Characters that matter to the parser: separators, both line-end characters, a quote, the
        // letters of TRUE, digits and signs. The comma stands three times among the 16, so about 3
        // in 16 drawn characters split a column and some rows get long enough to pass the length
        // check.
        const string alphabet = ",,,\n\r\"TRUE 12+-x";
        for (int i = 0; i < 500; i++)
        {
            // The drawn number is used as an index, so this relies on Range leaving out its upper
            // bound. A length of zero is possible and gives an empty text.
            var text = new string(Enumerable.Range(0, rng.Range(0, 80)).Select(_ => alphabet[rng.Range(0, alphabet.Length)]).ToArray());
            // The helper also runs Describe on whatever was parsed, so a question left half filled
            // would fail here too. Any is among the kinds tried.
            foreach (var kind in Enum.GetValues<QuestionType>()) Parse(kind, text);
        }
    }

    [Theory]
    [InlineData("MultipleQuestions.csv", QuestionType.MultipleChoice)]
    [InlineData("SingleQuestions.csv", QuestionType.SingleChoice)]
    [InlineData("TrueFalseQuestions.csv", QuestionType.TrueFalse)]
    public void The_shipped_question_files_parse_whole_into_named_categories(string file, QuestionType kind)
    {
        var text = File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "questions", file));
        // Counts the non-empty lines and takes one off for the header. A row the parser drops
        // silently for being too short gives no warning, so the comparison with this count is what
        // catches it.
        int lines = text.Split('\n').Count(l => l.Length > 0) - 1;
        var questions = new List<BaseQuestion>();
        var warnings = new List<string>();

        QuestionCsv.Parse(text, kind, TriviaCategories.Build(), questions, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(lines, questions.Count);
        // Accented names keep their accents, and every character is one the font draws.
        Assert.All(text.Where(c => c != '\n'), c => Assert.True(Playbox.Platform.Graphics.FontCoverage.CanDraw(c), $"U+{(int)c:X4}"));
        // Assert.Single demands exactly one category for a question, and the slice accepts just
        // the first Named entries of Names, so a category beyond them fails.
        Assert.All(questions, q => Assert.Contains(Assert.Single(q.Categories).Name, TriviaCategories.Names[..TriviaCategories.Named]));
        Assert.All(questions.OfType<SingleChoiceQuestion>(), q => Assert.Equal(QuestionCsv.MaxAnswers, q.Answers.Count));
        Assert.All(questions.OfType<MultipleChoiceQuestion>(), q =>
        {
            Assert.Equal(QuestionCsv.MaxAnswers, q.Answers.Count);
            // The upper bound is one below the number of answers, so a shipped question has at
            // least one right and one wrong answer to pick from.
            Assert.InRange(q.NumCorrectAnswers, 1, QuestionCsv.MaxAnswers - 1);
        });
    }
}
