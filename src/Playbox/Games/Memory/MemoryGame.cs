using Playbox.Scenes;
using System.Collections;
using Playbox.GameParts;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.Memory;

/// <summary>
/// The memory game's controller, on the grid object: two levels of face-down tiles, runs of matches that score
/// more the longer they get, a clock that gains a second per match, and the end step with scores, trophies,
/// the upload and the analytics events. The rolling score, clock, end step and navigation are the shared parts.
/// </summary>
public sealed class MemoryGame : GameController
{
    /// <summary>Seconds the card between the two levels shows; the clock runs on meanwhile.</summary>
    public const float LevelCardSeconds = 1.5f;

    // Set by the scene, then by code.
    public List<level> levels = new();
    public bool useLevels = true;
    public Template? cell;
    public SceneObject? startLevelUI, timerIcon;
    public Image? timerBar;
    public Label? timerText, scoreText;
    public float effectTime = 1f;
    public bool center = true;
    public int x, y;
    public List<Sprite> images = new();
    public GridLayout? grid;
    public SceneObject? rect, flippedTile;
    public int pairsLeft;
    public bool timeRunning;
    public SceneObject? startCanvas, gameOverCanvas, pauseCanvas;
    public int difficulty, scorePair, levelIndicator, numberLevelsPlayed;
    public string? difficultyName;
    public bool victory;
    /// <summary>True while the board lacks pictures; the content-missing panel or note says so.</summary>
    public bool contentMissing { get; private set; }
    private SceneObject? contentMissingCanvas;
    /// <summary>The note over an empty later level; its clock runs out as usual.</summary>
    private SceneObject? contentMissingNote;

    private Vector2 fittedSize;

    /// <summary>Told each level's columns and rows as it is dealt, so the scene can shape the board for it.</summary>
    public Action<int, int>? LevelDealt;

    public MemoryGame() : base(new Countdown(60f, CountdownOrder.TestThenDecrement), "MemoryHighScore", "Memory", EndTexts.YourScoreWas) { }

    /// <summary>The end step runs once per game.</summary>
    public bool gameOver => end.Done;

    /// <summary>True while taps on tiles count.</summary>
    public bool AcceptsInput => !gameOver && !isPaused;
    /// <summary>True while the pause control may pause.</summary>
    public override bool CanPause => timeRunning && !gameOver && !(contentMissing && numberLevelsPlayed == 0);

    protected override void Awake()
    {
        var sprites = GameManager.Instance?.memoryGameSprites;
        // In name order: pictures arrive in whatever order their downloads end, and a deal must not depend on it.
        images = sprites == null ? new List<Sprite>() : sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        grid ??= GetComponent<GridLayout>();
        rect ??= SceneObject;
    }

    protected override void Start()
    {
        victory = false;
        FindGameObjects();
        difficulty = gameManager?.GameDifficulty ?? 0;
        var (name, first) = MemoryRules.ForDifficulty(difficulty);
        if (name == null) Log.Error("No difficulty selected!");
        difficultyName = name;
        levelIndicator = first;
        pauseCanvas!.SetActive(false);
        contentMissingCanvas!.SetActive(false);
        startCanvas!.SetActive(true);
        // The finished window and the builder's card and note may be missing; the game then plays without them.
        foreach (var o in new[] { gameOverCanvas, startLevelUI, contentMissingNote }) o?.SetActive(false);
        foreach (var (lx, ly) in MemoryRules.LevelTable) levels.Add(new level(lx, ly, images));
        GenerateLevel();
        timeRunning = true;
        GameStarted();
    }

    private void FindGameObjects()
    {
        // The clock shows its start at once, also when a board without pictures keeps it from running.
        var f = OpenGame();
        (timerIcon, timerBar, timerText, scoreText) = (f.TimerIcon, f.TimerBar, f.TimerText, f.ScoreText);
        (startCanvas, gameOverCanvas, pauseCanvas, contentMissingCanvas) = (f.GameScreen, f.FinishedWindow, f.PauseWindow, f.ContentMissingWindow);
        // The builder's own parts; a scene without them plays without the level card or the note.
        startLevelUI = Engine.FindAny("Start level UI");
        contentMissingNote = Engine.FindAny("ContentMissingNote");
    }

    private void GenerateLevel()
    {
        if (useLevels && levelIndicator < levels.Count) (x, y, images) = (levels[levelIndicator].x, levels[levelIndicator].y, levels[levelIndicator].images);
        if (x * y % 2 != 0) Log.Error("Odd number of tiles");
        LevelDealt?.Invoke(x, y);
        FitGrid();
        pairsLeft = x * y / 2;
        StartCoroutine(LayTiles());
    }

    private void FitGrid()
    {
        if (grid == null || rect == null || x <= 0 || y <= 0) return;
        fittedSize = rect.LayoutRect.Size;
        MemoryBoard.Fit(grid, fittedSize, x, y, center);
    }

