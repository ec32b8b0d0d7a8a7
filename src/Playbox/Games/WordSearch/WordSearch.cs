using System.Collections;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.WordSearch;

/// <summary>
/// The word search's controller, on the grid object: the puzzles of the chosen difficulty one level after another,
/// lines drawn over the letters matched against the hidden words, points and bonus seconds per word, and the end
/// step. Generation is <see cref="WordSearchGenerator"/>'s; the rolling score, clock, end step and navigation are
/// the shared parts.
/// </summary>
public sealed class WordSearch : GameController
{
    // ---- set by the scene
    public Template? characterCell;
    public Template? wordLabel;
    public bool[] enabledDirections = { true, true, true, true, true, true, true, true };
    public int triesBeforeResetting = 50;
    public bool textFileWords;
    public bool includeWordsWithSameLength;
    public bool center = true;
    public bool wordEffects = true;
    public float newWordEffectTime = 1.2f;
    public float wordEffectSpeed = 140f;
    /// <summary>The note over a later level that has no words left; its clock runs out as usual.</summary>
    public SceneObject? noWordsNote;
    /// <summary>Hidden while the pause window shows, so a pause is no free look at the board.</summary>
    public CanvasGroup? boardGroup;
    /// <summary>The staggered pop-in of a level's cells: seconds between one cell and the next.</summary>
    private float cellStagger = 0.012f;

    // ---- generation
    private WordSearchGenerator generator = null!;
    public List<string> allWords => generator.allWords;
    public List<string> threeLetters => generator.threeLetters;
    public List<string> fourLetters => generator.fourLetters;
    public List<string> fiveLetters => generator.fiveLetters;
    public List<string> sixLetters => generator.sixLetters;
    public List<string> sevenLetters => generator.sevenLetters;
    public List<category> categories => generator.categories;
    public int category { get => generator.category; set => generator.category = value; }
    public int size => generator.size;
    public List<string> words => generator.words;
    public List<wordData> allWordData => generator.allWordData;
    public List<characterCell> characters => generator.characters;
    public string[] alphabet => generator.alphabet;
    public int[] possibleDirections => generator.possibleDirections;
    public int tries => generator.tries;
    public int resetCount => generator.resetCount;
    /// <summary>The cell side of the current level, in the grid's units; the line input reads it for its thresholds.</summary>
    public float width;
    public GridLayout? grid;
    public SceneObject? rect;

    // ---- play
    public int difficulty, levelIndicator, bonusTime;
    public bool timeIsRunning, victory, deleteLine, wordNotFound = true;
    public Label? wordEffectLabel, levelLabel, timerText, scoreText;
    public Color lastColor;
    public float effectTime;
    public SceneObject? wordLabelList, timerIcon, gameOverCanvas;
    private SceneObject? contentMissingCanvas;
    public Image? timerBar;
    public DrawLinesMouseInput? lineInput;

    /// <summary>The frame the screen started on; the clock's frames count from it.</summary>
    public long startFrame { get; private set; }
    /// <summary>True while the level on the board has no words to find (the panel or the note says so).</summary>
    public bool contentMissing { get; private set; }
    private readonly WordList wordList;
    private GameScreenObjects? found;
    private Vector2 fittedSize;

    public WordSearch()
        : base(new Countdown(WordSearchRules.StartTime, CountdownOrder.TestThenDecrement), "WordHighScore", "WordSearch", EndTexts.YourScoreWas)
    {
        end.SavesWithoutWindow = true;
        wordList = new WordList(this);
    }

    public bool gameOver => end.Done;
    /// <summary>Lines count only while the game runs and is not paused.</summary>
    public bool AcceptsLines => generator != null && !gameOver && !isPaused && Time.timeScale == 1 && characters.Count > 0 && !contentMissing;
    public override bool CanPause => timeIsRunning && !gameOver && (lineInput == null || !lineInput.KeptEscape);

    protected override void Awake()
    {
        grid ??= GetComponent<GridLayout>();
        rect ??= SceneObject;
        lineInput ??= GetComponent<DrawLinesMouseInput>();
    }

