using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.GameParts;

/// <summary>
/// A game's pause and leave operations: pause stops game time (time scale 0), unpause starts it again, and every
/// way out of the scene (restart, main menu) leaves time running at scale 1. The trophies and ranking buttons
/// clear the game state's window flags, so the menu opens with that window on top.
/// </summary>
public sealed class GameNavigation(Component owner)
{
    private Engine Engine => owner.Engine;

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        IsPaused = true;
        Engine.Time.timeScale = 0;
    }

    public void Unpause()
    {
        IsPaused = false;
        Engine.Time.timeScale = 1;
    }

    /// <summary>Loads the game's scene again.</summary>
    public void Restart()
    {
        Engine.Time.timeScale = 1;
        var active = Engine.Scenes.ActiveScene;
        if (active != null) Engine.Scenes.LoadScene(active.Name);
    }

    public void MainMenu()
    {
        Engine.Time.timeScale = 1;
        Engine.Scenes.LoadScene("MainScene");
    }

    /// <summary>
    /// What the shared screen's buttons and Escape call: the game says when it may pause and, where its own differ,
    /// how it pauses, resumes, restarts and leaves; the rest are this part's.
    /// </summary>
    public GameControls Controls(Func<bool> canPause, Action? pause = null, Action? unpause = null, Action? restart = null, Action? mainMenu = null) =>
        new(canPause, pause ?? Pause, unpause ?? Unpause, restart ?? Restart, mainMenu ?? MainMenu, ShowTrophieWindow, ShowRankingWindow);

    public void ShowTrophieWindow()
    {
        if (GameManager.Instance is { } gm) gm.TrophieWindowHide = false;
    }

    public void ShowRankingWindow()
    {
        if (GameManager.Instance is { } gm) gm.RankingWindowHide = false;
    }
}
