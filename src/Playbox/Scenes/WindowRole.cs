namespace Playbox.Scenes;

/// <summary>The main scene's windows, in the window list's order.</summary>
public enum WindowRole { Intro, Menu, Settings, About, Profile, Help, Trophies, Ranking, Statistics }
