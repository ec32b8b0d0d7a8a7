using System.Globalization;

namespace Velmora;

/// <summary>
/// Reads one question text of one kind. The first line is a header; columns keep their place, so an empty
/// metadata column stays empty; a line the game could not ask fairly is skipped with a warning naming it.
/// </summary>
public static class QuestionCsv
{
    /// <summary>Answer buttons of a single- or multiple-choice view; a further answer would have none.</summary>
    public const int MaxAnswers = 4;

    /// <summary>The download name of each kind's text, used in warnings.</summary>
    public static string SourceName(QuestionType kind) => kind switch
    {
        QuestionType.SingleChoice => "SingleQuestions",
        QuestionType.MultipleChoice => "MultipleQuestions",
        QuestionType.TrueFalse => "TrueFalseQuestions",
        _ => kind.ToString(),
    };

    /// <summary>Fields a line of the kind needs: category, question, metadata and what follows.</summary>
    private static int MinFields(QuestionType kind) => kind == QuestionType.TrueFalse ? 4 : 5;

    /// <summary>
    /// Parses <paramref name="csv"/> as questions of <paramref name="kind"/> into <paramref name="into"/>;
    /// a kind other than the three does nothing. Never throws.
    /// </summary>
    public static void Parse(string? csv, QuestionType kind, IReadOnlyList<Category> categories,
        List<BaseQuestion> into, Action<string>? warn = null)
    {
        if (string.IsNullOrEmpty(csv) || kind is not (QuestionType.SingleChoice or QuestionType.MultipleChoice or QuestionType.TrueFalse))
            return;
        var fields = new List<string>(9);
        int lineNumber = 0, start = 0;
        while (start <= csv.Length)
        {
            int end = csv.IndexOf('\n', start);
            if (end < 0) end = csv.Length;
            lineNumber++;
            if (lineNumber > 1)
            {
                var line = csv.AsSpan(start, end - start).TrimEnd('\r');
                if (!line.IsEmpty)
                {
                    Split(line, fields);
                    if (fields.Count >= MinFields(kind))
                    {
                        var (question, problem) = Build(fields, kind, categories);
                        if (question != null) into.Add(question);
                        else warn?.Invoke($"{SourceName(kind)} line {lineNumber}: {problem}; line skipped.");
                    }
                }
            }
            start = end + 1;
        }
    }

    /// <summary>Splits at commas, keeping empty fields in place but dropping empty ones at the end.</summary>
    private static void Split(ReadOnlySpan<char> line, List<string> fields)
    {
        fields.Clear();
        foreach (var range in line.Split(',')) fields.Add(line[range].ToString());
        while (fields.Count > 0 && fields[^1].Length == 0) fields.RemoveAt(fields.Count - 1);
    }

    private static (BaseQuestion? question, string problem) Build(List<string> f, QuestionType kind, IReadOnlyList<Category> categories)
    {
        if (f[1].Length == 0) return (null, "empty question");
        BaseQuestion question;
        switch (kind)
        {
            case QuestionType.SingleChoice:
            {
                if (f.Count > 3 + MaxAnswers) return (null, "more than four answers");
                if (HasEmpty(f, 3)) return (null, "empty answer");
                var q = new SingleChoiceQuestion();
                for (int i = 3; i < f.Count; i++) q.Answers.Add(f[i]);
                question = q;
                break;
            }
            case QuestionType.MultipleChoice:
            {
                if (f[3].Length == 0) return (null, "empty count of right answers");
                if (!int.TryParse(f[3], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                        CultureInfo.InvariantCulture, out int count))
                    return (null, $"count of right answers \"{f[3]}\" is not a whole number");
                if (f.Count > 4 + MaxAnswers) return (null, "more than four answers");
                if (HasEmpty(f, 4)) return (null, "empty answer");
                var q = new MultipleChoiceQuestion { NumCorrectAnswers = count };
                for (int i = 4; i < f.Count; i++) q.Answers.Add(f[i]);
                question = q;
                break;
            }
            default:
            {
                if (f[3].Length == 0) return (null, "empty truth column");
                // A comma in the statement would shift the truth column and silently make the statement false.
                if (f.Count > 4) return (null, "more than four columns");
                question = new TrueFalseQuestion { IsTrue = f[3] == "TRUE" };
                break;
            }
        }
        var categoryName = f[0].Replace("\r", "").Replace("\n", "");
        foreach (var category in categories)
        {
            if (category.Name == categoryName)
            {
                question.Categories.Add(category);
                break;
            }
        }
        question.Question = f[1];
        question.Metadata = f[2];
        return (question, "");
    }

    private static bool HasEmpty(List<string> f, int from)
    {
        for (int i = from; i < f.Count; i++)
            if (f[i].Length == 0) return true;
        return false;
    }
}
