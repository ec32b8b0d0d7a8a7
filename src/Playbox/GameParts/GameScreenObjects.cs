using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.GameParts;

/// <summary>
/// What every game controller looks up when its scene starts: the app-wide objects by name and the shared
/// screen's parts by their paths. The popups are built hidden, so they are found among inactive objects too.
/// </summary>
public sealed record GameScreenObjects(
    GameManager? Manager,
    FirebaseRequestManager? Cloud,
    SceneObject? TimerIcon,
    Image? TimerBar,
    Label? TimerText,
    Label? ScoreText,
    SceneObject? GameScreen,
    SceneObject? FinishedWindow,
    SceneObject? PauseWindow,
    SceneObject? ContentMissingWindow)
{
    /// <summary>Looks everything up; a missing app-wide object is logged ("Game Manager not found.").</summary>
    public static GameScreenObjects Find(Engine e)
    {
        var manager = e.Find("GameManager")?.GetComponent<GameManager>();
        if (manager == null) e.Log.Error("Game Manager not found.");
        var cloud = e.Find("FirebaseManager")?.GetComponent<FirebaseRequestManager>();
        if (cloud == null) e.Log.Error("Firebase Manager not found.");
        var icon = e.Find(GamePaths.TimerIcon);
        return new GameScreenObjects(manager, cloud, icon,
            (icon?.Find("ProgressBar") ?? e.Find("ProgressBar"))?.GetComponent<Image>(),
            e.Find(GamePaths.TimerText)?.GetComponent<Label>(),
            e.Find(GamePaths.Score)?.GetComponent<Label>(),
            e.Find("GameScreen"),
            e.FindAny(GamePaths.FinishedWindow),
            e.FindAny(GamePaths.PauseWindow),
            e.FindAny(GamePaths.ContentMissingWindow));
    }

    /// <summary>Hands the parts their labels and windows: the score label, the countdown group, the finished window.</summary>
    public void Wire(RollingScore score, Countdown? countdown, GameEnd end)
    {
        score.Label = ScoreText;
        if (countdown != null) (countdown.Icon, countdown.Bar, countdown.Text) = (TimerIcon, TimerBar, TimerText);
        end.Window = FinishedWindow;
    }
}
