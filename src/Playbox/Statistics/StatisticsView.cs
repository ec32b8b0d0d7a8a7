using System.Globalization;
using Playbox.Cloud;
using Playbox.Progress;
using Playbox.Scenes;
using Playbox.Wire;

namespace Playbox.Statistics;

/// <summary>
/// The Statistics window's behaviour: shows one game's page, refreshes when the window opens and when the player's
/// other devices' counts arrive, and resets after the confirmation.
/// </summary>
public sealed class StatisticsView : Component
{
    public readonly List<Button> tabs = new();
    /// <summary>Per table row, the Easy, Medium and Hard value labels.</summary>
    public readonly List<Label[]> cells = new();
    public readonly List<(SceneObject bar, Image fill, Label letter)> bars = new();
    public SceneObject? barArea, popup;
    public Label? chartNote, boardLossLabel;
    public Button? resetButton, cancelButton;
    public float barLetterHeight, barRoom;

    public int CurrentGame { get; private set; }

    private StatisticsStore Store => StatisticsStore.Of(Engine);

    protected override void OnEnable()
    {
        popup?.SetActive(false);
        Store.Changed += Refresh;
        Show(CurrentGame);
        // Other devices may have played since: their counts come with the document.
        FirebaseRequestManager.Instance?.ReadPlayerDocument();
    }

    protected override void OnDisable() => Store.Changed -= Refresh;

    public void Show(int game)
    {
        var games = GameTable.Of(Engine);
        if (games.Count == 0) return;
        CurrentGame = Math.Clamp(game, 0, games.Count - 1);
        Refresh();
    }

    public void Refresh()
    {
        var games = GameTable.Of(Engine);
        if (games.Count == 0) return;
        var g = games[CurrentGame];
        for (int i = 0; i < tabs.Count; i++) RankingManager.HighlightTab(tabs[i], i == CurrentGame, games[i].Accent);
        if (boardLossLabel != null) boardLossLabel.Text = StatisticsWindow.BoardLossLabel(g);
        var totals = Enumerable.Range(1, 3).Select(d => Store.Total(g, d)).ToArray();
        for (int r = 0; r < cells.Count && r < StatisticsWindow.Rows.Length; r++)
            for (int d = 0; d < 3; d++) cells[r][d].Text = Value(StatisticsWindow.Rows[r].Name, totals[d]);
        DrawChart(Store.Last(g));
    }

    /// <summary>One cell's text; a dash where there is nothing to show yet.</summary>
    public static string Value(string row, StatCounts c)
    {
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        return row switch
        {
            "Played" => N(c.Played),
            "Won" => N(c.Won),
            "Lost" => N(c.Lost),
            "TimeOuts" => N(c.TimeOuts),
            "OutOfMoves" => N(c.OutOfMoves),
            "GaveUp" => N(c.GaveUp),
            "WinRate" => c.Played == 0 ? "–" : N((int)Math.Round(c.WinRate * 100, MidpointRounding.AwayFromZero)) + " %",
            "Best" => c.Finished == 0 ? "–" : N(c.Best),
            "Average" => c.Finished == 0 ? "–" : N((int)Math.Round(c.AverageScore, MidpointRounding.AwayFromZero)),
            "Fastest" => c.FastestMs == 0 ? "–" : Duration(c.FastestMs),
            "Streak" => N(c.Streak),
            "LongestStreak" => N(c.LongestStreak),
            "Hints" => N(c.Hints),
            _ => "",
        };
    }

    /// <summary>"42.5 s" under a minute, "3:07" from there.</summary>
    public static string Duration(int ms)
    {
        if (ms < 60_000) return (ms / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        var s = ms / 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private void DrawChart(IReadOnlyList<StatScore> last)
    {
        float room = barRoom;
        int max = last.Count == 0 ? 0 : last.Max(s => s.Score);
        for (int i = 0; i < bars.Count; i++)
        {
            var (bar, fill, letter) = bars[i];
            bool on = i < last.Count;
            bar.SetActive(on);
            letter.Text = on ? StatisticsWindow.DifficultyLetters[last[i].Difficulty - 1] : "";
            if (!on) continue;
            var s = last[i];
            // A zero still shows as a sliver, so every game played has its bar.
            float h = max == 0 ? 6 : Math.Max(6, room * s.Score / max);
            bar.SizeDelta = new(-10, h);
            bar.AnchoredPosition = new(0, -(barLetterHeight + 8));
            fill.Color = StatisticsWindow.DifficultyColors[s.Difficulty - 1];
        }
        if (chartNote != null)
            chartNote.Text = last.Count == 0 ? "No games yet" : "Highest " + max.ToString(CultureInfo.InvariantCulture);
    }

    public void AskReset()
    {
        popup?.SetActive(true);
        if (cancelButton != null) Engine.Ui.SetSelected(cancelButton);
    }

    public void ConfirmReset()
    {
        popup?.SetActive(false);
        Store.Reset();
        // The newer generation goes to the service with the scores, so the other devices take the reset too.
        FirebaseRequestManager.Instance?.SaveScoreDataFirestore();
        if (resetButton != null) Engine.Ui.SetSelected(resetButton);
    }

    public void CancelReset()
    {
        popup?.SetActive(false);
        if (resetButton != null) Engine.Ui.SetSelected(resetButton);
    }
}
