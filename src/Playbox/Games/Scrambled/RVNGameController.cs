using System.Collections;
using System.Globalization;
using Playbox.Cloud;
using Playbox.GameParts;
using Playbox.Shell;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The scrambled word game's controller: deals the words of the list by length, level by level, as a mixed row
/// of letter tiles; two picks swap two tiles; a row that spells the word scores, adds seconds and deals the next.
/// The game is won when the words grow past the difficulty's limit or run out, and lost when the clock runs out.
/// The rolling score, clock, end step and navigation are the shared parts; the rules are <see cref="ScrambledRules"/>.
/// </summary>
public sealed class RVNGameController : Component, ILetterKeys
{
    // ---- set by the scene
    public bool randomizeList = true;
    public int wordsPerLevel = 5;
    public string levelNamePrefix = "Level";
    /// <summary>The game area whose width sizes the letters.</summary>
    public SceneObject? gameControllerTransform;
    public AudioClip? soundSelect, soundSwap, soundCorrect, soundLevelUp, soundTimeUp, soundGameOver;
    public string soundSourceTag = "Sound";
    /// <summary>Builds a letter like the row's template "Letter"; the dealt clones are named "Letter(Clone)".</summary>
    public Template? letterPrefab;
    /// <summary>Rows that must never show, either way round (the blocklist).</summary>
    public IReadOnlySet<string>? blockedMixes;
    /// <summary>The windows are built hidden, so the builder hands them over.</summary>
    public SceneObject? gameFinishedWindow, pauseWindow, contentMissingWindow;
    /// <summary>Shown only on a win (it plays the cheer).</summary>
    public SceneObject? winCheer;
    /// <summary>The level card that says a new level's word length as its first word arrives; it hides itself.</summary>
    public SceneObject? levelNote;
    /// <summary>The ways out, each a delayed load with its sound.</summary>
    public RVNLoadLevel? restartLoader, menuLoader;

    // ---- state
    public int difficulty;
    public WordWithHints[] wordsWithHints = Array.Empty<WordWithHints>();
    public int lettersCount = ScrambledRules.NoLength;
    public string currentWord = "";
    public bool wordFound;
    public int wordsCount = 1;
    public int currentLevel = 1;
    public float bonusTime;
    public float scoreMultiplier;
    public int difficultyStartLevelMod;
    public bool timeRunning;
    public SceneObject? letterCurrent;
    public bool isSwapping;
    public bool isGameOver;
    public bool victory;
    public Selectable? buttonBeforePause;
    public int allLettersSize;
    public int screenWidth;
    public SceneObject? soundSource;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;
    /// <summary>Words dealt this game; none when the first deal finds nothing, which shows the no-words panel.</summary>
    public int wordsDealt;
    public bool contentMissing;
    public bool leaving;

    // ---- widgets, looked up at the start (or handed over by the builder)
    public SceneObject? timerIcon;
    public Image? timerBar;
    public Label? timerText;
    public SceneObject? timeBonusText;
    public Label? scoreText;
    public SceneObject? letterTemplate;
    public SceneObject? lettersGrid;
    public Label? levelText;

    public readonly RollingScore rolling = new();
    public readonly Countdown countdown = new(ScrambledRules.StartTime, CountdownOrder.DecrementThenTest);
    public readonly GameEnd end;
    public readonly GameNavigation navigation;

    private LettersRowLayout? rowLayout;
    private float fittedWidth = -1;
    private SceneObject? focusedTile;
    private readonly List<SceneObject> tiles = new(8);
    private readonly List<string> labels = new(8);
    private readonly List<SceneObject> mixRow = new(9);

    public RVNGameController()
    {
        end = new GameEnd(this, "ScrambledHighScore", "Ruvanet", new EndTexts("Your Score was {0}", "Your Highscore is {0}"))
        {
            WonEvent = "RuvanetWon",
            // The loss is reported at the time-out itself, not when the window shows.
            LostEvent = null,
            // The win's cheer plays on the game's own sound player.
            WinEffect = null,
        };
        navigation = new GameNavigation(this);
    }

