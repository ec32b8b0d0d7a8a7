/*
 * Lets the player choose the question type and time mode, kept in preferences that GameScreen
 * reads when it starts. Start restores both choices and then marks the matching toggles.
 */
using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>The question type and time mode, stored the moment they are picked.</summary>
public sealed class GameModeSelectionScreen : Component
{
    public ToggleButtonGroup? QuestionTypeToggleGroup;
    public ToggleButtonGroup? TimeModeToggleGroup;
    public QuestionType selectedQuestionType;
    public TimeMode selectedTimeMode;

    protected override void Start()
    {
        // Both values are read before the toggles are set, since each one doubles as the index of
        // its button in the group.
        SetQuestionType(Prefs.GetInt("question_type"));
        SetTimeMode(Prefs.GetInt("time_mode"));
        // Each group lists its buttons in value order.
        QuestionTypeToggleGroup?.SetToggle((int)selectedQuestionType);
        TimeModeToggleGroup?.SetToggle((int)selectedTimeMode);
    }

    public void SetQuestionType(int type)
    {
        selectedQuestionType = (QuestionType)type;
        Prefs.SetInt("question_type", type);
    }

    public void SetTimeMode(int mode)
    {
        selectedTimeMode = (TimeMode)mode;
        Prefs.SetInt("time_mode", mode);
    }

    public void StartGame() => SceneTransition.Travel(Engine, "CategorySelection");
}
