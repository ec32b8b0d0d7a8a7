namespace Playbox.Scenes;

/// <summary>The pause window's open and close, from the pause button and from Escape (the desktop habit).</summary>
public sealed class GamePauseKeys : Component
{
    public GameControls? game;
    public SceneObject? pauseWindow;
    public SceneObject[] blockers = Array.Empty<SceneObject>();

    public void OpenPause()
    {
        if (game == null || pauseWindow == null || !game.CanPause()) return;
        foreach (var b in blockers) if (b.ActiveSelf) return;
        game.Pause();
        pauseWindow.SetActive(true);
    }

    public void ClosePause()
    {
        pauseWindow?.SetActive(false);
        game?.Unpause();
    }

    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel")) return;
        if (pauseWindow is { ActiveSelf: true }) ClosePause();
        else OpenPause();
    }
}
