namespace Playbox.Scenes;

/// <summary>
/// How a game deals its daily: the fixed difficulty (1 Easy … 3 Hard), whether it runs on the clock, whether the
/// player can switch the clock off (so a game ID says which), and the scene a daily or an ID starts in when the
/// game's own first scene is a menu.
/// </summary>
public sealed record DailyPlan(int Difficulty = 3, bool Timed = true, bool TimedSwitch = false, string? Scene = null);
