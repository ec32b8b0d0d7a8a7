/*
 * Submits daily scores to a test server and checks the ranking pages, accepted dates, refusals,
 * purging and write queue. Most tests call Start, which gives the server a clock standing at 23:00
 * UTC on 4 January 2027, then act as players through ServiceClient or through raw requests where
 * the exact status or body matters. Moving that clock changes the server's date without waiting.
 * The abstract class holds the shared tests and its two subclasses name the store; the SQLite one
 * adds a test that calls the store directly.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Playbox.Service.Client;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The service's clock, moved by the test.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Can be set while the server runs. Only GetUtcNow is overridden, so timers and timestamps
    /// taken from this provider still follow real time.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Daily rankings over real HTTP, through the app's client, run once per store.</summary>
public abstract class DailyRankingTests
{
    protected abstract StoreKind Store { get; }

    private static readonly DateOnly Today = new(2027, 1, 4);
    private const string Field = "MemoryHighScore";

    private async Task<(TestServer Server, TestClock Clock)> Start()
    {
        // One hour before midnight UTC, so adding two hours is enough to reach the next date.
        var clock = new TestClock(new DateTimeOffset(2027, 1, 4, 23, 0, 0, TimeSpan.Zero));
        var server = await TestServer.StartAsync(o =>
        {
            o.Clock = clock;
            // Short, so that the purge test sees old rows go soon after it moves the clock.
            o.PurgeInterval = TimeSpan.FromMilliseconds(100);
        }, store: Store);
        // The caller owns the server and has to dispose it.
        return (server, clock);
    }

    /// <summary>
    /// Signs in a new player and stores a nickname for the ranking to show. The document's own
    /// score is 1, unlike any daily score sent in these tests, so a page built from the document
    /// instead of the daily run would be noticed. The caller disposes the client.
    /// </summary>
    private static async Task<ServiceClient> Player(TestServer s, string nickname)
    {
        var client = new ServiceClient(s.BaseUri);
        var signIn = await client.SignInAnonymousAsync();
        Assert.True(signIn.Ok, signIn.Error);
        Assert.True((await client.SetDocumentAsync("UsersTable", signIn.Value!.PlayerId,
            new Dictionary<string, object?> { ["Nickname"] = nickname, [Field] = 1 })).Ok);
        return client;
    }

    [SkippableFact]
    public async Task The_first_finished_run_of_each_player_counts_and_the_table_ranks_them()
    {
        var (s, _) = await Start();
        await using var _s = s;
        using var ann = await Player(s, "Ann");
        using var bob = await Player(s, "Bob");
        using var cy = await Player(s, "Cy");

        Assert.Equal(new DailySubmission(true, 300), (await ann.SubmitDailyAsync(Today, Field, 300)).Value);
        // 201 marks a run that was stored; the repeated run below gets 200 instead.
        Assert.Equal(201, (await bob.SubmitDailyAsync(Today, Field, 500)).Status);
        Assert.True((await cy.SubmitDailyAsync(Today, Field, 300)).Ok); // level with Ann, but later
        // A second run the same day is practice: the service keeps the first and says so.
        var again = await ann.SubmitDailyAsync(Today, Field, 9000);
        // The answer carries the kept 300, not the 9000 just sent.
        Assert.Equal((200, new DailySubmission(false, 300)), (again.Status, again.Value));
        // Another game's table and another day's are apart.
        Assert.True((await ann.SubmitDailyAsync(Today, "MatchingHighScore", 10)).Ok);
        // Yesterday is still accepted, and this run must not show up on today's page.
        Assert.True((await ann.SubmitDailyAsync(Today.AddDays(-1), Field, 20)).Ok);

        // Asked as Cy, so only the third entry is marked as the caller's own. Ann and Cy both have
        // 300; the earlier run goes first, and the ranks are 1, 2 and 3 with no shared place.
        var page = (await cy.QueryDailyPageAsync(Today, Field)).Value!;
        Assert.Equal(["Bob", "Ann", "Cy"], page.Entries.Select(e => e.Fields["Nickname"]));
        Assert.Equal([500L, 300L, 300L], page.Entries.Select(e => e.Fields[Field]));
        Assert.Equal([false, false, true], page.Entries.Select(e => e.Own));
        Assert.Equal(3, page.OwnRank);
        Assert.Equal(1, (await bob.QueryDailyPageAsync(Today, Field)).Value!.OwnRank);
        Assert.Equal(2, (await ann.QueryDailyPageAsync(Today, Field, limit: 2)).Value!.Entries.Count);
        Assert.Equal([10L], (await bob.QueryDailyPageAsync(Today, "MatchingHighScore")).Value!.Entries.Select(e => e.Fields["MatchingHighScore"]));
        // Bob has no run on that day, so he has no rank, although the table itself holds Ann's.
        Assert.Null((await bob.QueryDailyPageAsync(Today.AddDays(-1), Field)).Value!.OwnRank);
        // Rankings show nicknames and scores only, as the all-time ones do.
        var (_, raw) = await s.SendAsync(HttpMethod.Get, $"v1/daily/2027-01-04/{Field}");
        Assert.All(raw.GetProperty("entries").EnumerateArray(),
            e => Assert.Equal(["Nickname", Field], e.GetProperty("fields").EnumerateObject().Select(p => p.Name)));
        Assert.False(raw.TryGetProperty("own", out _));
    }

    [SkippableFact]
    public async Task Only_days_within_one_of_the_service_date_are_taken()
    {
        var (s, clock) = await Start(); // 23:00 UTC on the 4th
        await using var _s = s;
        using var ann = await Player(s, "Ann");
        // With the service on the 4th, the 3rd and 5th are taken, while the 2nd and 6th are two
        // days off and get 422.
        foreach (var (day, taken) in new[] { (Today.AddDays(-1), true), (Today.AddDays(1), true), (Today.AddDays(2), false), (Today.AddDays(-2), false) })
        {
            var r = await ann.SubmitDailyAsync(day, Field, 5);
            Assert.True(taken == r.Ok, $"{day}: {r.Status} {r.Error}");
            if (!taken)
                Assert.Equal(422, r.Status);
        }
        clock.Now = clock.Now.AddHours(2); // the 5th in UTC: the 3rd is no longer taken, the 6th is
        // Ann already has a run on the 3rd, yet the answer is 422 and not the 200 of a repeated
        // run: the date decides.
        Assert.Equal(422, (await ann.SubmitDailyAsync(Today.AddDays(-1), Field, 5)).Status);
        Assert.True((await ann.SubmitDailyAsync(Today.AddDays(2), Field, 5)).Ok);
    }

    [SkippableFact]
    public async Task Writes_follow_the_owner_rule_and_bad_requests_say_why()
    {
        var (s, _) = await Start();
        await using var _s = s;
        var ann = await s.SignInAsync();
        var bob = await s.SignInAsync();
        var path = $"v1/daily/2027-01-04/{Field}/";
        // From here each request breaks one rule: no token gives 401, another player's token 403,
        // a field without a daily table 404, and a date without leading zeros 400.
        Assert.Equal(401, (await s.SendAsync(HttpMethod.Put, path + ann.Id, null, "{\"score\":1}")).Status);
        Assert.Equal(403, (await s.SendAsync(HttpMethod.Put, path + ann.Id, bob.Token, "{\"score\":1}")).Status);
        Assert.Equal(404, (await s.SendAsync(HttpMethod.Put, $"v1/daily/2027-01-04/Nickname/{ann.Id}", ann.Token, "{\"score\":1}")).Status);
        Assert.Equal(400, (await s.SendAsync(HttpMethod.Put, $"v1/daily/2027-1-4/{Field}/{ann.Id}", ann.Token, "{\"score\":1}")).Status);
        // In turn: score missing, negative, fractional, sent as a string, and too large for a
        // 32-bit integer (the limit is 2147483647).
        foreach (var body in new[] { "{}", "{\"score\":-1}", "{\"score\":1.5}", "{\"score\":\"9\"}", "{\"score\":99999999999}" })
            Assert.Equal(400, (await s.SendAsync(HttpMethod.Put, path + ann.Id, ann.Token, body)).Status);
        Assert.Equal(400, (await s.SendAsync(HttpMethod.Get, $"v1/daily/2027-01-04/{Field}?limit=0")).Status);
        Assert.Equal(405, (await s.SendAsync(HttpMethod.Post, path + ann.Id, ann.Token, "{\"score\":1}")).Status);
        // None of the refused requests may have left a row behind.
        Assert.Equal(0, s.Scalar("SELECT count(*) FROM daily_scores"));
    }

    [SkippableFact]
    public async Task Tables_older_than_thirty_days_are_purged()
    {
        var (s, clock) = await Start();
        await using var _s = s;
        using var ann = await Player(s, "Ann");
        Assert.True((await ann.SubmitDailyAsync(Today.AddDays(-1), Field, 7)).Ok);
        Assert.True((await ann.SubmitDailyAsync(Today, Field, 8)).Ok);
        clock.Now = clock.Now.AddDays(30); // the 3rd is now 31 days back, the 4th 30
        // Real time, because the test clock moves only when it is set and would never reach a
        // deadline.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (s.Scalar("SELECT count(*) FROM daily_scores") > 1 && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        // Fails both when the purge did not come in time (2 rows) and when it took too much (0
        // rows).
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM daily_scores"));
        Assert.Empty((await ann.QueryDailyPageAsync(Today.AddDays(-1), Field)).Value!.Entries);
        Assert.Single((await ann.QueryDailyPageAsync(Today, Field)).Value!.Entries);
    }

    [SkippableFact]
    public async Task Daily_writes_wait_in_the_store_s_bounded_write_queue_and_a_full_queue_answers_503_at_once()
    {
        const int queue = 2;
        var clock = new TestClock(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        // Started here and not through Start, since this test needs its own queue limit and lock
        // wait.
        await using var s = await TestServer.StartAsync(o =>
        {
            o.Clock = clock;
            o.WriteQueueLimit = queue;
            o.LockWait = TimeSpan.FromSeconds(30); // the writes wait on the held lock while the queue fills
        }, store: Store);
        var players = new List<Player>();
        // Four players: at most three writes can be waiting, so one is left over to be refused.
        // They sign in before the lock is taken, so that only the daily writes run into it.
        for (var i = 0; i < queue + 2; i++)
            players.Add(await s.SignInAsync());
        Task<(int Status, System.Text.Json.JsonElement Body)> Submit(Player p) =>
            s.SendAsync(HttpMethod.Put, $"v1/daily/2027-01-04/{Field}/{p.Id}", p.Token, "{\"score\":5}");

        DbConnection held;
        if (s.Kind == StoreKind.Sqlite)
        {
            // Without pooling, Dispose really closes the connection, which ends the open
            // transaction and frees the lock.
            held = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = s.DatabasePath, Pooling = false }.ToString());
            held.Open();
            using var begin = held.CreateCommand();
            // Takes SQLite's single write lock at once; a plain BEGIN would take none until the
            // first write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        else
        {
            // The setting starts with "postgres:", which is not part of an Npgsql connection
            // string and is cut off.
            held = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(s.ConnectionString!["postgres:".Length..]) { Pooling = false }.ConnectionString);
            held.Open();
            using var begin = held.CreateCommand();
            // This mode conflicts with the lock an INSERT needs but still lets plain SELECTs
            // through. The transaction stays open until the connection closes.
            begin.CommandText = "BEGIN; LOCK TABLE daily_scores IN EXCLUSIVE MODE";
            begin.ExecuteNonQuery();
        }
        // The queue takes its writes (SQLite's writer holds one more in its hands), then refuses the next at once.
        var waiting = new List<Task<(int Status, System.Text.Json.JsonElement Body)>>();
        var refused = -1;
        for (var i = 0; i < players.Count && refused < 0; i++)
        {
            var sent = Submit(players[i]);
            // An answer within 300 ms can only be the refusal, as an accepted write is stuck
            // behind the lock. One still pending counts as queued.
            await Task.WhenAny(sent, Task.Delay(300));
            if (sent.IsCompleted) { Assert.Equal(503, sent.Result.Status); refused = i; }
            else waiting.Add(sent);
        }
        // The index equals the number of writes accepted before the refusal: 2, or 3 when a writer
        // has already taken one out of the queue. If nothing was refused it is still -1 and fails
        // here.
        Assert.InRange(refused, queue, queue + 1);
        held.Dispose();
        // Once the lock is gone, the queued writes must all be stored, not dropped or timed out.
        Assert.All(await Task.WhenAll(waiting), r => Assert.Equal(201, r.Status));
    }
}

public sealed class DailyRankingOnSqlite : DailyRankingTests
{
    protected override StoreKind Store => StoreKind.Sqlite;

    /// <summary>
    /// Compares two ways of finding a player's rank, GetDailyOwnRankAsync and
    /// CountDailyOwnRankAsync, which must agree for the same data.
    /// </summary>
    [Fact]
    public async Task The_kept_order_gives_every_player_the_place_the_index_counts_through_ties_and_later_writes()
    {
        await using var s = await TestServer.StartAsync();
        var store = (Playbox.Server.Storage.SqliteStore)s.Server.Store;
        var day = new DateOnly(2027, 1, 4);
        // A fixed seed repeats the same scores on each run. WhenAll walks the Select on one
        // thread, so Next is not called concurrently.
        var random = new Random(5);
        var ids = Enumerable.Range(0, 300).Select(i => "p" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Few distinct scores, so many ties, some in the same millisecond.
        await Task.WhenAll(ids.Take(200).Select(id => store.AddDailyScoreAsync(day, "MemoryHighScore", id, random.Next(10))));
        // This first rank query comes before the remaining writes on purpose: an order kept from
        // here on has to take them in.
        Assert.Equal(await store.CountDailyOwnRankAsync(day, "MemoryHighScore", ids[0]), await store.GetDailyOwnRankAsync(day, "MemoryHighScore", ids[0]));
        // Written after the first look, and a second write of one player, which changes nothing.
        await Task.WhenAll(ids.Skip(200).Select(id => store.AddDailyScoreAsync(day, "MemoryHighScore", id, random.Next(10))));
        // The player already has a score from 0 to 9; if 1000 were taken, the player would move to
        // first place.
        await store.AddDailyScoreAsync(day, "MemoryHighScore", ids[3], 1000);
        // "nobody" has no run, so both ways must also agree on a player who is not in the table.
        foreach (var id in ids.Append("nobody"))
            Assert.Equal(await store.CountDailyOwnRankAsync(day, "MemoryHighScore", id), await store.GetDailyOwnRankAsync(day, "MemoryHighScore", id));
    }
}

public sealed class DailyRankingOnPostgres : DailyRankingTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
