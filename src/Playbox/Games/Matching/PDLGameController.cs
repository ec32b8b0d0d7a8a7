using System.Collections;
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.Games.Matching;

/// <summary>
/// The matching game's controller: boards of picture cards and word cards, dealt larger and larger from the
/// shuffled pictures, a pick of two cards that match by name, a clock that gains a bonus for each cleared board,
/// and the end step with the best score, trophies, the upload and the analytics events. The rolling score, clock,
/// end step and navigation are the kit's parts.
/// </summary>
public sealed class PDLGameController : GameController
{
    // Set by the scene.
    public Sprite[] pairs = Array.Empty<Sprite>();
    /// <summary>
    /// The card recipe; while it is null, UpdateLevel sets the label but deals nothing.
    /// </summary>
    public Template? defaultButton;
    /// <summary>
    /// The parents of the picture cards and the word cards. A card's parent tells Navigate and
    /// MoveCursor which column it is in.
    /// </summary>
    public SceneObject? firstGroup, secondGroup;
    public bool randomizePairs = true;
    public float bonusPerMatch = 100;
    public string levelNamePrefix = "Level";
    /// <summary>
    /// These values hold only when no known difficulty is chosen, since Start overwrites them
    /// otherwise. pairsCount also changes during play: it is the size of the current board.
    /// </summary>
    public int pairsCount = 4, pairsIncrease = 2, pairsMaximum = 8;
    public float timeBonus = 2;
    public SceneObject? pauseCanvas, victoryCanvas;
    public string mainMenuLevelName = "CS_StartMenu";
    public string confirmButton = "Submit", pauseButton = "Cancel";

    // State.
    public int gameDifficulty, currentLevel = 1, currentPair, pairsLeft;
    public SceneObject?[] pairsArray = Array.Empty<SceneObject?>();
    public bool firstOfPair = true;
    public SceneObject? firstObject;
    public float scoreMultiplier = 1, maxTime;
    public bool isGameOver, victory;
    public Selectable? buttonBeforePause;
    public string pairsType = "";
    private Label? levelText;
    private SceneObject? cursor;

    /// <summary>True while a delayed scene change is pending: the clock stands and picks do not count.</summary>
    internal bool leaving;

    public PDLGameController()
        : base(new Countdown(30f, CountdownOrder.DecrementThenTest), "MatchingHighScore", "Matching",
            new EndTexts("Your score was {0}", "Your High Score is {0}") { Number = MatchingRules.ScoreText })
    {
        // The time-out is reported when the clock runs out, before the window shows.
        end.LostEvent = null;
    }

    /// <summary>The clock picture in the timer group.</summary>
    public SceneObject? timerIcon => clockIcon;
    private SceneObject? clockIcon;

    /// <summary>True while picks count.</summary>
    public bool AcceptsPicks => !isGameOver && !isPaused && !leaving;
    public override bool CanPause => !isGameOver && !leaving;

    /// <summary>Raised after every pick of a second card: the two cards and whether they matched.</summary>
    public event Action<SceneObject, SceneObject, bool>? PairPicked;

    protected override void Start()
    {
        // 1–3: the app-wide objects, the header wired, the windows hidden, the difficulty.
        victory = false;
        var found = FindScreen();
        victoryCanvas ??= found.FinishedWindow;
        pauseCanvas ??= found.PauseWindow;
        victoryCanvas?.SetActive(false);
        pauseCanvas.SetActive(false);
        end.Window = victoryCanvas;
        maxTime = time;
        gameDifficulty = gameManager?.GameDifficulty ?? 0;
        if (MatchingRules.ForDifficulty(gameDifficulty) is { } row)
            (pairsCount, pairsIncrease, pairsMaximum, timeBonus, scoreMultiplier) = (row.PairsCount, row.PairsIncrease, row.PairsMaximum, row.TimeBonus, row.ScoreMultiplier);

        // 5–9: labels, best, clock, cursor; the level label and the cursor are the builder's and may be left out.
        UpdateScore();
        levelText = Engine.Find("LevelText")?.GetComponent<Label>();
        end.LoadBest();
        // The clock picture shakes when time runs out.
        clockIcon = found.TimerIcon.Require("Time");
        cursor = Engine.Find("Cursor");
        cursor?.SetActive(false);
        timeLeft = time;
        countdown.Show();

        // 10–12: the first board, time running, the started event.
        // Without pictures the board stays empty and the clock runs out; a note says why and offers the way back.
        if (pairs.Length == 0) Engine.FindAny("ContentMissingNote")?.SetActive(true);
        if (pairs.Length > 0)
        {
            pairsType = "ImageText";
            if (randomizePairs) ShuffleSpritePairs(pairs);
            UpdateLevel();
        }
        GameStarted();
    }

