using Playbox.GameParts;

namespace Playbox.Games.Matching;

/// <summary>
/// A delayed scene change for the matching game's buttons: time runs again at once, the scene changes
/// <see cref="DelayedSceneLoad.loadDelay"/> seconds later. Meanwhile the game's clock stands and its cards take no
/// picks, so nothing ends behind a pressed button.
/// </summary>
public sealed class PDLLoadLevel : DelayedSceneLoad
{
    private bool pending;

    // Its sound is kept for the scene's set-up; the buttons' own click plays instead.
    public PDLLoadLevel() : base(0.5f) { }

    public override void ExecuteLoadURL()
    {
        pending = false;
        if (gameController?.GetComponent<PDLGameController>() is { } game) game.leaving = false;
        // The desktop build hands no links to the system: a page opened from a game would hide the window.
        Log.Info("Link not opened: " + urlName);
    }

    /// <summary>The controller starts its game itself when its scene starts, so the message has no receiver.</summary>
    public override void StartGame()
    {
        if (gameController == null) Log.Warning("No object tagged GameController.");
    }

    /// <summary>One change at a time: a second press while one waits does nothing.</summary>
    protected override void Begin(Action execute, bool leavesScene)
    {
        if (pending) return;
        pending = true;
        Time.timeScale = 1;
        if (gameController?.GetComponent<PDLGameController>() is { } game) game.leaving = true;
        Invoke(execute, loadDelay);
    }
}
