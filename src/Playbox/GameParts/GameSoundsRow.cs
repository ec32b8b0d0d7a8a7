using Playbox.Scenes;
using Playbox.Sound;

namespace Playbox.GameParts;

/// <summary>
/// The pause window's row for a game's own sound player: under the music and effects switches and drawn as they
/// are, a row "GameSoundsRow" (in the slot "GameSoundsSlot") whose switch flips the game's <see cref="GameSoundSwitch"/>.
/// </summary>
public static class GameSoundsRow
{
    public static T Add<T>(Engine e, GameScreenParts parts) where T : GameSoundSwitch, new()
    {
        var slot = GameUi.AddPauseRow(e, parts, "GameSoundsSlot", SoundSetup.GameRowHeight);
        var slider = SoundWidgets.Row(e, "GameSounds", slot, "Game sounds", "UnmutedIcon", Theme.SoundAccent, SoundSetup.GameRowHeight);
        var row = slider.SceneObject.Parent!;
        row.Stretch();
        var toggle = row.AddComponent<T>();
        var look = row.AddComponent<GameSoundLook>();
        (look.toggle, look.slider) = (toggle, slider);
        slider.OnValueChanged.AddListener(_ => look.Apply());
        // The window sleeps until it first opens; the switch takes its stored state now, so it holds from the start.
        toggle.TakeStoredState();
        return toggle;
    }
}
