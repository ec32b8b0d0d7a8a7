namespace Playbox.Games.Scrambled;

/// <summary>What a level's next deal does.</summary>
public enum DealStep { Deal, LevelUp, NoWords, Won, WonAfterAPause }
