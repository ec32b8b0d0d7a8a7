/*
 * Runs the service through rankings, restarts, added score fields, sessions, bursts of writes and
 * database faults, mostly over HTTP and in places straight on the store. ScaleTests holds what
 * must be true on both stores; the SQLite and Postgres subclasses add faults and locks particular
 * to each, and the Postgres one also runs two instances over one database. KeptDatabase lets a
 * second service start over the data of the first, and FileFault makes a file unwritable for a
 * while. Waits on other instances or locks are polled against a deadline, so a failure ends in an
 * assertion and not in a hang.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Playbox.Server.Documents;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>One database that outlives the services started over it: for restarts and upgrades.</summary>
internal sealed class KeptDatabase : IAsyncDisposable
{
    /// <summary>
    /// Null for SQLite, where the data directory alone carries the data from one service to the
    /// next.
    /// </summary>
    private readonly TestDatabase? _database;
    /// <summary>
    /// Named with a fresh GUID, so tests running side by side do not meet in one directory, and
    /// fixed for this object's life, so each service started from it finds the same data.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "playbox-kept-" + Guid.NewGuid().ToString("N"));

    private KeptDatabase(TestDatabase? database) => _database = database;

    public static async Task<KeptDatabase> CreateAsync(StoreKind store) =>
        new(store == StoreKind.Postgres ? await TestDatabase.CreateAsync(store) : null);

    /// <summary>
    /// Passed as the configure callback of each service that is to share the data. Two services see
    /// the same database because both get the same directory and, on Postgres, the same connection
    /// string.
    /// </summary>
    public void Configure(ServerOptions o)
    {
        o.DataDir = _dataDir;
        if (_database is not null)
            o.ConnectionString = _database.ConnectionString;
    }

    /// <summary>
    /// The tests declare this object before their services, so await using disposes it after them
    /// and the database is not removed under a running service.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_database is not null)
            await _database.DisposeAsync();
    }
}

/// <summary>Rankings with the caller's own place, a growing game list, sessions, and many writers; once per store.</summary>
public abstract class ScaleTests
{
    protected abstract StoreKind Store { get; }

    private Task<TestServer> Start(Action<ServerOptions>? configure = null) => TestServer.StartAsync(configure, store: Store);

    /// <summary>
    /// Reduces the answer to its status, so callers can compare it directly or collect many with
    /// Task.WhenAll. A send that throws surfaces through t.Result, wrapped in an
    /// AggregateException.
    /// </summary>
    private static Task<int> PutScores(TestServer s, Player p, string nickname, int total) =>
        s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token,
            JsonSerializer.Serialize(new { fields = new { Nickname = nickname, TotalScore = total } })).ContinueWith(t => t.Result.Status);

    /// <summary>
    /// After a fault has ended, every write succeeds at its first try and none waits out a retry. Each is timed on its
    /// own: a loaded machine slows a whole run of writes evenly, a retry shows in one.
    /// </summary>
    protected static async Task EveryWriteGoesThroughAtOnce(TestServer s, Player p, bool analytics)
    {
        var path = $"v1/documents/UsersTable/{p.Id}";
        // Captured by Timed, which raises it after each send. The sends are awaited one after
        // another, so it needs no lock.
        var slowest = 0L;
        async Task<int> Timed(Task<(int Status, JsonElement Body)> send)
        {
            var clock = Stopwatch.StartNew();
            var status = (await send).Status;
            slowest = Math.Max(slowest, clock.ElapsedMilliseconds);
            return status;
        }
        // Twenty rounds, so that connections left over from the fault also get their turn. With
        // analytics set, each round posts an event too, which is acknowledged with 202 instead of
        // 200.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(200, await Timed(s.SendAsync(HttpMethod.Put, path, p.Token, JsonSerializer.Serialize(new { fields = new { TotalScore = 10 + i } }))));
            if (analytics)
                Assert.Equal(202, await Timed(s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token,
                    """{"events":[{"name":"LevelStarted","time":"2026-12-24T10:00:00Z"}]}""")));
        }
        // The bound is on the single slowest request, so one hidden retry cannot disappear in an
        // average.
        Assert.True(slowest < 1000, $"a write after the fault took {slowest} ms");
    }

    [SkippableFact]
    public async Task The_ranking_marks_the_callers_row_and_gives_the_own_rank_even_outside_the_list()
    {
        await using var s = await Start();
        var ada = await s.SignInAsync();
        var players = new List<Player>();
        for (var i = 0; i < 5; i++)
            players.Add(await s.SignInAsync());
        // Gives the five rivals 1000 to 1004. The caller's 1002 below then ties with the third of
        // them.
        for (var i = 0; i < players.Count; i++)
            Assert.Equal(200, await PutScores(s, players[i], "Ada", 1000 + i)); // the same nickname as the caller
        Assert.Equal(200, await PutScores(s, ada, "Ada", 1002));

        var (_, top) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore?limit=3", ada.Token);
        var entries = top.GetProperty("entries").EnumerateArray().ToList();
        // The third row may be the caller or the rival with the same score. The ids decide that
        // and differ from run to run, so the checks that follow allow both outcomes.
        Assert.Equal([1004, 1003, 1002], entries.Select(e => e.GetProperty("fields").GetProperty("TotalScore").GetInt32()));
        // Ties go by id, as in the list; only the caller's own document is marked, never another "Ada".
        Assert.Equal(entries.Count(e => e.TryGetProperty("own", out _)), entries.Any(e => e.TryGetProperty("own", out _)) ? 1 : 0);
        var own = top.GetProperty("own");
        var rank = own.GetProperty("rank").GetInt32();
        Assert.Equal(1002, own.GetProperty("TotalScore").GetInt32());
        // Two scores, 1004 and 1003, are higher, and the tie at 1002 puts the caller third or
        // fourth. If third, its row is in the list and must carry the mark.
        Assert.InRange(rank, 3, 4);
        if (rank == 3)
            Assert.True(entries[2].TryGetProperty("own", out _));

        // Below the list: the place is still given, and it follows the next write at once.
        Assert.Equal(200, await PutScores(s, ada, "Ada", 1));
        (_, top) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore?limit=3", ada.Token);
        // A score of 1 lies below all five rivals, hence rank 6 although the list stops at 3.
        Assert.Equal(6, top.GetProperty("own").GetProperty("rank").GetInt32());
        Assert.DoesNotContain(top.GetProperty("entries").EnumerateArray(), e => e.TryGetProperty("own", out _));
        // Without a session, or without a score in that field, there is no own place.
        (_, top) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore");
        Assert.False(top.TryGetProperty("own", out _));
        (_, top) = await s.SendAsync(HttpMethod.Get, "v1/rankings/MemoryHighScore", ada.Token);
        Assert.False(top.TryGetProperty("own", out _));
    }

    [SkippableFact]
    public async Task A_merge_changes_the_rankings_of_the_fields_it_gives_and_leaves_the_rest_even_across_a_restart()
    {
        await using var database = await KeptDatabase.CreateAsync(Store);
        // Gives the nickname and score of the first entry, or null when nobody has a score in that
        // field. It sends no token, so the answer carries no own place.
        static async Task<(string? Name, int Score)?> Top(TestServer s, string field)
        {
            var (_, ranking) = await s.SendAsync(HttpMethod.Get, $"v1/rankings/{field}");
            var entries = ranking.GetProperty("entries");
            if (entries.GetArrayLength() == 0)
                return null;
            var fields = entries[0].GetProperty("fields");
            return (fields.TryGetProperty("Nickname", out var n) ? n.GetString() : null, fields.GetProperty(field).GetInt32());
        }
        static Task<int> Patch(TestServer s, Player p, string body) =>
            s.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token, body).ContinueWith(t => t.Result.Status);

        // Declared outside the block because the player's id and token are used again after the
        // first service is gone.
        Player p;
        // The block disposes the first service before the second starts, so nothing it held in
        // memory can help the later reads.
        await using (var s = await Start(database.Configure))
        {
            p = await s.SignInAsync();
            Assert.Equal(200, await PutScores(s, p, "Ada", 10));
            // Three merges touch different fields: a score alone, the name alone, then two scores.
            // Each ranking must keep what a merge did not mention.
            Assert.Equal(200, await Patch(s, p, """{"fields":{"MemoryHighScore":7}}"""));
            Assert.Equal(200, await Patch(s, p, """{"fields":{"Nickname":"Bea"}}"""));
            Assert.Equal(200, await Patch(s, p, """{"fields":{"TotalScore":12,"QuizHighScore":3}}"""));
        }
        // A new instance reads them from the database alone.
        await using var again = await Start(database.Configure);
        Assert.Equal(("Bea", 12), await Top(again, "TotalScore"));
        // The score of 7 was written while the name was still "Ada". Reading it back with "Bea"
        // shows that a rename reaches rankings whose score the merge did not carry.
        Assert.Equal(("Bea", 7), await Top(again, "MemoryHighScore"));
        Assert.Equal(("Bea", 3), await Top(again, "QuizHighScore"));
        // A known score field that was never written gives an empty ranking, not an error.
        Assert.Null(await Top(again, "SlidingHighScore"));
        var (_, doc) = await again.SendAsync(HttpMethod.Get, $"v1/documents/UsersTable/{p.Id}", p.Token);
        // Compares the raw JSON, so this also fixes the order of the fields and that unset scores
        // are left out.
        Assert.Equal("""{"Nickname":"Bea","TotalScore":12,"MemoryHighScore":7,"QuizHighScore":3}""", doc.GetProperty("fields").GetRawText());
    }

    [SkippableFact]
    public async Task A_game_added_later_gets_its_score_field_over_a_database_made_before_it()
    {
        await using var database = await KeptDatabase.CreateAsync(Store);
        // Holds the method as a delegate, so it can be passed to the first service as it is and
        // called inside the second one's larger callback.
        var Configure = database.Configure;
        {
            Player p;
            await using (var before = await Start(Configure))
            {
                p = await before.SignInAsync();
                Assert.Equal(200, await PutScores(before, p, "Ada", 10));
                // The field is not in ScoreFields yet, so naming it is a bad request. This shows
                // that the 200 further down comes from the added field.
                Assert.Equal(400, (await before.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token,
                    """{"fields":{"SeventhHighScore":5}}""")).Status);
            }
            await using var after = await Start(o =>
            {
                Configure(o);
                // Appends to the defaults and does not replace them, so the old score fields stay
                // valid and their data can be checked at the end.
                o.ScoreFields = [.. o.ScoreFields, "SeventhHighScore"];
            });
            // Merges into a document written before the field existed, so the service has to make
            // room for the new score in the existing database when it starts.
            Assert.Equal(200, (await after.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token,
                """{"fields":{"SeventhHighScore":5}}""")).Status);
            var (status, ranking) = await after.SendAsync(HttpMethod.Get, "v1/rankings/SeventhHighScore", p.Token);
            Assert.Equal(200, status);
            Assert.Equal(5, ranking.GetProperty("entries")[0].GetProperty("fields").GetProperty("SeventhHighScore").GetInt32());
            // The rank is 1 because no other player has a score in the new field.
            Assert.Equal(1, ranking.GetProperty("own").GetProperty("rank").GetInt32());
            // The old fields and documents are all still there.
            (_, ranking) = await after.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore");
            Assert.Equal(10, ranking.GetProperty("entries")[0].GetProperty("fields").GetProperty("TotalScore").GetInt32());
        }
    }

    [SkippableFact]
    public async Task Sessions_survive_a_restart_and_a_player_can_end_them_all()
    {
        await using var database = await KeptDatabase.CreateAsync(Store);
        var Configure = database.Configure;
        {
            Player p;
            await using (var first = await Start(Configure))
                p = await first.SignInAsync();
            await using var s = await Start(Configure);
            // The token was issued by the service that has since stopped, so the session must have
            // been read from the database.
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status);

            // A restore that asks for it ends the older sessions; a plain one keeps them.
            var (_, kept) = await s.SendAsync(HttpMethod.Post, "v1/auth/restore", null,
                JsonSerializer.Serialize(new { playerId = p.Id, credential = p.Credential }));
            var (_, fresh) = await s.SendAsync(HttpMethod.Post, "v1/auth/restore", null,
                JsonSerializer.Serialize(new { playerId = p.Id, credential = p.Credential, revokeOthers = true }));
            var freshToken = fresh.GetProperty("token").GetString()!;
            // Both the original session and the one from the plain restore are ended. The restore
            // that asked for it keeps its own new session, as the 200 two lines down shows.
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status);
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", kept.GetProperty("token").GetString())).Status);
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", freshToken)).Status);

            var (status, ended) = await s.SendAsync(HttpMethod.Post, "v1/auth/signout-everywhere", freshToken);
            // One session is left by now, the one making the call, so the count of 1 shows that
            // the caller's own session is ended and counted too.
            Assert.Equal((200, 1), (status, ended.GetProperty("ended").GetInt32()));
            Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", freshToken)).Status);
        }
    }

    [SkippableFact]
    public async Task Many_clients_writing_at_once_each_keep_their_last_acknowledged_score()
    {
        // Leaves room for 200 players with 100 merges each, 20,000 requests besides the setup,
        // without the rate limiter answering for the database.
        await using var s = await Start(o => o.RateLimitPermits = 100_000);
        var players = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => s.SignInAsync()));
        // PATCH needs an existing document: set each once, then race the merges.
        await Task.WhenAll(players.Select(p => PutScores(s, p, "p", 0)));
        // The players run at the same time, but each awaits its own merge before sending the next.
        // Its last acknowledged value is therefore known: i = 100.
        await Task.WhenAll(players.Select(async p =>
        {
            for (var i = 1; i <= 100; i++)
                Assert.Equal(200, (await s.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token,
                    JsonSerializer.Serialize(new { fields = new { TotalScore = i, MemoryHighScore = i * 2 } }))).Status);
        }));
        foreach (var p in players)
        {
            var (_, doc) = await s.SendAsync(HttpMethod.Get, $"v1/documents/UsersTable/{p.Id}", p.Token);
            var fields = doc.GetProperty("fields");
            // The last round wrote 100 and 100 * 2 = 200. The nickname comes from the first PUT
            // and must have outlived a hundred merges that did not name it.
            Assert.Equal((100, 200, "p"), (fields.GetProperty("TotalScore").GetInt32(), fields.GetProperty("MemoryHighScore").GetInt32(),
                fields.GetProperty("Nickname").GetString()));
        }
    }

    [SkippableFact]
    public async Task Writes_of_one_document_queued_at_once_apply_in_the_order_they_came()
    {
        await using var s = await Start();
        // Goes to the store directly, because separate HTTP requests could overtake each other
        // before reaching the queue and the expected order would be lost.
        var store = s.Server.Store;
        const string id = "player-written-in-a-burst";
        // Queued without waiting, as a burst of uploads is: the document is made by the first, every merge finds
        // it, and the last one queued is the one that stays.
        var made = store.SetDocumentAsync(Collections.Users, id, new Dictionary<string, object> { ["Nickname"] = "p" });
        // ToArray makes all 300 calls here, in order from 1 to 300. Left lazy, they would start
        // only when WhenAll enumerates them, after the first write had already been awaited.
        var writes = Enumerable.Range(1, 300)
            .Select(i => store.UpdateDocumentAsync(Collections.Users, id, new Dictionary<string, object> { ["Level"] = (long)i }))
            .ToArray();
        await made;
        // A null result would mean that a merge found no document, that is, that it ran before the
        // write that creates it.
        Assert.All(await Task.WhenAll(writes), Assert.NotNull);
        var fields = (await store.GetDocumentAsync(Collections.Users, id))!.Fields;
        // 300 is the last value queued. The numbers are written as long, and the comparison is on
        // boxed objects, so an int 300 would not be equal.
        Assert.Equal((300L, "p"), (fields["Level"], fields["Nickname"]));
    }
}

public sealed class ScaleOnSqlite : ScaleTests
{
    protected override StoreKind Store => StoreKind.Sqlite;

    [SkippableFact]
    public async Task Health_answers_at_once_while_another_process_holds_the_write_lock()
    {
        await using var s = await TestServer.StartAsync();
        var p = await s.SignInAsync();
        // An own connection outside the service stands in for the other process. Pooling is off so
        // that closing it leaves no handle on the file.
        await using var outside = new SqliteConnection($"Data Source={s.DatabasePath};Pooling=False");
        outside.Open();
        using (var begin = outside.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        // Writes queue behind the lock...
        var writes = Enumerable.Range(0, 50).Select(_ => s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token,
            """{"fields":{"TotalScore":1}}""")).ToList();
        // Gives the writes time to reach the lock. Without the pause, health and the read might be
        // answered before anything was stuck.
        await Task.Delay(300);
        // ...but health and reads do not.
        var clock = Stopwatch.StartNew();
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health")).Status);
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/documents/Images")).Status);
        // Held up, they would wait for the lock, which is let go only below; the bound leaves a loaded machine room.
        Assert.True(clock.ElapsedMilliseconds < 2000, $"health and a read took {clock.ElapsedMilliseconds} ms behind the lock");
        // The lock has to go before the queued writes run out of their lock wait, since all 50 are
        // expected to end in 200.
        using (var rollback = outside.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }
        Assert.All(await Task.WhenAll(writes), w => Assert.Equal(200, w.Status));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task An_unwritable_database_answers_503_while_it_lasts_and_recovers_without_a_restart()
    {
        await using var s = await TestServer.StartAsync();
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";
        // Besides setting the score that is read back later, this first write makes sure there is
        // a write-ahead log file to act on.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, path, p.Token, """{"fields":{"TotalScore":1}}""")).Status);
        // In write-ahead mode SQLite appends commits to this file beside the database. Blocking it
        // stops writes, while reads can still be served.
        var wal = s.DatabasePath + "-wal";
        // The fault lasts exactly as long as this block. Leaving it restores the file even when an
        // assertion inside fails.
        using (var fault = FileFault.MakeUnwritable(wal))
        {
            var (status, body) = await s.SendAsync(HttpMethod.Put, path, p.Token, """{"fields":{"TotalScore":2}}""");
            Assert.Equal((503, "unavailable"), (status, body.GetProperty("error").GetString()));
            // Reads go on.
            var (read, doc) = await s.SendAsync(HttpMethod.Get, path, p.Token);
            // Still 1: the write answered with 503 must not become visible, not even from memory.
            Assert.Equal((200, 1), (read, doc.GetProperty("fields").GetProperty("TotalScore").GetInt32()));
        }
        await EveryWriteGoesThroughAtOnce(s, p, analytics: false);
        Assert.Contains(s.Log, l => l.Contains("database unavailable"));
    }
}

/// <summary>
/// Adds the tests that need a server database: several instances sharing it, row locks held from
/// outside, and a switch to read-only.
/// </summary>
public sealed class ScaleOnPostgres : ScaleTests
{
    protected override StoreKind Store => StoreKind.Postgres;

    [SkippableFact]
    public async Task Two_instances_over_one_database_share_sessions_scores_and_one_written_value()
    {
        await using var both = await TwoInstances.StartAsync();
        var (a, b) = (both.A, both.B);

        var p = await a.SignInAsync();
        // The session was made through A, and B accepts its token without a sign-in of its own.
        Assert.Equal(200, (await b.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status);
        Assert.Equal(200, await PutScores(a, p, "Ada", 777));
        var (_, ranking) = await b.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore", p.Token);
        Assert.Equal(777, ranking.GetProperty("entries")[0].GetProperty("fields").GetProperty("TotalScore").GetInt32());
        Assert.True(ranking.GetProperty("entries")[0].TryGetProperty("own", out _));

        // Merges of one document through both instances at once: one value per field wins whole, nothing is mixed.
        var writes = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token,
            JsonSerializer.Serialize(new { fields = new { TotalScore = i, MemoryHighScore = i } })));
        Assert.All(await Task.WhenAll(writes), w => Assert.Equal(200, w.Status));
        var (_, doc) = await a.SendAsync(HttpMethod.Get, $"v1/documents/UsersTable/{p.Id}", p.Token);
        var fields = doc.GetProperty("fields");
        Assert.Equal(fields.GetProperty("TotalScore").GetInt32(), fields.GetProperty("MemoryHighScore").GetInt32());
        Assert.Equal("Ada", fields.GetProperty("Nickname").GetString());

        // The other instance learns the new score for the own rank too.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Declared before the loop because its condition and the final assertion read it. The
        // condition also holds the 20 ms pause, whose continuation yields true, and reaches it
        // only while the scores differ and time is left. At the deadline the loop just ends, and
        // the assertion reports both numbers.
        int rankScore;
        do
        {
            (_, ranking) = await b.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore", p.Token);
            rankScore = ranking.GetProperty("own").GetProperty("TotalScore").GetInt32();
        } while (rankScore != fields.GetProperty("TotalScore").GetInt32() && DateTime.UtcNow < deadline && await Task.Delay(20).ContinueWith(_ => true));
        Assert.Equal(fields.GetProperty("TotalScore").GetInt32(), rankScore);
    }

    [SkippableFact]
    public async Task What_an_instance_keeps_follows_the_writes_and_sign_outs_made_through_the_other()
    {
        await using var both = await TwoInstances.StartAsync();
        var (a, b) = (both.A, both.B);
        var p = await a.SignInAsync();
        var rival = await a.SignInAsync();
        Assert.Equal(200, await PutScores(a, p, "Ada", 500));
        Assert.Equal(200, await PutScores(a, rival, "Bo", 400));

        // B keeps its session and its top list...
        Assert.Equal("Ada", (await b.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Body.GetProperty("displayName").GetString());
        // This read and the one before it put the session and the list into B's memory, so the
        // changes made through A below have something outdated to replace.
        Assert.Equal(["Ada", "Bo"], await Top(b));

        // ...and drops them when A renames the player, moves the rival up, or ends the sessions.
        Assert.Equal(200, await PutScores(a, p, "Ada Lovelace", 500));
        // Lifts the rival from 400 to 600, above the player's 500, so B's list has to change its
        // order as well as a name.
        Assert.Equal(200, await PutScores(a, rival, "Bo", 600));
        await Eventually(async () => (await b.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Body.GetProperty("displayName").GetString() == "Ada Lovelace");
        await Eventually(async () => (await Top(b)).SequenceEqual(["Bo", "Ada Lovelace"]));
        // A score far below the top leaves the kept list as it was, and right.
        var low = await a.SignInAsync();
        Assert.Equal(200, await PutScores(a, low, "Cy", 1));
        // "Cy" has the lowest score, so it joins at the end and the two above must stay in place.
        await Eventually(async () => (await Top(b)).SequenceEqual(["Bo", "Ada Lovelace", "Cy"]));

        Assert.Equal(200, (await a.SendAsync(HttpMethod.Post, "v1/auth/signout-everywhere", p.Token)).Status);
        // B may still honour the session it keeps until it hears of the sign-out, hence the
        // polling. A is checked once, right after, with no waiting.
        await Eventually(async () => (await b.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status == 401);
        Assert.Equal(401, (await a.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status); // at once where it was asked

        // Returns the nicknames in ranking order, so one comparison covers both names and places.
        static async Task<string[]> Top(TestServer s) =>
            (await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore")).Body.GetProperty("entries").EnumerateArray()
                .Select(e => e.GetProperty("fields").GetProperty("Nickname").GetString()!).ToArray();
    }

    [SkippableFact]
    public async Task A_note_committed_after_younger_ones_were_read_still_reaches_the_other_instance()
    {
        await using var both = await TwoInstances.StartAsync();
        var (a, b) = (both.A, both.B);
        var p = await a.SignInAsync();
        Assert.Equal(200, await PutScores(a, p, "Ada", 100));
        // B has to know the first score before the slow note is written, so the change to 999 can
        // be seen as a new one.
        await Eventually(async () => await OwnTotal(b, p) == 100);

        // A writer whose transaction began first but commits last, as a slow batch does under load.
        using var slow = both.Database.Open("");
        using var tx = slow.BeginTransaction();
        using (var note = slow.CreateCommand())
        {
            note.Transaction = tx;
            // One slot for each score field, separated by tabs and in the order of ScoreFields.
            // Just the TotalScore slot is filled; the others stay empty.
            var scores = string.Join('\t', Playbox.Server.Documents.Collections.ScoreFields.Select(f => f == "TotalScore" ? "999" : ""));
            // Calling pg_current_xact_id gives the transaction its id right away, so it is older
            // than the writes that follow. The note is inserted by hand and the player's row is
            // not touched.
            note.CommandText = $"SELECT pg_current_xact_id(); INSERT INTO score_notes(origin, lines) VALUES ('slow', '{p.Id}\t1000000\t{scores}\t=Ada')";
            note.ExecuteNonQuery();
        }
        // Younger writes go through A and are read by B meanwhile.
        var rival = await a.SignInAsync();
        Assert.Equal(200, await PutScores(a, rival, "Bo", 50));
        // Once B shows 50 it has read past a note younger than the uncommitted one. That is the
        // situation to test: a reader that remembered just the highest note seen would skip the
        // older one.
        await Eventually(async () => await OwnTotal(b, rival) == 50);

        tx.Commit();
        // The value 999 exists in the note alone, since the stored document still says 100. B can
        // therefore have learned it only by reading the late note.
        await Eventually(async () => await OwnTotal(b, p) == 999);

        // Null when the answer has no own place, so the polling goes on until the player appears
        // instead of failing on a missing property.
        static async Task<int?> OwnTotal(TestServer s, Player player)
        {
            var (_, ranking) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore", player.Token);
            return ranking.TryGetProperty("own", out var own) ? own.GetProperty("TotalScore").GetInt32() : null;
        }
    }

    [SkippableFact]
    public async Task A_row_locked_by_another_transaction_holds_back_only_its_own_players_writes()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var s = await TestServer.StartAsync(o =>
        {
            o.ConnectionString = database.ConnectionString;
            o.RateLimitPermits = 100_000;
            o.LockWait = TimeSpan.FromMinutes(1); // the held write waits for the row here; giving up after a while is another test's
        });
        var held = await s.SignInAsync();
        var others = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => s.SignInAsync()));
        // Creates the documents of all 41 players first, because the merges below need an existing
        // row and the outside lock needs one to hold.
        Assert.All(await Task.WhenAll(others.Append(held).Select(p => PutScores(s, p, "p", 1))), status => Assert.Equal(200, status));

        // A slow transaction elsewhere (an operator's, or another instance's) holds one player's row.
        using var outside = database.Open("");
        using var tx = outside.BeginTransaction();
        using (var hold = outside.CreateCommand())
        {
            hold.Transaction = tx;
            // FOR UPDATE locks this one row until the transaction ends. Writes to other rows of
            // the table are not blocked by it.
            hold.CommandText = "SELECT 1 FROM users WHERE id = $1 FOR UPDATE";
            var id = hold.CreateParameter();
            id.Value = held.Id;
            hold.Parameters.Add(id);
            hold.ExecuteNonQuery();
        }
        // Started but not awaited: it cannot finish before the outside transaction does.
        var waiting = Patch(held, 2);
        // Until that player's write is in flight, waiting on the row: the others then come after it.
        using (var watch = database.Open(""))
        using (var blocked = watch.CreateCommand())
        {
            // Counts the sessions of this database that are waiting for a lock. A count above zero
            // is the sign that the held write has reached its row; a fixed delay could not tell.
            blocked.CommandText = "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'";
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (Convert.ToInt64(blocked.ExecuteScalar()) == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "the held player's write never reached the database");
                await Task.Delay(10);
            }
        }

        var rest = Task.WhenAll(others.Select(p => Patch(p, 3)));
        // WhenAny returns whichever task ends first, so getting rest back means that all 40 writes
        // landed within ten seconds while the row was still locked.
        Assert.Same(rest, await Task.WhenAny(rest, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.All(await rest, status => Assert.Equal(200, status));
        // Confirms that the lock was still in force while the others finished; otherwise their
        // success would show nothing.
        Assert.False(waiting.IsCompleted);

        tx.Commit();
        Assert.Equal(200, await waiting);

        Task<int> Patch(Player p, int total) =>
            s.SendAsync(HttpMethod.Patch, $"v1/documents/UsersTable/{p.Id}", p.Token,
                JsonSerializer.Serialize(new { fields = new { TotalScore = total } })).ContinueWith(t => t.Result.Status);
    }

    /// <summary>
    /// A batch takes its rows in id order, whatever order its writes came in, so two batches (of two instances, say)
    /// sharing players cannot wait on each other: held back at one row, it holds every row before it and none after.
    /// </summary>
    [SkippableFact]
    public async Task A_batch_held_at_one_row_holds_the_rows_before_it_and_none_after()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var s = await TestServer.StartAsync(o =>
        {
            o.ConnectionString = database.ConnectionString;
            o.LockWait = TimeSpan.FromMinutes(1);
        });
        var store = s.Server.Store;
        // Two digits make the text order match the numbers: "lock-order-02" sorts before
        // "lock-order-10", whereas "2" would sort after "10". The row comparisons below rely on
        // this.
        var ids = Enumerable.Range(0, 30).Select(i => $"lock-order-{i:00}").ToArray();
        // In the middle, so a batch stopped here can have rows on both sides of it.
        const int heldAt = 15;
        await Task.WhenAll(ids.Select(id => store.SetDocumentAsync(Collections.Users, id, new Dictionary<string, object> { ["Nickname"] = id, ["TotalScore"] = 1L })));

        using var outside = database.Open("");
        using var tx = outside.BeginTransaction();
        Assert.True(TryLock(outside, tx, ids[heldAt]));
        // Queued at once, last id first: most of them go into one batch, which meets the held row halfway.
        var writes = ids.Select((id, i) => (Id: i, Write: store.UpdateDocumentAsync(Collections.Users, id, new Dictionary<string, object> { ["TotalScore"] = 2L })))
            .Reverse().ToArray();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        using (var watch = database.Open(""))
        using (var blocked = watch.CreateCommand())
        {
            blocked.CommandText = "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'";
            // Waits until a session is blocked on a lock. Probing earlier could find rows free
            // simply because the batch had not come to them yet.
            while (Convert.ToInt64(blocked.ExecuteScalar()) == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "the held player's write never reached the database");
                await Task.Delay(10);
            }
        }
        // The writes outside the held batch land; what is left waits with the held row.
        var settled = DateTime.UtcNow.AddSeconds(2);
        // Stops early once a single write is left. Otherwise it gives the writes outside the held
        // batch two seconds to land, so that what remains unfinished is the batch itself.
        while (DateTime.UtcNow < settled && writes.Count(w => !w.Write.IsCompleted) > 1)
            await Task.Delay(20);
        var held = writes.Where(w => !w.Write.IsCompleted).Select(w => w.Id).ToArray();
        Assert.Contains(heldAt, held);
        using (var probe = database.Open(""))
            foreach (var i in held.Where(i => i != heldAt))
            {
                using var probing = probe.BeginTransaction();
                // The comparison i > heldAt is evaluated first, and its result must equal that of
                // TryLock. For row 14 the lock must be refused, as the batch already has it; for
                // row 16 it must be granted, as the batch has not got that far.
                Assert.True(TryLock(probe, probing, ids[i]) == i > heldAt, $"row {i} of a batch held at row {heldAt}");
                // Frees the probed row before the batch needs it. Each probe has its own
                // transaction because Postgres accepts no further statement in one that has
                // failed.
                probing.Rollback();
            }

        tx.Commit();
        Assert.All(await Task.WhenAll(writes.Select(w => w.Write)), doc => Assert.Equal(2L, doc!.Fields["TotalScore"]));

        static bool TryLock(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string id)
        {
            using var take = c.CreateCommand();
            take.Transaction = tx;
            // NOWAIT turns a wait for the row into an immediate error, 55P03, which is reported as
            // false. Other database errors are not caught and fail the test.
            take.CommandText = "SELECT 1 FROM users WHERE id = $1 FOR UPDATE NOWAIT";
            var p = take.CreateParameter();
            p.Value = id;
            take.Parameters.Add(p);
            try
            {
                take.ExecuteNonQuery();
                return true;
            }
            catch (Npgsql.PostgresException e) when (e.SqlState == "55P03") // lock_not_available
            {
                return false;
            }
        }
    }

    [SkippableFact]
    public async Task A_database_turned_read_only_answers_503_while_it_lasts_and_recovers_without_a_restart()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var s = await TestServer.StartAsync(o => o.ConnectionString = database.ConnectionString);
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, path, p.Token, """{"fields":{"TotalScore":1}}""")).Status);

        await database.SetReadOnlyAsync(true);
        // The connections the failover ended fail once each as they are used, then new ones come up read-only.
        for (var i = 0; i < 5; i++)
        {
            // These answers are deliberately not checked, since they may differ from one
            // connection to the next. The strict checks start in the second loop.
            await s.SendAsync(HttpMethod.Put, path, p.Token, """{"fields":{"TotalScore":2}}""");
            await s.SendAsync(HttpMethod.Get, path, p.Token);
        }
        for (var i = 0; i < 5; i++)
        {
            // Built by hand because the Retry-After header is checked, which s.SendAsync does not
            // return.
            using var write = new HttpRequestMessage(HttpMethod.Patch, path)
            {
                Content = new StringContent("""{"fields":{"TotalScore":3}}""", System.Text.Encoding.UTF8, "application/json"),
            };
            write.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
            using var answer = await s.Http.SendAsync(write);
            Assert.Equal(503, (int)answer.StatusCode);
            Assert.NotNull(answer.Headers.RetryAfter);
            var (read, doc) = await s.SendAsync(HttpMethod.Get, path, p.Token);
            // Reads still work and show 1, so neither the attempts with 2 nor those with 3 got
            // through.
            Assert.Equal((200, 1), (read, doc.GetProperty("fields").GetProperty("TotalScore").GetInt32()));
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore")).Status);
            // Readiness says what the writes find, so a proxy sends the players elsewhere meanwhile.
            Assert.Equal(503, (await s.SendAsync(HttpMethod.Get, "health/ready")).Status);
        }

        await database.SetReadOnlyAsync(false);
        // Though the pool still holds connections opened read-only.
        await EveryWriteGoesThroughAtOnce(s, p, analytics: true);
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health/ready")).Status);
        Assert.Contains(s.Log, l => l.Contains("database unavailable"));
    }

    /// <summary>Two instances on two loopback ports over one throwaway database.</summary>
    private sealed class TwoInstances(TestDatabase database, TestServer a, TestServer b) : IAsyncDisposable
    {
        public TestServer A => a;
        public TestServer B => b;
        public TestDatabase Database => database;

        public static async Task<TwoInstances> StartAsync()
        {
            var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
            // Both services get the same connection string and nothing else in common, so what one
            // knows of the other's work has to come through the database.
            void Shared(ServerOptions o)
            {
                o.ConnectionString = database.ConnectionString;
                o.RateLimitPermits = 100_000;
            }
            return new TwoInstances(database, await TestServer.StartAsync(Shared), await TestServer.StartAsync(Shared));
        }

        public async ValueTask DisposeAsync()
        {
            // Both services stop before the database they use is removed.
            await b.DisposeAsync();
            await a.DisposeAsync();
            await database.DisposeAsync();
        }
    }

    /// <summary>The other instance hears of a change by a note from the database: within moments, not at once.</summary>
    private static async Task Eventually(Func<Task<bool>> condition)
    {
        // Two seconds is the bound on how far one instance may lag behind the other. The condition
        // is polled each 10 ms, so a quick follow-up does not slow the test.
        var deadline = DateTime.UtcNow.AddSeconds(2);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the other instance did not follow within 2 s");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// The helper of the same name in the base class is private and cannot be called from here.
    /// </summary>
    private static Task<int> PutScores(TestServer s, Player p, string nickname, int total) =>
        s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token,
            JsonSerializer.Serialize(new { fields = new { Nickname = nickname, TotalScore = total } })).ContinueWith(t => t.Result.Status);
}

/// <summary>Makes a file refuse writes, also for root (an immutable flag), and undoes it on dispose.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class FileFault : IDisposable
{
    private readonly string _path;
    /// <summary>
    /// Remembers which of the two ways was used, so Dispose undoes the matching one.
    /// </summary>
    private readonly bool _immutable;

    private FileFault(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    public static FileFault MakeUnwritable(string path)
    {
        // Permission bits do not stop root from writing, so as root the file gets the immutable
        // flag instead, which does.
        if (Environment.UserName == "root")
        {
            Run("chattr", "+i", path);
            return new FileFault(path, true);
        }
        // Leaves read access for owner and group, so the file can be read but not opened for
        // writing.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        return new FileFault(path, false);
    }

    public void Dispose()
    {
        // The flag has to be removed again, or the file could not even be deleted. In the other
        // case the owner gets read and write back, which is a fixed mode and not the one found
        // before.
        if (_immutable)
            Run("chattr", "-i", _path);
        else
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// The arguments are passed as a list and not through a shell, so a path with spaces needs no
    /// quoting.
    /// </summary>
    private static void Run(string command, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true })!;
        process.WaitForExit();
        // Stops the test when the command fails, for example on a file system without the flag.
        // Otherwise it would go on with no fault in place.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} failed: {process.StandardError.ReadToEnd()}");
    }
}
