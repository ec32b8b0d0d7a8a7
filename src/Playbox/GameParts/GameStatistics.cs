using System.Globalization;
using Playbox.Scenes;
using Playbox.Statistics;

namespace Playbox.GameParts;

/// <summary>
/// A game's statistics: the end step counts the game for its game and difficulty and writes the finished window's
/// statistics line ("Played 12 · Won 8 · Streak 3", then the hints the game used). A game under way that the player
/// restarts or leaves counts as played and given up: it ends the streak and keeps no score.
/// </summary>
public sealed class GameStatistics(Component owner, string bestKey)
{
    public const string LineName = "Statistics";

    private double? startedAt;
    private Label? line;

    /// <summary>How a loss counts; a game whose losses are out of moves says so before its end.</summary>
    public GameOutcome LossOutcome { get; set; } = GameOutcome.TimeOut;

    public int HintsUsed { get; private set; }

    /// <summary>True once this game was counted (at its end or when given up).</summary>
    public bool Counted { get; private set; }

    public bool UnderWay => startedAt != null && !Counted;

    private Engine Engine => owner.Engine;

    private GameInfo? Game => GameTable.Of(Engine).All.FirstOrDefault(g => g.HighScoreKey == bestKey);

    /// <summary>The game's play starts: from here a win's time runs, and leaving counts as giving up.</summary>
    public void Begin() => startedAt ??= Engine.Time.time;

    public void HintUsed() => HintsUsed++;

    /// <summary>Counts the end; <paramref name="window"/> is the finished window whose extras get the line.</summary>
    public void Record(bool won, float score, int difficulty, SceneObject? window)
    {
        if (Counted || Game is not { } g) return;
        Counted = true;
        float seconds = startedAt is { } t ? (float)(Engine.Time.time - t) : 0;
        var store = StatisticsStore.Of(Engine);
        store.Record(g, difficulty, won ? GameOutcome.Won : LossOutcome, GameEnd.Whole(score), won ? seconds : 0, HintsUsed);
        if (window?.GetComponent<FinishedExtras>() is not { } extras) return;
        // One line, so a window that is tall already (the quiz's misses) still fits.
        line ??= extras.AddText(LineName);
        line.Text = store.Line(g, difficulty) + HintsText(HintsUsed);
    }

    /// <summary>" · 2 hints used", or nothing without hints.</summary>
    public static string HintsText(int hints) => hints switch
    {
        0 => "",
        1 => " · 1 hint used",
        _ => " · " + hints.ToString(CultureInfo.InvariantCulture) + " hints used",
    };

    /// <summary>Counts a game under way as given up; nothing for one that ended or never started.</summary>
    public void GiveUp(int difficulty)
    {
        if (!UnderWay || Game is not { } g) return;
        Counted = true;
        StatisticsStore.Of(Engine).Record(g, difficulty, GameOutcome.GaveUp, 0, 0, HintsUsed);
    }
}
