namespace Playbox.Games.Matching;

/// <summary>Board sizes, clock and score settings of one difficulty.</summary>
public readonly record struct MatchingSettings(
    int PairsCount, int PairsIncrease, int PairsMaximum, float TimeBonus, float ScoreMultiplier);
