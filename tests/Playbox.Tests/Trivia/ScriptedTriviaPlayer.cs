using Playbox.Platform;
using Velmora;

namespace Playbox.Tests.Trivia;

/// <summary>
/// Plays the quiz through clicks, like a player who knows every answer: it reads the question on screen, looks
/// it up in the shipped files and presses the right (or a wrong) answer a set number of frames after the
/// question appeared — or lets the clock run out.
/// </summary>
public sealed class ScriptedTriviaPlayer
{
    private readonly TestApp app;
    private static readonly Lazy<Dictionary<string, BaseQuestion>> key = new(LoadKey);

    public ScriptedTriviaPlayer(TestApp app, long loadFrame)
    {
        this.app = app;
        LoadFrame = loadFrame;
        Game.Finished += (_, _, _, _) => FinishedFrame = app.Engine.Time.frameCount - LoadFrame;
    }

    /// <summary>The frame the game scene started in; frames below count from it.</summary>
    public long LoadFrame { get; }
    public long? FinishedFrame { get; private set; }
    /// <summary>Frame of each question's appearance, and the score label after each answer.</summary>
    public List<long> QuestionFrames { get; } = new();
    public List<string> ScoreLabels { get; } = new();

    public GameScreen Game => app.Engine.FindObjectOfType<GameScreen>() ?? throw new InvalidOperationException("no trivia game in the scene");
    public long Frame => app.Engine.Time.frameCount - LoadFrame;
    private string Progress => app.Engine.FindAny("QuestionNumber")?.GetComponent<Label>()?.Text ?? "";
    public string QuestionText => Game.questionUi?.QuestionText?.Text ?? "";

    private static Dictionary<string, BaseQuestion> LoadKey()
    {
        var all = new List<BaseQuestion>();
        foreach (var (file, kind) in new[] { ("SingleQuestions.csv", QuestionType.SingleChoice), ("MultipleQuestions.csv", QuestionType.MultipleChoice), ("TrueFalseQuestions.csv", QuestionType.TrueFalse) })
            QuestionCsv.Parse(File.ReadAllText(Path.Combine(ServiceFixture.ContentDir, "questions", file)), kind, TriviaCategories.Build(), all);
        return all.GroupBy(q => q.Question).ToDictionary(g => g.Key, g => g.First());
    }

    /// <summary>Waits for question <paramref name="n"/> (1-based) to show and notes the frame it appeared in.</summary>
    public void WaitForQuestion(int n)
    {
        app.Host.WaitUntil(() => Progress == $"Question {n} of {TriviaRules.NumQuestions}" && Game.answerOpen, $"question {n} to show", 60);
        QuestionFrames.Add(Frame);
    }

    /// <summary>Presses the answers so that the press lands <paramref name="framesIn"/> frames after the question appeared.</summary>
    public void Answer(bool right, int framesIn)
    {
        var shown = Game.questionUi!.ShownButtons;
        var q = key.Value[QuestionText];
        var rightTexts = q switch
        {
            SingleChoiceQuestion s => new[] { s.Answers[0] },
            MultipleChoiceQuestion m => m.Answers.Take(m.NumCorrectAnswers).ToArray(),
            TrueFalseQuestion t => new[] { t.IsTrue ? "True" : "False" },
            _ => Array.Empty<string>(),
        };
        var picks = shown.Where(b => rightTexts.Contains(b.Text!.Text) == right).ToList();
        if (q is not MultipleChoiceQuestion) picks = picks.Take(1).ToList();
        bool confirm = q is MultipleChoiceQuestion;
        // A click lands on its third frame; a multiple-choice answer is its picks and then the confirm.
        int clicks = picks.Count + (confirm ? 1 : 0);
        long start = QuestionFrames[^1] + framesIn - 3 * clicks;
        app.Host.WaitUntil(() => Frame >= start, "the moment to answer", 60);
        foreach (var b in picks) app.Host.Click(b.SceneObject.Path);
        if (confirm) app.Host.Click("SelectButton");
        ScoreLabels.Add(Game.ScoreText!.Text);
    }

    /// <summary>Five questions, each answered (or not) as <paramref name="plan"/> says: right, wrong or null for none.</summary>
    public void Play(Func<int, bool?> plan, int framesIn = 30, int from = 1)
    {
        for (int i = from; i <= TriviaRules.NumQuestions; i++)
        {
            WaitForQuestion(i);
            if (plan(i) is { } right) Answer(right, framesIn);
        }
        app.Host.WaitUntil(() => FinishedFrame != null, "the finished window", 60);
    }
}

public static class TriviaStart
{
    /// <summary>From the menu through the trivia's mode and category screens into a game; returns the player.</summary>
    public static ScriptedTriviaPlayer Play(TestApp app, string difficultyButton, int seed = 3, Action? onModeScreen = null)
    {
        app.Host.Click("TriviaQuizButton");
        app.Host.Click(difficultyButton);
        app.Host.Click("PlayButton");
        app.Host.WaitScene("TriviaQuizSelectMode");
        onModeScreen?.Invoke();
        app.Host.Click("StartButton");
        app.Host.WaitScene("CategorySelection");
        long loadFrame = -1;
        void Loaded(Scene s) { if (s.Name == "Game") loadFrame = app.Engine.Time.frameCount; }
        app.Engine.SceneLoaded += Loaded;
        app.Engine.Random.Reseed(seed);
        app.Host.Click("NextButton");
        app.Host.WaitScene("Game");
        app.Engine.SceneLoaded -= Loaded;
        return new ScriptedTriviaPlayer(app, loadFrame);
    }
}
