using Playbox.Cloud;
using Playbox.Shell;

namespace Playbox.GameParts;

/// <summary>
/// What every game controller holds alike: the kit's parts (rolling score, countdown, end step, navigation), the
/// app-wide objects it found, and the fields each game names the same, forwarded onto the parts. A game's rules,
/// its end and its own controls stay in the game's controller.
/// </summary>
public abstract class GameController : Component
{
    public readonly RollingScore rolling;
    public readonly Countdown countdown;
    public readonly GameEnd end;
    public readonly GameNavigation navigation;
    public GameManager? gameManager;
    public FirebaseRequestManager? requestManager;

    /// <param name="countdown">The game's clock: its starting seconds and when it tests for the end.</param>
    /// <param name="bestKey">Where the best score is kept (also the cloud score field).</param>
    /// <param name="eventPrefix">The won and lost events are this and "GameWon"/"GameLost".</param>
    /// <param name="texts">The finished window's wording.</param>
    /// <param name="rolling">A score label that rolls otherwise than upwards by whole numbers.</param>
    protected GameController(Countdown countdown, string bestKey, string eventPrefix, EndTexts texts, RollingScore? rolling = null)
    {
        this.rolling = rolling ?? new RollingScore();
        this.countdown = countdown;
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

    /// <summary>Looks up the app-wide objects and the shared screen's parts, keeping the two managers.</summary>
    protected GameScreenObjects FindScreen()
    {
        var found = GameScreenObjects.Find(Engine);
        (gameManager, requestManager) = (found.Manager, found.Cloud);
        return found;
    }

    public void ShowTrophieWindow() => navigation.ShowTrophieWindow();
    public void ShowRankingWindow() => navigation.ShowRankingWindow();
}
