using Playbox.Platform;

namespace Velmora;

/// <summary>Question kinds; the values are stored in the preferences and must not change.</summary>
public enum QuestionType { SingleChoice = 0, MultipleChoice = 1, TrueFalse = 2, Any = 3 }

/// <summary>Whether each question runs against a countdown; stored in the preferences.</summary>
public enum TimeMode { Limited = 0, Unlimited = 1 }

public partial class GameScreen
{
    public enum QuestionOrderType { Randomized = 0, Test = 1 }
    public enum QuestionPackLoadType { All = 0, Single = 1 }
}

public sealed class Category
{
    public Category(string name, Sprite? sprite = null) { Name = name; Sprite = sprite; }
    public string Name;
    public Sprite? Sprite;
    public override string ToString() => Name;
}

public abstract class BaseQuestion
{
    public List<Category> Categories = new();
    public string Question = "";
    public string Metadata = "";
    /// <summary>Optional illustration; decides between the plain and the with-picture view.</summary>
    public Sprite? Image;
}

public sealed class SingleChoiceQuestion : BaseQuestion
{
    /// <summary>The first entry is the right one.</summary>
    public List<string> Answers = new();
}

public sealed class MultipleChoiceQuestion : BaseQuestion
{
    /// <summary>Entries 0 to <see cref="NumCorrectAnswers"/> − 1 of <see cref="Answers"/> are right.</summary>
    public int NumCorrectAnswers;
    public List<string> Answers = new();
}

public sealed class TrueFalseQuestion : BaseQuestion
{
    public bool IsTrue;
}

public sealed class QuestionPack
{
    public string Name = "";
    public List<BaseQuestion> Questions = new();
}

public sealed class QuestionPackSet
{
    public List<QuestionPack> Packs = new();
}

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
    public int TimeLimit = 10;
    public Template? SingleChoiceQuestionUi;
    public Template? SingleChoiceWithImageQuestionUi;
    public Template? MultipleChoiceQuestionUi;
    public Template? MultipleChoiceWithImageQuestionUi;
    public Template? TrueFalseQuestionUi;
    public Template? TrueFalseWithImageQuestionUi;
    public QuestionPackSet PreloadedQuestionPacks = new();
}

/// <summary>Loads a packaged configuration by name.</summary>
public static class GameConfigurationLoader
{
    /// <summary>The packaged configuration of that name; none when missing or of another type.</summary>
    public static GameConfiguration? LoadGameConfiguration(Resources resources, string configName) =>
        resources.Load<GameConfiguration>(configName);
}

public static class QuestionPackLoader
{
    /// <summary>The questions of the packaged pack of that name (the pack's own list), or none.</summary>
    public static List<BaseQuestion>? LoadQuestions(Resources resources, string packName) =>
        resources.Load<QuestionPack>(packName)?.Questions;

    /// <summary>Every pack's questions, pack after pack; a question in two packs comes twice.</summary>
    public static List<BaseQuestion> LoadAllQuestions(GameConfiguration gameConfig)
    {
        var all = new List<BaseQuestion>();
        foreach (var pack in gameConfig.PreloadedQuestionPacks.Packs) all.AddRange(pack.Questions);
        return all;
    }
}
