using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>One trophy of the catalogue: its texts, goal, cup and what it reads.</summary>
/// <param name="Key">The trophy-progress key it reads (per-game trophies only).</param>
/// <param name="BestScoreKey">The best-score key whose value it shows (high-score trophies only).</param>
public sealed record TrophyRow(int Number, string Name, string Description, int Goal, Cup Cup, TrophyGoal Counts, string? Key = null, string? BestScoreKey = null);
