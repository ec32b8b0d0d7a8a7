using System.Collections;
using System.Globalization;
using Playbox.Cloud;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Velmora;

/// <summary>
/// One trivia game: five questions from the chosen kind and category, each against an optional countdown,
/// points scaled by the difficulty, the right/wrong band between questions, the finished window with the
/// score and the best, trophy keys, the upload and the two analytics events.
/// </summary>
public sealed class GameScreen : BaseScreen
{
    /// <summary>
    /// Handed to QuestionSelection.Next when a question is picked, and also tested by the choice
    /// views through Randomized.
    /// </summary>
    public enum QuestionOrderType { Randomized = 0, Test = 1 }
    /// <summary>
    /// All takes the packs held by the configuration; Single loads the one pack named by
    /// QuestionPackToLoadName.
    /// </summary>
    public enum QuestionPackLoadType { All = 0, Single = 1 }

    // Set by the scene.
    public QuestionOrderType QuestionOrder = QuestionOrderType.Randomized;
    public QuestionPackLoadType QuestionPackLoad = QuestionPackLoadType.All;
    public string QuestionPackToLoadName = "";
    public Label? ScoreText;
    public Label? CountdownText;
    public Image? CountdownBgImage;
    public Image? CountdownImage;
    /// <summary>The pill holding the countdown, hidden with it in a game without a clock.</summary>
    public SceneObject? CountdownGroup;
    public FlatButton? SelectButton;
    public SceneObject? GameFinished;
    /// <summary>"Question 2 of 5" above the question.</summary>
    public Label? ProgressText;
    /// <summary>The panel shown when there is nothing to ask.</summary>
    public SceneObject? NoQuestionsPanel;
    public Template? SingleChoiceQuestionUi, SingleChoiceWithImageQuestionUi, MultipleChoiceQuestionUi,
        MultipleChoiceWithImageQuestionUi, TrueFalseQuestionUi, TrueFalseWithImageQuestionUi;

    // The question model.
    private GameConfiguration? gameConfig;
    private QuestionPackSet? questionPackSet;
    private QuestionPack? questionPack;
    private List<Category> categories = new();
    private List<BaseQuestion>? questions;
    public List<BaseQuestion> availableQuestions = new();
    public List<BaseQuestion> usedQuestions = new();
    private string? questionTypeString;
    private string? categoryName;
    private string? singleQuestionCSV, multipleQuestionCSV, trueFalseCSV;

    // The game.
    public QuestionUi? questionUi;
    public QuestionUi? singleChoiceUi, singleChoiceWithImageUi, multipleChoiceUi, multipleChoiceWithImageUi, trueFalseUi, trueFalseWithImageUi;
    /// <summary>
    /// Holds both views of each kind created, so that LoadQuestion can show one and hide the rest.
    /// </summary>
    public List<QuestionUi> availableQuestionUis = new();
    public int numCorrectAnswers, numWrongAnswers, numAnswered;
    public int currentScore;
    public int highScore;
    public TimeMode timeMode;
    public float timeLimit;
    public int gameDifficulty;
    public float scoreMultiplier = 1;
    public bool correct;
    /// <summary>
    /// Set once the last question has an outcome, whatever the score; TrophyKeys takes it as a
    /// condition.
    /// </summary>
    public bool victory;
    public bool trophieWindowHide, rankingWindowHide;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;

    /// <summary>The clock of the current question: the one-second ticks, the label and the time-out.</summary>
    public readonly QuestionClock clock = new();
    public readonly GameEnd end;
    public readonly GameNavigation navigation;
    /// <summary>The question on screen and whether it still takes an answer (one outcome per question).</summary>
    private BaseQuestion? currentQuestion;
    public bool answerOpen { get; private set; }
    /// <summary>Questions answered before their first second ran out, towards "Trivia Time".</summary>
    private int quickAnswers;
    /// <summary>Questions answered wrong or timed out, for the finished window's list.</summary>
    private readonly List<BaseQuestion> missed = new();
    /// <summary>True when there is nothing to ask: no clock, score, upload, event or key.</summary>
    public bool noQuestions { get; private set; }
    public bool finished { get; private set; }

