using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>Adds the sound player and the music to the boot scene and the sound controls to the menu and the games.</summary>
public sealed class SoundModule : IAppModule
{
    void IAppModule.CreateAppObjects(Engine e, AppSettings settings) => SoundSetup.CreateAppObjects(e, settings);

    /// <summary>The Settings window's three switches and the menu's round mute button left of the trophies.</summary>
    void IAppModule.ExtendMainScene(Engine e, MainSceneObjects main) => SoundSetup.ExtendMainScene(e, main);

    /// <summary>The pause window's music and effects switches.</summary>
    void IAppModule.ExtendGameScreen(Engine e, GameScreenParts screen)
    {
        if (screen.PauseWindow.Find("SoundSettings") is { } slot) SoundSetup.BuildGameSoundSettings(e, slot);
    }
}