    protected override Dictionary<string, object?> StartedParameters() => new() { ["GameDifficulty"] = gameDifficulty };

    public Sprite[] ShuffleSpritePairs(Sprite[] items) => MatchingRules.Shuffle(items, DealRandom.Range);

    // ---- boards

    public void UpdateLevel()
    {
        if (levelText != null) levelText.Text = levelNamePrefix + " " + currentLevel;
        if (defaultButton == null || pairs.Length == 0 || isGameOver) return;
        var slots = MatchingRules.Deal(currentPair, pairsCount, pairs.Length);
        pairsArray = new SceneObject?[slots.Length];
        for (int k = 0; k < slots.Length; k++)
        {
            if (slots[k] is not { } slot) continue;
            var card = DealCard(slot);
            pairsArray[k] = card;
            if (slot.IsImage) firstOfPair = false;
            else { firstOfPair = true; currentPair++; pairsLeft++; }
        }
        firstOfPair = true;
        MatchingRules.Mix(pairsArray, DealRandom.Range, c => c.SetAsFirstSibling(), c => c.SetAsLastSibling());
    }

    private SceneObject DealCard(DealtCard slot)
    {
        // The recipe is the same for both kinds of card; the parent column and the parts enabled
        // below make the difference.
        var card = Engine.Instantiate(defaultButton!, slot.IsImage ? firstGroup : secondGroup);
        var button = card.GetComponent<Button>();
        button?.OnClick.AddListener(() => SelectObject(card));
        if (button != null) button.Navigate = (dx, dy) => Navigate(card, dx, dy);
        // This name is what a match is judged by: both cards of picture 3 are called "Pair3", and
        // SelectObject compares names.
        card.Name = "Pair" + slot.Picture;
        var picture = card.Find("Image")?.GetComponent<Image>();
        var word = card.Find("Text")?.GetComponent<Label>();
        var note = card.Find("Text2")?.GetComponent<Label>();
        if (slot.IsImage)
        {
            if (card.GetComponent<Image>() is { } background) background.Enabled = true;
            if (word != null) word.Enabled = false;
            if (note != null) note.Text = "Text1";
            if (picture != null) { picture.Enabled = true; picture.Sprite = pairs[slot.Picture]; }
        }
        else
        {
            if (picture != null) picture.Enabled = false;
            if (word != null) { word.Enabled = true; word.Text = pairs[slot.Picture].Name; }
            if (note != null) note.Text = "Text2";
        }
        card.SetActive(true);
        // Each new card takes the focus in turn, so a deal ends with the last word card focused.
        if (button != null) Engine.Ui.SetSelected(button);
        return card;
    }

    // ---- picks

    public void SelectObject(SceneObject card)
    {
        // Cards of a cleared board are deactivated before they are destroyed, so the tests here
        // drop a late click on one.
        if (!AcceptsPicks || card.IsDestroyed || !card.ActiveInHierarchy) return;
        var animator = card.GetComponent<Animator>();
        if (firstOfPair)
        {
            animator?.Play("PairSelect");
            firstObject = card;
            firstOfPair = false;
            SoundManager.Instance?.PlayEffects("EffectSelect", false);
            return;
        }
        // Not null here: firstOfPair becomes false in play only after firstObject has been set.
        var first = firstObject!;
        bool matched = false;
        // Picking the same card twice just puts it down again, without points or the wrong-pair
        // sound. PairPicked is still raised, with that card as both arguments and false.
        if (card == first)
        {
            if (animator != null) Both(first, card, "PairIdle");
        }
        else if (card.Name == first.Name)
        {
            matched = true;
            if (animator != null) Both(first, card, "PairCorrect");
            // With the scene's 100 per match, Easy gives 100, Medium 200 and Hard 250 points.
            rolling.Add(MatchingRules.MatchPoints(bonusPerMatch, scoreMultiplier));
            UpdateScore();
            // Both cards must be retired before the focus search below, which looks for cards that
            // are still interactable.
            Retire(first);
            Retire(card);
            SoundManager.Instance?.PlayEffects("EffectLevelUp", false);
            pairsLeft--;
            if (pairsLeft <= 0) StartCoroutine(LevelUp(MatchingRules.ClearDelay));
        }
        else
        {
            if (animator != null) Both(first, card, "PairWrong");
            SoundManager.Instance?.PlayEffects("EffectIncorrect", false);
        }
        firstOfPair = true;
        // The loop does not stop at the first hit, so the lowest open word card ends up focused.
        // With none open the focus stays.
        if (secondGroup != null)
            foreach (var c in secondGroup.Children)
                if (c.GetComponent<Button>() is { } b && b.IsInteractable() && c.ActiveInHierarchy) Engine.Ui.SetSelected(b);
        // Raised last, so handlers see the score, the pair count and firstOfPair already updated.
        PairPicked?.Invoke(first, card, matched);
    }