    /// <summary>Seconds on the clock at the start; the scale of the timer bar.</summary>
    public float time => countdown.Time;
    public float bonusPerLevel => ScrambledRules.BonusPerLevel;
    public float timeLeft { get => countdown.TimeLeft; set => countdown.TimeLeft = value; }
    public float score { get => rolling.Score; set => rolling.Score = value; }
    public float scoreCount { get => rolling.Shown; set => rolling.Shown = value; }
    public float highScore { get => end.HighScore; set => end.HighScore = value; }
    public bool isPaused => navigation.IsPaused;
    public event Action<bool, bool>? GameEnded { add => end.Ended += value; remove => end.Ended -= value; }

    /// <summary>True while picks count: letters on the row, the clock running, nothing paused or ended.</summary>
    public bool TakesLetters => timeRunning && !isGameOver && !isPaused && !leaving && !contentMissing;
    public bool CanPause => timeRunning && !isGameOver && !contentMissing && !leaving;

    // ---- scene start

    protected override void Start()
    {
        gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();
        requestManager = Engine.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        difficulty = gameManager?.GameDifficulty ?? 0;
        FindGameObjects();
        AdjustDifficulty();
        currentLevel += difficultyStartLevelMod;
        victory = false;
        if (soundSource == null && soundSourceTag.Length > 0) soundSource = Engine.FindWithTag(soundSourceTag);
        gameFinishedWindow?.SetActive(false);
        pauseWindow?.SetActive(false);
        contentMissingWindow?.SetActive(false);
        UpdateScore();
        timeLeft = time;
        UpdateTime();
        if (lettersGrid != null) foreach (var child in lettersGrid.Children) child.SetActive(false);
        if (wordsWithHints.Length > 0)
        {
            lettersCount = ScrambledRules.FirstLength(wordsWithHints, difficultyStartLevelMod);
            if (randomizeList) ShuffleWords(wordsWithHints);
            StartCoroutine(UpdateLevel());
        }
        else ShowNoWords();
        Unpause();
        Engine.Analytics.LogEvent("RuvanetStarted", new Dictionary<string, object?> { ["GameDifficulty"] = difficulty });
    }

    public void FindGameObjects()
    {
        if (Engine.Find("GameManager") == null) Log.Error("Manager not found");
        timerIcon ??= Engine.Find("PlaceholderTimeIcon");
        if (timerIcon != null)
        {
            timerText ??= Engine.Find("PlaceholderTimeIcon/Text")?.GetComponent<Label>();
            timerBar ??= Engine.Find("ProgressBar")?.GetComponent<Image>();
            timeBonusText ??= Engine.Find("TimeBonusText");
            timeBonusText?.SetActive(false);
        }
        scoreText ??= Engine.Find("PlaceholderGameButtons/PlaceholderScore/Score")?.GetComponent<Label>();
        gameFinishedWindow ??= Engine.Find("Canvas/SafeArea/GameFinishedWindow");
        pauseWindow ??= Engine.Find("Canvas/SafeArea/PauseWindow");
        end.LoadBest();
        letterTemplate ??= Engine.Find("Canvas/SafeArea/GameScreen/PlaceholderGameArea/GameController/LettersGrid/Letter");
        lettersGrid ??= Engine.Find("Canvas/SafeArea/GameScreen/PlaceholderGameArea/GameController/LettersGrid");
        levelText ??= Engine.Find("LevelText")?.GetComponent<Label>();
        rowLayout = lettersGrid?.GetComponent<LettersRowLayout>();
        (countdown.Icon, countdown.Bar, countdown.Text) = (timerIcon, timerBar, timerText);
        rolling.Label = scoreText;
        end.Window = gameFinishedWindow;
    }