    /// <summary>Raised when the finished window shows: right answers, questions, new best, the missed questions.</summary>
    public event Action<int, int, bool, IReadOnlyList<BaseQuestion>>? Finished;
    /// <summary>Whether the finished game earned the crown, the confetti and the win sound.</summary>
    public bool Celebrated { get; private set; }

    public GameScreen()
    {
        end = new GameEnd(this, "QuizHighScore", "TriviaQuiz", new EndTexts("Your score was {0}", "Your High Score is {0}"))
        {
            WonEvent = null, LostEvent = null, WinEffect = null,
            // Without the finished window no scores are shown, but the best is still kept and uploaded.
            SavesWithoutWindow = true,
        };
        // A quiz always runs out of questions; one with too few right is lost in the statistics, under the row's
        // own name for that counter ("too few right"), not under the clock's time-outs.
        end.Statistics.LossOutcome = Playbox.Statistics.GameOutcome.OutOfMoves;
        navigation = new GameNavigation(this);
    }

    public bool TrophieWindowHide => trophieWindowHide;
    public bool RankingWindowHide => rankingWindowHide;
    /// <summary>
    /// These three only forward to the clock, which owns the countdown's state.
    /// </summary>
    public bool countdownRunning => clock.Running;
    public float timeRemaining => clock.TimeRemaining;
    public float accTime => clock.AccTime;
    /// <summary>
    /// Falls back to the rules' count while no configuration has been built.
    /// </summary>
    public int NumQuestions => gameConfig?.NumQuestions ?? TriviaRules.NumQuestions;
    /// <summary>The pause window may open while a game is under way and no popup is up.</summary>
    public bool CanPause => !finished && !noQuestions && currentPopups.Count == 0;

    protected override void Start()
    {
        BuildModel();
        victory = false;
        trophieWindowHide = rankingWindowHide = true;
        Deal = Engine.Deals.Begin();
        int type = ChosenQuestionType;
        if (!CreateQuestionUis(type)) { ShowNoQuestions(); return; }
        gameDifficulty = gameManager?.GameDifficulty ?? 0;
        var row = TriviaRules.ForDifficulty(gameDifficulty);
        if (row.Name == null) Log.Warning($"Trivia difficulty {gameDifficulty} is not 1-3; the Easy clock is played.");
        (timeLimit, scoreMultiplier) = (row.Seconds, row.Multiplier);
        clock.TimeLimit = timeLimit;
        LoadQuestions();
        navigation.Unpause();
        if (availableQuestions.Count == 0) { ShowNoQuestions(); return; }
        StartGame();
        var started = new Dictionary<string, object?> { ["GameDifficulty"] = gameDifficulty, ["QuestionType"] = questionTypeString };
        if (categoryName != null) started["Category"] = categoryName;
        Engine.Analytics.LogEvent("TriviaQuizGameStarted", started);
    }

    // ---- the question model

    private void BuildModel()
    {
        // Either object may be absent; the CSV texts are then null and are passed on to the parser
        // as they are.
        var found = GameScreenObjects.Find(Engine);
        (gameManager, requestManager) = (found.Manager, found.Cloud);
        gameConfig = new GameConfiguration();
        questionPackSet = new QuestionPackSet();
        questionPack = new QuestionPack();
        AddCategories();
        InitializeGameConfigurationVariables();
        // The same list goes to the configuration and to the CSV parser, so questions and
        // configuration refer to the same categories.
        gameConfig.Categories = categories;
        singleQuestionCSV = gameManager?.singleQuestionCSV;
        multipleQuestionCSV = gameManager?.multipleQuestionCSV;
        trueFalseCSV = gameManager?.trueFalseCSV;
        InitializeQuestionsUI();
        // All three kinds end up in one pack, whatever type the player chose; the stored type is
        // applied later, in LoadQuestions.
        ProcessCsvQuestions(multipleQuestionCSV, QuestionType.MultipleChoice);
        ProcessCsvQuestions(singleQuestionCSV, QuestionType.SingleChoice);
        ProcessCsvQuestions(trueFalseCSV, QuestionType.TrueFalse);
        questionPackSet.Packs.Add(questionPack);
        gameConfig.PreloadedQuestionPacks = questionPackSet;
    }

