/*
 * Builds the Statistics window once, empty, and hands its changing pieces to a StatisticsView
 * component that fills them later. Build stacks tabs, table and chart from the top of the card,
 * pins the reset button to the bottom, then adds the confirmation popup and the menu button. The
 * view finds tabs, table rows and bars by position in its lists, so the order in which Build adds
 * them is a contract with StatisticsView.Refresh and DrawChart. Rows ties the two together as
 * well: its names choose the value that StatisticsView.Value prints.
 */
using Playbox.Progress;
using Playbox.Scenes;

namespace Playbox.Statistics;

/// <summary>
/// The Statistics window's contents: one page per game (tabs), a table of the counts by difficulty, a bar chart of
/// the last 20 scores, and the reset with its confirmation. Opened from a round button on the menu.
/// </summary>
public static class StatisticsWindow
{
    public const string Window = MenuPaths.Statistics;
    public const string OpenButton = "StatisticsButton";
    public const string ResetButton = "ResetStatisticsButton";
    public const string ConfirmPopup = "ResetStatisticsPopup";
    public const string ConfirmButton = "ConfirmResetButton";
    public const string CancelButton = "CancelResetButton";

    /// <summary>The table's rows, in order; each reads one value of a game and difficulty.</summary>
    public static readonly (string Name, string Label)[] Rows =
    {
        ("Played", "Played"), ("Won", "Won"), ("Lost", "Lost"), ("TimeOuts", "· time-outs"), ("OutOfMoves", "· out of moves"), ("GaveUp", "· given up"),
        ("WinRate", "Win rate"), ("Best", "Best score"), ("Average", "Average score"), ("Fastest", "Fastest win"),
        ("Streak", "Streak"), ("LongestStreak", "Longest streak"), ("Hints", "Hints used"),
    };

    /// <summary>The row whose name each game gives itself (<see cref="GameInfo.BoardLossName"/>).</summary>
    public const string BoardLossRow = "OutOfMoves";

    /// <summary>
    /// Carries the same leading dot as the sub-rows of the losses in Rows. Refresh only swaps the
    /// text when the game changes; the muted colour was settled in Cells from the first label, so
    /// that label needs its dot too.
    /// </summary>
    public static string BoardLossLabel(GameInfo g) => "· " + g.BoardLossName;

    /// <summary>
    /// Indexed by difficulty minus one, like the letters below, so both need an entry for each
    /// difficulty from 1 to 3. ChartGlyph also takes its three bar colours from here.
    /// </summary>
    public static readonly Color[] DifficultyColors = { Theme.Success, Theme.Primary, Theme.Error };
    public static readonly string[] DifficultyLetters = { "E", "M", "H" };

    private const int TabColumns = 4;
    private const float TabHeight = 88, TabGap = Theme.Step / 2, RowHeight = 46, ChartHeight = 330, ChartCaption = 48, BarLetter = 40;