    public void AdjustDifficulty()
    {
        var d = ScrambledRules.ForDifficulty(difficulty);
        if (d.Name == null) Log.Error("No difficulty selected!");
        scoreMultiplier = d.ScoreMultiplier;
        difficultyStartLevelMod = d.StartLevelMod;
        bonusTime = d.BonusTime;
    }

    public WordWithHints[] ShuffleWords(WordWithHints[] words) => ScrambledRules.ShuffleWords(words, Random.Range);

    // ---- dealing

    public void AdjustLettersSize()
    {
        float width = gameControllerTransform?.LayoutRect.Width ?? 0;
        fittedWidth = width;
        screenWidth = (int)MathF.Round(width) - ScrambledRules.RowMargin;
        allLettersSize = ScrambledRules.CellSide(width, lettersCount);
        if (rowLayout != null) rowLayout.CellSize = new Vector2(allLettersSize, allLettersSize);
    }

    /// <summary>Deals the next word of <see cref="lettersCount"/> letters, or carries the level on, or ends the game.</summary>
    public IEnumerator UpdateLevel()
    {
        if (isGameOver) yield break;
        AdjustLettersSize();
        if (levelText != null) levelText.Text = levelNamePrefix + " " + currentLevel.ToString(CultureInfo.InvariantCulture);
        wordFound = false;
        currentWord = "";
        int index = ScrambledRules.FindWord(wordsWithHints, lettersCount);
        if (index < 0 && wordsCount != 1)
        {
            // None of this length left mid-level: a longer word carries the level on, under the same number.
            var (length, longer) = ScrambledRules.NextLongerWord(wordsWithHints, lettersCount, wordsWithHints.Length);
            if (longer >= 0)
            {
                lettersCount = length;
                AdjustLettersSize();
                index = longer;
            }
        }
        if (index < 0)
        {
            if (wordsCount != 1)
            {
                // The next level begins with a length nothing is left of, and that ends the game.
                wordsCount = 1;
                LevelUp();
            }
            else if (wordsDealt == 0) ShowNoWords();
            else EndAsWon(0.5f);
            yield break;
        }
        wordFound = true;
        if (ScrambledRules.PastLimit(difficulty, wordsWithHints[index].word.Length))
        {
            if (wordsDealt == 0) ShowNoWords();
            else EndAsWon(0);
            yield break;
        }
        Deal(index);
        if (wordsCount == 1 && currentLevel > 1 + difficultyStartLevelMod) ShowLevelNote();
        // The clock runs and picks count from the frame after the letters appear.
        yield return Wait.EndOfFrame;
        if (isGameOver) yield break;
        timeRunning = true;
        yield return Wait.Seconds(ClipLength("LetterSpawn"));
        if (isGameOver || lettersGrid == null) yield break;
        foreach (var child in lettersGrid.Children)
            if (child.GetComponent<Button>() is { } b) b.Interactable = true;
        var first = FirstTile();
        if (first?.GetComponent<Button>() is { } fb) Engine.Ui.SetSelected(fb);
    }

    private void Deal(int index)
    {
        if (lettersGrid == null || letterPrefab == null) return;
        string word = wordsWithHints[index].word;
        foreach (char c in word)
        {
            var tile = Engine.Instantiate(letterPrefab, lettersGrid);
            tile.Name = "Letter(Clone)";
            if (letterTemplate != null) tile.LocalScale = letterTemplate.LocalScale;
            tile.SetActive(true);
            if (tile.Find("Text")?.GetComponent<Label>() is { } l) l.Text = c.ToString();
        }
        currentWord = word;
        wordsWithHints[index].word = "";
        wordsDealt++;
        mixRow.Clear();
        mixRow.AddRange(lettersGrid.Children);
        ScrambledRules.MixWord(mixRow, Shown, Label, currentWord, () => Random.Value, blockedMixes);
        for (int i = 0; i < mixRow.Count; i++) mixRow[i].SetSiblingIndex(i);
    }

    private static bool Shown(SceneObject o) => o.ActiveSelf && !o.IsDestroyed;
    private static string? Label(SceneObject o) => o.Find("Text")?.GetComponent<Label>()?.Text;

