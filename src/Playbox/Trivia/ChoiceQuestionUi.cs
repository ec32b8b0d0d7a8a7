using Playbox.Platform;

namespace Velmora;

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
