namespace Playbox.Sound;

/// <summary>The music player <see cref="SoundManager"/> mutes and unmutes (scene object "BackgroundMusic").</summary>
public sealed class BackgroundMusic : MusicPlayer<BackgroundMusic> { }