    /// <summary>
    /// Needs the Statistics body to be in main.Bodies already, nested three levels below the window
    /// object that receives the view.
    /// </summary>
    public static void Build(Engine e, MainSceneObjects main)
    {
        var games = GameTable.Of(e);
        var body = main.Bodies[WindowRole.Statistics];
        var window = body.Parent!.Parent!.Parent!;
        var area = TrophyWindow.CardArea(e, "StatisticsArea", body);
        var view = window.AddComponent<StatisticsView>();

        var tabs = Ui.Obj(e, "Tabs", area);
        // Rounds up: 5 games give (5 + 3) / 4 = 2 rows, 4 games give 1. The lower bound keeps one
        // row's height even with no games, so the table's position stays sensible.
        int tabRows = Math.Max(1, (games.Count + TabColumns - 1) / TabColumns);
        float tabsHeight = tabRows * TabHeight + (tabRows - 1) * TabGap;
        Layout.Row(tabs, 0, tabsHeight);
        float cell = (Theme.ColumnWidth - 4 * Theme.Margin - (TabColumns - 1) * TabGap) / TabColumns;
        foreach (var g in games.All)
        {
            // A short last row is centred by its own count. With 6 games the second row holds 2,
            // so its tabs sit at -0.5 and +0.5 steps from the middle, while a full row runs from
            // -1.5 to +1.5.
            int i = g.Index, row = i / TabColumns, inRow = Math.Min(TabColumns, games.Count - row * TabColumns);
            float x = (i % TabColumns - (inRow - 1) / 2f) * (cell + TabGap);
            var b = Ui.Button(e, "Tab" + g.TrophyPrefix, tabs, g.RankingLabel, Ui.ButtonStyle.Secondary, fontSize: Theme.Caption);
            b.SceneObject.Place(new(0.5f, 0), new(0.5f, 0), new(x, row * (TabHeight + TabGap)), new(cell, TabHeight));
            b.OnClick.AddListener(() => view.Show(g.Index));
            // Refresh pairs tabs[i] with games[i], so tabs must be added in index order.
            view.tabs.Add(b);
        }

        // The table: a heading of the three difficulties, then one row per value.
        float top = tabsHeight + Theme.Step;
        var table = Ui.Obj(e, "Table", area);
        Layout.Row(table, top, RowHeight * (Rows.Length + 1));
        var heading = Ui.Obj(e, "Heading", table);
        Layout.Row(heading, 0, RowHeight);
        Cells(e, heading, "", GameTable.DifficultyNames, Theme.TextMuted, FontWeight.Regular);
        for (int r = 0; r < Rows.Length; r++)
        {
            var line = Ui.Obj(e, Rows[r].Name, table);
            Layout.Row(line, RowHeight * (r + 1), RowHeight);
            if (r % 2 == 0) Ui.Panel(line, Theme.RowPanel, 16, shadow: false).RaycastTarget = false;
            // The values start blank and are written by Refresh, which reads cells[r] as the
            // labels of Rows[r]; the heading's labels are left out of this list because they would
            // shift every row by one.
            view.cells.Add(Cells(e, line, Rows[r].Label, new[] { "", "", "" }, Theme.Text, FontWeight.Bold));
            if (Rows[r].Name == BoardLossRow) view.boardLossLabel = line.Require<Label>("Label");
        }
        // 13 rows and the heading make 14 lines of 46, so the chart begins 644 plus one step below
        // the table's top.
        top += RowHeight * (Rows.Length + 1) + Theme.Step;

        // The chart: the last 20 scores, oldest on the left, coloured and lettered by difficulty.
        var chart = Ui.Obj(e, "Chart", area);
        Layout.Row(chart, top, ChartHeight);
        var caption = Ui.Text(e, "Caption", chart, "Last 20 scores", Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Left);
        Layout.Row(caption.SceneObject, 0, ChartCaption);
        view.chartNote = Ui.Text(e, "Note", chart, "", Theme.Caption, Theme.TextMuted, FontWeight.Regular, TextAlign.Right);
        Layout.Row(view.chartNote.SceneObject, 0, ChartCaption);
        var bars = Ui.Obj(e, "Bars", chart);
        bars.Stretch(0, ChartCaption + 8, 0, 0);
        Ui.Panel(bars, Theme.RowPanel, 16, shadow: false).RaycastTarget = false;
        view.barArea = bars;
        // One slot per score that can be kept. The slots are twentieths of the width, so the 20 in
        // the anchors has to agree with MaxLast.
        for (int i = 0; i < Wire.StatisticsEntry.MaxLast; i++)
        {
            var bar = Ui.Obj(e, "Bar" + i, bars);
            // Y runs downward, so anchor and pivot 1 hold the bar at the bottom edge and a larger
            // height grows upward.
            bar.AnchorMin = new(i / 20f, 1); bar.AnchorMax = new((i + 1) / 20f, 1); bar.Pivot = new(0.5f, 1);
            var img = Ui.Panel(bar, Theme.Primary, 8, shadow: false);
            img.RaycastTarget = false;
            // The letter hangs on the bar area and not on its bar, so resizing or hiding the bar
            // leaves it alone; DrawChart blanks the letter of an unused slot itself.
            var letter = Ui.Text(e, "Letter" + i, bars, "", Theme.Smallest, Theme.TextMuted, FontWeight.Regular);
            var l = letter.SceneObject;
            l.AnchorMin = new(i / 20f, 1); l.AnchorMax = new((i + 1) / 20f, 1); l.Pivot = new(0.5f, 1);
            l.SizeDelta = new(0, BarLetter); l.AnchoredPosition = new(0, -4);
            letter.Wrap = false;
            view.bars.Add((bar, img, letter));
        }
        view.barLetterHeight = BarLetter;
        // The height of the highest score's bar; DrawChart scales the others to it. What is taken
        // off covers the caption, its gap, the letters and some air above.
        view.barRoom = ChartHeight - ChartCaption - 8 - BarLetter - 2 * Theme.Step;

        var reset = Ui.Button(e, ResetButton, area, "Reset statistics", Ui.ButtonStyle.Secondary, fontSize: Theme.Caption + 4);
        Layout.CentredFromBottom(reset.SceneObject, 0, 560, 112);
        Ui.Tip(reset.SceneObject, "Reset every game's statistics, on all your devices");

        // The confirmation, over the window.
        var (popup, card) = GameUi.Popup(e, ConfirmPopup, window, 760);
        var title = Ui.Text(e, "Title", card, "Reset statistics?", Theme.Heading);
        Layout.Row(title.SceneObject, Theme.Margin, 100, Theme.Margin);
        var text = Ui.Text(e, "Text", card,
            "Games, wins, streaks and the scores chart of every game go back to zero, here and on your other devices. Best scores and trophies stay.",
            Theme.Caption + 4, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(text.SceneObject, Theme.Margin + 110, 200, Theme.Margin);
        var confirm = Ui.Button(e, ConfirmButton, card, "Reset", Ui.ButtonStyle.Accent, Theme.Error);
        var cancel = Ui.Button(e, CancelButton, card, "Keep them", Ui.ButtonStyle.Secondary);
        // 760 is the card height given to the popup above; the start is counted back from it so
        // that both buttons and their gap end one margin from the bottom. Change the two numbers
        // together.
        Layout.RowsDown(760 - 2 * Theme.ButtonHeight - Theme.Step - Theme.Margin, Theme.Step, 2 * Theme.Margin, confirm.SceneObject, cancel.SceneObject);
        popup.SetActive(false);

        reset.OnClick.AddListener(view.AskReset);
        confirm.OnClick.AddListener(view.ConfirmReset);
        cancel.OnClick.AddListener(view.CancelReset);
        view.popup = popup;
        // Kept for moving the selection: asking selects the cancel button, so the reset is not the
        // preselected answer, and either answer returns to the reset button.
        view.resetButton = reset;
        view.cancelButton = cancel;

        var open = Ui.IconButton(e, OpenButton, main.IconRow, null, "", Theme.IconButtonSize, tooltip: "Statistics");
        ChartGlyph(e, open.SceneObject);
        open.OnClick.AddListener(() => main.Open(WindowRole.Statistics));
    }

    /// <summary>A label column and three value columns; returns the three value labels.</summary>
    private static Label[] Cells(Engine e, SceneObject row, string label, string[] values, Color color, FontWeight weight)
    {
        // The label takes 40 % of the width and each value 20 %, so the value columns start at
        // 0.4, 0.6 and 0.8 in the heading and rows alike.
        const float labelShare = 0.4f, valueShare = (1 - labelShare) / 3;
        var name = Ui.Text(e, "Label", row, label, Theme.Caption, label.StartsWith('·') ? Theme.TextMuted : Theme.Text, FontWeight.Regular, TextAlign.Left);
        name.SceneObject.AnchorMin = new(0, 0); name.SceneObject.AnchorMax = new(labelShare, 1);
        name.SceneObject.SizeDelta = new(-Theme.Step, 0); name.SceneObject.AnchoredPosition = new(Theme.Step / 2, 0);
        name.Wrap = false;
        var cells = new Label[3];
        for (int d = 0; d < 3; d++)
        {
            var v = Ui.Text(e, GameTable.DifficultyNames[d], row, values[d], Theme.Caption, color, weight);
            v.SceneObject.AnchorMin = new(labelShare + d * valueShare, 0); v.SceneObject.AnchorMax = new(labelShare + (d + 1) * valueShare, 1);
            v.SceneObject.SizeDelta = Vector2.Zero; v.SceneObject.AnchoredPosition = Vector2.Zero;
            v.Wrap = false;
            cells[d] = v;
        }
        return cells;
    }

    /// <summary>Three rising bars on the round button, since no shipped picture says "statistics".</summary>
    private static void ChartGlyph(Engine e, SceneObject button)
    {
        float[] heights = { 0.3f, 0.55f, 0.8f };
        for (int i = 0; i < 3; i++)
        {
            var bar = Ui.Obj(e, "Glyph" + i, button);
            bar.AnchorMin = new(0.24f + i * 0.19f, 0.78f - heights[i] * 0.7f);
            bar.AnchorMax = new(0.24f + i * 0.19f + 0.14f, 0.78f);
            bar.SizeDelta = Vector2.Zero; bar.AnchoredPosition = Vector2.Zero; bar.Pivot = new(0.5f, 0.5f);
            Ui.Panel(bar, DifficultyColors[i], 6, shadow: false).RaycastTarget = false;
        }
    }
}