    public void AddCategories() => categories = TriviaCategories.Build();

    public void InitializeGameConfigurationVariables()
    {
        if (gameConfig == null) return;
        gameConfig.AnyCategorySprite = null;
        gameConfig.NumQuestions = TriviaRules.NumQuestions;
        gameConfig.NumQuestionsNeededForBronzeTrophy = 3;
        gameConfig.NumQuestionsNeededForSilverTrophy = 4;
        gameConfig.NumQuestionsNeededForGoldTrophy = 5;
        gameConfig.QuestionScore = TriviaRules.QuestionScore;
        gameConfig.TimeLimit = 10;
    }

    /// <summary>
    /// Copies the scene's templates into the configuration, where QuestionViews.Create gets them by
    /// kind.
    /// </summary>
    public void InitializeQuestionsUI()
    {
        if (gameConfig == null) return;
        gameConfig.SingleChoiceQuestionUi = SingleChoiceQuestionUi;
        gameConfig.SingleChoiceWithImageQuestionUi = SingleChoiceWithImageQuestionUi;
        gameConfig.MultipleChoiceQuestionUi = MultipleChoiceQuestionUi;
        gameConfig.MultipleChoiceWithImageQuestionUi = MultipleChoiceWithImageQuestionUi;
        gameConfig.TrueFalseQuestionUi = TrueFalseQuestionUi;
        gameConfig.TrueFalseWithImageQuestionUi = TrueFalseWithImageQuestionUi;
    }

    public void ProcessCsvQuestions(string? csv, QuestionType questionType)
    {
        if (questionPack != null) QuestionCsv.Parse(csv, questionType, categories, questionPack.Questions, Log.Warning);
    }

    public void LoadQuestions()
    {
        questions = QuestionPackLoad == QuestionPackLoadType.Single
            ? QuestionPackLoader.LoadQuestions(Resources, QuestionPackToLoadName)
            : gameConfig != null ? QuestionPackLoader.LoadAllQuestions(gameConfig) : null;
        var choice = QuestionSelection.Select(questions, gameConfig?.Categories, ChosenQuestionType, ChosenCategory, Log.Warning);
        availableQuestions = choice.Available;
        questionTypeString = choice.QuestionTypeLabel;
        categoryName = choice.CategoryName;
    }

    /// <summary>Creates the two views of each kind the stored type asks for; false when a part is missing.</summary>
    private bool CreateQuestionUis(int questionType)
    {
        var kinds = QuestionViews.KindsFor(questionType);
        // A stored type that maps to no kind counts as a failure, and Start then shows the empty
        // panel.
        if (kinds.Length == 0) return false;
        if (QuestionViews.Parent(Engine) is not { } parent) return false;
        foreach (var kind in kinds)
        {
            if (QuestionViews.Create(Engine, gameConfig, kind, parent) is not { } views) return false;
            var (a, b) = views;
            switch (kind)
            {
                case QuestionType.SingleChoice: (singleChoiceUi, singleChoiceWithImageUi) = (a, b); break;
                case QuestionType.MultipleChoice: (multipleChoiceUi, multipleChoiceWithImageUi) = (a, b); break;
                default: (trueFalseUi, trueFalseWithImageUi) = (a, b); break;
            }
            // Views are listed as soon as they are made, so if a later kind fails, ShowNoQuestions
            // can still hide the earlier ones.
            availableQuestionUis.Add(a);
            availableQuestionUis.Add(b);
        }
        return true;
    }

