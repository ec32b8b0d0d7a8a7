using Playbox.Platform;

namespace Velmora;

/// <summary>
/// The answers of one choice question as its buttons show them, and which of them are right. At most four are
/// shown; with fewer, the spare buttons stay hidden and take no part in judging.
/// </summary>
public sealed class AnswerSheet
{
    private AnswerSheet(List<string> shown, List<bool> correct, int correctIndex)
    {
        Shown = shown;
        Correct = correct;
        CorrectIndex = correctIndex;
    }

    public List<string> Shown { get; }
    /// <summary>Per shown answer: it is a right one.</summary>
    public List<bool> Correct { get; }
    /// <summary>Single choice: the first button showing the right answer's text.</summary>
    public int CorrectIndex { get; }

    private static List<string> Copy(List<string> answers, bool shuffle, GameRandom random)
    {
        var copy = answers.Take(QuestionCsv.MaxAnswers).ToList();
        if (shuffle) ListShuffle.Shuffle(copy, random);
        return copy;
    }

    public static AnswerSheet ForSingle(SingleChoiceQuestion question, bool shuffle, GameRandom random)
    {
        var shown = Copy(question.Answers, shuffle, random);
        int correct = question.Answers.Count > 0 ? shown.IndexOf(question.Answers[0]) : -1;
        return new(shown, shown.Select((_, i) => i == correct).ToList(), correct);
    }

    public static AnswerSheet ForMultiple(MultipleChoiceQuestion question, bool shuffle, GameRandom random)
    {
        var shown = Copy(question.Answers, shuffle, random);
        // A repeated text takes the verdict of its first entry, as the player cannot tell the two apart.
        var correct = shown.Select(a => question.Answers.IndexOf(a) < question.NumCorrectAnswers).ToList();
        return new(shown, correct, correct.IndexOf(true));
    }

    /// <summary>Right exactly when the selection picks every right answer and nothing else.</summary>
    public bool IsRightSelection(IReadOnlyList<bool> selected)
    {
        for (int i = 0; i < Correct.Count; i++)
            if ((i < selected.Count && selected[i]) != Correct[i]) return false;
        return true;
    }
}
