namespace Playbox.Progress;

/// <summary>A row of the Sliding ranking table.</summary>
public sealed record PlayersInfoSliding(string name, int score, bool own) : PlayersInfo(name, score, own);
