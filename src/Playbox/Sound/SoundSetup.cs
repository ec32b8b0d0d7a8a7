using Playbox.Platform;

namespace Playbox.Sound;

/// <summary>Adds the sound player to the boot scene and the sound controls to the menu and the games.</summary>
public static class SoundSetup
{
    public static void Register() { }

    /// <summary>Builds the pause window's music and effects switches (with <c>GameSoundSettings</c>) under <paramref name="parent"/>.</summary>
    public static SceneObject BuildGameSoundSettings(Engine e, SceneObject parent) => e.CreateObject("GameSoundSettings", parent);
}
