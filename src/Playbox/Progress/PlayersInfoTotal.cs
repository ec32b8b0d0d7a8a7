namespace Playbox.Progress;

/// <summary>A row of the Total ranking table.</summary>
public sealed record PlayersInfoTotal(string name, int score, bool own) : PlayersInfo(name, score, own);
