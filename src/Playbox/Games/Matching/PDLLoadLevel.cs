namespace Playbox.Games.Matching;

/// <summary>
/// A delayed scene change for buttons: time runs again at once, the scene changes <see cref="loadDelay"/> seconds
/// later. Meanwhile the game's clock stands and its cards take no picks, so nothing ends behind a pressed button.
/// </summary>
public sealed class PDLLoadLevel : Component
{
    public float loadDelay = 0.5f;
    public string urlName = "";
    public string levelName = "";
    /// <summary>Kept for the scene's set-up; the buttons' own click plays instead.</summary>
    public AudioClip? soundLoad;
    public SceneObject? gameController;
    private bool pending;

    protected override void Start() => gameController = Engine.FindWithTag("GameController");

    public void LoadLevel() => Later(ExecuteLoadLevel);
    public void RestartLevel() => Later(ExecuteRestartLevel);
    public void LoadURL() => Later(ExecuteLoadURL);

    public void ExecuteLoadLevel() => Scenes.LoadScene(levelName);

    public void ExecuteRestartLevel()
    {
        if (Scenes.ActiveScene is { } active) Scenes.LoadScene(active.Name);
    }

    public void ExecuteLoadURL()
    {
        pending = false;
        if (gameController?.GetComponent<PDLGameController>() is { } game) game.leaving = false;
        // The desktop build hands no links to the system: a page opened from a game would hide the window.
        Log.Info("Link not opened: " + urlName);
    }

    /// <summary>The controller starts its game itself when its scene starts, so the message has no receiver.</summary>
    public void StartGame()
    {
        if (gameController == null) Log.Warning("No object tagged GameController.");
    }

    /// <summary>One change at a time: a second press while one waits does nothing.</summary>
    private void Later(Action action)
    {
        if (pending) return;
        pending = true;
        Time.timeScale = 1;
        if (gameController?.GetComponent<PDLGameController>() is { } game) game.leaving = true;
        Invoke(action, loadDelay);
    }
}
