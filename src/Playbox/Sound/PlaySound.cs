namespace Playbox.Sound;

/// <summary>A button's sound: its click handlers call <see cref="Play"/> or <see cref="PlayEffect"/> with a sound's name.</summary>
public sealed class PlaySound : Component
{
    public void Play(string soundName) => SoundManager.Instance?.PlaySound(soundName, false);
    public void PlayEffect(string soundName) => SoundManager.Instance?.PlayEffects(soundName, false);
}
