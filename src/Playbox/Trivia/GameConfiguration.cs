/*
 * Holds the settings, view templates and question packs of a trivia game. GameScreen fills one in
 * code, while GameConfigurationLoader loads a packaged one by name.
 */
using Playbox.Platform;

namespace Velmora;

public sealed class GameConfiguration
{
    public List<Category> Categories = new();
    public Sprite? AnyCategorySprite;
    public int NumQuestions = TriviaRules.NumQuestions;
    // Carried for the record; nothing in the game reads the three thresholds.
    public int NumQuestionsNeededForBronzeTrophy = 3;
    public int NumQuestionsNeededForSilverTrophy = 4;
    public int NumQuestionsNeededForGoldTrophy = 5;
    public int QuestionScore = TriviaRules.QuestionScore;
    /// <summary>
    /// GameScreen runs its clock on the seconds of the difficulty row, not on this value.
    /// </summary>
    public int TimeLimit = 10;
    public Template? SingleChoiceQuestionUi;
    public Template? SingleChoiceWithImageQuestionUi;
    public Template? MultipleChoiceQuestionUi;
    public Template? MultipleChoiceWithImageQuestionUi;
    public Template? TrueFalseQuestionUi;
    public Template? TrueFalseWithImageQuestionUi;
    public QuestionPackSet PreloadedQuestionPacks = new();
}
