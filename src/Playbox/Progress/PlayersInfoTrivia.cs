namespace Playbox.Progress;

/// <summary>A row of the Trivia ranking table.</summary>
public sealed record PlayersInfoTrivia(string name, int score, bool own) : PlayersInfo(name, score, own);
