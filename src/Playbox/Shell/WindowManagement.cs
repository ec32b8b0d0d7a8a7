using Playbox.Platform;

namespace Playbox.Shell;

/// <summary>
/// The main scene's windows: the intro on the first launch, the menu afterwards, sub-windows opened on top,
/// and the trophies or ranking window reopened when the player comes back from a game.
/// </summary>
public sealed class WindowManagement : Component
{
    public SceneObject?[] windows = Array.Empty<SceneObject?>();
    public SceneObject? currentWindow;
    public GameManager? gameManager;

    private SceneObject? W(int i) => i < windows.Length ? windows[i] : null;

    protected override void Awake()
    {
        foreach (var w in windows) w?.SetActive(false);
    }

    protected override void Start()
    {
        gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();
        if (Scenes.ActiveScene?.Name == "MainScene")
        {
            int intro = Prefs.GetInt("FirstTimeIntro");
            if (intro == 0)
            {
                Open(0);
                Prefs.SetInt("FirstTimeIntro", 1);
            }
            else if (intro == 1)
            {
                Open(1);
                if (gameManager != null && !gameManager.TrophieWindowHide) Open(6);
                else if (gameManager != null && !gameManager.RankingWindowHide) Open(7);
            }
        }
        else if (windows.Length > 0)
        {
            Open(0);
        }
    }

    private void Open(int i)
    {
        var w = W(i);
        if (w == null) return;
        w.SetActive(true);
        currentWindow = w;
    }

    public void ChangeWindow(SceneObject window)
    {
        if (currentWindow != null && currentWindow.Name == "IntroContent") currentWindow.SetActive(false);
        window.SetActive(true);
        currentWindow = window;
    }

    public void HideWindow() => currentWindow?.SetActive(false);

    public void GoBack()
    {
        if (currentWindow == null) return;
        if (currentWindow == W(3))
        {
            currentWindow.SetActive(false);
            currentWindow = W(2);
        }
        else if (currentWindow == W(6))
        {
            currentWindow.SetActive(false);
            currentWindow = W(1);
            if (gameManager != null) gameManager.TrophieWindowHide = true;
        }
        else
        {
            var hidden = currentWindow;
            hidden.SetActive(false);
            currentWindow = W(1);
            if (hidden == W(7) && gameManager != null) gameManager.RankingWindowHide = true;
        }
    }

    /// <summary>Escape goes back from a sub-window, as desktop players expect.</summary>
    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel") || currentWindow == null) return;
        if (currentWindow == W(0) || currentWindow == W(1)) return;
        if (Engine.Ui.Selected is TextInput { IsFocused: true }) return;
        GoBack();
    }
}