    /// <summary>Nothing to ask: the panel says so, and no clock, score, upload, event or key follows.</summary>
    private void ShowNoQuestions()
    {
        // This flag also keeps the pause window shut and stops Achievements from writing keys.
        noQuestions = true;
        // The clock may be running here, because StartGame and NextQuestion start it before they
        // look for a question.
        clock.Stop();
        foreach (var v in availableQuestionUis) v.SceneObject.SetActive(false);
        // The screen's parts are set by its scene; a screen built without one of them goes on without it.
        SelectButton?.SceneObject.SetActive(false);
        CountdownGroup?.SetActive(false);
        NoQuestionsPanel?.SetActive(true);
    }

    // ---- the game

    /// <summary>The generator of this quiz's deal: the questions and the order of their answers.</summary>
    public GameRandom Deal { get; private set; } = GameRandom.ForDeal(0);

    private const int AnyQuestionType = 3, AnyCategory = -1;

    // A daily or a game ID holds no quiz settings: it plays any kind of question from any category, on the clock
    // as its ID says.
    private bool Pinned => Engine.Deals.Pinned != null;
    private int ChosenQuestionType => Pinned ? AnyQuestionType : Prefs.GetInt("question_type");
    private int ChosenCategory => Pinned ? AnyCategory : Prefs.GetInt("category");
    private TimeMode TimeModeInPlay => Pinned ? (gameManager?.IsTimedMode ?? true ? TimeMode.Limited : TimeMode.Unlimited) : (TimeMode)Prefs.GetInt("time_mode");

    public void StartGame()
    {
        highScore = (int)end.LoadBest();
        if (ScoreText != null) ScoreText.Text = "0";
        timeMode = TimeModeInPlay;
        if (!Pinned && (ChosenQuestionType != AnyQuestionType || ChosenCategory != AnyCategory || timeMode != TimeMode.Limited)) Engine.Deals.Replayable = false;
        if (timeMode == TimeMode.Unlimited)
        {
            clock.Stop();
            foreach (var o in new[] { CountdownText?.SceneObject, CountdownBgImage?.SceneObject, CountdownImage?.SceneObject, CountdownGroup }) o?.SetActive(false);
        }
        else if (timeMode == TimeMode.Limited) StartCountdown();
        SelectRandomQuestion();
    }

    public void SelectRandomQuestion()
    {
        var next = QuestionSelection.Next(availableQuestions, usedQuestions, QuestionOrder, Deal);
        if (next == null) { ShowNoQuestions(); return; }
        LoadQuestion(next);
    }

    public void LoadQuestion(BaseQuestion question)
    {
        QuestionUi? view = question switch
        {
            SingleChoiceQuestion => question.Image != null ? singleChoiceWithImageUi : singleChoiceUi,
            MultipleChoiceQuestion => question.Image != null ? multipleChoiceWithImageUi : multipleChoiceUi,
            TrueFalseQuestion => question.Image != null ? trueFalseWithImageUi : trueFalseUi,
            _ => null,
        };
        if (view == null) return;
        faded.Clear();
        questionHinted = false;
        (view as SingleChoiceQuestionUi)?.Unfade();
        SelectButton?.SceneObject.SetActive(question is MultipleChoiceQuestion);
        foreach (var v in availableQuestionUis) v.SceneObject.SetActive(v == view);
        questionUi = view;
        currentQuestion = question;
        answerOpen = true;
        if (ProgressText != null) ProgressText.Text = $"Question {Math.Min(numAnswered + 1, NumQuestions)} of {NumQuestions}";
        view.OnQuestionLoaded(this, question);
    }