    // ---- hint

    /// <summary>How long a hinted pair lights up, and the seconds it costs the clock.</summary>
    public const float HintFlashSeconds = 0.6f, HintClockCost = 3f;

    private bool flashing;

    /// <summary>True while a hint flashes or a cleared level makes way for the next: a hint then waits.</summary>
    public bool Busy => flashing || leaving || pairsLeft <= 0;

    /// <summary>The pair still on the board that a hint lights up: the picked card's own partner, else the first pair.</summary>
    public (SceneObject Picture, SceneObject Word)? HintPair()
    {
        if (firstGroup == null || secondGroup == null) return null;
        bool Open(SceneObject c) => c.ActiveInHierarchy && c.GetComponent<Button>() is { } b && b.IsInteractable();
        var words = secondGroup.Children.Where(Open).ToList();
        foreach (var picture in firstGroup.Children.Where(Open).OrderBy(c => firstOfPair || firstObject?.Name != c.Name ? 1 : 0))
            if (words.FirstOrDefault(w => w.Name == picture.Name) is { } word) return (picture, word);
        return null;
    }

    /// <summary>One pair lights up for a moment; the clock pays 3 seconds.</summary>
    public AssistResult Hint()
    {
        if (HintPair() is not var (picture, word)) return AssistResult.Nothing("No pair left to show");
        timeLeft = Math.Max(0, timeLeft - HintClockCost);
        StartCoroutine(Flash(picture, word));
        return AssistResult.Given;
    }

    private IEnumerator Flash(SceneObject picture, SceneObject word)
    {
        flashing = true;
        foreach (var c in new[] { picture, word }) if (c != firstObject) c.GetComponent<Animator>()?.Play("PairSelect");
        yield return Wait.Seconds(HintFlashSeconds);
        foreach (var c in new[] { picture, word })
            if (c != firstObject && !c.IsDestroyed && c.GetComponent<Button>() is { } b && b.IsInteractable()) c.GetComponent<Animator>()?.Play("PairIdle");
        flashing = false;
    }

    private static void Both(SceneObject a, SceneObject b, string state)
    {
        a.GetComponent<Animator>()?.Play(state);
        b.GetComponent<Animator>()?.Play(state);
    }

    private static void Retire(SceneObject card)
    {
        if (card.GetComponent<Button>() is not { } b) return;
        // The card stays on the board until it is cleared, so it is both disabled and cut off from
        // SelectObject.
        b.Interactable = false;
        b.OnClick.RemoveAllListeners();
    }

    private Selectable? Navigate(SceneObject from, int dx, int dy)
    {
        if (firstGroup == null || secondGroup == null) return null;
        // Rebuilt for each key press, because mixing and clearing change which card stands in
        // which row.
        var columns = new[] { Cards(firstGroup), Cards(secondGroup) };
        int column = from.Parent == secondGroup ? 1 : 0;
        int row = columns[column].IndexOf(from);
        if (row < 0) return null;
        // Matched cards keep their row but count as closed, so row numbers still agree with what
        // is on screen.
        var open = columns.Select(c => (IReadOnlyList<bool>)c.Select(o => o.GetComponent<Button>()?.IsInteractable() ?? false).ToList()).ToArray();
        // Moving right from row 2 when word row 2 is matched but rows 1 and 3 are open leads to
        // row 1. With no open card that way, the result is the starting card itself.
        var (toColumn, toRow) = MatchingRules.MoveFocus(open, (column, row), dx, dy);
        return columns[toColumn][toRow].GetComponent<Button>();
    }

    private static List<SceneObject> Cards(SceneObject group) =>
        group.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    // ---- routines

    public IEnumerator LevelUp(float delay)
    {
        // The bonus comes before the wait, during which the clock keeps running. On Easy, 149.5
        // seconds become 152.5, then about 152 after the half second, and the cap below brings
        // them to 150.
        countdown.AddBonus(timeBonus);
        yield return Wait.Seconds(delay);
        // The clock may have run out during the wait; that ending stands and no new board is
        // dealt.
        if (isGameOver) yield break;
        // Deactivating first takes the cards out of the columns that Navigate reads before they
        // are destroyed.
        foreach (var card in pairsArray) card?.SetActive(false);
        foreach (var card in pairsArray) Engine.Destroy(card);
        pairsArray = Array.Empty<SceneObject?>();
        // currentPair counts the pictures dealt so far, so equality with the length means that all
        // have been played.
        if (currentPair < pairs.Length)
        {
            currentLevel++;
            pairsCount = MatchingRules.NextPairsCount(pairsCount, pairsIncrease, pairsMaximum);
            if (pairsType == "ImageText") UpdateLevel();
            if (timeLeft > maxTime) timeLeft = maxTime;
            UpdateTime();
        }
        else
        {
            // Must be set before the end step, which receives it. This branch skips the cap, so a
            // last bonus can leave timeLeft above the starting time, which the "Matching Time"
            // goal tests.
            victory = true;
            StartVictory();
        }
    }

