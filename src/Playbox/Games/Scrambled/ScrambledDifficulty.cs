namespace Playbox.Games.Scrambled;

/// <summary>What a difficulty changes: the word score factor, the head start in level and length, the seconds
/// a solved word adds and the longest word it plays (a longer one ends the game as won).</summary>
public readonly record struct ScrambledDifficulty(string? Name, float ScoreMultiplier, int StartLevelMod, float BonusTime, int LongestWord);
