using Playbox.Cloud;
using Playbox.Scenes;

namespace Playbox.Progress;

/// <summary>
/// The ranking data of a run: made from "RankingPrefab" the first time the ranking window shows, it sends one query
/// per table (50 rows each) and keeps the tables across scenes. A newer instance replaces an older one.
/// </summary>
public sealed class FirebasePrefab : Component
{
    public RankingTables tables = new(Array.Empty<(string, string)>());
    public RankingTable? totalScores, scrambledScores, matchingScores, memoryScores, slidingScores, quizScores, wordScores;
    public int numberOfTopRanks = RankingTables.TopRanks;
    public RankingManager? rankingManager;
    public bool hasRunRankScript;
    public DocumentDatabase? database;
    /// <summary>Seconds of real time a query may take before its table shows as unreachable.</summary>
    public float queryTimeout = 10f;

    /// <summary>Runs one ranking query; tests replace it to hold an answer back.</summary>
    public Func<string, int, Task<QuerySnapshot>>? query;

    /// <summary>Runs one query of a day's daily table; tests replace it as they do <see cref="query"/>.</summary>
    public Func<DateOnly, string, int, Task<QuerySnapshot>>? dailyQuery;

    // When each awaited query went out, and a count per table so that only the latest ask of a table is timed.
    private readonly Dictionary<RankingTable, (double sent, int ask)> waiting = new();
    // The latest ask of each table: an answer to an earlier one is dropped.
    private readonly Dictionary<RankingTable, int> latest = new();
    private int asks;

    public static FirebasePrefab? Instance => Engine.CurrentOrNull?.GetStatic<FirebasePrefab>();

    /// <summary>Queries sent so far, in order, by field.</summary>
    public List<string> Sent { get; } = new();

    protected override void Awake()
    {
        var older = Engine.GetStatic<FirebasePrefab>();
        if (older != null && older != this) Engine.Destroy(older.SceneObject);
        Engine.SetStatic(this);
        Engine.DontDestroyOnLoad(SceneObject);
        // Ready at once, so a window opened on this very frame shows the tables' states.
        InitializeDictionaries();
    }

    protected override void OnDestroy()
    {
        if (Engine.GetStatic<FirebasePrefab>() == this) Engine.SetStatic<FirebasePrefab>(null);
    }

    protected override void Start()
    {
        SceneObject.Name = "RankingPrefab";
        numberOfTopRanks = RankingTables.TopRanks;
        hasRunRankScript = false;
        database = Engine.Cloud.Database;
        query ??= (field, limit) => Engine.Cloud.Database.Collection("UsersTable").OrderByDescending(field).Limit(limit).GetSnapshotAsync();
        dailyQuery ??= (day, field, limit) => new DailyScores(Engine.Cloud).QueryAsync(day, field, limit);
    }

    protected override void Update()
    {
        var window = Engine.Find(RankingWindow.Window);
        if (window != null)
        {
            rankingManager = window.GetComponent<RankingManager>();
            if (rankingManager != null && rankingManager.SceneObject.ActiveInHierarchy)
            {
                if (!hasRunRankScript)
                {
                    DownloadUserData();
                    hasRunRankScript = true;
                }
                else AskStale();
                // Today's tables follow the same rules, while the window shows them.
                if (rankingManager.today is { } day)
                {
                    double now = Time.realtimeSinceStartup;
                    foreach (var table in tables.Today(day))
                        if (table.State == RankingState.NotAsked || table.Stale(BasisFor(table), now))
                            Ask(table);
                }
            }
        }
        TimeOut();
    }

    public void InitializeDictionaries()
    {
        tables = new RankingTables(GameTable.Of(Engine));
        totalScores = tables.ByField("TotalScore");
        scrambledScores = tables.ByField("ScrambledHighScore");
        matchingScores = tables.ByField("MatchingHighScore");
        memoryScores = tables.ByField("MemoryHighScore");
        quizScores = tables.ByField("QuizHighScore");
        slidingScores = tables.ByField("SlidingHighScore");
        wordScores = tables.ByField("WordHighScore");
    }

