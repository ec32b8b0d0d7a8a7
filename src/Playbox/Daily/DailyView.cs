using System.Globalization;
using Playbox.Scenes;

namespace Playbox.Daily;

/// <summary>Fills the Daily window from the book each time it opens, and again when the day changes while it is open.</summary>
public sealed class DailyView : Component
{
    public sealed record Row(GameInfo Game, Label Status, SceneObject Tick, Button Play, Label PlayText);

    public Label? streak, date, month;
    public Button? playId;
    public readonly List<Row> rows = new();
    public readonly List<(SceneObject Cell, Image Mark, Label Text)> cells = new();

    private DateOnly shownDay;
    private double nextCheck;

    private DailyChallenges Daily => DailyChallenges.Of(Engine);

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // Coming back after midnight shows the new day: checked about once a second of real time.
        if (Time.realtimeSinceStartup < nextCheck) return;
        nextCheck = Time.realtimeSinceStartup + 1;
        if (Daily.Today != shownDay) Refresh();
    }

    public void Play(GameInfo game) => Daily.PlayDaily(game);

    public void Refresh()
    {
        var today = shownDay = Daily.Today;
        var book = Daily.Book;
        var (current, longest) = book.Streak(today);
        if (streak != null) streak.Text = current == 0 && longest == 0 ? "Finish a daily to start a streak"
            : $"Streak: {Days(current)} · Longest: {Days(longest)}";
        if (date != null) date.Text = today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        foreach (var row in rows)
        {
            var done = book.Find(today, row.Game.Index);
            row.Status.Text = done == null ? DailyWindow.PlanText(row.Game) : "Done · " + DailyWindow.Points(done.Score);
            row.Tick.SetActive(done != null);
            row.PlayText.Text = done == null ? "Play" : "Again";
            // A daily to play stands out; one done offers its practice quietly.
            row.Play.SetBaseColor(done == null ? Theme.Primary : Theme.Secondary);
            if (row.Play.GetComponent<Image>() is { } back) { back.OutlineWidth = done == null ? 0 : 4; back.OutlineColor = Theme.SecondaryOutline; }
            row.PlayText.Color = done == null ? Theme.PrimaryText : Theme.SecondaryText;
        }
        if (month != null) month.Text = today.ToString("MMMM yyyy", CultureInfo.InvariantCulture);
        var weeks = MonthCalendar.Weeks(today.Year, today.Month, book.PlayedDays, today);
        for (int i = 0; i < cells.Count; i++)
        {
            var (cell, mark, text) = cells[i];
            var week = i / 7;
            var c = week < weeks.Count ? weeks[week][i % 7] : default;
            cell.SetActive(week < weeks.Count);
            text.Text = c.Day == 0 ? "" : c.Day.ToString(CultureInfo.InvariantCulture);
            // Played days are filled, today is ringed, other days are plain numbers.
            mark.SceneObject.SetActive(c.Played || c.Today);
            mark.Color = c.Played ? Theme.Success : Theme.Panel;
            mark.OutlineWidth = c.Today ? 4 : 0;
            mark.OutlineColor = Theme.SecondaryText;
            text.Color = c.Played ? Theme.TextOnBackground : Theme.Text;
            text.Weight = c.Today ? FontWeight.Bold : FontWeight.Regular;
        }
    }

    private static string Days(int n) => n == 1 ? "1 day" : $"{n} days";
}
