using BenchmarkDotNet.Attributes;
using Playbox.Service.Client;
using Playbox.Progress;

namespace Playbox.Bench;

/// <summary>
/// The main scene with the trophy window (35 rows) or the ranking window (50 rows) open: one headless frame
/// (update and layout, no drawing), a whole trophy showing, and a switch between two 50-row tables.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ProgressBench
{
    private BenchApp app = null!;
    private TrophiesManager trophies = null!;
    private RankingManager ranking = null!;
    private bool flip;

    [GlobalSetup(Targets = new[] { nameof(TrophyWindowFrame), nameof(TrophyShowing) })]
    public void TrophySetup()
    {
        app = new BenchApp();
        app.ToMenu();
        foreach (var key in TrophyCatalogue.Of(app.Engine).Rows.Where(r => r.Key != null && r.Number % 2 == 0).Select(r => r.Key!)) app.Engine.Prefs.SetInt(key, 1);
        app.Host.Click("TrophiesButton");
        app.Host.Frames(30);
        trophies = app.Engine.FindObjectOfType<TrophiesManager>()!;
    }

    [GlobalSetup(Targets = new[] { nameof(RankingWindowFrame), nameof(RankingSwitch) })]
    public void RankingSetup()
    {
        app = new BenchApp();
        AddPlayers(app.Server.BaseAddress, 60);
        app.ToMenu();
        app.Host.Click("RankingButton");
        app.Host.WaitUntil(() => FirebasePrefab.Instance is { } p && p.tables.All.All(t => t.State == RankingState.Arrived), "the ranking tables", 30);
        app.Host.Frames(30);
        ranking = app.Engine.FindObjectOfType<RankingManager>()!;
    }

    private static void AddPlayers(string baseAddress, int n)
    {
        using var client = new ServiceClient(new Uri(baseAddress));
        for (int i = 0; i < n; i++)
        {
            var signIn = client.SignInAnonymousAsync().GetAwaiter().GetResult();
            var fields = new Dictionary<string, object?> { ["Nickname"] = "Player " + i, ["TotalScore"] = 1000 + i };
            foreach (var f in RankingTables.QueryOrder.Skip(1)) fields[f] = 500 + 3 * i;
            client.SetDocumentAsync("UsersTable", signIn.Value!.PlayerId, fields).GetAwaiter().GetResult();
        }
    }

    [Benchmark]
    public void TrophyWindowFrame() => app.Engine.Step(1f / 60f, draw: false);

    /// <summary>Everything a showing does (decide, store, 35 rows), then the frame that lays them out and drops the old ones.</summary>
    [Benchmark]
    public void TrophyShowing()
    {
        trophies.CreateTrophyArray();
        trophies.FindGameObjects();
        trophies.CheckAchievedTrophies();
        trophies.PopulateTrophyInfo();
        trophies.ScriptToScene();
        app.Engine.Step(1f / 60f, draw: false);
    }

    [Benchmark]
    public void RankingWindowFrame() => app.Engine.Step(1f / 60f, draw: false);

    /// <summary>A tab switch between two 50-row tables, then the frame that lays the rows out and drops the old ones.</summary>
    [Benchmark]
    public void RankingSwitch()
    {
        flip = !flip;
        ranking.SwitchTables(flip ? "Scrambled" : "Total");
        app.Engine.Step(1f / 60f, draw: false);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
