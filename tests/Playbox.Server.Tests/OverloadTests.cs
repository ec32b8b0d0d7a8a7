/*
 * Blocks the database from outside a running service and checks that writes end in 503 with
 * Retry-After, that readiness turns to 503 meanwhile, and that both recover once the lock is gone.
 * HoldWriteLock opens a second connection with an open transaction, and disposing that connection
 * ends the fault. One test lets a write run out its lock wait; the other fills the write queue
 * behind a long wait. The sealed subclasses run both against SQLite and Postgres.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The service under more than it can take: it fails fast and says so, and comes back by itself.</summary>
public abstract class OverloadTests
{
    protected abstract StoreKind Store { get; }

    private Task<TestServer> Start(Action<ServerOptions>? configure = null) => TestServer.StartAsync(o =>
    {
        // Set high so that a refusal comes from the overload and not from the rate limiter. The
        // test's own options are applied afterwards and can override it.
        o.RateLimitPermits = 100_000;
        configure?.Invoke(o);
    }, store: Store);

    /// <summary>Holds the lock every player's write needs, from outside the service, until disposed.</summary>
    private static DbConnection HoldWriteLock(TestServer s)
    {
        DbConnection c;
        string sql;
        if (s.Kind == StoreKind.Sqlite)
        {
            // With pooling off, disposing really closes the connection, which ends the transaction
            // and frees the lock.
            c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = s.DatabasePath, Pooling = false }.ToString());
            // IMMEDIATE takes SQLite's write lock now. A plain BEGIN would take it at the first
            // write, and this connection makes none.
            sql = "BEGIN IMMEDIATE";
        }
        else
        {
            // The connection string carries a "postgres:" prefix that Npgsql does not know, so it
            // is cut off first.
            c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(s.ConnectionString!["postgres:".Length..]) { Pooling = false }.ConnectionString);
            // EXCLUSIVE mode conflicts with the locks that row writes take but lets plain SELECTs
            // through, which the ranking read during the fault relies on.
            sql = "BEGIN; LOCK TABLE users IN EXCLUSIVE MODE";
        }
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
        return c;
    }

    private static Task<(int Status, System.Text.Json.JsonElement Body)> Upload(TestServer s, Player p, int score) =>
        s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token, "{\"fields\":{\"TotalScore\":" + score + "}}");

    [SkippableFact]
    public async Task A_write_lock_held_outside_answers_503_within_the_wait_and_readiness_follows_it_both_ways()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        Assert.Equal(200, (await Upload(s, p, 1)).Status);
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health/ready")).Status);

        var held = HoldWriteLock(s);
        var clock = Stopwatch.StartNew();
        using (var answer = await Send(s, p, """{"fields":{"TotalScore":2}}"""))
        {
            Assert.Equal(503, (int)answer.StatusCode);
            Assert.NotNull(answer.Headers.RetryAfter);
        }
        // LockWait is left at its default here, so the range pins that to about two seconds: the
        // write does wait, but not much longer.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 2.5);
        Assert.Equal(503, (await s.SendAsync(HttpMethod.Get, "health/ready")).Status);
        // Reads and liveness are not held up by the lock.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health")).Status);
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore")).Status);

        held.Dispose(); // the transaction ends with its connection
        await WaitUntil(async () => (await s.SendAsync(HttpMethod.Get, "health/ready")).Status == 200, "ready again after the lock went");
        Assert.Equal(200, (await Upload(s, p, 3)).Status);
    }

    [SkippableFact]
    public async Task A_full_write_queue_answers_503_with_retry_after_at_once_and_the_queued_writes_land()
    {
        const int queue = 4;
        await using var s = await Start(o =>
        {
            o.WriteQueueLimit = queue;
            o.LockWait = TimeSpan.FromSeconds(30); // the writer waits on the held lock while the queue fills
        });
        var p = await s.SignInAsync();
        Assert.Equal(200, (await Upload(s, p, 1)).Status);
        var held = HoldWriteLock(s);

        // One write in the writer's hands, then the queue's worth; every one after that is refused at once.
        var waiting = new List<Task<(int Status, System.Text.Json.JsonElement Body)>>();
        // Five writes: one taken by the writer and four filling the queue. The pause after each
        // lets the writer pick up the first before the rest arrive, or the count would be off by
        // one.
        for (var i = 0; i < queue + 1; i++)
        {
            waiting.Add(Upload(s, p, 10 + i));
            await Task.Delay(200);
        }
        var clock = Stopwatch.StartNew();
        using (var answer = await Send(s, p, """{"fields":{"TotalScore":99}}"""))
        {
            Assert.Equal(503, (int)answer.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), answer.Headers.RetryAfter?.Delta);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"refused after {clock.Elapsed}");
        Assert.Equal(503, (await s.SendAsync(HttpMethod.Get, "health/ready")).Status);
        // Had one of them finished, the queue would have had room and the 503 above would prove
        // nothing.
        Assert.All(waiting, t => Assert.False(t.IsCompleted));

        held.Dispose();
        // Accepted writes must survive the overload: all five end in 200 after the lock goes,
        // without being sent again.
        Assert.All(await Task.WhenAll(waiting), r => Assert.Equal(200, r.Status));
        await WaitUntil(async () => (await s.SendAsync(HttpMethod.Get, "health/ready")).Status == 200, "ready again once the queue drained");
    }

    /// <summary>
    /// Returns the raw response because the tests need its Retry-After header, while
    /// TestServer.SendAsync gives status and body alone.
    /// </summary>
    private static Task<HttpResponseMessage> Send(TestServer s, Player p, string json)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}")
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        return s.Http.SendAsync(request);
    }

    /// <summary>
    /// Recovery takes a moment after the lock goes, so the condition is polled each 100 ms and
    /// fails the test after 20 s.
    /// </summary>
    private static async Task WaitUntil(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "not " + what + " within 20 s");
            await Task.Delay(100);
        }
    }
}

public sealed class OverloadOnSqlite : OverloadTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class OverloadOnPostgres : OverloadTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
