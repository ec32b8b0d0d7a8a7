namespace Velmora;

/// <summary>The trivia screens' own music player: the same rules, its own single instance.</summary>
public sealed class BackgroundMusic : Playbox.Sound.MusicPlayer<BackgroundMusic> { }
