using System.Net;
using System.Net.Sockets;
using Playbox.Service.Client;
using Playbox.Progress;
using Playbox.Server;
using Xunit;

namespace Playbox.Tests.Progress;

/// <summary>Writes a set of stored values into the app's preferences, as a player's earlier games would have.</summary>
public static class PrefsFixture
{
    public static void Write(TestApp app, IReadOnlyDictionary<string, int> ints, string? nickname = null)
    {
        foreach (var (k, v) in ints) app.Engine.Prefs.SetInt(k, v);
        if (nickname != null) app.Engine.Prefs.SetString("Nickname", nickname);
    }

    /// <summary>The six shipped games' best scores in game identity order, and the general score they make (the ranking cases pin the six).</summary>
    public static Dictionary<string, int> Best(params int[] scores)
    {
        var d = GameRows.Shipped.Select(g => g.HighScoreKey).Zip(scores).ToDictionary(p => p.First, p => p.Second);
        d["TotalScore"] = (int)(scores.Sum(s => (long)s) / GameRows.Shipped.Count);
        return d;
    }
}

/// <summary>
/// The real service for one test, on a fixed loopback port so that it can be stopped and started again; other
/// players sign in and write their documents over its API.
/// </summary>
public sealed class RankingService : IAsyncDisposable
{
    private readonly TempDir data = new();
    private readonly string urls;
    public RunningServer Server { get; private set; } = null!;

    private readonly bool uniqueNicknames;

    private RankingService(string urls, bool uniqueNicknames) => (this.urls, this.uniqueNicknames) = (urls, uniqueNicknames);

    /// <param name="uniqueNicknames">One player per nickname, as the standalone service has it.</param>
    public static async Task<RankingService> StartAsync(bool uniqueNicknames = false)
    {
        var s = new RankingService("http://127.0.0.1:" + Playbox.Tests.Shared.LoopbackPorts.Free(), uniqueNicknames);
        await s.StartServerAsync();
        return s;
    }


    private async Task StartServerAsync() => Server = await PlayboxServer.StartAsync(new ServerOptions
    {
        ContentRoot = ServiceFixture.ContentDir, DataDir = data.Path, Urls = urls, RateLimitPermits = 100000, ScoreFields = ServiceFixture.TableScoreFields,
        AnonymousSignupBurst = 100000, // many players from loopback
        UniqueNicknames = uniqueNicknames,
    });

    public string BaseAddress => Server.BaseAddress;

    public Task StopAsync() => Server.StopAsync();
    public Task RestartAsync() => StartServerAsync();

    /// <summary>Another player: signs in anonymously and writes a document with a nickname and the six best scores.</summary>
    public async Task<string> AddPlayerAsync(string? nickname, params int[] best)
    {
        using var client = new ServiceClient(new Uri(BaseAddress));
        var signIn = await client.SignInAnonymousAsync();
        Assert.True(signIn.Ok, signIn.Error);
        var fields = new Dictionary<string, object?>(PrefsFixture.Best(best).ToDictionary(p => p.Key, p => (object?)p.Value));
        if (nickname != null) fields["Nickname"] = nickname;
        var write = await client.SetDocumentAsync("UsersTable", signIn.Value!.PlayerId, fields);
        Assert.True(write.Ok, write.Error);
        return signIn.Value.PlayerId;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        data.Dispose();
    }
}

/// <summary>Holds back the answer of one ranking query until released; the others go through at once.</summary>
public sealed class HeldQuery
{
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Makes the ranking data object now, before the window asks, with <paramref name="field"/>'s answer held.</summary>
    public static (HeldQuery held, FirebasePrefab prefab) Install(TestApp app, string field)
    {
        var cloud = Cloud.FirebaseRequestManager.Instance!;
        cloud.hasRunRankScript = true;
        var template = app.Engine.Resources.Load<Template>(Cloud.FirebaseRequestManager.RankingPrefab)!;
        var prefab = app.Engine.Instantiate(template).GetComponent<FirebasePrefab>()!;
        var held = new HeldQuery();
        var db = app.Engine.Cloud.Database;
        prefab.query = (f, limit) =>
        {
            var real = db.Collection("UsersTable").OrderByDescending(f).Limit(limit);
            return f == field ? held.gate.Task.ContinueWith(_ => real.GetSnapshotAsync()).Unwrap() : real.GetSnapshotAsync();
        };
        return (held, prefab);
    }

    public void Release() => gate.TrySetResult();
}
