namespace Playbox.Scenes;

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
