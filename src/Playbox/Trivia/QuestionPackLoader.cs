using Playbox.Platform;

namespace Velmora;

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
