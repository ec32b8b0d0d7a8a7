using System.Collections;
using System.Globalization;
using Playbox.Cloud;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Progress;

/// <summary>
/// The ranking window's component: turns the ranking data's tables into rows, switches between the tables by tab,
/// and shows the player's own row. Every opening shows "Total" from the stored tables with fresh own values.
/// </summary>
public sealed class RankingManager : Component, IRankingManager
{
    public UserInfo userInfo = new();
    public Label? userRank, userName, userScore;
    public Button? general;
    public Template? rowTemplate;
    public SceneObject? prefabParent;
    public int numberOfTopRanks;
    public int rank;
    public bool foundRank;
    public string unranked = RankingTable.Unranked;
    public const string OwnBlankName = "You", BlankName = "A player";
    public FirebasePrefab? firebasePrefab;

    // Set by the scene: the tab controls with their colours, and the list's status parts.
    public readonly List<(string tab, Button button, Color accent)> tabs = new();
    public Label? message;
    public SceneObject? spinner;
    public Button? tryAgain;
    public Button? playOnline;

    /// <summary>Each table's rows in rank order, by tab name.</summary>
    public readonly Dictionary<string, PlayersInfo[]> arrays = new(StringComparer.Ordinal);

    /// <summary>The tab shown.</summary>
    public string currentTab = RankingTables.TotalTab;

    /// <summary>The day whose daily tables show ("Today"), or null for the all-time tables.</summary>
    public DateOnly? today;
    public Button? todayButton;
    public const string TodayTab = "Today", TodayHeading = "Today";
    /// <summary>The player's calendar date, and the player's own daily score of a day by score field (set by the daily challenge).</summary>
    public Func<DateOnly> todayDate = () => DateOnly.FromDateTime(DateTime.Now);
    public Func<DateOnly, string, long> ownDailyScore = (_, _) => 0;

    /// <summary>
    /// Keys of lookups already logged as missing. Lookups repeat on every tab switch, so without
    /// this set one absent object would fill the log.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public PlayersInfo[] playersInfoTotal => Rows("Total");
    public PlayersInfo[] playersInfoScrambled => Rows("Scrambled");
    public PlayersInfo[] playersInfoMatching => Rows("Matching");
    public PlayersInfo[] playersInfoSliding => Rows("Sliding");
    public PlayersInfo[] playersInfoSearch => Rows("Search");
    public PlayersInfo[] playersInfoMemory => Rows("Memory");
    public PlayersInfo[] playersInfoTrivia => Rows("Trivia");

    /// <summary>
    /// Gives an empty array for a tab with no entry, so callers need no null check before the first
    /// rebuild.
    /// </summary>
    private PlayersInfo[] Rows(string tab) => arrays.GetValueOrDefault(tab) ?? Array.Empty<PlayersInfo>();

    protected override void OnEnable()
    {
        // Must come before the rebuild, which reads "TotalScore" from the preferences to show the
        // player's own score.
        GetGeneralScore();
        Rebuild();
        StartCoroutine(SelectButtonLater());
    }

    protected override void Update()
    {
        // A focused text input keeps the arrow keys for itself, and an empty tab list would make
        // the modulo below divide by zero.
        if (Engine.Ui.Selected is TextInput { IsFocused: true } || tabs.Count == 0) return;
        int step = Input.GetKeyDown(Key.Right) ? 1 : Input.GetKeyDown(Key.Left) ? -1 : 0;
        if (step == 0) return;
        int i = tabs.FindIndex(t => t.tab == currentTab);
        // Adding the count keeps the index from going negative: with seven tabs, Left on index 0
        // gives (0 - 1 + 7) % 7 = 6. A current tab missing from the list counts as index 0.
        var next = tabs[((i < 0 ? 0 : i) + step + tabs.Count) % tabs.Count];
        SwitchTables(next.tab);
        Engine.Ui.SetSelected(next.button);
    }

    /// <summary>Rebuilds from the tables when an answer arrives: back to "Total".</summary>
    public void RunScript()
    {
        Engine.Cloud.Analytics.LogEvent("RankingOpened");
        // Today's view keeps its game: it has no general table to go back to.
        Rebuild(today != null ? currentTab : null);
    }

    /// <summary>"Today": switches between the all-time tables and the day's daily tables, on the same game.</summary>
    public void ToggleToday()
    {
        today = today == null ? todayDate() : null;
        var tab = today != null && currentTab == RankingTables.TotalTab && tabs.Count > 1 ? tabs[1].tab : currentTab;
        SwitchTables(tab);
    }

    private RankingTable? TableFor(RankingTables tables, string tab) =>
        today is { } day ? tables.Today(day).FirstOrDefault(t => t.Tab == tab) : tables.ByTab(tab);

