using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// The ranking window's contents: the tabs, the player's own row, a scroll list of up to 50 rows, the loading, empty
/// and unreachable states, laid over the window's card; and the "Score" row template.
/// </summary>
public static class RankingWindow
{
    public const string Window = "Canvas/SafeArea/Ranking";
    public const string Table = Window + "/PlaceholdeRanking/PlaceholderGames/RankingTable";
    public const string OwnRank = Table + "/PlayerScore/Rank";
    public const string OwnName = Table + "/PlayerScore/Name";
    public const string OwnScore = Table + "/PlayerScore/Score";
    /// <summary>The score column's heading: what the shown table's figures are.</summary>
    public const string ScoreHeading = Table + "/Heading/Score";
    public const string TotalHeading = "Average", GameHeading = "Best";
    public const string ScrollArea = Table + "/PlaceholderScoresTable";
    public const string List = ScrollArea + "/Scores";
    public const string Message = Table + "/Status/Message";
    public const string TryAgain = Table + "/Status/TryAgainButton";
    public const string PlayOnline = Table + "/Status/PlayOnlineButton";
    public const string Spinner = Table + "/Status/Spinner";

    /// <summary>Height of a ranking row and the gap between rows; one arrow key scrolls one row.</summary>
    public const float RowHeight = 100, RowGap = 12;
    private const int TabColumns = 3;
    private const float TabHeight = 96, TabGap = Theme.Step / 2, HeadingHeight = 56, OwnHeight = 116;
    // Wide enough for "Unranked" in the own row at the smallest text size.
    private const float RankWidth = 240, RankInset = 12, ScoreWidth = 270;

    public static readonly Color RowColor = Color.Hex("#F5F3FB");
    public static readonly Color OwnRowColor = Color.Hex("#FFF4D6");
    public static readonly Color OwnOutline = Color.Hex("#FFB22C");

