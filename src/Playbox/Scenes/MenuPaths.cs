/*
 * Builds each window's path by appending to the safe area's path, so changing one constant moves
 * the paths built on it. Window maps a role to one of these constants; a role without an arm of
 * its own gets the Ranking path rather than an exception.
 */
namespace Playbox.Scenes;

/// <summary>The scene paths of the main scene's windows and the controls other code and the tests reach.</summary>
public static class MenuPaths
{
    public const string SafeArea = GamePaths.SafeArea;
    public const string Intro = SafeArea + "/IntroContent";
    public const string IntroSignIn = Intro + "/PlaceholderButtons";
    public const string Menu = SafeArea + "/Menu";
    public const string Settings = SafeArea + "/Settings";
    public const string About = SafeArea + "/About";
    public const string Profile = SafeArea + "/Profile";
    public const string ProfileSignIn = Profile + "/PlaceholderProfile/PlaceholderLoginButtons";
    public const string Help = SafeArea + "/Help";
    public const string Trophies = SafeArea + "/Trophies";
    /// <summary>
    /// Extends the Trophies path down to a button inside the window, so renaming any object along
    /// the way breaks the lookup.
    /// </summary>
    public const string TrophiesClose = Trophies + "/PlaceholderAchievements/Card/CloseButton";
    public const string Ranking = SafeArea + "/Ranking";
    public const string RankingClose = Ranking + "/PlaceholdeRanking/Card/CloseButton";
    /// <summary>
    /// Window needs its explicit arm for this one, or the Statistics role would yield Ranking.
    /// </summary>
    public const string Statistics = SafeArea + "/Statistics";

    /// <summary>The path of a window by its role.</summary>
    public static string Window(WindowRole role) => role switch
    {
        WindowRole.Intro => Intro,
        WindowRole.Menu => Menu,
        WindowRole.Settings => Settings,
        WindowRole.About => About,
        WindowRole.Profile => Profile,
        WindowRole.Help => Help,
        WindowRole.Trophies => Trophies,
        WindowRole.Statistics => Statistics,
        _ => Ranking,
    };
}
