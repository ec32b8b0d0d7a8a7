using Playbox.Scenes;

namespace Playbox;

/// <summary>
/// The game table: one row per game, in index order. A game that has not landed yet has no builder and shows a
/// stand-in scene. A new game adds its row here and its folder under Games/. Builders are named in full, so no
/// game's namespace is imported here and two games' rows never meet in one using block.
/// </summary>
public static class GameRows
{
    public static readonly GameInfo Scrambled = new(0, "Scrambled Word", "ScrambledWordButton", "ScrabbleGame", "ScrambledHighScore", "Scrambled", "Scrabble",
        Color.Hex("#FF7A59"), "pencil", "Put the letters in order",
        "swap two letters at a time until the row spells the word, before time runs out.")
    {
        Build = Games.Scrambled.ScrambledScene.Build,
        ExtraScenes = new[] { new GameScene("CS_Game", "Scrambled Word", Games.Scrambled.ScrambledScene.BuildOwnWords) },
    };

    public static readonly GameInfo Matching = new(1, "Matching", "MatchingGameButton", "MatchingGame", "MatchingHighScore", "Matching", "Matching",
        Color.Hex("#3CB4FF"), "balloon", "Pair pictures with names",
        "pair each picture with its name. Every cleared board wins back time.")
    {
        Build = Games.Matching.MatchingScene.Build,
    };

    public static readonly GameInfo Sliding = new(2, "Sliding Puzzle", "SlidingPuzzleButton", "SlidingPuzzle", "SlidingHighScore", "Sliding", "Sliding",
        Color.Hex("#8E6CFF"), "rocket", "Slide the pieces home",
        "slide the pieces until the picture is whole again. Play timed or relaxed.")
    {
        Build = Games.Sliding.SlidingScene.Build,
    };

    public static readonly GameInfo WordSearch = new(3, "Word Search", "WordSearchButton", "WordSearch", "WordHighScore", "Search", "Search",
        Color.Hex("#2ECC9A"), "book", "Find the hidden words",
        "drag across the letters to find every word in the grid.")
    {
        Build = Games.WordSearch.WordSearchScene.Build,
    };

    public static readonly GameInfo Memory = new(4, "Memory", "MemoryGameButton", "MemoryGame", "MemoryHighScore", "Memory", "Memory",
        Color.Hex("#FFB22C"), "gift", "Turn tiles, find pairs",
        "turn two tiles at a time and find all the pairs. Runs of matches score big.")
    {
        Build = Games.Memory.MemoryScene.Build,
    };

    public static readonly GameInfo Trivia = new(5, "Trivia Quiz", "TriviaQuizButton", "TriviaQuizSelectMode", "QuizHighScore", "Trivia", "Trivia",
        Color.Hex("#FF5C9E"), "crown", "Answer five questions",
        "answer five questions. Harder levels score more per answer.")
    {
        Build = Velmora.TriviaMenuScenes.ModeSelection,
        ExtraScenes = new[]
        {
            new GameScene("AltTriviaQuizGame", "Trivia Quiz", Velmora.TriviaGameScene.Build),
            new GameScene("TriviaQuizCategorySelect", "Trivia Categories", Velmora.TriviaMenuScenes.CategorySelection),
            new GameScene("Home", "Trivia Home", Velmora.TriviaMenuScenes.Home),
            new GameScene("CategorySelection", "Trivia Categories", Velmora.TriviaMenuScenes.CategorySelection),
            new GameScene("ModeSelection", "Trivia Modes", Velmora.TriviaMenuScenes.ModeSelection),
            new GameScene("Game", "Trivia Quiz", Velmora.TriviaGameScene.Build),
        },
    };

    /// <summary>The games the app ships.</summary>
    public static readonly IReadOnlyList<GameInfo> Shipped = new[] { Scrambled, Matching, Sliding, WordSearch, Memory, Trivia };

    /// <summary>Games tried as further rows in a dedicated run (<see cref="SampleSwitch"/> set to 1), never shipped.</summary>
    public static readonly IReadOnlyList<GameInfo> Samples = Array.Empty<GameInfo>();

    /// <summary>The environment switch that appends <see cref="Samples"/> to the table, for the test run that proves a new row is enough.</summary>
    public const string SampleSwitch = "PLAYBOX_SAMPLE_GAMES";

    /// <summary>The table in use: the shipped rows, then the samples in a sample run.</summary>
    public static readonly IReadOnlyList<GameInfo> All =
        Environment.GetEnvironmentVariable(SampleSwitch) == "1" ? Shipped.Concat(Samples).ToArray() : Shipped;
}
