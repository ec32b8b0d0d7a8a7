using Playbox.Platform;

namespace Velmora;

public static class QuestionSelection
{
    /// <summary>Label of a "question_type" value; none for a value outside 0–3, which allows no kind.</summary>
    public static string? TypeLabel(int questionType) => questionType switch
    {
        0 => "SingleChoice",
        1 => "MultipleChoice",
        2 => "TrueFalse",
        3 => "Any",
        _ => null,
    };

    /// <summary>Whether a question's kind is allowed by a "question_type" value.</summary>
    public static bool Allows(int questionType, BaseQuestion question) => questionType switch
    {
        0 => question is SingleChoiceQuestion,
        1 => question is MultipleChoiceQuestion,
        2 => question is TrueFalseQuestion,
        3 => question is SingleChoiceQuestion or MultipleChoiceQuestion or TrueFalseQuestion,
        _ => false,
    };

    /// <summary>
    /// The questions of <paramref name="questions"/> that match the stored choice, in source order. A category
    /// index past the table (or below −1) is read as any category, with a warning.
    /// </summary>
    public static QuestionChoice Select(IReadOnlyList<BaseQuestion>? questions, IReadOnlyList<Category>? categories,
        int questionType, int category, Action<string>? warn = null)
    {
        var available = new List<BaseQuestion>();
        string? label = TypeLabel(questionType);
        if (categories == null || questions == null || questions.Count == 0) return new(available, label, null);
        Category? wanted = null;
        if (category >= 0 && category < categories.Count) wanted = categories[category];
        else if (category != -1) warn?.Invoke($"Trivia category {category} is not in the table; any category is asked.");
        foreach (var q in questions)
            if (Allows(questionType, q) && (wanted == null || q.Categories.Contains(wanted))) available.Add(q);
        return new(available, label, wanted?.Name);
    }

    /// <summary>
    /// Takes the next question: every available one is asked once before a new cycle starts. None when there
    /// is nothing at all to ask, where waiting for a question would never end.
    /// </summary>
    public static BaseQuestion? Next(List<BaseQuestion> available, List<BaseQuestion> used,
        GameScreen.QuestionOrderType order, GameRandom random)
    {
        if (available.Count == 0)
        {
            available.AddRange(used);
            used.Clear();
        }
        if (available.Count == 0) return null;
        int index = order == GameScreen.QuestionOrderType.Randomized ? random.Range(0, available.Count) : 0;
        var question = available[index];
        available.RemoveAt(index);
        used.Add(question);
        return question;
    }
}
