using System.Collections;
using Playbox.Cloud;
using Playbox.GameParts;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.Memory;

/// <summary>
/// The memory game's controller, on the grid object: two levels of face-down tiles, runs of matches that score
/// more the longer they get, a clock that gains a second per match, and the end step with scores, trophies,
/// the upload and the analytics events. The rolling score, clock, end step and navigation are the shared parts.
/// </summary>
public sealed class MemoryGame : Component
{
    /// <summary>Seconds the card between the two levels shows; the clock runs on meanwhile.</summary>
    public const float LevelCardSeconds = 1.5f;

    // Set by the scene, then by code.
    public List<level> levels = new();
    public bool useLevels = true;
    public Template? cell;
    public SceneObject? startLevelUI;
    public SceneObject? timerIcon;
    public Image? timerBar;
    public Label? timerText;
    public Label? scoreText;
    public float effectTime = 1f;
    public bool center = true;
    public int x, y;
    public List<Sprite> images = new();
    public GridLayout? grid;
    public SceneObject? rect;
    public SceneObject? flippedTile;
    public int pairsLeft;
    public bool timeRunning;
    public SceneObject? startCanvas;
    public SceneObject? gameOverCanvas;
    public SceneObject? pauseCanvas;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;
    public int difficulty;
    public int scorePair;
    public string? difficultyName;
    public int levelIndicator;
    public int numberLevelsPlayed;
    public bool victory;
    /// <summary>True while the board lacks pictures; the content-missing panel or note says so.</summary>
    public bool contentMissing;
    public SceneObject? contentMissingCanvas;
    /// <summary>The note over an empty later level; its clock runs out as usual.</summary>
    public SceneObject? contentMissingNote;

    public readonly RollingScore rolling = new();
    public readonly Countdown countdown = new(60f, CountdownOrder.TestThenDecrement);
    public readonly GameEnd end;
    public readonly GameNavigation navigation;

    private Vector2 fittedSize;
    private Routine? levelCard;

    public MemoryGame()
    {
        end = new GameEnd(this, "MemoryHighScore", "Memory", EndTexts.YourScoreWas);
        navigation = new GameNavigation(this);
    }

    public float time { get => countdown.Time; set => countdown.Time = value; }
    public float timeLeft { get => countdown.TimeLeft; set => countdown.TimeLeft = value; }
    public float score { get => rolling.Score; set => rolling.Score = value; }
    public float scoreCount { get => rolling.Shown; set => rolling.Shown = value; }
    public float highScore { get => end.HighScore; set => end.HighScore = value; }
    public bool isPaused => navigation.IsPaused;
    /// <summary>The end step runs once per game.</summary>
    public bool gameOver => end.Done;
    /// <summary>Raised once when the game ends: won, and whether the score is a new best.</summary>
    public event Action<bool, bool>? GameEnded { add => end.Ended += value; remove => end.Ended -= value; }

    /// <summary>True while taps on tiles count.</summary>
    public bool AcceptsInput => !gameOver && !isPaused;
    /// <summary>True while the pause control may pause.</summary>
    public bool CanPause => timeRunning && !gameOver && !(contentMissing && numberLevelsPlayed == 0);
    public bool LevelUIOpen => startLevelUI != null && startLevelUI.ActiveSelf;

    protected override void Awake()
    {
        var sprites = GameManager.Instance?.memoryGameSprites;
        images = sprites == null ? new List<Sprite>() : new List<Sprite>(sprites);
        grid ??= GetComponent<GridLayout>();
        rect ??= SceneObject;
    }

