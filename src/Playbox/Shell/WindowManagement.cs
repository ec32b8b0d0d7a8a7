using Playbox.Scenes;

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

    /// <summary>
    /// The role's number is the index into windows, so the array must follow the enum's order; a
    /// role past its end gives null.
    /// </summary>
    private SceneObject? W(WindowRole role) => (int)role < windows.Length ? windows[(int)role] : null;

    protected override void Awake()
    {
        foreach (var w in windows) w?.SetActive(false);
    }

    protected override void Start()
    {
        gameManager = Engine.Find("GameManager")?.GetComponent<GameManager>();
        if (Scenes.ActiveScene?.Name == "MainScene")
        {
            // 0, the first launch, shows the intro and stores 1; from then on 1 opens the menu.
            int intro = Prefs.GetInt("FirstTimeIntro");
            if (intro == 0)
            {
                Open(WindowRole.Intro);
                Prefs.SetInt("FirstTimeIntro", 1);
            }
            else if (intro == 1)
            {
                Open(WindowRole.Menu);
                // A false hide flag asks for the window to reopen; trophies win when both are
                // false.
                if (gameManager != null && !gameManager.TrophieWindowHide) Open(WindowRole.Trophies);
                else if (gameManager != null && !gameManager.RankingWindowHide) Open(WindowRole.Ranking);
            }
        }
        else if (windows.Length > 0)
        {
            Open(WindowRole.Intro);
        }
    }

    /// <summary>
    /// Leaves other windows active, so the menu stays visible under a reopened trophies or ranking
    /// window.
    /// </summary>
    private void Open(WindowRole role)
    {
        var w = W(role);
        if (w == null) return;
        w.SetActive(true);
        currentWindow = w;
    }

    public void ChangeWindow(SceneObject window)
    {
        // The intro is switched off altogether, whereas a sub-window stays active and loses only
        // its dimmer.
        if (currentWindow != null && currentWindow.Name == "IntroContent") currentWindow.SetActive(false);
        // A window opened over another (about over settings) brings its own dimmer; the one below steps aside.
        if (currentWindow != null && currentWindow != window && IsSubWindow(currentWindow)) SetDim(currentWindow, false);
        SetDim(window, true);
        window.SetActive(true);
        currentWindow = window;
    }

    private bool IsSubWindow(SceneObject w) => w != W(WindowRole.Intro) && w != W(WindowRole.Menu);

    private static void SetDim(SceneObject window, bool on) => window.Find("Dim")?.SetActive(on);

    public void HideWindow() => currentWindow?.SetActive(false);

    /// <summary>Windows opened from another window (a module's), and the window each goes back to.</summary>
    public Dictionary<SceneObject, SceneObject> BackTo { get; } = new();

    public void GoBack()
    {
        if (currentWindow == null) return;
        if (BackTo.TryGetValue(currentWindow, out var parent))
        {
            currentWindow.SetActive(false);
            currentWindow = null;
            ChangeWindow(parent);
        }
        else if (currentWindow == W(WindowRole.About))
        {
            currentWindow.SetActive(false);
            currentWindow = W(WindowRole.Settings);
            if (currentWindow != null) SetDim(currentWindow, true);
        }
        else if (currentWindow == W(WindowRole.Trophies))
        {
            currentWindow.SetActive(false);
            currentWindow = W(WindowRole.Menu);
            if (gameManager != null) gameManager.TrophieWindowHide = true;
        }
        else
        {
            var hidden = currentWindow;
            hidden.SetActive(false);
            currentWindow = W(WindowRole.Menu);
            if (hidden == W(WindowRole.Ranking) && gameManager != null) gameManager.RankingWindowHide = true;
        }
    }

    /// <summary>Escape goes back from a sub-window, as desktop players expect.</summary>
    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel") || currentWindow == null) return;
        if (currentWindow == W(WindowRole.Intro) || currentWindow == W(WindowRole.Menu)) return;
        // While a text field has focus, Cancel must not close the window around it.
        if (Engine.Ui.Selected is TextInput { IsFocused: true }) return;
        GoBack();
    }
}
