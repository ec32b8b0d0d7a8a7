using System.Collections;
using Playbox.Platform;

namespace Playbox.Games.Scrambled;

/// <summary>A button's delayed way out: plays its sound, waits <see cref="loadDelay"/> and loads, restarts or opens a link.</summary>
public sealed class RVNLoadLevel : Component
{
    public float loadDelay = 1f;
    public string urlName = "";
    public string levelName = "";
    public AudioClip? soundLoad;
    public string soundSourceTag = "Sound";
    public SceneObject? soundSource;
    public SceneObject? gameController;

    // One way out per scene: a second press while the first waits does nothing.
    private static bool Leaving(Engine e) => e.GetStatic<LeavingMark>()?.Scene == e.Scenes.ActiveScene;
    private sealed class LeavingMark(Scene? scene) { public Scene? Scene { get; } = scene; }

    protected override void Start()
    {
        gameController = Engine.FindWithTag("GameController");
        if (soundSource == null && soundSourceTag.Length > 0) soundSource = Engine.FindWithTag(soundSourceTag);
    }

    public void LoadLevel() => Begin(ExecuteLoadLevel);
    public void RestartLevel() => Begin(ExecuteRestartLevel);
    public void LoadURL() => Begin(ExecuteLoadURL);

    private void Begin(Action execute)
    {
        if (execute != ExecuteLoadURL)
        {
            if (Leaving(Engine)) return;
            Engine.SetStatic(new LeavingMark(Engine.Scenes.ActiveScene));
        }
        Time.timeScale = 1;
        if (soundLoad != null) soundSource?.GetComponent<AudioSource>()?.PlayOneShot(soundLoad);
        // Real seconds: a pause opened during the wait must not hold the way out.
        StartCoroutine(After(execute));
    }

    private IEnumerator After(Action execute)
    {
        if (loadDelay > 0) yield return Wait.RealSeconds(loadDelay);
        execute();
    }

    public void ExecuteLoadLevel()
    {
        Time.timeScale = 1;
        Scenes.LoadScene(levelName);
    }

    public void ExecuteRestartLevel()
    {
        Time.timeScale = 1;
        var active = Scenes.ActiveScene;
        if (active != null) Scenes.LoadScene(active.Name);
    }

    public void ExecuteLoadURL() => Engine.Links.Open(urlName);

    /// <summary>Tells the tagged game object to start, when it has a way to; nothing happens otherwise.</summary>
    public void StartGame()
    {
        if (gameController == null) return;
        foreach (var c in gameController.GetComponents<IStartGame>()) c.StartGame();
    }
}
