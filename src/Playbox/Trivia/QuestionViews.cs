namespace Velmora;

/// <summary>
/// The question views a game needs: for the stored question type ("question_type" 0 single choice, 1 multiple
/// choice, 2 true/false, 3 all three) a plain view and one with a picture of each kind, made hidden under "Questions".
/// </summary>
public static class QuestionViews
{
    public static QuestionType[] KindsFor(int questionType) => questionType switch
    {
        0 => new[] { QuestionType.SingleChoice },
        1 => new[] { QuestionType.MultipleChoice },
        2 => new[] { QuestionType.TrueFalse },
        3 => new[] { QuestionType.SingleChoice, QuestionType.MultipleChoice, QuestionType.TrueFalse },
        _ => Array.Empty<QuestionType>(),
    };

    /// <summary>"Questions", where the views go; null (and logged) when the scene lacks it.</summary>
    public static SceneObject? Parent(Engine e)
    {
        var parent = e.Find("Questions");
        if (parent == null) e.Log.Error("Trivia scene object \"Questions\" not found.");
        return parent;
    }

    /// <summary>The two views of a kind from the configuration's templates; null (and logged) when either is missing.</summary>
    public static (QuestionUi plain, QuestionUi withImage)? Create(Engine e, GameConfiguration? config, QuestionType kind, SceneObject parent)
    {
        var (plain, withImage) = kind switch
        {
            QuestionType.SingleChoice => (config?.SingleChoiceQuestionUi, config?.SingleChoiceWithImageQuestionUi),
            QuestionType.MultipleChoice => (config?.MultipleChoiceQuestionUi, config?.MultipleChoiceWithImageQuestionUi),
            _ => (config?.TrueFalseQuestionUi, config?.TrueFalseWithImageQuestionUi),
        };
        var a = View(e, plain, parent);
        var b = View(e, withImage, parent);
        if (a != null && b != null) return (a, b);
        e.Log.Error($"Trivia {kind} question views are missing.");
        return null;
    }

    private static QuestionUi? View(Engine e, Template? template, SceneObject parent)
    {
        if (template == null) return null;
        var o = e.Instantiate(template, parent);
        o.SetActive(false);
        return o.GetComponent<QuestionUi>();
    }
}
