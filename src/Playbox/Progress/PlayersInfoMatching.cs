namespace Playbox.Progress;

/// <summary>A row of the Matching ranking table.</summary>
public sealed record PlayersInfoMatching(string name, int score, bool own) : PlayersInfo(name, score, own);
