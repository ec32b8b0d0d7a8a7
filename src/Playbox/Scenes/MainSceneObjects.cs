namespace Playbox.Scenes;

/// <summary>The main scene's parts that modules fill in.</summary>
/// <param name="Bodies">Each sub-window's body (settings, about, profile, help, trophies, ranking), the area below its title.</param>
/// <param name="IconRow">The menu's row of round buttons at the top right; append to it.</param>
/// <param name="LinkRow">The row of text links under Play (a grid of one row); a link added to it takes a column.</param>
/// <param name="Open">Opens a window on top of the menu, as its menu control would.</param>
public sealed record MainSceneObjects(
    SceneObject Canvas,
    SceneObject SafeArea,
    SceneObject Intro,
    SceneObject Menu,
    IReadOnlyDictionary<WindowRole, SceneObject> Bodies,
    SceneObject IconRow,
    SceneObject LinkRow,
    Label RankingInfo,
    Action<WindowRole> Open)
{
    public SceneObject SettingsBody => Bodies[WindowRole.Settings];
    public SceneObject AboutBody => Bodies[WindowRole.About];
    public SceneObject ProfileBody => Bodies[WindowRole.Profile];
    public SceneObject HelpBody => Bodies[WindowRole.Help];
    public SceneObject TrophiesBody => Bodies[WindowRole.Trophies];
    public SceneObject RankingBody => Bodies[WindowRole.Ranking];
}
