/*
 * Fills the app's game list once, through static field initializers that run in the order they are
 * written. Each row must therefore stand above the lists that collect it, since a list moved above
 * a row would hold null in its place. Builders are given as method references, so filling the
 * table builds no scene. The environment is read in the same pass: only the exact value "1"
 * appends the samples, and a later change has no effect on the running process. In a sample run
 * the list has seven rows with Lights Out at position 6, equal to its index; otherwise All is the
 * same list object as Shipped.
 */
using Playbox.Scenes;

namespace Playbox;

/// <summary>
/// The game table: one row per game, in index order. A game that has not landed yet has no builder and shows a
/// stand-in scene. A new game adds its row here and its folder under Games/. Builders are named in full, so no
/// game's namespace is imported here and two games' rows never meet in one using block.
/// </summary>
public static class GameRows
{
    /// <summary>
    /// The extra scene "CS_Game" belongs to this row but has its own builder, BuildOwnWords.
    /// GameNavigation.Restart loads the active scene by its name, so a restart there comes back to
    /// "CS_Game" and not to the row's main scene. The trophy names begin with "Scrabble", like the
    /// row's last text, while the best-score key begins with "Scrambled"; keep the two apart when
    /// editing. The 70 seconds of the time trophy appear here only as wording, so changing them
    /// changes no condition in this row.
    /// </summary>
    public static readonly GameInfo Scrambled = new(0, "Scrambled Word", "ScrambledWordButton", "ScrabbleGame", "ScrambledHighScore", "Scrambled", "Scrabble",
        Color.Hex("#FF7A59"), "pencil", "Put the letters in order",
        "swap two letters at a time until the row spells the word, before time runs out.")
    {
        Build = Games.Scrambled.ScrambledScene.Build,
        Keys = "Keys: letters pick · Ctrl+H hint · Ctrl+Z undo · Esc pause",
        ExtraScenes = new[] { new GameScene("CS_Game", "Scrambled Word", Games.Scrambled.ScrambledScene.BuildOwnWords) },
        Trophies = new[]
        {
            GameTrophy.Reached("Scrabble Easy", "Scrambled Word Easy Mode",
                "Complete Scrambled Word on Easy.", Cup.Bronze),
            GameTrophy.Reached("Scrabble Medium", "Scrambled Word Medium Mode",
                "Complete Scrambled Word on Medium.", Cup.Bronze),
            GameTrophy.Reached("Scrabble Hard", "Scrambled Word Hard Mode",
                "Complete Scrambled Word on Hard.", Cup.Silver),
            GameTrophy.Reached("Scrabble Time", "Scrambled Word Time Rush",
                "Have 70 seconds or more on the clock on Scrambled Word on any difficulty.", Cup.Silver),
            GameTrophy.BestScore("Scrabble HighScore", 10000, "Scrambled Word High Score",
                "Have a High Score of 10000 on Scrambled Word on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>
    /// GameStatistics finds a game's row by comparing HighScoreKey with the best-score key its
    /// controller was given. If the two differ, it finds no row and neither an end nor a give-up is
    /// counted. The best-score trophy carries 3500 twice, as the value passed to BestScore and in
    /// the text the player reads, so change both together. GameEnd stores a best with its fraction
    /// cut off: 3499.9 is kept as 3499.
    /// </summary>
    public static readonly GameInfo Matching = new(1, "Matching", "MatchingGameButton", "MatchingGame", "MatchingHighScore", "Matching", "Matching",
        Color.Hex("#3CB4FF"), "balloon", "Pair pictures with names",
        "pair each picture with its name. Every cleared board wins back time.")
    {
        Build = Games.Matching.MatchingScene.Build,
        Keys = "Keys: arrows, Enter pick · H hint · Esc pause · M mute",
        Trophies = new[]
        {
            GameTrophy.Reached("Matching Easy", "Matching Game Easy Mode",
                "Complete Matching Game on Easy.", Cup.Bronze),
            GameTrophy.Reached("Matching Medium", "Matching Game Medium Mode",
                "Complete Matching Game on Medium.", Cup.Bronze),
            GameTrophy.Reached("Matching Hard", "Matching Game Hard Mode",
                "Complete Matching Game on Hard.", Cup.Silver),
            GameTrophy.Reached("Matching Time", "Matching Game Time Rush",
                "Win Matching Game with at least as much time on the clock as you started with, on any difficulty.", Cup.Silver),
            GameTrophy.BestScore("Matching HighScore", 3500, "Matching Game High Score",
                "Have a High Score of 3500 on Matching Game on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>
    /// This game can be played without a clock, so its time trophy asks for a timed puzzle. It also
    /// counts the other way from the time trophies of the two rows above: it wants few seconds
    /// used, not many left. Daily sets only TimedSwitch by name and leaves the other options at
    /// their defaults, whereas the quiz's row gives a difficulty and a scene. The trophy's 950
    /// stands both in the BestScore call and in its description.
    /// </summary>
    public static readonly GameInfo Sliding = new(2, "Sliding Puzzle", "SlidingPuzzleButton", "SlidingPuzzle", "SlidingHighScore", "Sliding", "Sliding",
        Color.Hex("#8E6CFF"), "rocket", "Slide the pieces home",
        "slide the pieces until the picture is whole again. Play timed or relaxed.")
    {
        Build = Games.Sliding.SlidingScene.Build,
        Keys = "Keys: arrows slide · H hint · Ctrl+Z undo · Esc pause",
        Daily = new(TimedSwitch: true),
        Trophies = new[]
        {
            GameTrophy.Reached("Sliding Easy", "Sliding Puzzle Easy Mode",
                "Complete Sliding Puzzle on Easy.", Cup.Bronze),
            GameTrophy.Reached("Sliding Medium", "Sliding Puzzle Medium Mode",
                "Complete Sliding Puzzle on Medium.", Cup.Bronze),
            GameTrophy.Reached("Sliding Hard", "Sliding Puzzle Hard Mode",
                "Complete Sliding Puzzle on Hard.", Cup.Silver),
            GameTrophy.Reached("Sliding Time", "Sliding Puzzle Time Rush",
                "Solve a timed Sliding Puzzle in 5 seconds or less on any difficulty.", Cup.Silver),
            GameTrophy.BestScore("Sliding HighScore", 950, "Sliding Puzzle High Score",
                "Have a High Score of 950 on Sliding Puzzle on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>
    /// The best-score key is "WordHighScore", although the row's trophy names start with "Search".
    /// It is a storage key as well as a label: GameEnd.LoadBest reads the stored best under the key
    /// the game passes, so renaming it here and in the game would leave players' saved bests behind
    /// under the old name. The time trophy is worded for Hard alone, unlike the one for Matching,
    /// which any difficulty can earn; reaching exactly the starting time is enough by its text.
    /// </summary>
    public static readonly GameInfo WordSearch = new(3, "Word Search", "WordSearchButton", "WordSearch", "WordHighScore", "Search", "Search",
        Color.Hex("#2ECC9A"), "book", "Find the hidden words",
        "drag across the letters to find every word in the grid.")
    {
        Build = Games.WordSearch.WordSearchScene.Build,
        Keys = "Keys: arrows, Enter · H hint · Ctrl+Z undo · Esc pause",
        Trophies = new[]
        {
            GameTrophy.Reached("Search Easy", "Word Search Easy Mode",
                "Complete Word Search on Easy.", Cup.Bronze),
            GameTrophy.Reached("Search Medium", "Word Search Medium Mode",
                "Complete Word Search on Medium.", Cup.Bronze),
            GameTrophy.Reached("Search Hard", "Word Search Hard Mode",
                "Complete Word Search on Hard.", Cup.Silver),
            GameTrophy.Reached("Search Time", "Word Search Time Rush",
                "Win Word Search on Hard with at least as much time on the clock as you started with.", Cup.Silver),
            GameTrophy.BestScore("Search HighScore", 2000, "Word Search High Score",
                "Have a High Score of 2000 on Word Search on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>
    /// The fourth trophy here rewards a run of pairs instead of time, so its name ends in "Pair"
    /// where the other rows have "Time"; code that builds trophy names from the row's prefix cannot
    /// count on "Time" existing. Its 10 pairs are given only in the text, because Reached is passed
    /// no number, while the 6000 of the last trophy is a real argument. No extra scenes are listed,
    /// so the one builder serves the whole game.
    /// </summary>
    public static readonly GameInfo Memory = new(4, "Memory", "MemoryGameButton", "MemoryGame", "MemoryHighScore", "Memory", "Memory",
        Color.Hex("#FFB22C"), "gift", "Turn tiles, find pairs",
        "turn two tiles at a time and find all the pairs. Runs of matches score big.")
    {
        Build = Games.Memory.MemoryScene.Build,
        Keys = "Keys: H hint · Esc pause · M mute",
        Trophies = new[]
        {
            GameTrophy.Reached("Memory Easy", "Memory Game Easy Mode",
                "Complete Memory Game on Easy.", Cup.Bronze),
            GameTrophy.Reached("Memory Medium", "Memory Game Medium Mode",
                "Complete Memory Game on Medium.", Cup.Bronze),
            GameTrophy.Reached("Memory Hard", "Memory Game Hard Mode",
                "Complete Memory Game on Hard.", Cup.Silver),
            GameTrophy.Reached("Memory Pair", "Memory Game Pair Streak",
                "Find 10 pairs of images consecutively on Memory Game on any difficulty.", Cup.Silver),
            GameTrophy.BestScore("Memory HighScore", 6000, "Memory Game High Score",
                "Have a High Score of 6000 on Memory Game on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>
    /// The row's main scene is the mode selection, a menu, and the quiz itself is an extra scene.
    /// Three builders are each registered under two names: mode selection as "TriviaQuizSelectMode"
    /// and "ModeSelection", category selection and the quiz likewise. Scenes are loaded by name, so
    /// dropping a seeming duplicate breaks whatever loads that name. Daily's Scene must match one
    /// of the extra scenes, here "AltTriviaQuizGame". The best-score trophy's 125 over five
    /// questions means an average of 25 points a question. GameEnd.Run can end a quiz as won for
    /// its events yet count it as lost in the statistics, through wonForStatistics.
    /// </summary>
    public static readonly GameInfo Trivia = new(5, "Trivia Quiz", "TriviaQuizButton", "TriviaQuizSelectMode", "QuizHighScore", "Trivia", "Trivia",
        Color.Hex("#FF5C9E"), "crown", "Answer five questions",
        "answer five questions. Harder levels score more per answer.")
    {
        Build = Velmora.TriviaMenuScenes.ModeSelection,
        Keys = "Keys: 1–4 answer · H hint · Esc pause · M mute",
        // Easy gives ten seconds a question, twice Hard's five: the quiz's longest game.
        Daily = new(Difficulty: 1, Scene: "AltTriviaQuizGame"),
        // Every quiz runs its questions out; one is lost by too few right answers, wrong or unanswered in time.
        BoardLossName = "too few right",
        ExtraScenes = new[]
        {
            new GameScene("AltTriviaQuizGame", "Trivia Quiz", Velmora.TriviaGameScene.Build),
            new GameScene("TriviaQuizCategorySelect", "Trivia Categories", Velmora.TriviaMenuScenes.CategorySelection),
            new GameScene("Home", "Trivia Home", Velmora.TriviaMenuScenes.Home),
            new GameScene("CategorySelection", "Trivia Categories", Velmora.TriviaMenuScenes.CategorySelection),
            new GameScene("ModeSelection", "Trivia Modes", Velmora.TriviaMenuScenes.ModeSelection),
            new GameScene("Game", "Trivia Quiz", Velmora.TriviaGameScene.Build),
        },
        Trophies = new[]
        {
            GameTrophy.Reached("Trivia Easy", "Trivia Quiz Easy Mode",
                "Complete Trivia Quiz on Easy.", Cup.Bronze),
            GameTrophy.Reached("Trivia Medium", "Trivia Quiz Medium Mode",
                "Complete Trivia Quiz on Medium.", Cup.Bronze),
            GameTrophy.Reached("Trivia Hard", "Trivia Quiz Hard Mode",
                "Complete Trivia Quiz on Hard.", Cup.Silver),
            GameTrophy.Reached("Trivia Time", "Trivia Quiz Time Rush",
                "Answer all 5 questions within a second each on Trivia Quiz on Hard, against the clock.", Cup.Silver),
            GameTrophy.BestScore("Trivia HighScore", 125, "Trivia Quiz High Score",
                "Have a High Score of 125 on Trivia Quiz on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>The sample game of docs/adding-a-game.md: played only in the sample run.</summary>
    public static readonly GameInfo LightsOut = new(6, "Lights Out", "LightsOutButton", "LightsOut", "LightsOutHighScore", "Lights", "Lights",
        Color.Hex("#F5B700"), "moon", "Turn every light off",
        "press a light to flip it and its neighbours. Clear three boards before time runs out.")
    {
        Build = Games.LightsOut.LightsOutScene.Build,
        Trophies = new[]
        {
            GameTrophy.Reached("Lights Easy", "Lights Out Easy Mode", "Complete Lights Out on Easy.", Cup.Bronze),
            GameTrophy.Reached("Lights Medium", "Lights Out Medium Mode", "Complete Lights Out on Medium.", Cup.Bronze),
            GameTrophy.Reached("Lights Hard", "Lights Out Hard Mode", "Complete Lights Out on Hard.", Cup.Silver),
            GameTrophy.Reached("Lights Time", "Lights Out Time Rush", "Win Lights Out with 30 seconds or more on the clock, on any difficulty.", Cup.Silver),
            GameTrophy.BestScore("Lights HighScore", 2500, "Lights Out High Score", "Have a High Score of 2500 on Lights Out on any difficulty.", Cup.Silver),
        },
    };

    /// <summary>The games the app ships.</summary>
    public static readonly IReadOnlyList<GameInfo> Shipped = new[] { Scrambled, Matching, Sliding, WordSearch, Memory, Trivia };

    /// <summary>Games tried as further rows in a dedicated run (<see cref="SampleSwitch"/> set to 1), never shipped.</summary>
    public static readonly IReadOnlyList<GameInfo> Samples = new[] { LightsOut };

    /// <summary>The environment switch that appends <see cref="Samples"/> to the table, for the test run that proves a new row is enough.</summary>
    public const string SampleSwitch = "PLAYBOX_SAMPLE_GAMES";

    /// <summary>The table in use: the shipped rows, then the samples in a sample run.</summary>
    public static readonly IReadOnlyList<GameInfo> All =
        Environment.GetEnvironmentVariable(SampleSwitch) == "1" ? Shipped.Concat(Samples).ToArray() : Shipped;
}
