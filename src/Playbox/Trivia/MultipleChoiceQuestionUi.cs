/*
 * Runs a question with several right answers: the player toggles any number of buttons, then
 * submits the whole set at once. OnQuestionLoaded fills answers and playerAnswers in shown order,
 * so index i means the same answer in both lists and in buttons. Submitting stores the verdict and
 * notifies the game screen; OnQuestionAnswered then colours the buttons and returns that verdict.
 * LockUi disconnects the toggles, which OnQuestionLoaded connects.
 */
using Playbox.Platform;

namespace Velmora;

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
        var shown = AnswerSheet.ForMultiple(q, Randomized(screen), screen.Deal);
        if (PickText != null) PickText.Text = TriviaRules.PickHint(q.NumCorrectAnswers);
        answers.Clear();
        playerAnswers.Clear();
        foreach (var _ in shown.Shown) playerAnswers.Add(false);
        answers.AddRange(shown.Correct);
        CreateButtons();
        Caption(shown);
        for (int i = 0; i < shown.Shown.Count && i < buttons.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, so every button would
            // otherwise toggle the index past the last.
            int idx = i;
            Connect(buttons[i], () => Toggle(idx));
        }
    }

    private void Toggle(int i)
    {
        // Reads the pick before it is flipped, so a picked answer returns to the default look;
        // flipping first would invert the looks.
        Show(buttons[i], playerAnswers[i] ? DefaultAnswerSprite : SelectedAnswerSprite);
        playerAnswers[i] = !playerAnswers[i];
    }

    public override void OnSelectButtonPressed()
    {
        if (inputLocked || gameScreen == null || sheet == null) return;
        // Judged before the screen is told, as OnQuestionAnswered returns this field and ignores
        // its index; the 0 passed on names no answer.
        playerAnsweredCorrectly = sheet.IsRightSelection(playerAnswers);
        gameScreen.OnPlayerAnswered(0);
    }

    public override bool OnQuestionAnswered(int answerIdx)
    {
        // With answers true, false, true and picks true, true, false, the looks are correct,
        // wrong, and wrong marked as missed.
        for (int i = 0; i < answers.Count && i < buttons.Count; i++)
        {
            if (answers[i]) Show(buttons[i], playerAnswers[i] ? CorrectAnswerSprite : WrongAnswerSprite);
            else if (playerAnswers[i]) Show(buttons[i], WrongAnswerSprite);
            // A right answer left unpicked keeps the wrong look, since leaving it out was the mistake, and says what it was.
            if (answers[i] && !playerAnswers[i]) buttons[i].GetComponent<AnswerButton>()?.ShowMissed();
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
