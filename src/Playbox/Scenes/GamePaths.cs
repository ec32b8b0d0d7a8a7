/*
 * Holds the object paths of the shared game screen as constants, each built from its parent's, so
 * renaming a parent here carries through to the paths below it. The strings must match the object
 * names the scene is built with, since a lookup goes by name. Some start at the canvas and others
 * are relative to an object further down, so the starting point of a lookup has to suit the
 * constant.
 */
namespace Playbox.Scenes;

/// <summary>The scene paths of the shared game screen, as the controllers look them up and the tests drive them.</summary>
public static class GamePaths
{
    public const string SafeArea = "Canvas/SafeArea";
    /// <summary>The board area; a game puts its board here ("Canvas/SafeArea/GameScreen/MemoryBoard").</summary>
    public const string GameScreen = SafeArea + "/GameScreen";
    /// <summary>
    /// Has no canvas prefix, so Score and PauseButton, built on it, are relative too.
    /// </summary>
    public const string Header = "PlaceholderGameButtons";
    public const string Score = Header + "/PlaceholderScore/Score";
    /// <summary>
    /// Not under Header: the timer's paths start at the icon itself.
    /// </summary>
    public const string TimerIcon = "PlaceholderTimeIcon";
    public const string TimerText = TimerIcon + "/Text";
    public const string TimerBar = TimerIcon + "/ProgressBar";
    public const string PauseButton = Header + "/PauseButton";

    public const string PauseWindow = SafeArea + "/PauseWindow";
    public const string Resume = PauseWindow + "/ResumeButton";
    public const string PauseRestart = PauseWindow + "/RestartButton";
    public const string PauseMainMenu = PauseWindow + "/MainMenuButton";

    public const string FinishedWindow = SafeArea + "/GameFinishedWindow";
    public const string FinishedMenu = FinishedWindow + "/PlaceholderGameFinishedMenu";
    /// <summary>Relative to <see cref="FinishedWindow"/>, as the end step finds them.</summary>
    public const string FinishedScoreLabel = "PlaceholderGameFinishedMenu/PlaceholderScores/ScorePatch/Score";
    /// <summary>
    /// Relative to FinishedWindow, like the score label above.
    /// </summary>
    public const string FinishedHighScoreLabel = "PlaceholderGameFinishedMenu/PlaceholderScores/PlaceholderHighScore/HighScore";
    /// <summary>
    /// The same label from the canvas down, for a lookup that does not start at the window.
    /// </summary>
    public const string FinishedScore = FinishedWindow + "/" + FinishedScoreLabel;
    public const string FinishedHighScore = FinishedWindow + "/" + FinishedHighScoreLabel;
    public const string FinishedRestart = FinishedMenu + "/RestartButton";
    public const string FinishedMainMenu = FinishedMenu + "/MainMenuButton";
    public const string FinishedTrophies = FinishedMenu + "/ProgressButtons/TrophiesButton";
    public const string FinishedRanking = FinishedMenu + "/ProgressButtons/RankingButton";

    public const string ContentMissingWindow = SafeArea + "/ContentMissingWindow";
    /// <summary>
    /// The button is named "RestartButton", as in the pause and finished windows, so only the
    /// parent path tells them apart.
    /// </summary>
    public const string ContentMissingRetry = ContentMissingWindow + "/Card/RestartButton";
    public const string ContentMissingBack = ContentMissingWindow + "/Card/BackButton";
}