    private IEnumerator LayTiles()
    {
        if (images.Count < x * y / 2 || cell == null)
        {
            Log.Error("Not enough images");
            ShowContentMissing();
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return MemoryBoard.Deal(this, cell, MemoryRules.Draw(images, x * y / 2, DealRandom.Range), DealRandom, effectTime);
    }

    private void ShowContentMissing()
    {
        contentMissing = true;
        // Without a first board there is nothing to play: stop the clock and offer a way out. A later empty
        // level keeps its clock, which runs out into the usual end step; a note on the board says why.
        if (numberLevelsPlayed == 0) { countdown.Running = false; contentMissingCanvas!.SetActive(true); }
        else contentMissingNote?.SetActive(true);
    }

    private void EndLevel()
    {
        if (gameOver) return;
        numberLevelsPlayed++;
        if (numberLevelsPlayed >= MemoryRules.LevelsPerGame) { victory = true; GameOverStep(); return; }
        foreach (var child in SceneObject.Children.ToArray()) { child.SetActive(false); Engine.Destroy(child); }
        levelIndicator++;
        SoundManager.Instance?.PlayEffects("EffectLevelUp", false);
        GenerateLevel();
        // A short card that goes by itself; the clock runs on.
        if (!contentMissing) startLevelUI?.SetActive(true);
    }

    public void tileFlipped(SceneObject tile)
    {
        if (gameOver || tile == flippedTile) return;
        if (flippedTile == null) { flippedTile = tile; return; }
        var waitingTile = flippedTile;
        flippedTile = null;
        StartCoroutine(PairCheck(tile, waitingTile));
    }

    private IEnumerator PairCheck(SceneObject tile1, SceneObject tile2)
    {
        var a = tile1.GetComponent<MemoryTile>();
        var b = tile2.GetComponent<MemoryTile>();
        if (a == null || b == null) yield break;
        if (a.pairIndex == b.pairIndex)
        {
            scorePair += 1;
            ChangeScore(MemoryRules.PairPoints(difficulty, scorePair));
            pairsLeft -= 1;
            countdown.AddBonus(1);
            a.TakeAway();
            b.TakeAway();
            SoundManager.Instance?.PlayEffects("EffectMatch", false);
            rolling.Step(Time.deltaTime);
            yield return Wait.Seconds(1);
            Engine.Destroy(tile1);
            Engine.Destroy(tile2);
            if (pairsLeft == 0) EndLevel();
        }
        else
        {
            scorePair = 0;
            a.TurnDown();
            b.TurnDown();
            SoundManager.Instance?.PlayEffects("EffectIncorrect", false);
            if (pairsLeft == 0) EndLevel();
        }
    }

    protected override void Update()
    {
        rolling.Step(Time.deltaTime);
        if (!gameOver && countdown.Tick(Time.deltaTime)) GameOverStep();
        if (rect != null && rect.LayoutRect.Size != fittedSize && x > 0) FitGrid();
        Achievements();
    }

    private void Achievements()
    {
        if (victory && difficultyName != null) Prefs.SetInt("Memory " + difficultyName, 1);
        if (highScore >= 6000) Prefs.SetInt("Memory HighScore", 1);
        if (scorePair > 9) Prefs.SetInt("Memory Pair", 1);
    }

    /// <summary>Shows the finished window, keeps a new best, uploads, and reports the result; runs once per game.</summary>
    private void GameOverStep()
    {
        if (gameOver) return;
        timeRunning = false;
        flippedTile = null;
        startLevelUI?.SetActive(false);
        end.Run(score, victory, difficulty, timeLeft);
    }

    public override void Pause() { if (timeRunning) navigation.Pause(); }

    /// <summary>Shows the start-of-level card and stops game time, for a scene that wires a control to it.</summary>
    public void openLevelUI() { startLevelUI?.SetActive(true); Time.timeScale = 0; }

    /// <summary>Hides the card and lets game time run (unless the game is paused).</summary>
    public void startLevel() { startLevelUI?.SetActive(false); Time.timeScale = isPaused ? 0 : 1; }

    public void ChangeScore(float changeValue) => rolling.Add(changeValue);

    // ---- hint

    /// <summary>How long a hinted pair shows, and the seconds it costs the clock.</summary>
    public const float HintPeekSeconds = 0.5f, HintClockCost = 3f;

    private bool peeking;

    /// <summary>True while a hint's pair shows or a tile turns: a hint then waits.</summary>
    public bool Busy => peeking || !timeRunning;

    private IEnumerable<MemoryTile> FaceDown() =>
        (rect ?? SceneObject).GetComponentsInChildren<MemoryTile>().Where(t => t.TakesTap);

    /// <summary>One pair still face down shows for half a second; the clock pays 3 seconds.</summary>
    public AssistResult Hint()
    {
        var pair = FaceDown().GroupBy(t => t.pairIndex).FirstOrDefault(g => g.Count() == 2)?.ToArray();
        if (pair == null) return AssistResult.Nothing("No pair left to show");
        countdown.TimeLeft = Math.Max(0, countdown.TimeLeft - HintClockCost);
        StartCoroutine(Peek(pair));
        return AssistResult.Given;
    }

    private IEnumerator Peek(MemoryTile[] pair)
    {
        peeking = true;
        foreach (var t in pair) { t.canFlip = false; t.animator?.SetBool("image visible", true); }
        yield return Wait.Seconds(HintPeekSeconds);
        foreach (var t in pair) { t.animator?.SetBool("image visible", false); t.canFlip = true; }
        peeking = false;
    }
}
