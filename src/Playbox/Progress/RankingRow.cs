namespace Playbox.Progress;

/// <summary>One row of a ranking table; <paramref name="Own"/> marks the asking player's own document.</summary>
public sealed record RankingRow(string Nickname, int Score, bool Own);
