namespace Velmora;

/// <summary>The quiz's rules without a host: difficulty table, points, trophy goals, categories and menu texts.</summary>
public static class TriviaRules
{
    public const int NumQuestions = 5;
    public const int QuestionScore = 10;
    /// <summary>Best score whose trophy a countdown game unlocks.</summary>
    public const int HighScoreGoal = 125;
    /// <summary>The right/wrong overlay stays this long between questions.</summary>
    public const float OverlaySeconds = 2f;
    public const float FadeSeconds = 0.2f;

    /// <summary>The difficulty's row; an unknown difficulty plays the Easy row rather than a clock of 0 s.</summary>
    public static TriviaDifficulty ForDifficulty(int difficulty) => difficulty switch
    {
        1 => new(10f, 1f, "Easy"),
        2 => new(7f, 2f, "Medium"),
        3 => new(5f, 2.5f, "Hard"),
        _ => new(10f, 1f, null),
    };

    /// <summary>Points of one right answer: the integer part of multiplier × base points.</summary>
    public static int Points(float multiplier, int questionScore = QuestionScore) => (int)(multiplier * questionScore);

    /// <summary>An answer counts as quick while the question's first second has not run out.</summary>
    public static bool IsQuick(float elapsed) => elapsed < 1f - QuestionClock.Tolerance;

    /// <summary>
    /// Trophy-progress keys whose goal holds: the difficulty's key for a finished countdown game, the high-score key
    /// in any countdown game once the best reaches the goal, and "Trivia Time" for a finished Hard countdown game
    /// in which every question was answered quickly.
    /// </summary>
    public static IEnumerable<string> TrophyKeys(int difficulty, bool finished, TimeMode timeMode, int highScore, int quickAnswers)
    {
        if (timeMode != TimeMode.Limited) yield break;
        var name = ForDifficulty(difficulty).Name;
        if (finished && name != null) yield return "Trivia " + name;
        if (highScore >= HighScoreGoal) yield return "Trivia HighScore";
        if (finished && difficulty == 3 && quickAnswers >= NumQuestions) yield return "Trivia Time";
    }

    /// <summary>Whether the statistics count the quiz as won: most of its questions right (3 of 5).</summary>
    public static bool CountsAsWon(int right, int total) => total > 0 && right * 2 > total;

    /// <summary>The finished window's title.</summary>
    public static string ResultTitle(int right, int total) => $"{right} of {total} right";

    /// <summary>
    /// Whether the end is worth a crown and confetti: four right in five (or as good a share), or a best that beats an
    /// earlier one. The first game of all beats nothing, so two right in it is no triumph.
    /// </summary>
    public static bool Celebrates(int right, int total, bool newBest, float previousBest) =>
        (total > 0 && right * 5 >= total * 4) || (newBest && previousBest > 0);

    /// <summary>The line under a result not worth celebrating.</summary>
    public static string CalmText(int right) => right == 0 ? "Every expert started somewhere. Try again!" : "Nice try! Play again to get more right.";

    /// <summary>The badge on a right answer the player did not pick.</summary>
    public const string MissedText = "Right, not picked";

    /// <summary>What the right answer of a question was, for the list of misses.</summary>
    public static string RightAnswerText(BaseQuestion question) => question switch
    {
        SingleChoiceQuestion s => s.Answers.Count > 0 ? s.Answers[0] : "",
        MultipleChoiceQuestion m when m.NumCorrectAnswers <= 0 => "None of them",
        MultipleChoiceQuestion m => string.Join(", ", m.Answers.Take(Math.Min(m.NumCorrectAnswers, QuestionCsv.MaxAnswers))),
        TrueFalseQuestion t => t.IsTrue ? "True" : "False",
        _ => "",
    };

    /// <summary>How many answers a multiple-choice question asks for, shown above its buttons.</summary>
    public static string PickHint(int numCorrect) => numCorrect switch
    {
        <= 0 => "None is right? Confirm with nothing picked",
        1 => "Pick 1 answer",
        _ => $"Pick {numCorrect} answers",
    };

    /// <summary>Button index of the right answer of a true/false question: 0 true, 1 false.</summary>
    public static int TrueFalseIndex(bool isTrue) => isTrue ? 0 : 1;

    /// <summary>The profile's question-type line; none for a value outside 0–2.</summary>
    public static string? QuestionTypeText(int questionType) => questionType switch
    {
        0 => "Single choice",
        1 => "Multiple choice",
        2 => "True/false",
        _ => null,
    };

    /// <summary>The profile's previous/next question type, wrapping within 0–2.</summary>
    public static int StepQuestionType(int questionType, int step) => ((questionType + step) % 3 + 3) % 3;

    /// <summary>A stored avatar index, or avatar 0 when it is out of range.</summary>
    public static int AvatarIndex(int stored, int count) => stored >= 0 && stored < count ? stored : 0;

    /// <summary>The next avatar, back to the first after the last.</summary>
    public static int NextAvatar(int current, int count) => count > 0 ? (current + 1) % count : 0;

    /// <summary>Preference keys of a question type's cup and best score in a category.</summary>
    public static string TrophyKey(int questionType, int category) => $"trophy_{questionType}_{category}";
    public static string ScoreKey(int questionType, int category) => $"score_{questionType}_{category}";

    /// <summary>Values the progress reset keeps.</summary>
    public static readonly string[] KeptByReset = { "music_enabled", "sound_enabled", "player_avatar" };

    /// <summary>A slider's value as the sound switch stores it: truncated to a whole number.</summary>
    public static int SwitchValue(float slider) => (int)slider;
}
