using System.Globalization;
using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Sound;

namespace Playbox.GameParts;

/// <summary>
/// A game's end step, run once: the finished window with the score and best, a strictly better score stored as a
/// whole number under the best key followed by the general score, the cloud score upload, and the analytics.
/// A victory sends only the won event (unless the game sends it itself at the winning move); a time-out sends only
/// the lost event, with "Success" 0, "Score" and "TimeLeft".
/// </summary>
public sealed class GameEnd
{
    private readonly Component owner;

    public GameEnd(Component owner, string bestKey, string eventPrefix, EndTexts texts)
    {
        this.owner = owner;
        BestKey = bestKey;
        WonEvent = eventPrefix + "GameWon";
        LostEvent = eventPrefix + "GameLost";
        Texts = texts;
        Statistics = new GameStatistics(owner, bestKey);
    }

    public string BestKey { get; }

    /// <summary>The game's statistics, counted by the end step.</summary>
    public GameStatistics Statistics { get; }
    /// <summary>The two lines' wording; a game may change it before the end (a mode without a score).</summary>
    public EndTexts Texts { get; set; }
    /// <summary>Sent at the end of a victory; null when the game sends no won event or sends it itself.</summary>
    public string? WonEvent { get; set; }
    /// <summary>Sent once at a time-out; null for none.</summary>
    public string? LostEvent { get; set; }
    /// <summary>The effect played at a victory; null for none.</summary>
    public string? WinEffect { get; set; } = "EffectWin";
    /// <summary>"Canvas/SafeArea/GameFinishedWindow" or the game's own; the end step shows it.</summary>
    public SceneObject? Window { get; set; }
    /// <summary>Paths of the two labels under <see cref="Window"/>.</summary>
    public string ScoreLabelPath { get; set; } = GamePaths.FinishedScoreLabel;
    public string HighScoreLabelPath { get; set; } = GamePaths.FinishedHighScoreLabel;

    /// <summary>True keeps the best, uploads and reports even without a finished window; only the labels are skipped.</summary>
    public bool SavesWithoutWindow { get; set; }

    /// <summary>The stored best, read by <see cref="LoadBest"/> and raised by the end step.</summary>
    public float HighScore { get; set; }
    /// <summary>True once the end step has run.</summary>
    public bool Done { get; private set; }
    public bool NewBest { get; private set; }

    /// <summary>Raised once when the game ends: won, and whether the score is a new best.</summary>
    public event Action<bool, bool>? Ended;

    private Engine Engine => owner.Engine;

    public float LoadBest() => HighScore = Engine.Prefs.GetInt(BestKey);

    /// <summary>
    /// Ends the game once; later calls do nothing and return false. <paramref name="won"/> false is a time-out.
    /// <paramref name="keepsBest"/> false leaves the stored best as it is (a game whose losses earn no best).
    /// <paramref name="wonForStatistics"/>, when given, is how the statistics count the end instead of <paramref name="won"/>
    /// (a quiz always ends as won for its trophies and events, but only a good result is a win in the statistics).
    /// Without a finished window the step logs "GameOverCanvasNotFound!" and stops there, unless <see cref="SavesWithoutWindow"/> is set.
    /// </summary>
    public bool Run(float score, bool won, int difficulty, float timeLeft, bool keepsBest = true, bool? wonForStatistics = null)
    {
        if (Done) return false;
        Done = true;
        // Before the window shows, so what it shows of the result (a daily's share line) is already kept.
        GameEnds.Of(Engine).Raise(new GameEndReport(BestKey, score, won, timeLeft));
        if (Window == null)
        {
            Engine.Log.Error("GameOverCanvasNotFound!");
            if (!SavesWithoutWindow) return true;
        }
        Window?.SetActive(true);
        SetLabel(ScoreLabelPath, Texts.Score, score);
        NewBest = keepsBest && IsNewBest(score, HighScore);
        if (NewBest)
        {
            HighScore = score;
            Engine.Prefs.SetInt(BestKey, Whole(HighScore));
            GameManager.Instance?.UpdateGeneralScore();
        }
        SetLabel(HighScoreLabelPath, Texts.HighScore, HighScore);
        // Counted before the upload, so the document gets this game's statistics with the scores.
        Statistics.Record(wonForStatistics ?? won, score, difficulty, Window);
        FirebaseRequestManager.Instance?.SaveScoreDataFirestore();
        if (won)
        {
            if (WinEffect != null) SoundManager.Instance?.PlayEffects(WinEffect, false);
            if (WonEvent != null) SendWon(difficulty, score, timeLeft);
        }
        else if (LostEvent != null) SendLost(difficulty, score, timeLeft);
        Ended?.Invoke(won, NewBest);
        return true;
    }

    /// <summary>
    /// The won event; a game that reports its win at the winning move calls this itself and sets <see cref="WonEvent"/> to null.
    /// The time left is a number, or a text where the game words it (an untimed game).
    /// </summary>
    public void SendWon(int difficulty, float score, object timeLeft, string? name = null) =>
        Engine.Analytics.LogEvent(name ?? WonEvent ?? throw new InvalidOperationException("No won event named."), new Dictionary<string, object?>
        {
            ["GameDifficulty"] = difficulty,
            ["Score"] = score,
            ["TimeLeft"] = timeLeft,
            ["Success"] = 1,
        });

    /// <summary>The lost event; a game that ends its losses itself calls this and sets <see cref="LostEvent"/> to null.</summary>
    public void SendLost(int difficulty, float score, object timeLeft, string? name = null) =>
        Engine.Analytics.LogEvent(name ?? LostEvent ?? throw new InvalidOperationException("No lost event named."), new Dictionary<string, object?>
        {
            ["GameDifficulty"] = difficulty,
            ["Success"] = 0,
            ["Score"] = score,
            ["TimeLeft"] = timeLeft,
        });

    /// <summary>Only a strictly higher score is a new best.</summary>
    public static bool IsNewBest(float score, float best) => score > best;

    /// <summary>Scores are stored as whole numbers, the fraction cut off.</summary>
    public static int Whole(float score) => (int)score;

    public static string WholeText(float score) => Whole(score).ToString(CultureInfo.InvariantCulture);

    private void SetLabel(string path, string format, float value)
    {
        // A game's own finished window may leave a label out; the score is kept all the same.
        if (Window?.Find(path)?.GetComponent<Label>() is { } l) l.Text = string.Format(CultureInfo.InvariantCulture, format, Texts.Number(value));
    }
}