    private void Rebuild(string? tab = null)
    {
        FindGameObjects();
        GetUserInfo();
        CreateArrays();
        PopulateArrays();
        SwitchTables(tab ?? RankingTables.TotalTab);
    }

    /// <summary>Rebuilds from the tables after a table was asked again, staying on the tab shown.</summary>
    public void Refresh() => Rebuild(currentTab);

    /// <summary>Shows the current tab again, with its table's state (a query failed or asked again).</summary>
    public void ShowCurrent() => SwitchTables(currentTab);

    /// <summary>"Try again": asks the failed tables once more.</summary>
    public void TryAgain()
    {
        firebasePrefab ??= FirebasePrefab.Instance;
        firebasePrefab?.RetryFailed();
        // The retry redraws only through the data component's own reference to this window, so
        // this call covers a missing component or reference.
        ShowCurrent();
    }

    public void FindGameObjects()
    {
        firebasePrefab = Engine.Find("RankingPrefab")?.GetComponent<FirebasePrefab>() ?? FirebasePrefab.Instance;
        userRank = Engine.Find(RankingWindow.OwnRank)?.GetComponent<Label>();
        userName = Engine.Find(RankingWindow.OwnName)?.GetComponent<Label>();
        userScore = Engine.Find(RankingWindow.OwnScore)?.GetComponent<Label>();
        if (userName == null) Report("username", "username text not found");
        rowTemplate = Resources.Load<Template>("Score");
        if (rowTemplate == null) Report("Score", "The ranking row template \"Score\" was not found.");
        prefabParent = Engine.Find(RankingWindow.List);
        if (prefabParent == null) Report("list", "The ranking list " + RankingWindow.List + " was not found.");
    }

    private void Report(string what, string line)
    {
        if (reported.Add(what)) Log.Warning(line);
    }

    public void GetUserInfo()
    {
        var u = new UserInfo { name = Prefs.GetString("Nickname") };
        foreach (var (_, field) in TableFields()) u.byField[field] = Prefs.GetInt(field);
        u.scoreTotal = u.ScoreFor("TotalScore");
        u.scoreScrambled = u.ScoreFor("ScrambledHighScore");
        u.scoreMatching = u.ScoreFor("MatchingHighScore");
        u.scoreSliding = u.ScoreFor("SlidingHighScore");
        u.scoreSearch = u.ScoreFor("WordHighScore");
        u.scoreMemory = u.ScoreFor("MemoryHighScore");
        u.scoreTrivia = u.ScoreFor("QuizHighScore");
        userInfo = u;
    }

    /// <summary>
    /// Pairs each tab with its score field, falling back to the game table so own scores can be
    /// read before any ranking data exists.
    /// </summary>
    private IEnumerable<(string tab, string field)> TableFields() =>
        (firebasePrefab?.tables ?? new RankingTables(GameTable.Of(Engine))).All.Select(t => (t.Tab, t.Field));

    /// <summary>Each table's array as long as its own rows, whatever the other tables hold.</summary>
    public void CreateArrays()
    {
        // Leaves the new arrays holding nulls until they are populated. The top rank count becomes
        // the total table's actual row count, not the query limit, and 0 without data.
        arrays.Clear();
        numberOfTopRanks = 0;
        if (firebasePrefab == null) return;
        foreach (var t in firebasePrefab.tables.All) arrays[t.Tab] = new PlayersInfo[t.Rows.Count];
        numberOfTopRanks = firebasePrefab.totalScores?.Rows.Count ?? 0;
    }

    public void PopulateArrays()
    {
        if (firebasePrefab == null) return;
        foreach (var t in firebasePrefab.tables.All)
        {
            // Throws if the arrays were not created from these same tables first.
            var a = arrays[t.Tab];
            for (int i = 0; i < a.Length; i++) a[i] = PlayersInfo.For(t.Tab, t.Rows[i]);
        }
    }

