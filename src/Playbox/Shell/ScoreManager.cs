using Playbox.Scenes;

namespace Playbox.Shell;

/// <summary>A snapshot of the stored scores — the general score and each game's best — refreshed before each score upload.</summary>
public sealed class ScoreManager
{
    private readonly Preferences prefs;
    private readonly GameTable games;
    private readonly Dictionary<string, int> scores = new(StringComparer.Ordinal);

    public ScoreManager(Preferences prefs, GameTable games)
    {
        this.prefs = prefs;
        this.games = games;
        UpdateScores();
    }

    /// <summary>The scores of the calling thread's engine's game table.</summary>
    public ScoreManager(Preferences prefs) : this(prefs, GameTable.Of(Engine.Current)) { }

    /// <summary>"TotalScore", then each row's best-score key, as last read.</summary>
    public IReadOnlyDictionary<string, int> Scores
    {
        get { if (scores.Count == 0) UpdateScores(); return scores; }
    }

    public int TotalScore => Get("TotalScore");
    public int ScrambledHighScore => Get("ScrambledHighScore");
    public int MatchingHighScore => Get("MatchingHighScore");
    public int SlidingHighScore => Get("SlidingHighScore");
    public int WordHighScore => Get("WordHighScore");
    public int MemoryHighScore => Get("MemoryHighScore");
    public int QuizHighScore => Get("QuizHighScore");

    public void UpdateScores()
    {
        scores.Clear();
        scores["TotalScore"] = prefs.GetInt("TotalScore");
        foreach (var g in games.All) scores[g.HighScoreKey] = prefs.GetInt(g.HighScoreKey);
    }

    private int Get(string key) => Scores.TryGetValue(key, out var v) ? v : 0;
}
