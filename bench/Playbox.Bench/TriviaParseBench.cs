/*
 * Times the CSV question parser: Setup prepares a text for each question kind before timing
 * starts, so file reading stays out of the figures, and Parse turns the text chosen by Kind into a
 * fresh list.
 */
using BenchmarkDotNet.Attributes;
using Velmora;

namespace Playbox.Bench;

/// <summary>Parsing 10,000 question lines of each kind, built from the shipped files' own lines.</summary>
[MemoryDiagnoser, MedianColumn]
public class TriviaParseBench
{
    private const int Lines = 10_000;
    private readonly Dictionary<QuestionType, string> texts = new();
    private readonly List<Category> categories = TriviaCategories.Build();

    [Params(QuestionType.SingleChoice, QuestionType.MultipleChoice, QuestionType.TrueFalse)]
    public QuestionType Kind;

    [GlobalSetup]
    public void Setup()
    {
        foreach (var (kind, file) in new[] { (QuestionType.SingleChoice, "SingleQuestions.csv"), (QuestionType.MultipleChoice, "MultipleQuestions.csv"), (QuestionType.TrueFalse, "TrueFalseQuestions.csv") })
        {
            var lines = File.ReadAllLines(Path.Combine(BenchApp.ContentDir(), "questions", file));
            // Index 0 is the header, so the data lines are cycled from 1: with four lines in the
            // file, i = 0, 1, 2, 3 picks 1, 2, 3, 1. A header alone would divide by zero.
            var body = Enumerable.Range(0, Lines).Select(i => lines[1 + i % (lines.Length - 1)]);
            texts[kind] = lines[0] + "\n" + string.Join("\n", body) + "\n";
        }
    }

    [Benchmark]
    public int Parse()
    {
        var questions = new List<BaseQuestion>(Lines);
        QuestionCsv.Parse(texts[Kind], Kind, categories, questions);
        return questions.Count;
    }
}