    protected override void Start()
    {
        victory = false;
        FindGameObjects();
        end.LoadBest();
        difficulty = gameManager?.GameDifficulty ?? 0;
        timeLeft = time;
        var (name, first) = MemoryRules.ForDifficulty(difficulty);
        if (name == null) Log.Error("No difficulty selected!");
        difficultyName = name;
        levelIndicator = first;
        rolling.Show();
        // The clock shows its start at once, also when a board without pictures keeps it from running.
        if (timerIcon != null) countdown.Show();
        foreach (var o in new[] { gameOverCanvas, pauseCanvas, startLevelUI, contentMissingCanvas, contentMissingNote }) o?.SetActive(false);
        startCanvas?.SetActive(true);
        foreach (var (lx, ly) in MemoryRules.LevelTable) levels.Add(new level(lx, ly, images));
        GenerateLevel();
        timeRunning = true;
        navigation.Unpause();
        Engine.Analytics.LogEvent("MemoryGameStarted", new Dictionary<string, object?> { ["GameDifficulty"] = difficulty });
    }

    private void FindGameObjects()
    {
        gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();
        if (gameManager == null) Log.Error("Game Manager not found.");
        requestManager = Engine.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        if (requestManager == null) Log.Error("Firebase Manager not found.");
        // The builder hands over what it built hidden; the look-ups find the rest.
        startLevelUI ??= Engine.Find("Start level UI");
        timerIcon ??= Engine.Find("PlaceholderTimeIcon");
        timerBar ??= (timerIcon?.Find("ProgressBar") ?? Engine.Find("ProgressBar"))?.GetComponent<Image>();
        timerText ??= Engine.Find("PlaceholderTimeIcon/Text")?.GetComponent<Label>();
        scoreText ??= Engine.Find("PlaceholderGameButtons/PlaceholderScore/Score")?.GetComponent<Label>();
        startCanvas ??= Engine.Find("GameScreen");
        gameOverCanvas ??= Engine.Find("Canvas/SafeArea/GameFinishedWindow");
        pauseCanvas ??= Engine.Find("Canvas/SafeArea/PauseWindow");
        contentMissingCanvas ??= Engine.Find("Canvas/SafeArea/ContentMissingWindow");
        (countdown.Icon, countdown.Bar, countdown.Text) = (timerIcon, timerBar, timerText);
        rolling.Label = scoreText;
        end.Window = gameOverCanvas;
    }

    // ---- levels

    private void GenerateLevel()
    {
        if (useLevels && levelIndicator < levels.Count)
        {
            var l = levels[levelIndicator];
            x = l.x; y = l.y; images = l.images;
        }
        if (x * y % 2 != 0) Log.Error("Odd number of tiles");
        FitGrid();
        pairsLeft = x * y / 2;
        StartCoroutine(LayTiles());
    }

    /// <summary>Square cells filling the width (and never taller than the rectangle), the rows centred.</summary>
    private void FitGrid()
    {
        if (grid == null || rect == null || x <= 0 || y <= 0) return;
        var size = rect.LayoutRect.Size;
        float s = MemoryRules.CellSide(size.X, grid.Spacing.X, grid.PaddingLeft, grid.PaddingRight, x);
        float tallest = (size.Y - grid.PaddingBottom - grid.Spacing.Y * (y - 1)) / y;
        if (center) s = MathF.Min(s, tallest);
        s = MathF.Max(1, s);
        grid.CellSize = new Vector2(s, s);
        grid.Columns = x;
        if (center) grid.PaddingTop = Math.Max(0, MemoryRules.CenteredTopPadding(size.Y, s, grid.Spacing.Y, y));
        fittedSize = size;
    }

    private IEnumerator LayTiles()
    {
        int n = x * y;
        if (images.Count < n / 2 || cell == null)
        {
            Log.Error("Not enough images");
            ShowContentMissing();
            yield break;
        }
        var pictures = MemoryRules.Draw(images, n / 2, Random.Range);
        var waiting = new List<SceneObject>(n);
        for (int j = 0; j < pictures.Count; j++)
            for (int copy = 0; copy < 2; copy++)
            {
                var c = Engine.Instantiate(cell, SceneObject);
                c.SetActive(false);
                var tileObj = c.GetChild(0);
                var tile = tileObj.GetComponent<MemoryTile>();
                if (tile != null) { tile.pairIndex = j; tile.memoryGame = this; }
                var picture = tileObj.ChildCount > 1 ? tileObj.GetChild(1).GetComponent<Image>() : null;
                if (picture != null) picture.Sprite = pictures[j];
                waiting.Add(c);
            }
        for (int slot = 0; slot < n; slot++)
        {
            int k = Random.Range(0, waiting.Count);
            var c = waiting[k];
            waiting.RemoveAt(k);
            // Board-order names give scripts and tests a path to every tile.
            c.Name = "Cell" + slot;
            c.SetActive(true);
            c.SetAsLastSibling();
            yield return Wait.Seconds(effectTime / n);
        }
    }

