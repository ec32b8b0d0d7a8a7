using System.Collections;
using System.Globalization;
using Playbox.Cloud;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Games.Scrambled;

/// <summary>
/// The scrambled word game's controller: deals the words of the list by length, level by level, as a mixed row
/// of letter tiles; two picks swap two tiles; a row that spells the word scores, adds seconds and deals the next.
/// The game is won when the words grow past the difficulty's limit or run out, and lost when the clock runs out.
/// The rolling score, clock, end step and navigation are the shared parts; the rules are <see cref="ScrambledRules"/>.
/// </summary>
public sealed class RVNGameController : GameController, ILetterKeys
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
    /// <summary>Words dealt this game; none when the first deal finds nothing, which shows the no-words panel.</summary>
    public int wordsDealt { get; private set; }
    public bool contentMissing { get; private set; }
    public bool leaving { get; private set; }
    /// <summary>The kit's windows, found hidden at the start.</summary>
    private SceneObject? gameFinishedWindow, pauseWindow, contentMissingWindow;

    // ---- widgets, looked up at the start (or handed over by the builder)
    private SceneObject? timerIcon;
    public Image? timerBar { get; private set; }
    public Label? timerText { get; private set; }
    public SceneObject? timeBonusText;
    public Label? scoreText { get; private set; }
    public SceneObject? letterTemplate { get; internal set; }
    public SceneObject? lettersGrid { get; private set; }
    public Label? levelText;

    private float fittedWidth = -1;
    private readonly ScrambledLetters letters;
    private readonly ScrambledPicks picks;

    public RVNGameController()
        : base(new Countdown(ScrambledRules.StartTime, CountdownOrder.DecrementThenTest), "ScrambledHighScore", "Ruvanet",
            new EndTexts("Your Score was {0}", "Your Highscore is {0}"))
    {
        end.WonEvent = "RuvanetWon";
        // The loss is reported at the time-out itself, not when the window shows.
        end.LostEvent = null;
        // The win's cheer plays on the game's own sound player.
        end.WinEffect = null;
        letters = new ScrambledLetters(this);
        picks = new ScrambledPicks(this);
    }

    public float bonusPerLevel => ScrambledRules.BonusPerLevel;
    public event Action<bool, bool>? GameEnded { add => end.Ended += value; remove => end.Ended -= value; }

    /// <summary>True while picks count: letters on the row, the clock running, nothing paused or ended.</summary>
    public bool TakesLetters => timeRunning && !isGameOver && !isPaused && !leaving && !contentMissing;
    public override bool CanPause => timeRunning && !isGameOver && !contentMissing && !leaving;

    // ---- scene start

    protected override void Start()
    {
        FindGameObjects();
        difficulty = gameManager?.GameDifficulty ?? 0;
        AdjustDifficulty();
        currentLevel += difficultyStartLevelMod;
        victory = false;
        if (soundSource == null && soundSourceTag.Length > 0) soundSource = Engine.FindWithTag(soundSourceTag);
        gameFinishedWindow?.SetActive(false);
        pauseWindow!.SetActive(false);
        contentMissingWindow!.SetActive(false);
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
        GameStarted();
    }

    protected override string StartedEvent => "RuvanetStarted";
    protected override Dictionary<string, object?> StartedParameters() => new() { ["GameDifficulty"] = difficulty };

    public void FindGameObjects()
    {
        // The app-wide objects (a missing one is logged) and the header, wired as in every game.
        var found = FindScreen();
        if (gameManager == null) Log.Error("Manager not found");
        (timerIcon, timerText, timerBar, scoreText) = (found.TimerIcon, found.TimerText, found.TimerBar, found.ScoreText);
        (gameFinishedWindow, pauseWindow, contentMissingWindow) = (found.FinishedWindow, found.PauseWindow, found.ContentMissingWindow);
        // The builder's own parts: each is skipped when a scene leaves it out.
        timeBonusText ??= Engine.Find("TimeBonusText");
        timeBonusText?.SetActive(false);
        end.LoadBest();
        letterTemplate ??= Engine.Find("Canvas/SafeArea/GameScreen/PlaceholderGameArea/GameController/LettersGrid/Letter");
        lettersGrid ??= Engine.Find("Canvas/SafeArea/GameScreen/PlaceholderGameArea/GameController/LettersGrid");
        levelText ??= Engine.Find("LevelText")?.GetComponent<Label>();
    }

    public void AdjustDifficulty()
    {
        var d = ScrambledRules.ForDifficulty(difficulty);
        if (d.Name == null) Log.Error("No difficulty selected!");
        scoreMultiplier = d.ScoreMultiplier;
        difficultyStartLevelMod = d.StartLevelMod;
        bonusTime = d.BonusTime;
    }

    public WordWithHints[] ShuffleWords(WordWithHints[] words) => ScrambledRules.ShuffleWords(words, DealRandom.Range);

    // ---- dealing

    public void AdjustLettersSize()
    {
        fittedWidth = gameControllerTransform?.LayoutRect.Width ?? 0;
        (screenWidth, allLettersSize) = letters.Fit(fittedWidth, lettersCount);
    }

    /// <summary>Deals the next word of <see cref="lettersCount"/> letters, or carries the level on, or ends the game.</summary>
    public IEnumerator UpdateLevel()
    {
        if (isGameOver) yield break;
        AdjustLettersSize();
        if (levelText != null) levelText.Text = levelNamePrefix + " " + currentLevel.ToString(CultureInfo.InvariantCulture);
        wordFound = false;
        currentWord = "";
        var next = ScrambledRules.ChooseDeal(wordsWithHints, lettersCount, wordsCount, wordsDealt, difficulty);
        if (next.Length != lettersCount)
        {
            lettersCount = next.Length;
            AdjustLettersSize();
        }
        wordFound = next.Index >= 0;
        switch (next.Step)
        {
            case DealStep.LevelUp:
                // The next level begins with a length nothing is left of, and that ends the game.
                wordsCount = 1;
                LevelUp();
                yield break;
            case DealStep.NoWords: ShowNoWords(); yield break;
            case DealStep.WonAfterAPause: EndAsWon(0.5f); yield break;
            case DealStep.Won: EndAsWon(0); yield break;
        }
        Deal(next.Index);
        if (wordsCount == 1 && currentLevel > 1 + difficultyStartLevelMod) ScrambledNotes.ShowLevel(levelNote, levelText?.Text, currentWord.Length);
        // The clock runs and picks count from the frame after the letters appear.
        yield return Wait.EndOfFrame;
        if (isGameOver) yield break;
        timeRunning = true;
        yield return Wait.Seconds(letters.ClipLength("LetterSpawn"));
        if (isGameOver) yield break;
        letters.Open();
    }

    private void Deal(int index)
    {
        if (lettersGrid == null || letterPrefab == null) return;
        string word = wordsWithHints[index].word;
        currentWord = word;
        wordsWithHints[index].word = "";
        wordsDealt++;
        swaps.Clear();
        wordHinted = false;
        letters.Deal(word);
    }

    /// <summary>The row as the player reads it.</summary>
    public string ReadRow() => letters.Read();

    /// <summary>The shown letters in row order.</summary>
    public List<SceneObject> Tiles() => letters.Tiles();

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
    public void SelectLetter(SceneObject letter) => picks.Pick(letter);

    /// <summary>Swaps two letters of the row (a pick, a hint or an undo), kept for the word's undo unless it is one.</summary>
    public void Swap(SceneObject a, SceneObject b, bool undoing = false)
    {
        if (!undoing) swaps.Add((a, b));
        isSwapping = true;
        StartCoroutine(SwapLetters(a, b.AnchoredPosition, b, a.AnchoredPosition));
        PlayEffect(soundSwap);
    }

    // ---- undo and hint

    /// <summary>What a word pays after a hint put one of its letters in place.</summary>
    public const float HintShare = 0.5f;

    /// <summary>The current word's swaps, latest last; a new word starts none.</summary>
    private readonly List<(SceneObject A, SceneObject B)> swaps = new();
    public bool wordHinted;

    public bool Busy => isSwapping || !TakesLetters;

    /// <summary>The last swap of the current word goes back; false when the word has none.</summary>
    public bool Undo()
    {
        if (swaps.Count == 0) return false;
        var (a, b) = swaps[^1];
        swaps.RemoveAt(swaps.Count - 1);
        if (a.IsDestroyed || b.IsDestroyed || a.Parent != lettersGrid || b.Parent != lettersGrid) return false;
        picks.Drop();
        Swap(a, b, undoing: true);
        return true;
    }

    /// <summary>The first letter out of place goes to its place; the word then pays half.</summary>
    public AssistResult Hint()
    {
        var row = Tiles();
        var read = row.Select(ScrambledLetters.Label).ToList();
        int i = Enumerable.Range(0, Math.Min(row.Count, currentWord.Length)).FirstOrDefault(k => read[k] != currentWord[k].ToString(), -1);
        if (i < 0) return AssistResult.Nothing("Every letter is in its place");
        // The letter it needs, from a place that is itself wrong where there is one.
        var from = Enumerable.Range(i + 1, row.Count - i - 1).Where(k => read[k] == currentWord[i].ToString())
            .OrderBy(k => k < currentWord.Length && read[k] == currentWord[k].ToString() ? 1 : 0).Select(k => (int?)k).FirstOrDefault();
        if (from is not int j) return AssistResult.Nothing("Every letter is in its place");
        picks.Drop();
        wordHinted = true;
        Swap(row[i], row[j]);
        return AssistResult.Given;
    }

    /// <summary>Glides two letters towards each other's place over 20 fixed steps, then swaps them in the row.</summary>
    public IEnumerator SwapLetters(SceneObject firstLetter, Vector2 firstTarget, SceneObject secondLetter, Vector2 secondTarget)
    {
        yield return letters.Swap(firstLetter, firstTarget, secondLetter, secondTarget);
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
            ScrambledPicks.Animate(tile, "LetterCorrect");
            if (tile.GetComponent<Button>() is { } b) b.Interactable = false;
        }
        rolling.Add(ScrambledRules.WordPoints(scoreMultiplier, currentLevel) * (wordHinted ? HintShare : 1));
        UpdateScore();
        PlayEffect(soundCorrect);
        yield return Wait.Seconds(letters.ClipLength("LetterCorrect"));
        if (isGameOver) yield break;
        letters.Clear();
        wordsCount++;
        if (wordsCount > wordsPerLevel)
        {
            wordsCount = 1;
            LevelUp();
        }
        else StartCoroutine(UpdateLevel());
    }

    public void BonusTime()
    {
        timeRunning = false;
        ScrambledNotes.ShowBonus(timeBonusText, bonusTime);
        countdown.AddBonus(bonusTime);
        UpdateTime();
    }

    // ---- every frame

    protected override void Update()
    {
        picks.Keys();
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
        end.SendLost(difficulty, score, timeLeft, "RuvanetLost");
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
        foreach (var key in ScrambledRules.TrophyKeys(difficulty, victory, highScore, timeLeft)) Prefs.SetInt(key, 1);
    }

    // ---- letter keys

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
        picks.Drop();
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
        contentMissingWindow!.SetActive(true);
    }

    // ---- pause and the ways out

    public override void Pause()
    {
        if (!CanPause) return;
        navigation.Pause();
        buttonBeforePause = Engine.Ui.Selected;
        pauseWindow!.SetActive(true);
    }

    public override void Unpause()
    {
        navigation.Unpause();
        pauseWindow!.SetActive(false);
        if (buttonBeforePause is { IsActiveAndEnabled: true } b) Engine.Ui.SetSelected(b);
    }

    /// <summary>Every way out stops the clock first, so nothing is decided while the next scene loads.</summary>
    public override void Restart()
    {
        leaving = true;
        if (restartLoader != null) restartLoader.RestartLevel(); else navigation.Restart();
    }

    public override void MainMenu()
    {
        leaving = true;
        if (menuLoader != null) menuLoader.LoadLevel(); else navigation.MainMenu();
    }

    internal void PlayEffect(AudioClip? clip)
    {
        if (clip != null) soundSource?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
