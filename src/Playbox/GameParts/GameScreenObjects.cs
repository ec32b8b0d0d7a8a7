using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.GameParts;

/// <summary>
/// What every game controller looks up when its scene starts: the app-wide objects by name and the shared
/// screen's parts by their paths. The popups are built hidden, so they are found among inactive objects too.
/// The screen's parts are the kit's own, so a missing one is a fault (<see cref="KitLookup"/>), except the finished
/// window, whose absence the end step handles; the app-wide objects may be missing in a scene started on its own,
/// which is logged ("Game Manager not found.").
/// </summary>
public sealed record GameScreenObjects(
    GameManager? Manager,
    FirebaseRequestManager? Cloud,
    SceneObject TimerIcon,
    Image TimerBar,
    Label TimerText,
    Label ScoreText,
    SceneObject GameScreen,
    SceneObject? FinishedWindow,
    SceneObject PauseWindow,
    SceneObject ContentMissingWindow)
{
    public static GameScreenObjects Find(Engine e)
    {
        var manager = e.Find("GameManager")?.GetComponent<GameManager>();
        if (manager == null) e.Log.Error("Game Manager not found.");
        var cloud = e.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        if (cloud == null) e.Log.Error("Firebase Manager not found.");
        var icon = e.Require(GamePaths.TimerIcon);
        // Below the icon, so a game may hide the bar (an untimed puzzle) and still hand it over.
        return new GameScreenObjects(manager, cloud, icon,
            icon.Require<Image>("ProgressBar"),
            icon.Require<Label>("Text"),
            e.Require<Label>(GamePaths.Score),
            e.Require("GameScreen"),
            // Optional: without it the end step logs "GameOverCanvasNotFound!" and still keeps the score where a game says so.
            e.FindAny(GamePaths.FinishedWindow),
            e.Require(GamePaths.PauseWindow, includeInactive: true),
            e.Require(GamePaths.ContentMissingWindow, includeInactive: true));
    }

    /// <summary>Hands the parts their labels and windows: the score label, the countdown group, the finished window.</summary>
    public void Wire(RollingScore score, Countdown? countdown, GameEnd end)
    {
        score.Label = ScoreText;
        if (countdown != null) (countdown.Icon, countdown.Bar, countdown.Text) = (TimerIcon, TimerBar, TimerText);
        end.Window = FinishedWindow;
    }
}