    protected override void Start()
    {
        startFrame = Time.frameCount;
        victory = false;
        // The app-wide objects (a missing one is logged) and the screen's parts, the header wired.
        found = FindScreen();
        // A copy: shuffled in place, the shared list would carry this deal's order into the next one, so an ID or a
        // daily played again in the same run would deal another board.
        generator = new WordSearchGenerator(new List<string>(gameManager?.wordGames ?? new List<string>()), DealRandom)
        {
            enabledDirections = enabledDirections,
            triesBeforeResetting = triesBeforeResetting,
            textFileWords = textFileWords,
            includeWordsWithSameLength = includeWordsWithSameLength,
            warning = Log.Warning,
            error = Log.Error,
            blocked = blockedFill,
        };
        difficulty = gameManager?.GameDifficulty ?? 0;
        ShuffleList();
        PopulateWordLists();
        CreateCategories();
        deleteLine = false;
        wordNotFound = true;
        FindGameObjects();
        effectTime = 0;
        timeLeft = time;
        AdjustDifficulty();
        UpdateScore();
        wordEffectLabel?.SceneObject.SetActive(false);
        contentMissingCanvas!.SetActive(false);
        found!.PauseWindow.SetActive(false);
        // The finished window and the builder's note may be missing; the end step and the level then go on without them.
        foreach (var o in new[] { gameOverCanvas, noWordsNote }) o?.SetActive(false);
        // The clock shows its start at once, also when no board comes to make it run.
        if (timerIcon != null) countdown.Show();
        // "category" is the quiz's chosen category: the word search, which never reads it, leaves it alone.
        category = levelIndicator;
        Prefs.SetInt(WordSearchRules.LevelKey(levelIndicator), 0);
        startLevel(levelIndicator);
        GameStarted();
    }

    private void FindGameObjects()
    {
        var f = found ?? FindScreen();
        (timerIcon, timerBar, timerText, scoreText, gameOverCanvas, contentMissingCanvas) =
            (f.TimerIcon, f.TimerBar, f.TimerText, f.ScoreText, f.FinishedWindow, f.ContentMissingWindow);
        // The builder's word list; a scene without it shows no labels.
        wordLabelList = Engine.Find("GameScreen/PlaceholderGameArea/Bottom panel/Panel/Word labels");
        end.LoadBest();
    }

    private void AdjustDifficulty()
    {
        if (WordSearchRules.ForDifficulty(difficulty) is { } row) (levelIndicator, bonusTime) = row;
        else
        {
            Log.Error("No difficulty selected!");
            (levelIndicator, bonusTime) = (0, 0);
        }
    }

    // ---- generation, as the generator does it

    public void ShuffleList() => generator.ShuffleList();
    public void PopulateWordLists() => generator.PopulateWordLists();
    public void InstantiateWordPuzzles() => generator.InstantiateWordPuzzles();
    public void CreateWordPuzzles() => generator.CreateWordPuzzles();
    public void InstantiateCategories() => generator.InstantiateCategories();
    public void CreateCategories() => generator.CreateCategories();
    public void resetCharacters() => generator.resetCharacters();
    public bool addedWordUsingCorrespondingCharacter(string word, int wordIndex) => generator.addedWordUsingCorrespondingCharacter(word, wordIndex);
    public bool addedWordRandomly(string word, int wordIndex) => generator.addedWordRandomly(word, wordIndex);
    public bool validDirection(string word, bool randomPosition, List<int> correspondingCharacterPositions,
        List<int> correspondingCharacterPositionsInWords, int start, int J, int wordIndex) =>
        generator.validDirection(word, randomPosition, correspondingCharacterPositions, correspondingCharacterPositionsInWords, start, J, wordIndex);
    public List<int> shuffledDirections(List<int> directions) => generator.shuffledDirections(directions);
    public bool canAddCharacter(string character, int direction, int characterPosition, int previousCharacterPosition, int wordStartPosition, int indexInWord) =>
        generator.canAddCharacter(character, direction, characterPosition, previousCharacterPosition, wordStartPosition, indexInWord);

    /// <summary>One attempt at every word; a complete grid is shown at once.</summary>
    public bool placedCharacters()
    {
        if (!generator.placedCharacters()) return false;
        loadGrid();
        return true;
    }

    /// <summary>Builds and shows the level stored for the category: its words, labels, directions, cells and grid.</summary>
    public void startLevel(int categoryIndex)
    {
        int n = Prefs.GetInt(WordSearchRules.LevelKey(categoryIndex));
        if (!generator.ChooseWords(categoryIndex, n)) { NoWords(); return; }
        StartCoroutine(wordList.AddLabels());
        if (levelLabel != null) levelLabel.Text = WordSearchRules.LevelLabel(categories[category].name, n);
        generator.SetDirections();
        FitGrid();
        // An empty level could be finished by any line; with no words to find there is nothing to play.
        if (words.Count == 0) { Log.Warning($"No words for {categories[category].name} - Level {n + 1}."); NoWords(); return; }
        if (generator.BuildGrid()) loadGrid();
        else NoWords();
    }

