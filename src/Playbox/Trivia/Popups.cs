using Playbox.Platform;

namespace Velmora;

/// <summary>The base of every trivia popup: opened by a <see cref="BaseScreen"/>, closed with its "Close" animation.</summary>
public class Popup : Component
{
    /// <summary>A popup with a "Close" animation stays this long before it goes.</summary>
    public const float RemovalDelay = 0.5f;

    public BaseScreen? ParentScreen;
    public UiEvent OnOpen { get; } = new();
    public UiEvent OnClose { get; } = new();
    public Animator? animator;
    private bool closing;

    /// <summary>True from <see cref="Close"/> on, while the popup plays out.</summary>
    public bool IsClosing => closing;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start() => OnOpen.Invoke();

    public void Close()
    {
        // A second close (a double click, Escape during the animation) would take the popup beneath off the books.
        if (closing) return;
        closing = true;
        OnClose.Invoke();
        ParentScreen?.ClosePopup();
        if (animator != null)
        {
            animator.Play("Close");
            Invoke(() => Engine.Destroy(SceneObject), RemovalDelay);
        }
        else Engine.Destroy(SceneObject);
    }
}

public sealed class AlertPopup : Popup
{
    public Label? Text;

    public void SetText(string text)
    {
        if (Text != null) Text.Text = text;
    }

    public void OnCloseButtonPressed() => Close();
}

public sealed class QuitGamePopup : Popup
{
    public void OnYesButtonPressed() => SceneTransition.Travel(Engine, "Home");

    public void OnNoButtonPressed() => Close();
}

/// <summary>
/// A replay-or-quit popup for a finished game. The game screen shows its own finished window instead, so
/// nothing opens this one; its result fields are carried for the record.
/// </summary>
public sealed class GameFinishedPopup : Popup
{
    public List<Sprite> TrophySprites = new();
    public Color ZeroScoreColor = Color.Hex("#7A7599");
    public Image? TrophyImage;
    public SceneObject? ConfettiParticles, RainParticles;
    public Label? CompletedText, ScoreText, HighScoreText;

    public void OnReplayButtonPressed()
    {
        (ParentScreen as GameScreen)?.Restart();
        Close();
    }

    public void OnQuitButtonPressed() => SceneTransition.Travel(Engine, "Home");
}

/// <summary>A one-call scene change for the trivia's buttons.</summary>
public sealed class SceneTransition : Component
{
    public void TravelToScene(string sceneName) => Travel(Engine, sceneName);

    /// <summary>Leaves with time running, whatever paused the screen being left.</summary>
    public static void Travel(Engine engine, string sceneName)
    {
        engine.Time.timeScale = 1;
        engine.Scenes.LoadScene(sceneName);
    }
}