    protected override void Update()
    {
        // Runs before the clock check, so keys are also written in games without a clock and after
        // the countdown has stopped.
        Achievements();
        if (!countdownRunning) return;
        var step = clock.Advance(Time.deltaTime);
        if (CountdownImage != null) CountdownImage.FillAmount = clock.Fill;
        // The fill moves every frame, but the label is rewritten only when the clock reports a
        // tick or the time-out.
        if (step == ClockStep.None) return;
        if (CountdownText != null) CountdownText.Text = clock.Label;
        // A time-out counts only while the question is open; otherwise a question already answered
        // could get a second outcome.
        if (step != ClockStep.TimedOut || !answerOpen) return;
        answerOpen = false;
        // The result band reads this field, so it must be cleared here or the band would show the
        // previous question's result.
        correct = false;
        numWrongAnswers++;
        if (currentQuestion != null) missed.Add(currentQuestion);
        // There is no answer to judge, so the view is only asked to reveal the right one.
        questionUi?.HighlightCorrectAnswer();
        SoundManager.Instance?.PlaySound("EffectIncorrect", false);
        AdvanceToNextQuestion();
    }

    public void OnPlayerAnswered(int answerIdx)
    {
        // One outcome per question: nothing counts during the band, twice, after the time-out or while paused.
        if (!answerOpen || navigation.IsPaused || questionUi == null || faded.Contains(answerIdx)) return;
        answerOpen = false;
        if (timeMode == TimeMode.Limited && TriviaRules.IsQuick(clock.Elapsed)) quickAnswers++;
        StopCountdown();
        correct = questionUi.OnQuestionAnswered(answerIdx);
        if (correct)
        {
            numCorrectAnswers++;
            int points = TriviaRules.Points(scoreMultiplier, gameConfig?.QuestionScore ?? TriviaRules.QuestionScore);
            currentScore += questionHinted ? (int)(points * HintShare) : points;
            if (ScoreText != null) ScoreText.Text = currentScore.ToString(CultureInfo.InvariantCulture);
            SoundManager.Instance?.PlaySound("EffectLevelUp", false);
        }
        else
        {
            numWrongAnswers++;
            if (currentQuestion != null) missed.Add(currentQuestion);
            SoundManager.Instance?.PlaySound("EffectIncorrect", false);
        }
        AdvanceToNextQuestion();
    }

    public void AdvanceToNextQuestion()
    {
        // Right, wrong and timed-out questions all count. With five questions, the fourth outcome
        // gives 4 < 5 and another question follows; the fifth gives 5 and ends the game.
        numAnswered++;
        if (numAnswered < NumQuestions) StartCoroutine(NextQuestion());
        else
        {
            StartCoroutine(GameFinishedRoutine());
            // Reaching the end is what counts as victory here, even with no right answer.
            victory = true;
        }
    }

    /// <summary>The right/wrong band over the answered question, with its answers locked meanwhile.</summary>
    private IEnumerator ShowResultBand()
    {
        // Held in a local so that the fade-out and the unlock reach the same view that was locked,
        // whatever questionUi holds after the wait.
        var view = questionUi;
        view?.LockUi();
        view?.ResultUi?.FadeIn(correct, TriviaRules.FadeSeconds);
        yield return Wait.Seconds(TriviaRules.OverlaySeconds);
        view?.ResultUi?.FadeOut(correct, TriviaRules.FadeSeconds);
        view?.UnlockUi();
    }

    private IEnumerator NextQuestion()
    {
        yield return ShowResultBand();
        // The clock starts after the band has been shown, so the time spent on the result is not
        // taken from the next question.
        if (timeMode == TimeMode.Limited) StartCountdown();
        SelectRandomQuestion();
    }