    /// <summary>
    /// Nothing to find: on the first level the panel offers a retry and the clock never starts; on a later one
    /// the clock runs on to the usual end, so the score of the levels played is kept.
    /// </summary>
    private void NoWords()
    {
        contentMissing = true;
        lineInput?.DropLine();
        if (!timeIsRunning)
        {
            contentMissingCanvas!.SetActive(true);
            if (contentMissingCanvas.Require<Button>("Card/BackButton") is { } back)
            {
                Engine.Ui.SetSelected(back);
                Engine.Ui.ShowFocus = true;
            }
        }
        else noWordsNote?.SetActive(true);
    }

    /// <summary>The level's cells under the grid, named by index, letters upper-case; the clock starts with them.</summary>
    public void loadGrid()
    {
        generator.FillAll();
        for (int i = 0; i < characters.Count; i++)
        {
            var shown = generator.FillCell(i);
            if (characterCell == null) continue;
            var cell = Engine.Instantiate(characterCell, SceneObject);
            cell.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var label = cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<Label>() : null;
            characters[i].label = label;
            if (label != null) label.Text = shown;
            if (cell.GetComponent<CellAppear>() is { } appear) appear.delay = i * cellStagger;
        }
        timeIsRunning = true;
    }

    /// <summary>Square cells filling the grid's width, never taller than its height, the rows centred.</summary>
    private void FitGrid()
    {
        if (grid == null || rect == null || size <= 0) return;
        fittedSize = rect.LayoutRect.Size;
        width = WordSearchRules.CellSide(fittedSize.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, size);
        grid.CellSize = new Vector2(width, width);
        grid.Columns = size;
        if (center) grid.PaddingTop = WordSearchRules.CenteredTopPadding(fittedSize.Y, width, grid.Spacing.Y, size);
        lineInput?.Refit();
    }

    // ---- every frame

    protected override Dictionary<string, object?> StartedParameters() => new() { ["GameDifficulty"] = difficulty };

    protected override void Update()
    {
        Achievements();
        TimeUpdate();
        AddScore();
        wordList.Rise(Time.deltaTime);
        if (rect != null && rect.LayoutRect.Size != fittedSize && size > 0) FitGrid();
    }

    private void TimeUpdate()
    {
        countdown.Running = timeIsRunning && !gameOver;
        if (countdown.Tick(Time.deltaTime)) GameOver();
    }

    public void UpdateScore() => rolling.Show();
    public void AddScore() => rolling.Step(Time.deltaTime);

    private void Achievements()
    {
        if (victory && difficulty is >= 1 and <= 3) Prefs.SetInt("Search " + GameTable.DifficultyNames[difficulty - 1], 1);
        if (highScore >= 2000) Prefs.SetInt("Search HighScore", 1);
        if (timeLeft >= time && difficulty == 3 && victory) Prefs.SetInt("Search Time", 1);
    }

    // ---- lines

    /// <summary>Matches a line from cell <paramref name="startPosition"/> to <paramref name="endPosition"/> against the level's words.</summary>
    public void drewNewLine(int startPosition, int endPosition, bool removeLine, Vector2 position)
    {
        _ = removeLine;
        if (gameOver) { deleteLine = true; return; }
        wordNotFound = true;
        foreach (var data in allWordData)
        {
            if (!WordSearchRules.Marks(data, startPosition, endPosition)) continue;
            wordNotFound = false;
            data.found = true;
            if (data.scored) deleteLine = true;
            CheckWordsToScore(data);
            if (wordEffects) wordList.Show(data, position);
        }
        if (wordNotFound)
        {
            deleteLine = true;
            SoundManager.Instance?.PlayEffects("EffectIncorrect", false);
        }
        if (done()) endLevel();
    }

    private void CheckWordsToScore(wordData data)
    {
        if (data.scored) return;
        score += WordSearchRules.WordPoints(difficulty) * (data.hinted ? HintShare : 1);
        UpdateScore();
        AddScore();
        countdown.AddBonus(bonusTime);
        data.scored = true;
        SoundManager.Instance?.PlayEffects("EffectMatch", false);
    }

    /// <summary>Ticks every found word; true when all are found.</summary>
    public bool done() => wordList.TickFound();

    public const string LevelBannerName = "LevelBanner";
    /// <summary>Seconds the finished level stays, its last line and tick showing, before the next grid; the clock runs on.</summary>
    public const float LevelEndSeconds = 0.8f;
    public const float LevelBannerSeconds = 1.4f;

    /// <summary>Words the fill letters must never read, set by the scene.</summary>
    public IReadOnlySet<string>? blockedFill;

    /// <summary>The banner naming the level whose grid has just appeared.</summary>
    public SceneObject? levelBanner;
    /// <summary>True from a level's last word until the next grid is laid.</summary>
    public bool levelEnding;

