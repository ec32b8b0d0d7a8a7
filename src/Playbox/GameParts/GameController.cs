using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.GameParts;

/// <summary>
/// What every game controller holds alike: the kit's parts (rolling score, countdown, end step, navigation), the
/// app-wide objects it found, the fields each game names the same (forwarded onto the parts), the start that every
/// game opens and closes alike, and the operations of the shared screen's buttons. A game overrides only what
/// differs: its pause, its restart, its started event; its rules and its own controls stay in the game's controller.
/// </summary>
public abstract class GameController : Component
{
    public readonly RollingScore rolling;
    public readonly Countdown countdown;
    public readonly GameEnd end;
    public readonly GameNavigation navigation;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;
    private readonly string eventPrefix;

    /// <param name="countdown">The game's clock: its starting seconds and when it tests for the end.</param>
    /// <param name="bestKey">Where the best score is kept (also the cloud score field).</param>
    /// <param name="eventPrefix">The started, won and lost events are this and "GameStarted"/"GameWon"/"GameLost".</param>
    /// <param name="texts">The finished window's wording.</param>
    /// <param name="rolling">A score label that rolls otherwise than upwards by whole numbers.</param>
    protected GameController(Countdown countdown, string bestKey, string eventPrefix, EndTexts texts, RollingScore? rolling = null)
    {
        this.rolling = rolling ?? new RollingScore();
        this.countdown = countdown;
        this.eventPrefix = eventPrefix;
        end = new GameEnd(this, bestKey, eventPrefix, texts);
        navigation = new GameNavigation(this);
    }

    /// <summary>Seconds on the clock at the start; the scale of the timer bar.</summary>
    public float time { get => countdown.Time; set => countdown.Time = value; }
    public float timeLeft { get => countdown.TimeLeft; set => countdown.TimeLeft = value; }
    public float score { get => rolling.Score; set => rolling.Score = value; }
    /// <summary>The score as the label shows it, rolling towards <see cref="score"/>.</summary>
    public float scoreCount { get => rolling.Shown; set => rolling.Shown = value; }
    public float highScore { get => end.HighScore; set => end.HighScore = value; }
    public bool isPaused => navigation.IsPaused;

    // ---- the start

    /// <summary>
    /// Looks up the app-wide objects and the shared screen's parts, keeps the two managers, and wires the header:
    /// the score label to the rolling score, the timer group to the countdown, the finished window to the end step.
    /// </summary>
    protected GameScreenObjects FindScreen()
    {
        DealRandom = Engine.Deals.Begin();
        var found = GameScreenObjects.Find(Engine);
        (gameManager, requestManager) = (found.Manager, found.Cloud);
        found.Wire(rolling, countdown, end);
        return found;
    }

    /// <summary>
    /// The generator of this game's deal, begun with the screen: every draw that shapes the board (pictures, words,
    /// grid, order) comes from it, so a daily or a game ID deals the same board on every machine.
    /// </summary>
    public GameRandom DealRandom { get; private set; } = GameRandom.ForDeal(0);

    /// <summary>The opening of a game's start: the screen found and wired, the best read, the clock full, score and clock shown.</summary>
    protected GameScreenObjects OpenGame()
    {
        var found = FindScreen();
        end.LoadBest();
        timeLeft = time;
        rolling.Show();
        if (countdown.Exists) countdown.Show();
        return found;
    }

    /// <summary>The close of a game's start: game time runs and the started event goes out.</summary>
    protected void GameStarted()
    {
        end.Statistics.Begin();
        Unpause();
        Engine.Analytics.LogEvent(StartedEvent, StartedParameters());
    }

    protected virtual string StartedEvent => eventPrefix + "GameStarted";

    protected virtual Dictionary<string, object?> StartedParameters() =>
        new() { ["GameDifficulty"] = gameManager?.GameDifficulty ?? 0 };

    // ---- the shared screen's buttons

    /// <summary>True while the pause button and Escape may pause.</summary>
    public virtual bool CanPause => !end.Done;
    public virtual void Pause() => navigation.Pause();
    public virtual void Unpause() => navigation.Unpause();
    /// <summary>Plays again: by default the scene loads afresh.</summary>
    public virtual void Restart() => navigation.Restart();
    public virtual void MainMenu() => navigation.MainMenu();
    /// <summary>
    /// Hooks the game's hint and undo row: both rest after the end, while paused and while <paramref name="busy"/>
    /// (an animation); each hint given is counted in the game's statistics.
    /// </summary>
    public void UseAssist(GameAssist assist, Func<AssistResult>? hint, Func<bool>? undo = null, Func<bool>? busy = null)
    {
        assist.Ready = () => !end.Done && !isPaused && !(busy?.Invoke() ?? false);
        assist.Hint = hint;
        assist.Undo = undo;
        assist.Hinted += end.Statistics.HintUsed;
    }

    /// <summary>A game under way that the player restarts or leaves counts as given up (also when a notice takes them away).</summary>
    public void GiveUp() => end.Statistics.GiveUp(gameManager?.GameDifficulty ?? 0);

    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();

    /// <summary>
    /// Hooks the controller to the shared screen it was built on: the finished window shows when the game ends, and
    /// the pause button, Escape and every popup button call this controller. A scene whose buttons restart or leave
    /// otherwise than the controller's keys passes its own.
    /// </summary>
    public void Attach(GameScreenParts parts, Action? restart = null, Action? mainMenu = null)
    {
        end.Ended += (won, best) => ShowFinished(parts.Finished, won, best);
        if (NoticeOverlay.Of(Engine) is { } notices)
        {
            // A notice clicked mid-game leaves the game as the pause window's way out does.
            notices.Leaving += GiveUp;
            leavingHooked = notices;
        }
        var again = restart ?? Restart;
        var leave = mainMenu ?? MainMenu;
        GameUi.Connect(parts, navigation.Controls(() => CanPause, Pause, Unpause, () => { GiveUp(); again(); }, () => { GiveUp(); leave(); }));
    }

    private NoticeOverlay? leavingHooked;

    protected override void OnDestroy()
    {
        if (leavingHooked != null) leavingHooked.Leaving -= GiveUp;
        base.OnDestroy();
    }

    /// <summary>The finished window for the way the game ended.</summary>
    protected virtual void ShowFinished(GameFinishedView finished, bool won, bool best) => finished.Show(won, best);
}
