/*
 * Builds the Daily window's controls once and leaves their changing content to DailyView. Build
 * lays out the streak and date lines, a scrolling list with a row for each game, the calendar grid
 * and the bottom button, and stores the controls in the view it returns. DailyView.Refresh then
 * fills them from the book, calling back to PlanText and Points for each row's status. A press on
 * a row's button goes through the view to DailyChallenges.
 */
using System.Globalization;
using Playbox.Scenes;

namespace Playbox.Daily;

/// <summary>
/// The "Daily" window of the menu: today's challenge of every game (done or not, with its score), the current and
/// longest streak, the month's calendar of days played, and the way to a game ID.
/// </summary>
public static class DailyWindow
{
    public const float CardHeight = 1800;
    /// <summary>
    /// These offsets depend on each other: the list ends at 136 + 780 = 916, just above CalendarTop
    /// at 940, so a taller list must push the calendar down.
    /// </summary>
    private const float ListTop = 136, ListHeight = 780, RowHeight = 120, RowGap = 12;
    private const float CalendarTop = 940, CellHeight = 52;

    public static DailyView Build(Engine e, SceneObject safe, SceneObject window, SceneObject body)
    {
        var view = window.AddComponent<DailyView>();
        var streak = Ui.Text(e, "Streak", body, "", Theme.Body, Theme.Text);
        Layout.Row(streak.SceneObject, 0, 64);
        streak.Wrap = false;
        var date = Ui.Text(e, "Date", body, "", Theme.Caption, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(date.SceneObject, 64, 52);
        view.streak = streak; view.date = date;

        // Six games fill the list; more scroll in it, each row keeping its height.
        var scroll = Ui.Obj(e, "Challenges", body);
        Layout.Row(scroll, ListTop, ListHeight);
        scroll.AddComponent<ScrollView>();
        var games = GameTable.Of(e).All;
        var list = Ui.Obj(e, "List", scroll);
        // The last row has no gap after it: six games need 6 × 132 − 12 = 780, exactly ListHeight,
        // and seven need 912. Rows are placed by Index, so indexes must run from 0 without holes
        // to fit this height.
        Layout.Row(list, 0, Math.Max(ListHeight, games.Count * (RowHeight + RowGap) - RowGap));
        foreach (var g in games)
            view.rows.Add(ChallengeRow(e, list, g, g.Index * (RowHeight + RowGap), RowHeight, view));

        var month = Ui.Text(e, "Month", body, "", Theme.Body, Theme.Text);
        Layout.Row(month.SceneObject, CalendarTop, 56);
        view.month = month;
        var days = Ui.Obj(e, "Calendar", body);
        // Seven grid rows: one of weekday names and six of weeks.
        Layout.Row(days, CalendarTop + 60, 7 * CellHeight, 40);
        var grid = days.AddComponent<GridLayout>();
        grid.Columns = 7; grid.FitCells = true; grid.Spacing = new(8, 0);
        foreach (var name in new[] { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" })
        {
            var head = Ui.Obj(e, "Head" + name, days);
            var l = Ui.Text(e, "Text", head, name, Theme.Smallest, Theme.TextMuted);
            l.Wrap = false;
        }
        // Six weeks cover the longest case, 31 days starting on a Sunday: 6 blanks + 31 = 37
        // cells. Refresh finds a cell by its place in the list, so cell 9 is week 1, column 2, a
        // Wednesday; keep the order and the Monday start.
        for (int i = 0; i < 42; i++)
        {
            var cell = Ui.Obj(e, "Day" + i, days);
            var mark = Ui.Obj(e, "Mark", cell);
            mark.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(CellHeight - 6, CellHeight - 6));
            var img = Ui.Panel(mark, Theme.Success, (CellHeight - 6) / 2, shadow: false);
            img.RaycastTarget = false;
            // The number hangs on the cell, not on the mark, because Refresh hides the mark on
            // plain days.
            var n = Ui.Text(e, "Text", cell, "", Theme.Smallest, Theme.Text, FontWeight.Regular);
            n.Wrap = false;
            view.cells.Add((cell, img, n));
        }

        var play = Ui.Button(e, "PlayGameIdButton", body, "Play a game ID", Ui.ButtonStyle.Secondary);
        Layout.RowFromBottom(play.SceneObject, 0, Theme.ButtonHeight);
        view.playId = play;
        return view;
    }

    private static DailyView.Row ChallengeRow(Engine e, SceneObject list, GameInfo g, float top, float height, DailyView view)
    {
        var row = Ui.Obj(e, "Challenge" + g.Index, list);
        Layout.Row(row, top, height);
        Ui.Panel(row, g.Accent.Lighten(0.85f), height / 2, shadow: false).RaycastTarget = false;
        var bubble = Ui.Obj(e, "Picture", row);
        bubble.Place(new(0, 0.5f), new(0, 0.5f), new(12, 0), new(height - 24, height - 24));
        Ui.Panel(bubble, g.Accent.Lighten(0.6f), (height - 24) / 2, shadow: false).RaycastTarget = false;
        var pic = Ui.Obj(e, "Image", bubble).Stretch(10, 10, 10, 10).AddComponent<Image>();
        pic.Sprite = Ui.Picture(e, "Pictures/" + g.Picture); pic.RaycastTarget = false;
        var title = Ui.Text(e, "Title", row, g.Title, Theme.Caption + 4, Theme.Text, FontWeight.Bold, TextAlign.Left);
        Layout.Row(title.SceneObject, 8, height / 2 - 4, height + 4, 260);
        title.Wrap = false;
        var status = Ui.Text(e, "Status", row, "", Theme.Smallest, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        Layout.Row(status.SceneObject, height / 2, height / 2 - 8, height + 4, 260);
        status.Wrap = false;
        var tick = Ui.Obj(e, "Tick", row);
        // Centred 256 from the right edge, the tick clears the button, which reaches 212; widening
        // the button means moving the tick.
        tick.Place(new(1, 0.5f), new(0.5f, 0.5f), new(-256, 0), new(48, 48));
        tick.AddComponent<CheckMark>().Background = g.Accent.Darken(0.1f);
        var play = Ui.Button(e, "PlayDailyButton", row, "Play", Ui.ButtonStyle.Primary, fontSize: Theme.Caption + 4);
        play.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-12, 0), new(200, height - 24));
        play.SceneObject.GetComponent<Image>()!.CornerRadius = (height - 24) / 2;
        var game = g;
        play.OnClick.AddListener(() => view.Play(game));
        // Refresh switches this label between "Play" and "Again", so the button must have a child
        // named "Text" with a Label, or building the row throws.
        return new DailyView.Row(g, status, tick, play, play.SceneObject.Find("Text")!.GetComponent<Label>()!);
    }

    /// <summary>"Hard · timed".</summary>
    public static string PlanText(GameInfo g)
    {
        // Difficulty counts from 1, so 1 picks the first name; 0 also gives the first, and a
        // number too high gives the last.
        var level = GameTable.DifficultyNames[Math.Clamp(g.Daily.Difficulty - 1, 0, GameTable.DifficultyNames.Length - 1)];
        return g.Daily.Timed ? level + " · timed" : level;
    }

    public static string Points(long score) => score.ToString("N0", CultureInfo.InvariantCulture) + " points";
}
