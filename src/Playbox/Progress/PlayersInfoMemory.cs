namespace Playbox.Progress;

/// <summary>A row of the Memory ranking table.</summary>
public sealed record PlayersInfoMemory(string name, int score, bool own) : PlayersInfo(name, score, own);