    /// <summary>Sends the query of every table not answered or awaited, in query order.</summary>
    public void DownloadUserData()
    {
        foreach (var table in tables.ToAsk()) Ask(table);
    }

    /// <summary>What an answer asked now can reflect of the player, for a table.</summary>
    public RankingBasis BasisFor(RankingTable table)
    {
        var cloud = FirebaseRequestManager.Instance;
        return new RankingBasis(cloud is { HasInitialized: true } ? cloud.userID : null, Prefs.GetInt(table.Field), cloud?.WritesInFlight > 0);
    }

    /// <summary>While the window shows, asks again each table whose answer no longer tells the player's standing.</summary>
    public void AskStale()
    {
        double now = Time.realtimeSinceStartup;
        foreach (var table in tables.InQueryOrder())
            if (table.Stale(BasisFor(table), now)) Ask(table);
    }

    /// <summary>Asks again only the tables whose query failed or timed out.</summary>
    public void RetryFailed()
    {
        foreach (var table in tables.ToAsk())
            if (table.State == RankingState.Failed) Ask(table);
        if (rankingManager?.today is { } day)
            foreach (var table in tables.Today(day))
                if (table.State == RankingState.Failed) Ask(table);
        rankingManager?.ShowCurrent();
    }

    private void Ask(RankingTable table)
    {
        table.Ask(BasisFor(table), Time.realtimeSinceStartup);
        int ask = ++asks;
        latest[table] = ask;
        waiting[table] = (Time.realtimeSinceStartup, ask);
        Sent.Add(table.Field);
        Task<QuerySnapshot> task;
        try
        {
            task = table.Day is { } day
                ? (dailyQuery ?? throw new InvalidOperationException("no daily query"))(day, table.Field, numberOfTopRanks)
                : (query ?? throw new InvalidOperationException("no query"))(table.Field, numberOfTopRanks);
        }
        catch (Exception ex) when (ex is InvalidOperationException or CloudException) { task = Task.FromException<QuerySnapshot>(ex); }
        task.ContinueWithOnMainThread(Engine, t => Answered(table, ask, t));
    }

    private void Answered(RankingTable table, int ask, Task<QuerySnapshot> t)
    {
        if (waiting.TryGetValue(table, out var w) && w.ask == ask) waiting.Remove(table);
        // Only the latest ask of a table counts: an earlier answer, however late, tells less.
        if (latest.GetValueOrDefault(table) != ask) return;
        bool refresh = table.State == RankingState.Arrived;
        if (!t.IsCompletedSuccessfully)
        {
            Log.Warning($"Ranking query {table.Field} failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            if (!waiting.ContainsKey(table)) Failed(table);
            return;
        }
        var snapshot = t.Result;
        foreach (var line in table.Fill(snapshot.Documents.Select(d => new RankingDocument(d.ToDictionary(), d.Own)), snapshot.OwnRank))
            Log.Warning(line);
        FirebaseRequestManager.Instance?.AddTakenNicknames(table.Rows.Select(r => r.Nickname));
        // A window closed meanwhile, or a scene left, finds the table filled at its next opening.
        if (rankingManager != null && !rankingManager.SceneObject.IsDestroyed && rankingManager.SceneObject.ActiveInHierarchy)
        {
            // A fresher answer of a table already shown keeps the player's tab.
            if (refresh) rankingManager.Refresh();
            else rankingManager.RunScript();
        }
    }

    private void TimeOut()
    {
        if (waiting.Count == 0) return;
        double now = Time.realtimeSinceStartup;
        foreach (var (table, w) in waiting.ToArray())
        {
            if (now - w.sent < queryTimeout) continue;
            waiting.Remove(table);
            Log.Warning($"Ranking query {table.Field} brought no answer within {queryTimeout:0} s.");
            Failed(table);
        }
    }

    private void Failed(RankingTable table)
    {
        table.Fail(Time.realtimeSinceStartup);
        if (rankingManager != null && !rankingManager.SceneObject.IsDestroyed && rankingManager.SceneObject.ActiveInHierarchy)
            rankingManager.ShowCurrent();
    }
}
