using Playbox.Platform;

namespace Velmora;

/// <summary>
/// Shows one question with its answer buttons, takes the answer, marks right and wrong, and carries the
/// result band. A button has exactly one press handler at a time, or none once the question is settled.
/// </summary>
public abstract class QuestionUi : Component
{
    public QuestionResultUi? ResultUi;
    public Label? QuestionText;
    public Image? QuestionImage;
    public AnswerLook? DefaultAnswerSprite, CorrectAnswerSprite, WrongAnswerSprite;

    public abstract void OnQuestionLoaded(GameScreen gameScreen, BaseQuestion question);
    public abstract bool OnQuestionAnswered(int answerIdx);
    public abstract void HighlightCorrectAnswer();
    public abstract void HighlightWrongAnswer(int answerIdx);
    public abstract void LockUi();
    public abstract void UnlockUi();
    public virtual void OnSelectButtonPressed() { }

    /// <summary>The buttons a player can press for this question, in order (spares hidden).</summary>
    public abstract IReadOnlyList<FlatButton> ShownButtons { get; }

    protected void ShowQuestion(BaseQuestion question)
    {
        if (QuestionText != null) QuestionText.Text = question.Question;
        if (question.Image != null && QuestionImage != null)
        {
            QuestionImage.Sprite = question.Image;
            QuestionImage.PreserveAspect = true;
        }
    }

    protected static void Show(FlatButton b, AnswerLook? look)
    {
        if (look != null) b.GetComponent<AnswerButton>()?.Show(look);
    }

    protected static void Connect(FlatButton b, Action handler)
    {
        b.OnPressedEvent.RemoveAllListeners();
        b.OnPressedEvent.AddListener(handler);
    }

    protected static void Disconnect(IEnumerable<FlatButton> buttons)
    {
        foreach (var b in buttons) b.OnPressedEvent.RemoveAllListeners();
    }
}
