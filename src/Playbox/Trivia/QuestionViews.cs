using Playbox.Platform;

namespace Velmora;

/// <summary>The mark an answer button carries besides its colour, so right and wrong read without colour too.</summary>
public enum AnswerMark { None, Tick, Cross, Dot }

/// <summary>One look of an answer button: default, selected, right or wrong.</summary>
public sealed record AnswerLook(string Name, Color Fill, Color Text, Color Outline, AnswerMark Mark);

/// <summary>The parts of an answer button a look changes: its card, caption and marks.</summary>
public sealed class AnswerButton : Component
{
    public FlatButton? Button;
    public Image? Card;
    public Label? Caption;
    public SceneObject? Tick, Cross, Dot;
    public AnswerLook? Look { get; private set; }

    public void Show(AnswerLook look)
    {
        Look = look;
        if (Button != null) Button.SetBaseColor(look.Fill);
        else if (Card != null) Card.Color = look.Fill;
        if (Card != null) Card.OutlineColor = look.Outline;
        if (Caption != null) Caption.Color = look.Text;
        Tick?.SetActive(look.Mark == AnswerMark.Tick);
        Cross?.SetActive(look.Mark == AnswerMark.Cross);
        Dot?.SetActive(look.Mark == AnswerMark.Dot);
    }
}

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

/// <summary>Four answer buttons made from a template on the first question; the spares stay hidden.</summary>
public abstract class ChoiceQuestionUi : QuestionUi
{
    public Template? AnswerButtonPrefab;
    public SceneObject? AnswerButtonsList;
    public bool firstTime = true;
    public List<FlatButton> buttons = new();
    protected AnswerSheet? sheet;

    public override IReadOnlyList<FlatButton> ShownButtons => buttons.Take(sheet?.Shown.Count ?? 0).ToList();

    protected void CreateButtons()
    {
        if (!firstTime) return;
        firstTime = false;
        if (AnswerButtonPrefab == null || AnswerButtonsList == null) return;
        for (int i = 0; i < QuestionCsv.MaxAnswers; i++)
            if (Engine.Instantiate(AnswerButtonPrefab, AnswerButtonsList).GetComponent<FlatButton>() is { } b)
            {
                b.SceneObject.Name = "Answer" + i;
                buttons.Add(b);
            }
    }

    /// <summary>Captions the buttons and hides the spares, so no stale text is left from the last question.</summary>
    protected void Caption(AnswerSheet answers)
    {
        sheet = answers;
        for (int i = 0; i < buttons.Count; i++)
        {
            bool used = i < answers.Shown.Count;
            buttons[i].SceneObject.SetActive(used);
            buttons[i].SetText(used ? answers.Shown[i] : "");
            if (!used) buttons[i].OnPressedEvent.RemoveAllListeners();
        }
    }

    protected static bool Randomized(GameScreen screen) => screen.QuestionOrder == GameScreen.QuestionOrderType.Randomized;
}

public sealed class SingleChoiceQuestionUi : ChoiceQuestionUi
{
    public int correctAnswerIndex;

    public override void OnQuestionLoaded(GameScreen gameScreen, BaseQuestion question)
    {
        var q = (SingleChoiceQuestion)question;
        ShowQuestion(q);
        var answers = AnswerSheet.ForSingle(q, Randomized(gameScreen), gameScreen.Engine.Random);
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

public sealed class MultipleChoiceQuestionUi : ChoiceQuestionUi
{
    public AnswerLook? SelectedAnswerSprite;
    /// <summary>Says how many answers to pick.</summary>
    public Label? PickText;
    public List<bool> answers = new();
    public List<bool> playerAnswers = new();
    public bool playerAnsweredCorrectly;
    public GameScreen? gameScreen;
    public bool inputLocked;

    public override void OnQuestionLoaded(GameScreen screen, BaseQuestion question)
    {
        var q = (MultipleChoiceQuestion)question;
        ShowQuestion(q);
        gameScreen = screen;
        var shown = AnswerSheet.ForMultiple(q, Randomized(screen), screen.Engine.Random);
        if (PickText != null) PickText.Text = TriviaRules.PickHint(q.NumCorrectAnswers);
        answers.Clear();
        playerAnswers.Clear();
        foreach (var _ in shown.Shown) playerAnswers.Add(false);
        answers.AddRange(shown.Correct);
        CreateButtons();
        Caption(shown);
        for (int i = 0; i < shown.Shown.Count && i < buttons.Count; i++)
        {
            int idx = i;
            Connect(buttons[i], () => Toggle(idx));
        }
    }

    private void Toggle(int i)
    {
        Show(buttons[i], playerAnswers[i] ? DefaultAnswerSprite : SelectedAnswerSprite);
        playerAnswers[i] = !playerAnswers[i];
    }

    public override void OnSelectButtonPressed()
    {
        if (inputLocked || gameScreen == null || sheet == null) return;
        playerAnsweredCorrectly = sheet.IsRightSelection(playerAnswers);
        gameScreen.OnPlayerAnswered(0);
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        for (int i = 0; i < answers.Count && i < buttons.Count; i++)
        {
            if (answers[i]) Show(buttons[i], playerAnswers[i] ? CorrectAnswerSprite : WrongAnswerSprite);
            else if (playerAnswers[i]) Show(buttons[i], WrongAnswerSprite);
        }
        Disconnect(buttons);
        return playerAnsweredCorrectly;
    }

    public override void HighlightCorrectAnswer()
    {
        for (int i = 0; i < answers.Count && i < buttons.Count; i++) Show(buttons[i], answers[i] ? CorrectAnswerSprite : DefaultAnswerSprite);
    }

    public override void HighlightWrongAnswer(int answerIdx) { }

    public override void LockUi()
    {
        inputLocked = true;
        Disconnect(buttons);
    }

    public override void UnlockUi()
    {
        inputLocked = false;
        foreach (var b in buttons) Show(b, DefaultAnswerSprite);
    }
}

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
            int idx = i;
            Connect(AnswerButtons[i], () => gameScreen.OnPlayerAnswered(idx));
        }
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        HighlightCorrectAnswer();
        bool right = answerIdx == correctAnswerIndex;
        if (!right) HighlightWrongAnswer(answerIdx);
        Disconnect(AnswerButtons);
        return right;
    }

    public override void HighlightCorrectAnswer()
    {
        if (correctAnswerIndex < AnswerButtons.Count) Show(AnswerButtons[correctAnswerIndex], CorrectAnswerSprite);
    }

    public override void HighlightWrongAnswer(int answerIdx)
    {
        if (answerIdx >= 0 && answerIdx < AnswerButtons.Count) Show(AnswerButtons[answerIdx], WrongAnswerSprite);
    }

    public override void LockUi() => Disconnect(AnswerButtons);

    public override void UnlockUi()
    {
        foreach (var b in AnswerButtons) Show(b, DefaultAnswerSprite);
    }
}