    private void endLevel()
    {
        if (levelEnding) return;
        var key = WordSearchRules.LevelKey(category);
        int n = Prefs.GetInt(key);
        if (categories[category].wordPuzzles.Count > n + 1)
        {
            levelEnding = true;
            StartCoroutine(NextLevel(key, n + 1));
            return;
        }
        victory = true;
        GameOver();
    }

    /// <summary>The cleared grid stays a moment with its last line and tick, then the next grid comes in under its banner.</summary>
    private IEnumerator NextLevel(string key, int next)
    {
        SoundManager.Instance?.PlayEffects("EffectLevelUp", false);
        yield return Wait.Seconds(LevelEndSeconds);
        levelEnding = false;
        if (gameOver) yield break;
        Prefs.SetInt(key, next);
        lineInput?.DropLine();
        foreach (var child in SceneObject.Children.ToArray()) Engine.Destroy(child);
        lineInput?.lines.Clear();
        if (wordLabelList != null)
            foreach (var child in wordLabelList.Children.ToArray()) Engine.Destroy(child);
        allWordData.Clear();
        startLevel(levelIndicator);
        if (levelBanner != null)
        {
            if (levelBanner.Find("Box/Title")?.GetComponent<Label>() is { } title) title.Text = WordSearchRules.LevelBannerText(next);
            levelBanner.SetActive(true);
        }
    }

    /// <summary>The end step, once: a win or a time-out; no line is drawn or matched after it.</summary>
    private void GameOver()
    {
        if (gameOver) return;
        lineInput?.DropLine();
        noWordsNote?.SetActive(false);
        end.Run(score, victory, difficulty, timeLeft);
        // The finished window is optional (the end step then only saves and logs); its button is the kit's.
        if (gameOverCanvas != null) Engine.Ui.SetSelected(gameOverCanvas.Require<Button>("PlaceholderGameFinishedMenu/RestartButton"));
    }

    // ---- controls

    public override void Pause()
    {
        if (!timeIsRunning || gameOver) return;
        lineInput?.DropLine();
        navigation.Pause();
        if (boardGroup != null) boardGroup.Alpha = 0;
    }

    public override void Unpause()
    {
        navigation.Unpause();
        if (boardGroup != null) boardGroup.Alpha = 1;
    }

    public void Undo() => lineInput?.undo();

    /// <summary>Ctrl+Z: the last line goes, as with the Undo button; false when there is none.</summary>
    public bool UndoLine()
    {
        if (lineInput == null || lineInput.lines.Count == 0) return false;
        Undo();
        return true;
    }

    // ---- hint

    /// <summary>What a hinted word pays of its points, and how long its first letter pulses.</summary>
    public const float HintShare = 0.5f, HintPulseSeconds = 1.5f;

    private bool pulsing;

    /// <summary>True while a hint's letter pulses or the level is not yet playing.</summary>
    public bool Busy => pulsing || !AcceptsLines;

    /// <summary>The word a hint shows: the first of the list not found yet.</summary>
    public wordData? HintWord() => allWordData.FirstOrDefault(d => !d.found);

    /// <summary>The first letter of a word not found pulses; that word pays half.</summary>
    public AssistResult Hint()
    {
        if (HintWord() is not { } data || data.startPosition < 0 || data.startPosition >= characters.Count ||
            characters[data.startPosition].label is not { } letter)
            return AssistResult.Nothing("Every word is found");
        data.hinted = true;
        StartCoroutine(Pulse(letter));
        return AssistResult.Given;
    }

    private IEnumerator Pulse(Label letter)
    {
        pulsing = true;
        var o = letter.SceneObject;
        var colour = letter.Color;
        letter.Color = lastColor.A > 0 ? lastColor : Theme.Primary;
        for (float t = 0; t < HintPulseSeconds; t += Time.deltaTime)
        {
            float k = 1 + 0.35f * MathF.Abs(MathF.Sin(t / HintPulseSeconds * 3 * MathF.PI));
            if (!o.IsDestroyed) o.LocalScale = new(k, k);
            yield return null;
        }
        if (!o.IsDestroyed) { o.LocalScale = Vector2.One; letter.Color = colour; }
        pulsing = false;
    }
    /// <summary>The restart buttons play a fresh game of the same difficulty.</summary>
    public override void Restart() => newGame(false);

    /// <summary>A fresh game of the scene; <paramref name="useCategories"/> also stops the clock first.</summary>
    public void newGame(bool useCategories)
    {
        if (useCategories) timeIsRunning = false;
        navigation.Restart();
    }

    public void ChangeScore(float changeValue)
    {
        score += changeValue;
        UpdateScore();
    }
}