    /// <summary>The row as the player reads it.</summary>
    public string ReadRow() => lettersGrid == null ? "" : ScrambledRules.Read(lettersGrid.Children, Shown, Label);

    private SceneObject? FirstTile()
    {
        if (lettersGrid == null) return null;
        foreach (var child in lettersGrid.Children) if (child.Name == "Letter(Clone)" && Shown(child)) return child;
        return null;
    }

    /// <summary>The shown letters in row order.</summary>
    public List<SceneObject> Tiles()
    {
        tiles.Clear();
        if (lettersGrid != null)
            foreach (var child in lettersGrid.Children) if (child.Name == "Letter(Clone)" && Shown(child)) tiles.Add(child);
        return tiles;
    }

    private float ClipLength(string state)
    {
        var animator = letterTemplate?.GetComponent<Animator>();
        return animator == null ? 0.5f : animator.ClipLength(state);
    }

    private void ShowLevelNote()
    {
        if (levelNote == null) return;
        if (levelNote.Find("Title")?.GetComponent<Label>() is { } title) title.Text = levelText?.Text + "!";
        if (levelNote.Find("Text")?.GetComponent<Label>() is { } text)
            text.Text = $"The words have {currentWord.Length.ToString(CultureInfo.InvariantCulture)} letters now.";
        levelNote.SetActive(true);
    }

    public void LevelUp()
    {
        currentLevel++;
        levelText?.GetComponent<Animator>()?.Play("LevelUp");
        lettersCount++;
        StartCoroutine(UpdateLevel());
        PlayEffect(soundLevelUp);
    }

    // ---- picks and swaps

    /// <summary>A pick: the first is lifted, the same again drops it, another swaps the two.</summary>
    public void SelectLetter(SceneObject letter)
    {
        if (isSwapping || !TakesLetters || letter.IsDestroyed || letter.Parent != lettersGrid) return;
        if (letterCurrent == null)
        {
            letterCurrent = letter;
            Animate(letter, "LetterSelect");
        }
        else if (letterCurrent == letter)
        {
            Animate(letter, "LetterIdle");
            letterCurrent = null;
        }
        else
        {
            isSwapping = true;
            var first = letterCurrent;
            StartCoroutine(SwapLetters(first, letter.AnchoredPosition, letter, first.AnchoredPosition));
            Animate(first, "LetterIdle");
            PlayEffect(soundSwap);
        }
        PlayEffect(soundSelect);
    }

    private static void Animate(SceneObject letter, string state) => letter.GetComponent<Animator>()?.Play(state);

    /// <summary>Glides two letters towards each other's place over 20 fixed steps, then swaps them in the row.</summary>
    public IEnumerator SwapLetters(SceneObject firstLetter, Vector2 firstTarget, SceneObject secondLetter, Vector2 secondTarget)
    {
        rowLayout?.Glide(firstLetter);
        rowLayout?.Glide(secondLetter);
        for (int step = 0; step < 20; step++)
        {
            yield return Wait.FixedStep;
            float k = Time.fixedDeltaTime * 10;
            firstLetter.AnchoredPosition = Vector2.Lerp(firstLetter.AnchoredPosition, firstTarget, k);
            secondLetter.AnchoredPosition = Vector2.Lerp(secondLetter.AnchoredPosition, secondTarget, k);
        }
        int a = firstLetter.SiblingIndex, b = secondLetter.SiblingIndex;
        firstLetter.SetSiblingIndex(b);
        secondLetter.SetSiblingIndex(a);
        rowLayout?.Land(firstLetter);
        rowLayout?.Land(secondLetter);
        isSwapping = false;
        letterCurrent = null;
        StartCoroutine(CheckWord());
    }

