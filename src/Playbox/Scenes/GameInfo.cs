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
/// <param name="TrophyPrefix">Prefix of the game's trophy-progress keys ("Memory Easy", …).</param>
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

    /// <summary>Further scenes of the game (a quiz's menus), each with its own builder or a stand-in.</summary>
    public IReadOnlyList<GameScene> ExtraScenes { get; init; } = Array.Empty<GameScene>();
}

/// <summary>A scene of a game besides its main one.</summary>
public sealed record GameScene(string Name, string Title, Action<SceneBuildContext>? Build = null);

/// <summary>The rows of one app, in index order; held by its engine.</summary>
public sealed class GameTable
{
    public GameTable(IEnumerable<GameInfo> rows)
    {
        All = rows.OrderBy(r => r.Index).ToArray();
        for (int i = 0; i < All.Count; i++)
            if (All[i].Index != i) throw new ArgumentException($"Game rows must be numbered 0..{All.Count - 1} without gaps; found {All[i].Index} at {i}.");
    }

    public IReadOnlyList<GameInfo> All { get; }
    public int Count => All.Count;
    public GameInfo this[int index] => All[index];

    public static readonly string[] DifficultyNames = { "Easy", "Medium", "Hard" };

    public GameInfo? BySceneName(string? scene) => All.FirstOrDefault(g => g.SceneName == scene);

    /// <summary>The table of the engine's composition (empty before <c>PlayboxGame.Compose</c>).</summary>
    public static GameTable Of(Engine e) => e.GetStatic<GameTable>() ?? Empty;

    private static readonly GameTable Empty = new(Array.Empty<GameInfo>());
}
