namespace Playbox.Progress;

/// <summary>
/// What a ranking answer can reflect of the player: who is signed in, the player's own score for the table, and
/// whether a write of the player's document was still on its way when the table was asked.
/// </summary>
public readonly record struct RankingBasis(string? User, int OwnScore, bool WriteInFlight);
