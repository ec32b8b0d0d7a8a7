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

    public override void UnlockUi()
    {
        foreach (var b in buttons) Show(b, DefaultAnswerSprite);
    }
}
