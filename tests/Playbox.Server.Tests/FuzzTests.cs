/*
 * Damages valid request bodies at random, sends them to a running server and checks that none
 * brings a 500. The test starts from one good body per endpoint, lets Mutate spoil a copy for each
 * case and counts the statuses that come back. Afterwards it checks that the server is healthy,
 * logged no error and still serves the player's document. The two sealed classes at the end only
 * choose the store, so the same run happens on each.
 */
using System.Text;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>A bounded run of malformed UTF-8 and JSON against every endpoint that reads JSON: never a 500.</summary>
public abstract class FuzzTests
{
    /// <summary>
    /// With the six seeds below this makes 3,600 requests in a run.
    /// </summary>
    private const int CasesPerEndpoint = 600;

    protected abstract StoreKind Store { get; }

    [SkippableFact]
    public async Task Malformed_bodies_never_get_a_500_and_leave_the_data_as_it_was()
    {
        // Both limits are raised far above the number of cases; otherwise 429 answers would take
        // the place of the parsing under test.
        await using var s = await TestServer.StartAsync(o => { o.RateLimitPermits = 1_000_000; o.AnalyticsEventsPerHour = int.MaxValue; }, store: Store);
        var p = await s.SignInAsync();
        var doc = $"/v1/documents/UsersTable/{p.Id}";
        // The document must exist before the run, as a PATCH to a missing one gets 404. SendAsync
        // takes the path without its leading slash, the raw calls take it with one.
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Put, doc[1..], p.Token, """{"fields":{"Nickname":"Al","TotalScore":10}}""")).Status);
        var seeds = new (string Method, string Target, string Body)[]
        {
            ("PUT", doc, """{"fields":{"Username":"alice","Nickname":"Ålice 🎲","TotalScore":5,"MemoryHighScore":3}}"""),
            ("PATCH", doc, """{"fields":{"QuizHighScore":7,"Nickname":"N"}}"""),
            ("POST", "/v1/auth/restore", $$"""{"playerId":"{{p.Id}}","credential":"not-it","revokeOthers":false}"""),
            ("POST", "/v1/auth/provider/google", """{"token":"abc"}"""),
            ("POST", "/v1/analytics/events", """{"events":[{"name":"MemoryGameWon","parameters":{"Score":1,"Mode":"x","Ok":true},"time":"2026-12-23T10:00:00Z"}]}"""),
            ("POST", "/v1/analytics/user", """{"properties":{"Language":"en"},"userId":"u1","sessionTimeoutMinutes":30}"""),
        };
        // The fixed seed repeats the same draws in each run, and the failure message below gives
        // the body in hex so that one case can be replayed.
        var random = new Random(20261224);
        var statuses = new Dictionary<int, int>();
        foreach (var (method, target, body) in seeds)
            for (var i = 0; i < CasesPerEndpoint; i++)
            {
                var bytes = Mutate(Encoding.UTF8.GetBytes(body), random);
                var status = await s.RawBytesStatusAsync(method, target, p.Token, bytes);
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
                Assert.True(status is not (500 or 0), $"{method} {target} with {Convert.ToHexString(bytes)} answered {status}");
            }
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "health")).Status);
        Assert.DoesNotContain(s.Log, l => l.Contains("level=error"));
        // Some mutations are still valid and may have been written; none may have written something unreadable.
        var (read, stored) = await s.SendAsync(HttpMethod.Get, doc[1..], p.Token);
        Assert.Equal(200, read);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, stored.GetProperty("fields").ValueKind);
        // Guards the test itself: if no answer were a 4xx, the mutations would have broken nothing
        // and the checks above would prove little.
        Assert.True(statuses.Keys.Any(k => k is >= 400 and < 500), "the fuzzer never hit a rejection: it is not fuzzing");
    }

    /// <summary>One to three of: flip a byte, insert a byte that is never valid UTF-8, a lone surrogate escape, a deep nest, a huge number, or cut the text.</summary>
    private static byte[] Mutate(byte[] body, Random random)
    {
        var bytes = new List<byte>(body);
        // Next(1, 4) excludes its upper bound, so one to three changes pile up on the same bytes.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // The position runs from 0 to Count inclusive, so text can also be added at the very
            // end. The bit flip needs an existing byte and therefore clamps it to Count - 1.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(8))
            {
                case 0 when bytes.Count > 0: bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.Insert(at, new byte[] { 0xFF, 0xC0, 0x80, 0xFE, 0xED }[random.Next(5)]); break;
                case 2: bytes.InsertRange(at, Encoding.ASCII.GetBytes(random.Next(2) == 0 ? "\\ud800" : "\\udfff\\u0000")); break;
                case 3: bytes.InsertRange(at, Encoding.ASCII.GetBytes(new string('[', 40) + new string(']', 40))); break;
                case 4: bytes.InsertRange(at, Encoding.ASCII.GetBytes("1e999999")); break;
                // Cutting at 0 leaves an empty body. A later bit flip then fails its guard and
                // falls to the default case, which inserts bytes instead.
                case 5: bytes.RemoveRange(at, bytes.Count - at); break;
                case 6: bytes.InsertRange(at, Encoding.UTF8.GetBytes("\u202E\u200B\uFEFF")); break;
                default: bytes.InsertRange(at, new byte[] { 0xF0, 0x9F, 0x8E }); break; // a cut-off four-byte sequence
            }
        }
        return [.. bytes];
    }
}

public sealed class FuzzOnSqlite : FuzzTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class FuzzOnPostgres : FuzzTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