    /// <summary>After a swap: a row that spells the word scores, adds its seconds and brings the next word.</summary>
    public IEnumerator CheckWord()
    {
        // A swap that lands after the end scores nothing.
        if (isGameOver || ReadRow() != currentWord) yield break;
        BonusTime();
        foreach (var tile in Tiles())
        {
            Animate(tile, "LetterCorrect");
            if (tile.GetComponent<Button>() is { } b) b.Interactable = false;
        }
        rolling.Add(ScrambledRules.WordPoints(scoreMultiplier, currentLevel));
        UpdateScore();
        PlayEffect(soundCorrect);
        yield return Wait.Seconds(ClipLength("LetterCorrect"));
        if (isGameOver) yield break;
        RemoveLetters();
        wordsCount++;
        if (wordsCount > wordsPerLevel)
        {
            wordsCount = 1;
            LevelUp();
        }
        else StartCoroutine(UpdateLevel());
    }

    /// <summary>Hides the template and takes every dealt letter out of the row at once (they are destroyed at the frame's end).</summary>
    private void RemoveLetters()
    {
        if (lettersGrid == null) return;
        letterTemplate?.SetActive(false);
        for (int i = lettersGrid.ChildCount - 1; i >= 0; i--)
        {
            var child = lettersGrid.GetChild(i);
            if (child == letterTemplate) continue;
            child.SetActive(false);
            child.SetParent(null);
            Engine.Destroy(child);
        }
    }

    public void BonusTime()
    {
        timeRunning = false;
        if (timeBonusText != null && bonusTime > 0)
        {
            timeBonusText.SetActive(true);
            if (timeBonusText.GetComponent<Label>() is { } l) l.Text = "+" + bonusTime.ToString(CultureInfo.InvariantCulture);
            timeBonusText.GetComponent<Animator>()?.Play("TimeBonus");
        }
        countdown.AddBonus(bonusTime);
        UpdateTime();
    }

    // ---- every frame

    protected override void Update()
    {
        KeyboardPlay();
        Achievements();
        rolling.Step(Time.deltaTime);
        if (gameControllerTransform != null && MathF.Abs(gameControllerTransform.LayoutRect.Width - fittedWidth) > 0.01f) AdjustLettersSize();
        if (isGameOver || contentMissing || leaving) return;
        countdown.Running = timeRunning;
        if (countdown.Tick(Time.deltaTime)) TimeUp();
        else UpdateTime();
    }

    public void UpdateScore() => rolling.Show();

    public void UpdateTime()
    {
        if (countdown.Exists) countdown.Show();
    }

    private void TimeUp()
    {
        if (isGameOver) return;
        timeRunning = false;
        StartCoroutine(GameOver(0.5f));
        Engine.Analytics.LogEvent("RuvanetLost", new Dictionary<string, object?>
        {
            ["GameDifficulty"] = difficulty,
            ["Score"] = score,
            ["TimeLeft"] = timeLeft,
            ["Success"] = 0,
        });
        timerIcon?.GetComponent<Animator>()?.Play("TimeUp");
        PlayEffect(soundTimeUp);
    }

    /// <summary>Adds to the score; nothing in the game calls it.</summary>
    public void ChangeScore(float delta)
    {
        rolling.Add(delta);
        UpdateScore();
    }

    public void Achievements()
    {
        if (victory)
        {
            switch (difficulty)
            {
                case 1: Prefs.SetInt("Scrabble Easy", 1); break;
                case 2: Prefs.SetInt("Scrabble Medium", 1); break;
                case 3: Prefs.SetInt("Scrabble Hard", 1); break;
            }
        }
        if (highScore >= 10000) Prefs.SetInt("Scrabble HighScore", 1);
        if (timeLeft >= 70) Prefs.SetInt("Scrabble Time", 1);
    }

    // ---- keyboard

