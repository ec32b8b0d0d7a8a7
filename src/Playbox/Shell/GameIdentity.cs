/*
 * Holds the fixed rows that describe the games, with the difficulty names, and finds a row by its
 * scene name.
 */
namespace Playbox.Shell;

/// <summary>One row of the game table: the names that tie a game's menu button, scene, keys and ranking together.</summary>
public sealed record GameInfo(int Index, string Title, string ButtonName, string SceneName, string HighScoreKey, string RankingLabel, string TrophyPrefix);

public static class GameTable
{
    /// <summary>
    /// Each row's Index equals its position here; keep that when adding or moving rows.
    /// </summary>
    public static readonly GameInfo[] All =
    {
        new(0, "Scrambled Word", "ScrambledWordButton", "ScrabbleGame", "ScrambledHighScore", "Scrambled", "Scrabble"),
        new(1, "Matching", "MatchingGameButton", "MatchingGame", "MatchingHighScore", "Matching", "Matching"),
        new(2, "Sliding Puzzle", "SlidingPuzzleButton", "SlidingPuzzle", "SlidingHighScore", "Sliding", "Sliding"),
        new(3, "Word Search", "WordSearchButton", "WordSearch", "WordHighScore", "Search", "Search"),
        new(4, "Memory", "MemoryGameButton", "MemoryGame", "MemoryHighScore", "Memory", "Memory"),
        new(5, "Trivia Quiz", "TriviaQuizButton", "TriviaQuizSelectMode", "QuizHighScore", "Trivia", "Trivia"),
    };

    /// <summary>
    /// The order matches the menu's easy, medium and hard buttons, which take their labels from
    /// here by index.
    /// </summary>
    public static readonly string[] DifficultyNames = { "Easy", "Medium", "Hard" };

    /// <summary>
    /// The match is exact and case-sensitive; an unknown or null scene name gives null.
    /// </summary>
    public static GameInfo? BySceneName(string? scene) => All.FirstOrDefault(g => g.SceneName == scene);
}
