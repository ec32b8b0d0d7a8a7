namespace Playbox.Scenes;

/// <summary>
/// A part of the app that adds to the shared scenes: app-wide objects in the boot scene, windows and controls in
/// the main scene, controls on every game screen. Each hook is optional. A game's row is a module too.
/// </summary>
public interface IAppModule
{
    /// <summary>Creates app-wide objects beside "GameManager" when the boot scene is built.</summary>
    void CreateAppObjects(Engine e, AppSettings settings) { }

    /// <summary>Fills in the main scene's windows and adds controls to the menu.</summary>
    void ExtendMainScene(Engine e, MainSceneObjects main) { }

    /// <summary>Adds controls to a game screen (its pause window, its header) while the game's scene is built.</summary>
    void ExtendGameScreen(Engine e, GameScreenParts screen) { }
}
