namespace Playbox.Sound;

/// <summary>Put on a button that plays its own sound, so the app's select click does not play over it.</summary>
public sealed class NoClickSound : Component { }