    private IEnumerator GameFinishedRoutine()
    {
        yield return ShowResultBand();
        finished = true;
        end.Window = GameFinished;
        end.LoadBest();
        Celebrated = TriviaRules.Celebrates(numCorrectAnswers, NumQuestions, currentScore > end.HighScore, end.HighScore);
        end.WinEffect = Celebrated ? "EffectWin" : null;
        end.Run(currentScore, won: true, gameDifficulty, clock.TimeRemaining,
            wonForStatistics: TriviaRules.CountsAsWon(numCorrectAnswers, NumQuestions));
        highScore = (int)end.HighScore;
        Engine.Analytics.LogEvent("TriviaQuizGameEnded", new Dictionary<string, object?>
        {
            ["GameDifficulty"] = gameDifficulty,
            ["Score"] = currentScore,
            ["CorrectAnswers"] = numCorrectAnswers,
            ["WrongAnswers"] = numWrongAnswers,
        });
        Finished?.Invoke(numCorrectAnswers, NumQuestions, end.NewBest, missed);
    }

    public void StartCountdown()
    {
        clock.Start();
        // Shows the full limit at once; otherwise the last question's label would stand until the
        // first tick.
        if (CountdownText != null) CountdownText.Text = timeLimit.ToString(CultureInfo.InvariantCulture);
        if (CountdownImage != null) CountdownImage.FillAmount = clock.Fill;
    }

    public void StopCountdown() => clock.Stop();

    /// <summary>A new game in the same screen, keeping the model; the finished window stays as it is.</summary>
    public void Restart()
    {
        numCorrectAnswers = numWrongAnswers = numAnswered = 0;
        currentScore = 0;
        quickAnswers = 0;
        missed.Clear();
        finished = false;
        // The used questions must be moved back before their list is cleared, or they would be
        // lost to the new game.
        availableQuestions.AddRange(usedQuestions);
        usedQuestions.Clear();
        navigation.Unpause();
        // StartGame resets the score label, reads the time mode again and picks the first
        // question.
        StartGame();
    }

    public void Pause() => navigation.Pause();
    public void Unpause() => navigation.Unpause();
    /// <summary>Plays again by loading the scene afresh, as the shared restart controls do.</summary>
    public void ReloadScene() => navigation.Restart();
    public void MainMenu() => navigation.MainMenu();

    /// <summary>
    /// While this popup is open, CanPause is false because currentPopups is not empty.
    /// </summary>
    public void OnQuitButtonPressed() => OpenPopup<QuitGamePopup>("Popups/QuitGamePopup");

    /// <summary>
    /// The view on screen handles the press; before the first question there is none and nothing
    /// happens.
    /// </summary>
    public void OnSelectButtonPressed() => questionUi?.OnSelectButtonPressed();

    // ---- hint

    /// <summary>What a hinted question pays of its points.</summary>
    public const float HintShare = 0.5f;

    /// <summary>The game's one hint is spent; the current question was hinted.</summary>
    public bool hintUsed, questionHinted;
    private readonly HashSet<int> faded = new();

    /// <summary>True while a question takes an answer: a hint helps only then.</summary>
    public bool TakesHint => answerOpen && !navigation.IsPaused && !finished && !noQuestions && currentPopups.Count == 0;

    /// <summary>Once a game, in a single-choice question: two wrong answers fade, and the question pays half.</summary>
    public AssistResult Hint()
    {
        if (hintUsed) return AssistResult.Nothing("One hint a game: it is used");
        if (questionUi is not SingleChoiceQuestionUi single) return AssistResult.Nothing("Hints help with single-choice questions");
        var wrong = Enumerable.Range(0, single.ShownButtons.Count).Where(i => i != single.correctAnswerIndex).ToList();
        if (wrong.Count < 2) return AssistResult.Nothing("Too few answers to take two away");
        ListShuffle.Shuffle(wrong, Random);
        faded.UnionWith(wrong.Take(2));
        single.Fade(faded);
        hintUsed = questionHinted = true;
        return AssistResult.Given;
    }

    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();

    public void Achievements()
    {
        if (noQuestions) return;
        // Called every frame, this writes 1 again for each key earned, which changes nothing after
        // the first time. No key is set back here.
        foreach (var key in TriviaRules.TrophyKeys(gameDifficulty, victory, timeMode, highScore, quickAnswers)) Prefs.SetInt(key, 1);
    }
}
