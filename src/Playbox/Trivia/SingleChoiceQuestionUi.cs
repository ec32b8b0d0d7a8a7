/*
 * Runs one single-choice question: OnQuestionLoaded deals the answers, remembers where the right
 * one landed and connects a press handler to each shown answer. A press goes to the game screen by
 * index; OnQuestionAnswered marks the buttons, disconnects them and reports whether the index was
 * right. The field correctAnswerIndex joins the two steps.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class SingleChoiceQuestionUi : ChoiceQuestionUi
{
    public int correctAnswerIndex;

    public override void OnQuestionLoaded(GameScreen gameScreen, BaseQuestion question)
    {
        var q = (SingleChoiceQuestion)question;
        ShowQuestion(q);
        var answers = AnswerSheet.ForSingle(q, Randomized(gameScreen), gameScreen.Deal);
        correctAnswerIndex = answers.CorrectIndex;
        CreateButtons();
        Caption(answers);
        for (int i = 0; i < answers.Shown.Count && i < buttons.Count; i++)
        {
            // Each handler needs its own copy: a lambda captures the variable, so a captured i
            // would hold the loop's end value by the time a button is pressed.
            int idx = i;
            Connect(buttons[i], () => gameScreen.OnPlayerAnswered(idx));
        }
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        HighlightCorrectAnswer();
        if (answerIdx != correctAnswerIndex) HighlightWrongAnswer(answerIdx);
        Disconnect(buttons);
        return answerIdx == correctAnswerIndex;
    }

    public override void HighlightCorrectAnswer()
    {
        if (correctAnswerIndex >= 0 && correctAnswerIndex < buttons.Count) Show(buttons[correctAnswerIndex], CorrectAnswerSprite);
    }

    public override void HighlightWrongAnswer(int answerIdx)
    {
        if (answerIdx >= 0 && answerIdx < buttons.Count) Show(buttons[answerIdx], WrongAnswerSprite);
    }

    public override void LockUi() => Disconnect(buttons);

    /// <summary>A hint: the given wrong answers fade and take no press.</summary>
    public void Fade(IEnumerable<int> answers)
    {
        foreach (int i in answers)
        {
            if (i < 0 || i >= buttons.Count) continue;
            // The group is added at a button's first fade and reused later; Unfade skips buttons
            // that have none.
            var group = buttons[i].GetComponent<CanvasGroup>() ?? buttons[i].SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = FadedAlpha;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    /// <summary>The next question's answers all show again.</summary>
    public void Unfade()
    {
        foreach (var b in buttons)
            if (b.GetComponent<CanvasGroup>() is { } group) { group.Alpha = 1; group.BlocksRaycasts = true; group.Interactable = true; }
    }

    public const float FadedAlpha = 0.25f;

    public override void UnlockUi()
    {
        // Restores the look only; press handlers come back with the next OnQuestionLoaded.
        foreach (var b in buttons) Show(b, DefaultAnswerSprite);
    }
}
