using Playbox.Platform;

namespace Playbox.Sound;

/// <summary>The app-wide player of named sounds and effects, gated by the sound switches.</summary>
public sealed class SoundManager : Component
{
    public List<AudioClip> Sounds = new();
    public List<AudioClip> Effects = new();

    public static SoundManager? Instance => Engine.CurrentOrNull?.GetStatic<SoundManager>();

    public void PlaySound(string soundName, bool loop) { }
    public void PlayEffects(string effectName, bool loop) { }
}
