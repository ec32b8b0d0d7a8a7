using Playbox.Platform;

namespace Playbox.Shell;

/// <summary>A snapshot of the seven stored scores, refreshed before each score upload.</summary>
public sealed class ScoreManager
{
    private readonly Preferences prefs;
    public int TotalScore, ScrambledHighScore, MatchingHighScore, SlidingHighScore, WordHighScore, MemoryHighScore, QuizHighScore;

    public ScoreManager(Preferences prefs)
    {
        this.prefs = prefs;
        UpdateScores();
    }

    public void UpdateScores()
    {
        TotalScore = prefs.GetInt("TotalScore");
        ScrambledHighScore = prefs.GetInt("ScrambledHighScore");
        MatchingHighScore = prefs.GetInt("MatchingHighScore");
        SlidingHighScore = prefs.GetInt("SlidingHighScore");
        WordHighScore = prefs.GetInt("WordHighScore");
        MemoryHighScore = prefs.GetInt("MemoryHighScore");
        QuizHighScore = prefs.GetInt("QuizHighScore");
    }
}
