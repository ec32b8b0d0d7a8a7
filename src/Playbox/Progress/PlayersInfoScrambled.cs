namespace Playbox.Progress;

/// <summary>A row of the Scrambled ranking table.</summary>
public sealed record PlayersInfoScrambled(string name, int score, bool own) : PlayersInfo(name, score, own);