    public void SwitchTables(string game)
    {
        FindGameObjects();
        GetUserInfo();
        rank = 1;
        foundRank = false;
        unranked = RankingTable.Unranked;
        var tables = firebasePrefab?.tables ?? new RankingTables(GameTable.Of(Engine));
        // The general score has no daily table: asking for it leaves today's view.
        if (today != null && game == RankingTables.TotalTab) today = null;
        var table = TableFor(tables, game);
        if (table == null)
        {
            Log.Info("No Game Selected.");
            return;
        }
        currentTab = game;
        Highlight();
        // "Total" is the average of the bests, a game's tab its best score: the heading says which.
        if (Engine.Find(RankingWindow.ScoreHeading)?.GetComponent<Label>() is { } heading)
            heading.Text = today != null ? TodayHeading : game == RankingTables.TotalTab ? RankingWindow.TotalHeading : RankingWindow.GameHeading;
        if (userName != null) userName.Text = userInfo.name.Length > 0 ? userInfo.name : OwnBlankName;
        if (userScore != null) userScore.Text = Whole(today is { } day ? TodayScore(day, table.Field) : userInfo.ScoreFor(table.Field));

        if (prefabParent != null)
        {
            ListRows.Clear(prefabParent);
            if (prefabParent.Parent?.GetComponent<ScrollView>() is { } scroll) scroll.ScrollY = 0;
        }
        // The arrays hold what the last rebuild copied; a table answered since shows from the table itself.
        var rows = today == null && arrays.TryGetValue(game, out var a) && a.Length == table.Rows.Count ? a
            : table.Rows.Select(r => PlayersInfo.For(game, r)).ToArray();
        if (prefabParent != null && rowTemplate != null)
            foreach (var row in rows)
            {
                var o = rowTemplate.Instantiate(Engine, prefabParent);
                o.Name = "Score" + Whole(rank);
                o.LocalScale = Vector2.One;
                SetText(o, 0, Whole(rank));
                // A player who never chose a nickname still gets a name on the row.
                SetText(o, 1, !string.IsNullOrWhiteSpace(row.name) ? row.name : row.own ? OwnBlankName : BlankName);
                SetText(o, 2, Whole(row.score));
                if (row.own)
                {
                    foundRank = true;
                    if (o.GetComponent<Image>() is { } back) { back.Color = RankingWindow.OwnRowColor; back.OutlineWidth = 4; }
                }
                rank++;
            }
        if (userRank != null) userRank.Text = table.OwnRankText;

        var note = table.Message;
        // Nobody ranked yet, and the player not online either: the way onto the table is to play online.
        bool offline = note == RankingTable.EmptyText && FirebaseRequestManager.Instance is { IsOnline: false };
        if (offline) note = RankingTable.OfflineText;
        playOnline?.SceneObject.SetActive(offline);
        if (message != null) { message.Text = note ?? ""; message.SceneObject.SetActive(note != null); }
        spinner?.SetActive(note == RankingTable.LoadingText);
        tryAgain?.SceneObject.SetActive(table.State == RankingState.Failed);
    }

    private int TodayScore(DateOnly day, string field) => (int)ownDailyScore(day, field);

    private static void SetText(SceneObject row, int child, string text)
    {
        if (child < row.ChildCount && row.GetChild(child).GetComponent<Label>() is { } l) l.Text = text;
    }

    /// <summary>The shown tab takes its colour; the others stay plain.</summary>
    private void Highlight()
    {
        if (todayButton != null) HighlightTab(todayButton, today != null, Theme.Success);
        foreach (var (tab, button, accent) in tabs) HighlightTab(button, tab == currentTab, accent);
    }

    /// <summary>A tab in a row of tabs: the shown one in its accent, the others plain (the Statistics window's pages too).</summary>
    public static void HighlightTab(Button button, bool on, Color accent)
    {
        button.SetBaseColor(on ? accent : Theme.Secondary);
        if (button.GetComponent<Image>() is { } img) img.OutlineWidth = on ? 0 : 4;
        if (button.SceneObject.Find("Text")?.GetComponent<Label>() is { } l)
            l.Color = on ? OnAccent(accent) : Theme.SecondaryText;
    }

    /// <summary>Dark text on a light accent, white on a deep one, so the shown tab always reads.</summary>
    private static Color OnAccent(Color accent) => Theme.TextOn(accent);

    public IEnumerator SelectButtonLater()
    {
        // Waits a frame, so the selection is set after the enabling frame's work.
        yield return null;
        GetUserInfo();
        Engine.Ui.SetSelected(null);
        Engine.Ui.SetSelected(general);
        GetGeneralScore();
    }

    /// <summary>Stores the general score, as the game manager keeps it.</summary>
    public void GetGeneralScore()
    {
        if (GameManager.Instance is { } manager) { manager.UpdateGeneralScore(); return; }
        // Skips the first table, which must be the total, so the average does not feed on itself.
        var fields = TableFields().Skip(1).Select(f => f.field).ToArray();
        // Summing as long avoids overflow, and the division drops the fraction: six games
        // totalling 100 store 16. With no game fields the stored value stays unchanged.
        if (fields.Length > 0) Prefs.SetInt("TotalScore", (int)(fields.Sum(f => (long)Prefs.GetInt(f)) / fields.Length));
    }

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);
}