    private void ShowContentMissing()
    {
        contentMissing = true;
        // Without a first board there is nothing to play: stop the clock and offer a way out. A later empty
        // level keeps its clock, which runs out into the usual end step; a note on the board says why.
        if (numberLevelsPlayed == 0) { countdown.Running = false; contentMissingCanvas?.SetActive(true); }
        else contentMissingNote?.SetActive(true);
    }

    private void EndLevel()
    {
        if (gameOver) return;
        numberLevelsPlayed++;
        if (numberLevelsPlayed < MemoryRules.LevelsPerGame)
        {
            foreach (var child in SceneObject.Children.ToArray())
            {
                child.SetActive(false);
                Engine.Destroy(child);
            }
            levelIndicator++;
            SoundManager.Instance?.PlayEffects("EffectLevelUp", false);
            GenerateLevel();
            if (startLevelUI != null && !contentMissing) openLevelUI();
        }
        else
        {
            victory = true;
            GameOverStep();
        }
    }

    // ---- tiles

    public void tileFlipped(SceneObject tile)
    {
        if (gameOver || tile == flippedTile) return;
        if (flippedTile != null)
        {
            var waitingTile = flippedTile;
            flippedTile = null;
            StartCoroutine(PairCheck(tile, waitingTile));
        }
        else
        {
            flippedTile = tile;
        }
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

    // ---- every frame

    protected override void Update()
    {
        rolling.Step(Time.deltaTime);
        if (!gameOver && countdown.Tick(Time.deltaTime)) GameOverStep();
        if (rect != null && rect.LayoutRect.Size != fittedSize && x > 0) FitGrid();
        Achievements();
    }

    private void Achievements()
    {
        if (victory)
        {
            switch (difficulty)
            {
                case 1: Prefs.SetInt("Memory Easy", 1); break;
                case 2: Prefs.SetInt("Memory Medium", 1); break;
                case 3: Prefs.SetInt("Memory Hard", 1); break;
            }
        }
        if (highScore >= 6000) Prefs.SetInt("Memory HighScore", 1);
        if (scorePair > 9) Prefs.SetInt("Memory Pair", 1);
    }

    // ---- the end

    /// <summary>Shows the finished window, keeps a new best, uploads, and reports the result; runs once per game.</summary>
    private void GameOverStep()
    {
        if (gameOver) return;
        timeRunning = false;
        flippedTile = null;
        startLevelUI?.SetActive(false);
        end.Run(score, victory, difficulty, timeLeft);
    }

    // ---- buttons

    public void Pause()
    {
        if (timeRunning) navigation.Pause();
    }

    public void Unpause() => navigation.Unpause();
    public void Restart() => navigation.Restart();
    public void MainMenu() => navigation.MainMenu();
    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();

    /// <summary>The short card between the levels; it hides itself, and the clock never stops for it.</summary>
    public void openLevelUI()
    {
        if (startLevelUI == null) return;
        startLevelUI.SetActive(true);
        if (levelCard != null) StopCoroutine(levelCard);
        levelCard = StartCoroutine(HideLevelCard());
    }

    private IEnumerator HideLevelCard()
    {
        yield return Wait.Seconds(LevelCardSeconds);
        startLevel();
    }

    public void startLevel()
    {
        levelCard = null;
        startLevelUI?.SetActive(false);
    }

    public void ChangeScore(float changeValue) => rolling.Add(changeValue);
}
