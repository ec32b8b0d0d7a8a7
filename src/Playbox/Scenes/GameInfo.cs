namespace Playbox.Scenes;

/// <summary>
/// One row of the game table: everything the app knows of a game. The menu, the help window, the general score,
/// the boot art, the scene list and the service's score fields are all read from the rows, so a new game is its
/// folder and one row.
/// </summary>
/// <param name="Index">Fixed position 0.. in the menu, the score array and the ranking tabs.</param>
/// <param name="Title">The name players read.</param>
/// <param name="ButtonName">The menu card's object name.</param>
/// <param name="SceneName">The scene the play control loads (the selected-game value).</param>
/// <param name="HighScoreKey">Best-score preference key, also the cloud document's score field.</param>
/// <param name="RankingLabel">The ranking tab's label.</param>
/// <param name="TrophyPrefix">Prefix of the game's trophy-progress keys ("Memory Easy", …); its "… Easy", "… Medium" and "… Hard" trophies count towards the mode trophies.</param>
/// <param name="Accent">The game's colour: card band, header, buttons.</param>
/// <param name="Picture">Shipped picture id ("Pictures/ID") of the menu card and help row.</param>
/// <param name="Blurb">One line under the title on the menu card.</param>
/// <param name="HelpText">The help window's sentence, shown after "Title: ".</param>
public sealed record GameInfo(
    int Index,
    string Title,
    string ButtonName,
    string SceneName,
    string HighScoreKey,
    string RankingLabel,
    string TrophyPrefix,
    Color Accent,
    string Picture,
    string Blurb,
    string HelpText) : IAppModule
{
    /// <summary>Builds the game's scene; null shows a friendly stand-in until the game lands.</summary>
    public Action<SceneBuildContext>? Build { get; init; }

    /// <summary>The game's daily challenge: difficulty, clock and the scene it starts in.</summary>
    public DailyPlan Daily { get; init; } = new();
    /// <summary>The game's own trophies in window order, listed after the app-wide ones.</summary>
    public IReadOnlyList<GameTrophy> Trophies { get; init; } = Array.Empty<GameTrophy>();

    /// <summary>
    /// How the statistics name this game's losses that its clock did not end (the counter the end step's
    /// <c>LossOutcome</c> of out of moves fills): "out of moves" for a game of moves, what fits for another.
    /// </summary>
    public string BoardLossName { get; init; } = "out of moves";

    /// <summary>The help window's line of the game's keys ("Keys: H hint · Esc pause"); empty for none.</summary>
    public string Keys { get; init; } = "";

    /// <summary>Further scenes of the game (a quiz's menus), each with its own builder or a stand-in.</summary>
    public IReadOnlyList<GameScene> ExtraScenes { get; init; } = Array.Empty<GameScene>();
}
