using Playbox.Platform;

namespace Velmora;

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
