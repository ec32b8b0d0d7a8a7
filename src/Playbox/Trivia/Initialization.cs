using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>First-run sound switches for every trivia scene: on unless the player has set them.</summary>
public sealed class Initialization : Component
{
    protected override void Awake()
    {
        if (!Prefs.HasKey("sound_enabled")) Prefs.SetInt("sound_enabled", 1);
        if (!Prefs.HasKey("music_enabled")) Prefs.SetInt("music_enabled", 1);
    }
}