    /// <summary>
    /// Left and Right move the focus along the row, Enter picks (the focused button's press), a typed letter picks
    /// the leftmost tile with it that still needs to move, Backspace drops the pick.
    /// </summary>
    private void KeyboardPlay()
    {
        bool takes = TakesLetters && !isSwapping;
        var row = Tiles();
        var selected = Engine.Ui.Selected?.SceneObject;
        if (takes && focusedTile != null && row.Contains(focusedTile) && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
        {
            // The focus moves over every control; along the row it stays on the letters.
            int i = row.IndexOf(focusedTile) + (Input.GetKeyDown(Key.Right) ? 1 : -1);
            i = (i + row.Count) % row.Count;
            if (row[i].GetComponent<Button>() is { } b) Engine.Ui.SetSelected(b);
            selected = row[i];
        }
        focusedTile = selected != null && row.Contains(selected) ? selected : null;
        if (!takes) return;
        if (Input.GetKeyDown(Key.Backspace) && letterCurrent != null)
        {
            Animate(letterCurrent, "LetterIdle");
            letterCurrent = null;
            PlayEffect(soundSelect);
        }
        string typed = Input.TypedText;
        for (int t = 0; t < typed.Length && !isSwapping; t++)
        {
            char c = typed[t];
            if (char.IsControl(c) || char.IsWhiteSpace(c)) continue;
            row = Tiles();
            labels.Clear();
            foreach (var tile in row) labels.Add(Label(tile) ?? "");
            int pick = ScrambledRules.PickByLetter(labels, currentWord, letterCurrent == null ? -1 : row.IndexOf(letterCurrent), c);
            if (pick < 0) continue;
            var picked = row[pick];
            SelectLetter(picked);
            if (picked.GetComponent<Button>() is { } pb) Engine.Ui.SetSelected(pb);
            focusedTile = picked;
        }
    }

    protected override void OnEnable() => Engine.Ui.LetterKeysOwner = this;

    protected override void OnDisable()
    {
        if (Engine.Ui.LetterKeysOwner == this) Engine.Ui.LetterKeysOwner = null;
    }

    // ---- the end

    private void EndAsWon(float delay)
    {
        victory = true;
        timeRunning = false;
        StartCoroutine(GameOver(delay));
    }

    /// <summary>Ends the game once: after <paramref name="delay"/> the finished window, the best, the upload, the won event.</summary>
    public IEnumerator GameOver(float delay)
    {
        if (isGameOver) yield break;
        isGameOver = true;
        timeRunning = false;
        if (letterCurrent != null) Animate(letterCurrent, "LetterIdle");
        letterCurrent = null;
        levelNote?.SetActive(false);
        if (delay > 0) yield return Wait.Seconds(delay);
        if (FirebaseRequestManager.Instance == null) Log.Info("No cloud manager: the scores are kept on this device only.");
        end.Run(score, victory, difficulty, timeLeft);
        if (gameFinishedWindow != null) PlayEffect(soundGameOver);
        if (victory) winCheer?.SetActive(true);
    }

    /// <summary>The first deal found nothing to play: say so instead of ending the game.</summary>
    private void ShowNoWords()
    {
        contentMissing = true;
        timeRunning = false;
        contentMissingWindow?.SetActive(true);
    }

    // ---- pause and the ways out

    public void Pause(bool showMenu)
    {
        if (!CanPause) return;
        navigation.Pause();
        buttonBeforePause = Engine.Ui.Selected;
        if (showMenu) pauseWindow?.SetActive(true);
    }

    public void Unpause()
    {
        navigation.Unpause();
        pauseWindow?.SetActive(false);
        if (buttonBeforePause is { IsActiveAndEnabled: true } b) Engine.Ui.SetSelected(b);
    }

    /// <summary>Every way out stops the clock first, so nothing is decided while the next scene loads.</summary>
    public void Restart()
    {
        leaving = true;
        if (restartLoader != null) restartLoader.RestartLevel(); else navigation.Restart();
    }

    public void MainMenu()
    {
        leaving = true;
        if (menuLoader != null) menuLoader.LoadLevel(); else navigation.MainMenu();
    }

    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();

    private void PlayEffect(AudioClip? clip)
    {
        if (clip != null) soundSource?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
