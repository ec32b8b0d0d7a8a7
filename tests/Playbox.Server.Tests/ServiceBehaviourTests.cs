/*
 * Starts a real server for each test, talks to it over HTTP, and checks both the answers and what
 * ends up in the store, the log and the content folder. The tests sit in an abstract class; the
 * two sealed classes at the end supply only the store kind, so the same tests run once against
 * SQLite and once against Postgres. A typical test calls Start, signs in a player with
 * SignInAsync, sends requests with SendAsync, and then reads rows back with Scalar or Query.
 * Servers are not shared between tests, so exact row counts can be asserted. The SQL has to be
 * valid in both databases unless a test branches on the store kind.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Playbox.Server.Auth;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The service's behaviour, run once per store.</summary>
public abstract class ServiceBehaviourTests
{
    /// <summary>
    /// Start passes this to every server, and the retention test reads it to choose how to open a
    /// writing connection. xunit runs the tests only through concrete subclasses, so a new store
    /// needs one more subclass and no new tests.
    /// </summary>
    protected abstract StoreKind Store { get; }

    /// <summary>
    /// Leaving out the catalogue gives the standard one, while passing null explicitly means no
    /// catalogue, so the two are not interchangeable. The caller owns the returned server and has
    /// to dispose it, which the tests do with await using.
    /// </summary>
    private Task<TestServer> Start(Action<ServerOptions>? configure = null, string? catalogue = TestServer.CatalogueJson) =>
        TestServer.StartAsync(configure, catalogue, Store);

    /// <summary>
    /// SkippableFact reports a test that raises a skip as skipped; under a plain Fact the same
    /// exception would count as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Restore_returns_the_same_player_with_a_fresh_token_and_creates_no_player()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        Assert.True(p.Id.Length >= 22);

        // Restoring is done without a token: the player id and the credential from sign-in are the
        // only proof sent.
        var (status, body) = await s.SendAsync(HttpMethod.Post, "v1/auth/restore", null,
            JsonSerializer.Serialize(new { playerId = p.Id, credential = p.Credential }));
        Assert.Equal(200, status);
        Assert.Equal(p.Id, body.GetProperty("playerId").GetString());
        var fresh = body.GetProperty("token").GetString()!;
        Assert.NotEqual(p.Token, fresh);
        // Sign-in made the one row. A restore that created a player would make this 2.
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM players"));

        // Both tokens must work, so a restore adds a session and does not end the earlier one.
        foreach (var token in new[] { p.Token, fresh })
        {
            var (meStatus, me) = await s.SendAsync(HttpMethod.Get, "v1/auth/me", token);
            Assert.Equal(200, meStatus);
            Assert.Equal(p.Id, me.GetProperty("playerId").GetString());
        }
    }

    [SkippableFact]
    public async Task Tokens_and_credentials_are_stored_only_as_hashes_and_never_logged()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        // This request and the restore after it send the token and the credential through the
        // service once more, so the searches below cover their use as well as their creation. The
        // log assertion also needs this request's entry.
        await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token);
        await s.SendAsync(HttpMethod.Post, "v1/auth/restore", null, JsonSerializer.Serialize(new { playerId = p.Id, credential = p.Credential }));

        // The hash is plain SHA-256 over the UTF-8 bytes, so the test can compute it and look the
        // row up. The count is 1 although sign-in and restore each opened a session, because the
        // restored session has a different token and so a different hash.
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM sessions WHERE token_hash = @h", ("@h", SHA256.HashData(Encoding.UTF8.GetBytes(p.Token)))));
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM players WHERE credential_hash = @h", ("@h", SHA256.HashData(Encoding.UTF8.GetBytes(p.Credential)))));
        // SQLite keeps its data in local files, which can be searched as raw bytes. For Postgres
        // each row is cast to text and searched instead; position returns 0 when the value does
        // not occur, so no row may give more than 0.
        if (s.Kind == StoreKind.Sqlite)
            foreach (var file in Directory.GetFiles(s.DataDir)) // the db and its WAL
            {
                // ASCII decoding turns other bytes into question marks but keeps ASCII text
                // intact, so a token stored in clear would still be found in a binary file.
                var raw = Encoding.ASCII.GetString(await File.ReadAllBytesAsync(file));
                Assert.DoesNotContain(p.Token, raw);
                Assert.DoesNotContain(p.Credential, raw);
            }
        else
            foreach (var table in new[] { "players", "sessions", "users", "provider_links" })
                Assert.Equal(0, s.Scalar($"SELECT count(*) FROM {table} t WHERE position(@a in t::text) > 0 OR position(@b in t::text) > 0",
                    ("@a", p.Token), ("@b", p.Credential)));
        var log = s.Log;
        // Proves that the log did capture the request. Without it, the check for absent secrets
        // would also pass on an empty log.
        Assert.Contains(log, l => l.Contains("path=/v1/auth/me") && l.Contains("status=200") && l.Contains("player=" + p.Id));
        Assert.DoesNotContain(log, l => l.Contains(p.Token) || l.Contains(p.Credential) || l.Contains("Bearer"));
    }

    [SkippableFact]
    public async Task Set_get_and_update_round_trip_a_player_document()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        var path = $"v1/documents/UsersTable/{p.Id}";

        // The values test the edges: a nickname with an accented letter and an emoji outside the
        // basic plane, and a score equal to the largest 32-bit signed integer.
        var (status, _) = await s.SendAsync(HttpMethod.Put, path, p.Token,
            """{"fields":{"Username":"alice","Nickname":"Ålice 🎲","TotalScore":2147483647,"QuizHighScore":5}}""");
        Assert.Equal(200, status);
        (status, var doc) = await s.SendAsync(HttpMethod.Patch, path, p.Token, """{"fields":{"QuizHighScore":7,"WordHighScore":0}}""");
        Assert.Equal(200, status);
        (status, doc) = await s.SendAsync(HttpMethod.Get, path, p.Token);
        Assert.Equal(200, status);
        Assert.Equal(p.Id, doc.GetProperty("id").GetString());
        Assert.Equal("""{"Username":"alice","Nickname":"\u00C5lice \uD83C\uDFB2","TotalScore":2147483647,"QuizHighScore":7,"WordHighScore":0}""",
            doc.GetProperty("fields").GetRawText());
        // Fields kept by the merge still rank.
        (_, var ranking) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore");
        Assert.Equal(2147483647, ranking.GetProperty("entries")[0].GetProperty("fields").GetProperty("TotalScore").GetInt64());

        // PUT replaces the whole document.
        await s.SendAsync(HttpMethod.Put, path, p.Token, """{"fields":{"Nickname":"A"}}""");
        (_, doc) = await s.SendAsync(HttpMethod.Get, path, p.Token);
        Assert.Equal("""{"Nickname":"A"}""", doc.GetProperty("fields").GetRawText());
        (_, var me) = await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token);
        // The display name follows the Nickname in the player's document, so writing the document
        // is enough to change it.
        Assert.Equal("A", me.GetProperty("displayName").GetString());
    }

    [SkippableFact]
    public async Task Ranking_returns_the_top_n_by_field_descending_without_usernames()
    {
        await using var s = await Start();
        // Null stands for a player whose document lacks the field. The two 50s, at indexes 3 and
        // 5, create a tie.
        int?[] scores = [30, 10, null, 50, 20, 50, 40];
        var ids = new List<string>();
        for (var i = 0; i < scores.Length; i++)
        {
            var p = await s.SignInAsync();
            ids.Add(p.Id);
            var fields = scores[i] is { } score
                ? $"\"Username\":\"user{i}\",\"Nickname\":\"n{i}\",\"MatchingHighScore\":{score}"
                : $"\"Username\":\"user{i}\",\"Nickname\":\"n{i}\"";
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token, "{\"fields\":{" + fields + "}}")).Status);
        }

        var (status, body) = await s.SendAsync(HttpMethod.Get, "v1/rankings/MatchingHighScore?limit=4");
        Assert.Equal(200, status);
        var entries = body.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("fields")).ToList();
        // Sorted downwards the scores are 50, 50, 40, 30, 20, 10, and the limit of 4 cuts after
        // 30.
        Assert.Equal([50L, 50L, 40L, 30L], entries.Select(e => e.GetProperty("MatchingHighScore").GetInt64()));
        // Equal scores are ordered by id.
        var tied = new[] { 3, 5 }.OrderBy(i => ids[i], StringComparer.Ordinal).Select(i => "n" + i);
        // Ids differ from run to run, so the expected order of n3 and n5 is worked out from the
        // ids. The comparison is ordinal because a culture-aware one could order letters and
        // digits differently from the store.
        Assert.Equal(tied, entries.Take(2).Select(e => e.GetProperty("Nickname").GetString()));
        // An entry carries the nickname and the ranked field, in that order. Every document also
        // holds a Username, which must not appear here.
        Assert.All(entries, e => Assert.Equal(["Nickname", "MatchingHighScore"], e.EnumerateObject().Select(p => p.Name)));

        (_, body) = await s.SendAsync(HttpMethod.Get, "v1/rankings/MatchingHighScore?limit=10");
        Assert.Equal(6, body.GetProperty("entries").GetArrayLength()); // the player without the field is left out
        // The nicknames are n0 to n6, so a lower-case "user" could only come from a Username value
        // such as user3.
        Assert.DoesNotContain("user", body.GetRawText());
    }

    [SkippableFact]
    public async Task A_ranking_limit_from_1_to_50_is_kept_a_larger_one_is_clamped_to_50_and_any_other_is_refused()
    {
        await using var s = await Start();
        // Must stay above 51: with only 50 players, a limit of 51 would return 50 entries even
        // without clamping. Player i scores i, so scores are distinct and the expected list can be
        // computed.
        const int players = 55;
        for (var i = 1; i <= players; i++)
        {
            var p = await s.SignInAsync();
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token,
                $"{{\"fields\":{{\"Nickname\":\"n{i}\",\"MatchingHighScore\":{i}}}}}")).Status);
        }

        (string Query, int Status, int Entries)[] cases =
        [
            ("", 200, 50), ("?limit=1", 200, 1), ("?limit=50", 200, 50), ("?limit=51", 200, 50), ("?limit=500", 200, 50),
            ("?limit=0", 400, 0), ("?limit=-3", 400, 0), ("?limit=ten", 400, 0),
        ];
        foreach (var (query, status, entries) in cases)
        {
            var (got, body) = await s.SendAsync(HttpMethod.Get, "v1/rankings/MatchingHighScore" + query);
            // Assert.True with a message is used so that a failure names the query that caused it.
            Assert.True(got == status, $"'{query}': status {got}, expected {status}");
            // The 0 in the refused cases is only a filler; their bodies have no ranking to
            // compare.
            if (status != 200)
                continue;
            // The expected scores run down from 55. One entry gives the range starting at 55 - 1 +
            // 1 = 55, so just 55; fifty entries give 6 to 55, reversed to 55 down to 6.
            var scores = body.GetProperty("entries").EnumerateArray()
                .Select(e => e.GetProperty("fields").GetProperty("MatchingHighScore").GetInt64()).ToList();
            // The best ones, from the top.
            Assert.True(Enumerable.Range(players - entries + 1, entries).Reverse().Select(x => (long)x).SequenceEqual(scores),
                $"'{query}': expected the top {entries}, got {scores.Count}: {string.Join(",", scores)}");
        }
    }

    [SkippableFact]
    public async Task Content_files_have_types_lengths_and_strong_etags()
    {
        await using var s = await Start();
        using var probe = await s.Http.GetAsync(s.Server.StorageBase);
        Assert.Equal(200, (int)probe.StatusCode);
        // The trailing slash matters when names are joined to the base: URI resolution would
        // otherwise replace the last segment.
        Assert.EndsWith("/storage/", s.Server.StorageBase);

        using var png = await s.Http.GetAsync("storage/pictures/apple.png");
        Assert.Equal(200, (int)png.StatusCode);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        Assert.Equal(TestServer.PngBytes.Length, png.Content.Headers.ContentLength);
        Assert.Equal(TestServer.PngBytes, await png.Content.ReadAsByteArrayAsync());
        var etag = png.Headers.ETag!;
        // A strong tag promises byte-for-byte equality; a weak one only promises equivalent
        // content.
        Assert.False(etag.IsWeak);

        // Sends the tag back as If-None-Match. While the file is unchanged the answer must be 304
        // with no body, which spares the client the download.
        using var conditional = new HttpRequestMessage(HttpMethod.Get, "storage/pictures/apple.png");
        conditional.Headers.IfNoneMatch.Add(etag);
        using var notModified = await s.Http.SendAsync(conditional);
        Assert.Equal(304, (int)notModified.StatusCode);
        Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());

        using var viaLink = await s.Http.GetAsync("storage/inside.png"); // a symlink that stays inside is fine
        // The link and its target give the same tag, so the tag does not depend on the path that
        // was asked for.
        Assert.Equal(etag, viaLink.Headers.ETag);

        using var csv = await s.Http.GetAsync("storage/questions/SingleQuestions.csv");
        Assert.Equal("text/csv", csv.Content.Headers.ContentType?.MediaType);
        using var txt = await s.Http.GetAsync("storage/words/words.txt");
        Assert.Equal("text/plain", txt.Content.Headers.ContentType?.MediaType);

        // The file is overwritten while the server runs, so a tag computed once at startup and
        // kept would fail the last assertion.
        await File.WriteAllBytesAsync(Path.Combine(s.ContentRoot, "pictures", "apple.png"), [1, 2, 3]);
        using var changed = await s.Http.GetAsync("storage/pictures/apple.png");
        Assert.NotEqual(etag, changed.Headers.ETag);
    }

    [SkippableFact]
    public async Task Catalogue_is_seeded_in_file_order_and_readable_without_a_token()
    {
        await using var s = await Start();
        var (status, body) = await s.SendAsync(HttpMethod.Get, "v1/documents/Images");
        Assert.Equal(200, status);
        var docs = body.GetProperty("documents").EnumerateArray().ToList();
        // This order is not alphabetical, so sorting by id would fail the test.
        Assert.Equal(["zebra", "apple", "mango"], docs.Select(d => d.GetProperty("id").GetString()));
        Assert.Equal("""{"Name":"Mango","Url":"pictures/mango.png","Level":2}""", docs[2].GetProperty("fields").GetRawText());

        (status, body) = await s.SendAsync(HttpMethod.Get, "v1/documents/Updates/Update");
        Assert.Equal(200, status);
        // The whole body is compared as text, which also fixes the property order and keeps
        // Required a JSON boolean rather than a string.
        Assert.Equal("""{"id":"Update","fields":{"Version":"1.0.0","Required":false}}""", body.GetRawText());
    }

    [SkippableTheory]
    [InlineData("{ not json")]
    [InlineData(null)]
    public async Task A_missing_or_malformed_catalogue_leaves_it_empty_and_the_service_running(string? catalogue)
    {
        // The null case reaches Start as an explicit null and so replaces the default catalogue.
        await using var s = await Start(catalogue: catalogue);
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health")).Status);
        var (status, body) = await s.SendAsync(HttpMethod.Get, "v1/documents/Images");
        Assert.Equal(200, status);
        // An empty collection is answered with 200 and an empty list, not with an error.
        Assert.Equal(0, body.GetProperty("documents").GetArrayLength());
        // Clients see only an empty list, so the error line is what tells an operator that the
        // catalogue failed to load.
        Assert.Contains(s.Log, l => l.StartsWith("level=error", StringComparison.Ordinal) && l.Contains("catalogue"));
    }

    [SkippableFact]
    public async Task Analytics_are_stored_with_the_player_id_when_signed_in()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        // The first event has parameters and its own time; the second has only a name, so both are
        // optional.
        const string batch = """{"events":[{"name":"MemoryGameStarted","parameters":{"GameDifficulty":1,"Mode":"classic"},"time":"2026-12-23T10:00:00Z"},{"name":"Quit"}]}""";
        Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token, batch)).Status);
        Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", null, """{"events":[{"name":"Anon Event"}]}""")).Status);
        Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/user", p.Token,
            """{"properties":{"Language":"en"},"userId":"u1","sessionTimeoutMinutes":30}""")).Status);

        Assert.Equal(2, s.Scalar("SELECT count(*) FROM events WHERE player_id = @p", ("@p", p.Id)));
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM events WHERE player_id IS NULL AND name = 'Anon Event'"));
        // Matching on the time shows that the client's own timestamp was stored, as Unix
        // milliseconds. The parameters come back as a JSON string, which is parsed so that spacing
        // and key order do not matter.
        var parameters = (string)s.Query("SELECT parameters FROM events WHERE name = 'MemoryGameStarted' AND time = @t",
            ("@t", DateTimeOffset.Parse("2026-12-23T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds()))!;
        Assert.Equal(1, JsonDocument.Parse(parameters).RootElement.GetProperty("GameDifficulty").GetInt32());
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM user_properties WHERE player_id = @p AND user_id = 'u1' AND session_timeout_minutes = 30", ("@p", p.Id)));
    }

    /// <summary>
    /// Stands in for an external identity provider. A token "good:sub-1" is accepted with the
    /// subject "sub-1" and the name "Fake sub-1"; a token without the prefix gives null, which the
    /// service answers with 401.
    /// </summary>
    private sealed class FakeProvider : IProviderVerifier
    {
        /// <summary>
        /// Matches the last segment of the sign-in route, v1/auth/provider/fake.
        /// </summary>
        public string Name => "fake";

        public Task<ProviderIdentity?> VerifyAsync(string token, CancellationToken ct) =>
            Task.FromResult(token.StartsWith("good:", StringComparison.Ordinal) ? new ProviderIdentity(token[5..], "Fake " + token[5..]) : null);
    }

    [SkippableFact]
    public async Task A_configured_provider_signs_in_the_same_player_per_subject()
    {
        await using var s = await Start(o => o.Providers.Add(new FakeProvider()));
        // On a refusal the id and name are null because the body has no player to read. Comparing
        // two ids therefore means something only once a 200 has been checked, as is done for the
        // first sign-in.
        async Task<(int Status, string? Id, string? Name)> SignIn(string token)
        {
            var (status, body) = await s.SendAsync(HttpMethod.Post, "v1/auth/provider/fake", null, JsonSerializer.Serialize(new { token }));
            return status == 200 ? (status, body.GetProperty("playerId").GetString(), body.GetProperty("displayName").GetString()) : (status, null, null);
        }

        var first = await SignIn("good:sub-1");
        Assert.Equal((200, "Fake sub-1"), (first.Status, first.Name));
        Assert.Equal(first.Id, (await SignIn("good:sub-1")).Id);
        Assert.NotEqual(first.Id, (await SignIn("good:sub-2")).Id);
        Assert.Equal(401, (await SignIn("forged")).Status);
        // sub-1 signed in twice and sub-2 once, which makes two players; the forged token created
        // none.
        Assert.Equal(2, s.Scalar("SELECT count(*) FROM players"));
    }

    [SkippableFact]
    public async Task Expired_sessions_are_refused()
    {
        // A lifetime of zero lets the session expire as soon as it is made, so no waiting is
        // needed. Sign-in itself still succeeds, and the refusal comes when the token is used.
        await using var s = await Start(o => o.SessionLifetime = TimeSpan.Zero);
        var p = await s.SignInAsync();
        Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status);
    }

    [SkippableFact]
    public async Task Made_up_tokens_share_their_address_allowance_while_a_verified_session_has_its_own()
    {
        // The window is far longer than the test, so no permits come back between the requests and
        // the counts below are exact.
        await using var s = await Start(o => { o.RateLimitPermits = 3; o.RateLimitWindow = TimeSpan.FromMinutes(5); });
        var p = await s.SignInAsync();                                                   // 1 of the address's 3
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status); // 2: now verified
        Assert.Equal(401, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", "made-up-1")).Status); // 3
        // A different made-up token does not open a new allowance: the address has spent its three
        // permits, and the answer is 429 instead of 401.
        Assert.Equal(429, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", "made-up-2")).Status);
        Assert.Equal(429, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", "made-up-3")).Status);
        // The address is still used up, so this 200 shows that the verified session is counted
        // separately.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "v1/auth/me", p.Token)).Status);
    }

    [SkippableFact]
    public async Task Analytics_have_an_hourly_quota_per_player_and_a_retention_limit()
    {
        // With 150 events an hour, one batch of 100 fits and a second would reach 200, so it is
        // refused.
        await using var s = await Start(o => { o.AnalyticsEventsPerHour = 150; });
        var p = await s.SignInAsync();
        var q = await s.SignInAsync();
        var hundred = "{\"events\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"E\"}", 100)) + "]}";
        Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token, hundred)).Status);
        var (status, body) = await s.SendAsync(HttpMethod.Post, "v1/analytics/events", p.Token, hundred);
        Assert.Equal((429, "analytics_quota"), (status, body.GetProperty("error").GetString()));
        Assert.Equal(202, (await s.SendAsync(HttpMethod.Post, "v1/analytics/events", q.Token, hundred)).Status);
        // Two accepted batches, one for each player. A refused batch is not stored in part:
        // filling p's quota up to 150 would give 250 here.
        Assert.Equal(200, s.Scalar("SELECT count(*) FROM events"));

        // A day's retention, purged every 100 ms: fresh rows stay through purges; rows aged past it go at the next one.
        await using var old = await Start(o => { o.AnalyticsRetention = TimeSpan.FromDays(1); o.PurgeInterval = TimeSpan.FromMilliseconds(100); });
        Assert.Equal(202, (await old.SendAsync(HttpMethod.Post, "v1/analytics/events", null, hundred)).Status);
        // Long enough for several purge intervals to pass while the rows are still fresh.
        await Task.Delay(400);
        Assert.Equal(100, old.Scalar("SELECT count(*) FROM events"));
        // The test's own connection to the SQLite file is read-only; this one writes, waiting out the service's writer.
        using (var db = Store == StoreKind.Sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={old.DatabasePath};Pooling=False;Default Timeout=30")
            : old.OpenDatabase())
        {
            // Opening a connection that is already open throws, and the two branches above may
            // differ in the state they return.
            if (db.State != System.Data.ConnectionState.Open)
                db.Open();
            using var age = db.CreateCommand();
            // Times are in milliseconds, so this moves 60 of the 100 rows back two days, past the
            // one-day retention, and leaves 40 to survive.
            age.CommandText = "UPDATE events SET received_at = received_at - 2 * 86400000 WHERE id IN (SELECT id FROM events ORDER BY id LIMIT 60)";
            Assert.Equal(60, age.ExecuteNonQuery());
        }
        // The purge runs on its own timer, so the test polls instead of assuming a moment. The
        // loop ends at 40 rows or fewer, or after ten seconds, and the assertions that follow
        // decide the result.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (old.Scalar("SELECT count(*) FROM events") > 40 && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        Assert.Equal(40, old.Scalar("SELECT count(*) FROM events"));
        Assert.Equal(0, old.Scalar("SELECT count(*) FROM events WHERE received_at < @cutoff",
            ("@cutoff", DateTimeOffset.UtcNow.AddDays(-1).ToUnixTimeMilliseconds())));
    }

    [SkippableFact]
    public async Task Metrics_count_requests_by_route_in_the_prometheus_format()
    {
        await using var s = await Start(o => o.Metrics = true);
        await s.SendAsync(HttpMethod.Get, "v1/documents/Images");
        await s.SendAsync(HttpMethod.Get, "v1/documents/Images");
        var text = await s.Http.GetStringAsync("metrics");
        // The label is the route template, not the requested path, so both requests add to one
        // series and its value is 2. Labels made from paths would create a new series for each
        // collection.
        Assert.Contains("playbox_http_requests_total{route=\"/v1/documents/{collection}\",method=\"GET\",status=\"200\"} 2", text);
        Assert.Contains("# TYPE playbox_http_request_duration_seconds histogram", text);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_each_forwarded_address_has_its_own_allowance(bool trusted)
    {
        await using var s = await Start(o =>
        {
            // Two permits in a window longer than the test: the third request counted against the
            // same address must get 429.
            o.RateLimitPermits = 2;
            o.RateLimitWindow = TimeSpan.FromMinutes(5);
            if (trusted)
                o.TrustedProxies.Add(System.Net.IPAddress.Loopback);
        });
        // Builds a new message for each call because HttpClient refuses to send the same one
        // twice. The test connects from loopback, so trusting loopback makes the test itself the
        // proxy.
        async Task<int> From(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/documents/Images");
            request.Headers.Add("X-Forwarded-For", address);
            using var answer = await s.Http.SendAsync(request);
            return (int)answer.StatusCode;
        }
        var first = new List<int>();
        for (var i = 0; i < 3; i++)
            first.Add(await From("203.0.113.1"));
        // The result is the same in both cases: the requests count against the forwarded address
        // when the proxy is trusted, and against the connection's address when it is not. Only the
        // second forwarded address below tells the cases apart.
        Assert.Equal([200, 200, 429], first);
        // Anyone can write the header: only a trusted proxy's is believed.
        Assert.Equal(trusted ? 200 : 429, await From("203.0.113.2"));
    }

    [SkippableFact]
    public async Task Nicknames_are_stored_in_one_normal_form()
    {
        await using var s = await Start();
        var p = await s.SignInAsync();
        // "e" + combining acute accent is stored as the one code point "é", so two spellings cannot pass for two players.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{p.Id}", p.Token,
            "{\"fields\":{\"Nickname\":\"Rene\\u0301\",\"TotalScore\":5}}")).Status);
        var (_, doc) = await s.SendAsync(HttpMethod.Get, $"v1/documents/UsersTable/{p.Id}", p.Token);
        // The nickname was sent as five code points and must come back as four. The comparison is
        // ordinal, so the decomposed spelling would fail although it looks the same.
        Assert.Equal("Ren\u00e9", doc.GetProperty("fields").GetProperty("Nickname").GetString());
    }
}


/// <summary>
/// Takes the SQLite branches of the shared tests: searching the data files for secrets, and opening
/// a separate writable connection to age the events.
/// </summary>
public sealed class ServiceBehaviourOnSqlite : ServiceBehaviourTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

/// <summary>
/// Takes the other branches: searching the rows as text, and ageing the events through the
/// connection that OpenDatabase returns.
/// </summary>
public sealed class ServiceBehaviourOnPostgres : ServiceBehaviourTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