    public static void Build(Engine e, MainSceneObjects main)
    {
        e.Destroy(main.RankingInfo.SceneObject);
        var games = GameTable.Of(e);
        var area = TrophyWindow.CardArea(e, "PlaceholderGames", main.RankingBody);
        var manager = main.RankingBody.Parent!.Parent!.Parent!.AddComponent<RankingManager>();

        // Total first, then one tab per game, in rows of three wide enough for the longest name at the smallest text
        // size; a short last row is centred.
        var tabs = Ui.Obj(e, "Tabs", area);
        var tabList = new List<(string tab, Color accent)> { (RankingTables.TotalTab, Theme.Primary) };
        tabList.AddRange(games.All.Select(g => (g.RankingLabel, g.Accent)));
        // Last, "Today": the game tabs then show the day's daily tables.
        tabList.Add((RankingManager.TodayTab, Theme.Success));
        int rows = (tabList.Count + TabColumns - 1) / TabColumns;
        Layout.Row(tabs, 0, rows * TabHeight + (rows - 1) * TabGap);
        float cell = (Theme.ColumnWidth - 4 * Theme.Margin - (TabColumns - 1) * TabGap) / TabColumns;
        for (int i = 0; i < tabList.Count; i++)
        {
            var (tab, accent) = tabList[i];
            var b = Ui.Button(e, "Tab" + tab, tabs, tab, Ui.ButtonStyle.Secondary, fontSize: Theme.Caption);
            int row = i / TabColumns, inRow = Math.Min(TabColumns, tabList.Count - row * TabColumns);
            float x = (i % TabColumns - (inRow - 1) / 2f) * (cell + TabGap);
            b.SceneObject.Place(new(0.5f, 0), new(0.5f, 0), new(x, row * (TabHeight + TabGap)), new(cell, TabHeight));
            var t = tab;
            if (t == RankingManager.TodayTab)
            {
                b.OnClick.AddListener(manager.ToggleToday);
                manager.todayButton = b;
                continue;
            }
            b.OnClick.AddListener(() => manager.SwitchTables(t));
            manager.tabs.Add((t, b, accent));
        }
        manager.general = manager.tabs[0].button;

        var table = Ui.Obj(e, "RankingTable", area);
        table.Stretch(0, tabs.SizeDelta.Y + Theme.Step, 0, 0);
        var heading = Ui.Obj(e, "Heading", table);
        Layout.Row(heading, 0, HeadingHeight);
        Columns(e, heading, "Rank", "Player", TotalHeading, Theme.Caption, Theme.TextMuted, FontWeight.Regular);

        var own = Ui.Obj(e, "PlayerScore", table);
        Layout.Row(own, HeadingHeight + 8, OwnHeight);
        var ownBack = Ui.Panel(own, OwnRowColor, 32, shadow: false);
        ownBack.OutlineWidth = 4; ownBack.OutlineColor = OwnOutline; ownBack.RaycastTarget = false;
        var (rank, name, score) = Columns(e, own, "…", "", "0", 44, Theme.Text, FontWeight.Bold);
        (manager.userRank, manager.userName, manager.userScore) = (rank, name, score);

        float listTop = HeadingHeight + 8 + OwnHeight + Theme.Step;
        var scroll = Ui.Obj(e, "PlaceholderScoresTable", table);
        scroll.Stretch(0, listTop, 0, 0);
        TrophyWindow.ScrollList(e, scroll, "Scores", RowHeight + RowGap, RowGap);

        // Over the list: what it says while it has no rows to show.
        var status = Ui.Obj(e, "Status", table);
        status.Stretch(0, listTop, 0, 0);
        var spinner = Ui.Obj(e, "Spinner", status);
        spinner.Place(new(0.5f, 0), new(0.5f, 0), new(0, 120), new(120, 120));
        Progress.Spinner.Build(e, spinner, Theme.SecondaryText);
        var message = Ui.Text(e, "Message", status, RankingTable.LoadingText, Theme.Body, Theme.TextMuted, FontWeight.Regular);
        Layout.Row(message.SceneObject, 270, 150);
        var again = Ui.Button(e, "TryAgainButton", status, "Try again");
        Layout.CentredFromTop(again.SceneObject, 460, Theme.WideButtonWidth, Theme.ButtonHeight);
        again.OnClick.AddListener(manager.TryAgain);
        var online = Ui.Button(e, "PlayOnlineButton", status, "Play online");
        Layout.CentredFromTop(online.SceneObject, 460, Theme.WideButtonWidth, Theme.ButtonHeight);
        online.OnClick.AddListener(() => Cloud.FirebaseRequestManager.Instance?.AnonLogin());
        online.SceneObject.SetActive(false);
        (manager.message, manager.spinner, manager.tryAgain, manager.playOnline) = (message, spinner, again, online);
    }

    /// <summary>The three columns of a row: rank, name (cut with "…" when too long), score.</summary>
    private static (Label rank, Label name, Label score) Columns(Engine e, SceneObject row, string rank, string name, string score,
        float size, Color color, FontWeight weight)
    {
        var r = Ui.Text(e, "Rank", row, rank, size, color, weight);
        r.SceneObject.Place(new(0, 0.5f), new(0, 0.5f), new(RankInset, 0), new(RankWidth, size * 1.6f));
        r.Wrap = false;
        var n = Ui.Text(e, "Name", row, name, size, color, weight, TextAlign.Left);
        n.SceneObject.Stretch(RankInset + RankWidth + 20, 0, ScoreWidth + 36, 0);
        n.Wrap = false; n.Ellipsis = true; n.ShrinkToFit = false;
        var s = Ui.Text(e, "Score", row, score, size, color, weight, TextAlign.Right);
        s.SceneObject.Place(new(1, 0.5f), new(1, 0.5f), new(-32, 0), new(ScoreWidth, size * 1.6f));
        s.Wrap = false;
        return (r, n, s);
    }

    /// <summary>"Score": children 0 rank, 1 name, 2 score.</summary>
    public static Template RowTemplate() => new("Score", (e, parent) =>
    {
        var row = Ui.Obj(e, "Score", parent);
        row.SizeDelta = new(0, RowHeight);
        var back = Ui.Panel(row, RowColor, 28, shadow: false);
        back.RaycastTarget = false; back.OutlineColor = OwnOutline;
        Columns(e, row, "", "", "", 40, Theme.Text, FontWeight.Bold);
        return row;
    });
}
