namespace Playbox.GameParts;

/// <summary>
/// A button's delayed way out of a game: loads a scene, restarts this one or opens a link <see cref="loadDelay"/>
/// seconds after the press, with time running again at once. How the wait runs, what a second press does and what a
/// link does are each game's.
/// </summary>
public abstract class DelayedSceneLoad : Component
{
    public float loadDelay;
    public string urlName = "";
    public string levelName = "";
    public AudioClip? soundLoad;
    public SceneObject? gameController;

    protected DelayedSceneLoad(float loadDelay) => this.loadDelay = loadDelay;

    protected override void Start() => gameController = Engine.FindWithTag("GameController");

    public void LoadLevel() => Begin(ExecuteLoadLevel, leavesScene: true);
    public void RestartLevel() => Begin(ExecuteRestartLevel, leavesScene: true);
    public void LoadURL() => Begin(ExecuteLoadURL, leavesScene: false);

    public void ExecuteLoadLevel()
    {
        Time.timeScale = 1;
        Scenes.LoadScene(levelName);
    }

    public void ExecuteRestartLevel()
    {
        Time.timeScale = 1;
        if (Scenes.ActiveScene is { } active) Scenes.LoadScene(active.Name);
    }

    public abstract void ExecuteLoadURL();

    /// <summary>Tells the tagged game object to start, where the game has a way to.</summary>
    public abstract void StartGame();

    /// <summary>Runs <paramref name="execute"/> after the delay; <paramref name="leavesScene"/> is false for a link.</summary>
    protected abstract void Begin(Action execute, bool leavesScene);
}
