/*
 * Shows a true/false question and marks the outcome on its two buttons. OnQuestionLoaded has to
 * come first, as it stores the right button's index, which answering and highlighting then use.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class TrueFalseQuestionUi : QuestionUi
{
    /// <summary>Index 0 is the button for true, index 1 the one for false.</summary>
    public List<FlatButton> AnswerButtons = new();
    public int correctAnswerIndex;

    public override IReadOnlyList<FlatButton> ShownButtons => AnswerButtons;

    public override void OnQuestionLoaded(GameScreen gameScreen, BaseQuestion question)
    {
        var q = (TrueFalseQuestion)question;
        ShowQuestion(q);
        correctAnswerIndex = TriviaRules.TrueFalseIndex(q.IsTrue);
        for (int i = 0; i < AnswerButtons.Count && i < 2; i++)
        {
            // A copy per pass; a handler capturing i itself would see its value after the loop on
            // both buttons.
            int idx = i;
            Connect(AnswerButtons[i], () => gameScreen.OnPlayerAnswered(idx));
        }
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        HighlightCorrectAnswer();
        bool right = answerIdx == correctAnswerIndex;
        if (!right) HighlightWrongAnswer(answerIdx);
        // Disconnected after marking, so the buttons report no second answer.
        Disconnect(AnswerButtons);
        return right;
    }

    public override void HighlightCorrectAnswer()
    {
        if (correctAnswerIndex < AnswerButtons.Count) Show(AnswerButtons[correctAnswerIndex], CorrectAnswerSprite);
    }

    public override void HighlightWrongAnswer(int answerIdx)
    {
        // An index outside the list, such as -1, counts as wrong in OnQuestionAnswered but marks
        // no button.
        if (answerIdx >= 0 && answerIdx < AnswerButtons.Count) Show(AnswerButtons[answerIdx], WrongAnswerSprite);
    }

    public override void LockUi() => Disconnect(AnswerButtons);

    public override void UnlockUi()
    {
        foreach (var b in AnswerButtons) Show(b, DefaultAnswerSprite);
    }
}
