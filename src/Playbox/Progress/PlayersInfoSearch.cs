namespace Playbox.Progress;

/// <summary>A row of the Search ranking table.</summary>
public sealed record PlayersInfoSearch(string name, int score, bool own) : PlayersInfo(name, score, own);