    private void StartVictory()
    {
        // Whichever ending comes first wins; a later call does nothing, so the end step is started
        // once.
        if (isGameOver) return;
        isGameOver = true;
        StartCoroutine(Victory(MatchingRules.ClearDelay));
    }

    public IEnumerator Victory(float delay)
    {
        isGameOver = true;
        yield return Wait.Seconds(delay);
        end.Run(score, victory, gameDifficulty, timeLeft);
    }

    // ---- every frame

    protected override void Update()
    {
        // Must stay ahead of the game-over return: victory becomes true only as the game ends, so
        // its trophies would otherwise never be recorded. Repeating it each frame only writes the
        // same 1 again.
        Achievements();
        rolling.Step(Time.deltaTime);
        if (isGameOver)
        {
            // Only once the window shows, so a quick key cannot skip the best score.
            if (!end.Done || leaving) return;
            if (ConfirmPressed) Restart();
            else if (Input.GetButtonDown(pauseButton)) MainMenu();
            return;
        }
        MoveCursor();
        if (leaving) return;
        // Tick counts down and reports the time-out in one step. Without a countdown display
        // timeLeft just runs down and TimeUp is not called from here.
        if (countdown.Exists && countdown.Tick(Time.deltaTime)) TimeUp();
        else if (!countdown.Exists && timeLeft > 0) timeLeft -= Time.deltaTime;
    }

    /// <summary>Enter is the window's confirm key; Space stays with the focused button.</summary>
    private bool ConfirmPressed => confirmButton == "Submit"
        ? Input.GetKeyDown(Key.Enter) && !Input.AltHeld && !Input.SubmitSuppressed
        : Input.GetButtonDown(confirmButton);

    private void MoveCursor()
    {
        if (cursor == null) return;
        // Arrow movement shows the cursor and pointer use hides it. The pointer test comes second,
        // so it wins when both happen in one frame.
        if (Input.GetAxis("Horizontal") != 0 || Input.GetAxis("Vertical") != 0) cursor.SetActive(true);
        if (Input.GetAxis("Mouse X") != 0 || Input.GetAxis("Mouse Y") != 0 || Input.GetMouseButtonDown(0) || Input.TouchCount > 0)
            cursor.SetActive(false);
        var focused = Engine.Ui.Selected?.SceneObject;
        bool onCard = focused != null && (focused.Parent == firstGroup || focused.Parent == secondGroup);
        if (!onCard) { cursor.SetActive(false); return; }
        if (cursor.Parent is { } parent)
        {
            // Repeated each frame so that the cursor follows cards that move or resize.
            // Subtracting the parent's origin turns the card's world position into the cursor's
            // local one.
            var r = focused!.WorldRect;
            var origin = parent.WorldRect;
            cursor.Place(Vector2.Zero, Vector2.Zero, new(r.X - origin.X, r.Y - origin.Y), new(r.Width, r.Height));
        }
    }

    /// <summary>Timer display and the time-out test.</summary>
    public void UpdateTime()
    {
        if (!countdown.Exists) return;
        countdown.Show();
        if (timeLeft <= 0) TimeUp();
    }

    private void TimeUp()
    {
        if (isGameOver) return;
        // Sets isGameOver first, so the lost event, sound and shake below happen once per game.
        // The event goes out at once, while the end step waits for the delay.
        StartVictory();
        end.SendLost(gameDifficulty, score, timeLeft, "MatchingGameLost");
        SoundManager.Instance?.PlayEffects("EffectIncorrect", false);
        timerIcon?.GetComponent<Animator>()?.Play("Shake");
    }

    public void Achievements()
    {
        foreach (var key in MatchingRules.TrophyKeys(gameDifficulty, victory, highScore, timeLeft, time)) Prefs.SetInt(key, 1);
    }

    public void UpdateScore() => rolling.Show();

    public void ChangeScore(float delta)
    {
        // Changes the score directly and redraws it, whereas a match goes through rolling.Add.
        score += delta;
        UpdateScore();
    }

    // ---- pause and navigation

    public override void Pause()
    {
        navigation.Pause();
        buttonBeforePause = Engine.Ui.Selected;
    }

    public override void Unpause()
    {
        navigation.Unpause();
        // Nothing remembered (the scene's start) leaves the focus where the deal put it, on a card.
        if (buttonBeforePause != null) Engine.Ui.SetSelected(buttonBeforePause);
    }

    public override void MainMenu()
    {
        Time.timeScale = 1;
        Scenes.LoadScene(mainMenuLevelName);
    }

}
