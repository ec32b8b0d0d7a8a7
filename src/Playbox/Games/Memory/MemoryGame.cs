using System.Collections;
using System.Globalization;
using Playbox.Cloud;
using Playbox.Platform;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.Memory;

/// <summary>
/// The memory game's controller, on the grid object: two levels of face-down tiles, runs of matches that score
/// more the longer they get, a clock that gains a second per match, and the end step with scores, trophies,
/// the upload and the analytics events.
/// </summary>
public sealed class MemoryGame : Component
{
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
    public float time = 60f;
    public float timeLeft;
    public bool isPaused;
    public SceneObject? startCanvas;
    public SceneObject? gameOverCanvas;
    public SceneObject? pauseCanvas;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;
    public int difficulty;
    public float score;
    public float highScore;
    public float scoreCount;
    public int scorePair;
    public string? difficultyName;
    public int levelIndicator;
    public int numberLevelsPlayed;
    public bool victory;

    // The end step runs once per game; a level without enough pictures stops the clock and says so.
    public bool gameOver;
    public bool contentMissing;
    public SceneObject? contentMissingCanvas;
    /// <summary>Raised once when the game ends: won, and whether the score is a new best.</summary>
    public event Action<bool, bool>? GameEnded;

    private Vector2 fittedSize;

    /// <summary>True while taps on tiles count.</summary>
    public bool AcceptsInput => !gameOver && !isPaused;
    /// <summary>True while the pause control may pause.</summary>
    public bool CanPause => timeRunning && !gameOver && !contentMissing;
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
        highScore = Prefs.GetInt("MemoryHighScore");
        difficulty = gameManager?.GameDifficulty ?? 0;
        timeLeft = time;
        var (name, first) = MemoryRules.ForDifficulty(difficulty);
        if (name == null) Log.Error("No difficulty selected!");
        difficultyName = name;
        levelIndicator = first;
        ShowScore();
        // The clock shows its start at once, also when a board without pictures keeps it from running.
        if (timerIcon != null) ShowTime();
        gameOverCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);
        startLevelUI?.SetActive(false);
        contentMissingCanvas?.SetActive(false);
        startCanvas?.SetActive(true);
        foreach (var (lx, ly) in MemoryRules.LevelTable) levels.Add(new level(lx, ly, images));
        GenerateLevel();
        isPaused = false;
        timeRunning = true;
        Time.timeScale = 1;
        Engine.Analytics.LogEvent("MemoryGameStarted", new Dictionary<string, object?> { ["GameDifficulty"] = difficulty });
    }

    private void FindGameObjects()
    {
        gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();
        if (gameManager == null) Log.Error("Game Manager not found.");
        requestManager = Engine.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        if (requestManager == null) Log.Error("Firebase Manager not found.");
        startLevelUI = Engine.Find("Start level UI");
        timerIcon = Engine.Find("PlaceholderTimeIcon");
        timerBar = (timerIcon?.Find("ProgressBar") ?? Engine.Find("ProgressBar"))?.GetComponent<Image>();
        timerText = Engine.Find("PlaceholderTimeIcon/Text")?.GetComponent<Label>();
        scoreText = Engine.Find("PlaceholderGameButtons/PlaceholderScore/Score")?.GetComponent<Label>();
        startCanvas = Engine.Find("GameScreen");
        gameOverCanvas = Engine.Find("Canvas/SafeArea/GameFinishedWindow");
        pauseCanvas = Engine.Find("Canvas/SafeArea/PauseWindow");
        contentMissingCanvas = Engine.Find("Canvas/SafeArea/ContentMissingWindow");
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
        // An empty board would only wait for the clock; stop it and say what is wrong instead.
        contentMissing = true;
        contentMissingCanvas?.SetActive(true);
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
            // A level that could not be laid out shows the content-missing panel instead.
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
            timeLeft += 1;
            a.TakeAway();
            b.TakeAway();
            SoundManager.Instance?.PlayEffects("EffectMatch", false);
            RollScore();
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
        RollScore();
        if (!gameOver && !contentMissing)
        {
            if (timeLeft <= 0)
            {
                GameOverStep();
                Engine.Analytics.LogEvent("MemoryGameLost", new Dictionary<string, object?>
                {
                    ["GameDifficulty"] = difficulty,
                    ["Success"] = 0,
                    ["Score"] = score,
                    ["TimeLeft"] = timeLeft,
                });
            }
            else if (timerIcon != null)
            {
                timeLeft -= Time.deltaTime;
                ShowTime();
            }
        }
        if (rect != null && rect.LayoutRect.Size != fittedSize && x > 0) FitGrid();
        Achievements();
    }

    private void RollScore()
    {
        if (score > scoreCount)
        {
            scoreCount += (score - scoreCount) * Math.Clamp(Time.deltaTime * 10, 0, 1);
            ShowScore();
        }
    }

    private void ShowScore()
    {
        if (scoreText != null) scoreText.Text = MathF.Ceiling(scoreCount).ToString("0", CultureInfo.InvariantCulture);
    }

    private void ShowTime()
    {
        if (timerBar != null) timerBar.FillAmount = time > 0 ? timeLeft / time : 0;
        if (timerText != null) timerText.Text = MathF.Max(0, MathF.Round(timeLeft)).ToString("0", CultureInfo.InvariantCulture);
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

    /// <summary>Shows the finished window, keeps a new best, uploads, and reports a win; runs once per game.</summary>
    private void GameOverStep()
    {
        if (gameOver) return;
        gameOver = true;
        timeRunning = false;
        flippedTile = null;
        if (gameOverCanvas == null)
        {
            Log.Error("GameOverCanvasNotFound!");
            return;
        }
        gameOverCanvas.SetActive(true);
        var scoreLabel = gameOverCanvas.Find("PlaceholderGameFinishedMenu/PlaceholderScores/ScorePatch/Score")?.GetComponent<Label>();
        if (scoreLabel != null) scoreLabel.Text = "Your score was " + Whole(score);
        bool newBest = score > highScore;
        if (newBest)
        {
            highScore = score;
            Prefs.SetInt("MemoryHighScore", (int)highScore);
            gameManager?.UpdateGeneralScore();
        }
        var highLabel = gameOverCanvas.Find("PlaceholderGameFinishedMenu/PlaceholderScores/PlaceholderHighScore/HighScore")?.GetComponent<Label>();
        if (highLabel != null) highLabel.Text = "Your highscore is " + Whole(highScore);
        requestManager?.SaveScoreDataFirestore();
        if (victory)
        {
            SoundManager.Instance?.PlayEffects("EffectWin", false);
            Engine.Analytics.LogEvent("MemoryGameWon", new Dictionary<string, object?>
            {
                ["GameDifficulty"] = difficulty,
                ["Score"] = score,
                ["TimeLeft"] = timeLeft,
                ["Success"] = 1,
            });
        }
        GameEnded?.Invoke(victory, newBest);
    }

    private static string Whole(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    // ---- buttons

    public void Pause()
    {
        if (!timeRunning) return;
        isPaused = true;
        Time.timeScale = 0;
    }

    public void Unpause()
    {
        isPaused = false;
        // The level overlay keeps the clock stopped until its own button.
        Time.timeScale = LevelUIOpen ? 0 : 1;
    }

    public void Restart()
    {
        Time.timeScale = 1;
        var active = Scenes.ActiveScene;
        if (active != null) Scenes.LoadScene(active.Name);
    }

    public void MainMenu()
    {
        Time.timeScale = 1;
        Scenes.LoadScene("MainScene");
    }

    public void ShowTrophieWindow()
    {
        if (gameManager != null) gameManager.TrophieWindowHide = false;
    }

    public void ShowRankingWindow()
    {
        if (gameManager != null) gameManager.RankingWindowHide = false;
    }

    public void openLevelUI()
    {
        startLevelUI?.SetActive(true);
        Time.timeScale = 0;
    }

    public void startLevel()
    {
        startLevelUI?.SetActive(false);
        Time.timeScale = isPaused ? 0 : 1;
    }

    public void ChangeScore(float changeValue)
    {
        score += changeValue;
        ShowScore();
    }
}
