namespace Playbox.Wire;

/// <summary>
/// The score fields of a player's document as the shipped game table makes them: the general score, then each
/// game's best score in table order. A service started without its own list ranks these; the app hands its
/// embedded service the fields of the table it runs, which equal these for the shipped table.
/// </summary>
public static class UserScoreFields
{
    public const string Total = "TotalScore";

    public static readonly IReadOnlyList<string> Default =
        [Total, "ScrambledHighScore", "MatchingHighScore", "SlidingHighScore", "WordHighScore", "MemoryHighScore", "QuizHighScore"];
}
