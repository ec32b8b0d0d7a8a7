using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>
/// First-run sound switches for every trivia scene: on unless the player has set them. The music playing since the
/// start, muted while its switch had no value, follows at once, so the switch never shows on over silence.
/// </summary>
public sealed class Initialization : Component
{
    protected override void Awake()
    {
        if (!Prefs.HasKey("sound_enabled")) Prefs.SetInt("sound_enabled", 1);
        if (Prefs.HasKey("music_enabled")) return;
        if (SoundManager.Instance is { } sound) sound.SetMusicEnabled(true);
        else Prefs.SetInt("music_enabled", 1);
    }
}
