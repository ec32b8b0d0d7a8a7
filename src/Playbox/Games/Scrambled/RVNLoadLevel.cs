using System.Collections;
using Playbox.GameParts;

namespace Playbox.Games.Scrambled;

/// <summary>A button's delayed way out of the scrambled word game: plays its sound, waits <see cref="DelayedSceneLoad.loadDelay"/> and loads, restarts or opens a link.</summary>
public sealed class RVNLoadLevel : DelayedSceneLoad
{
    public string soundSourceTag = "Sound";
    public SceneObject? soundSource;

    public RVNLoadLevel() : base(1f) { }

    // One way out per scene: a second press while the first waits does nothing.
    private static bool Leaving(Engine e) => e.GetStatic<LeavingMark>()?.Scene == e.Scenes.ActiveScene;
    private sealed class LeavingMark(Scene? scene) { public Scene? Scene { get; } = scene; }

    protected override void Start()
    {
        base.Start();
        if (soundSource == null && soundSourceTag.Length > 0) soundSource = Engine.FindWithTag(soundSourceTag);
    }

    protected override void Begin(Action execute, bool leavesScene)
    {
        if (leavesScene)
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

    public override void ExecuteLoadURL() => Engine.Links.Open(urlName);

    /// <summary>Tells the tagged game object to start, when it has a way to; nothing happens otherwise.</summary>
    public override void StartGame()
    {
        if (gameController == null) return;
        foreach (var c in gameController.GetComponents<IStartGame>()) c.StartGame();
    }
}
