/*
 * Sends requests that must be turned away and checks the status of each, and for some the JSON
 * error body. A fixture starts two servers and signs in two players once for the whole test class;
 * the theory fills their ids and tokens into each row of its table and sends it raw. The fixture
 * also records when the store can't be used here, so each test has to look at SkipReason before it
 * touches a server or a player. The sealed classes at the end pair the tests with a fixture for
 * each store.
 */
using System.Text;
using System.Text.Json;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>
/// xUnit makes one of these per test class and awaits InitializeAsync before the first test, so the
/// rows share its servers and players. Rows sent to Main should therefore be refused without
/// changing A's document or giving B one.
/// </summary>
public abstract class RejectedRequestFixture : IAsyncLifetime
{
    protected abstract StoreKind Store { get; }

    /// <summary>
    /// Also read by the flood row, which sends three requests more than this, so the two stay in
    /// step if the number changes.
    /// </summary>
    public const int LimitedPermits = 5;

    /// <summary>
    /// Takes all the rows but the flood. It stays null when the store is skipped, as do Limited, A
    /// and B.
    /// </summary>
    public TestServer Main { get; private set; } = null!;
    /// <summary>
    /// Kept apart from Main because the flood uses up its permits, and with a window of five
    /// minutes they would not be back for the rows that follow.
    /// </summary>
    public TestServer Limited { get; private set; } = null!;

    /// <summary>A owns a UsersTable document; B has none.</summary>
    public Player A { get; private set; } = null!;
    /// <summary>
    /// Must stay without a document: the row that patches B's own missing document expects 404.
    /// </summary>
    public Player B { get; private set; } = null!;

    /// <summary>
    /// Public view of the protected Store, for the test that starts a server of its own on the same
    /// store.
    /// </summary>
    public StoreKind Kind => Store;

    /// <summary>Set when this store cannot be tested here (see <see cref="TestDatabase.AdminConnection"/>).</summary>
    public string? SkipReason { get; private set; }

    public async Task InitializeAsync()
    {
        try
        {
            // Called only for its exception: it throws SkipException when Postgres can't be used
            // here, before any server is started.
            if (Store == StoreKind.Postgres)
                TestDatabase.AdminConnection();
        }
        catch (SkipException e)
        {
            // An exception leaving a fixture would count as a failure of its tests. The reason is
            // kept instead, and each test skips itself with it.
            SkipReason = e.Message;
            return;
        }
        // Both starts are begun before either is awaited, so that the two servers can come up side
        // by side.
        var main = TestServer.StartAsync(store: Store);
        var limited = TestServer.StartAsync(o => { o.RateLimitPermits = LimitedPermits; o.RateLimitWindow = TimeSpan.FromMinutes(5); }, store: Store);
        Main = await main;
        Limited = await limited;
        A = await Main.SignInAsync();
        B = await Main.SignInAsync();
        // The rows that read, replace or patch A's document as B need one to exist. The status is
        // checked so that a broken setup shows here and not as many odd rows.
        var (status, _) = await Main.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{A.Id}", A.Token,
            """{"fields":{"Username":"alice","Nickname":"Al","TotalScore":10}}""");
        Assert.Equal(200, status);
    }

    public async Task DisposeAsync()
    {
        // After a skip no server was started and both properties are null, so there is nothing to
        // dispose.
        if (SkipReason is not null)
            return;
        await Main.DisposeAsync();
        await Limited.DisposeAsync();
    }
}

/// <summary>Every way a request is turned away, with the status it must get. Sent raw, byte for byte.</summary>
public abstract class RejectedRequestTests<TFixture>(TFixture f) : IClassFixture<TFixture> where TFixture : RejectedRequestFixture
{
    /// <summary>
    /// Wraps raw JSON members in the envelope that document writes use. The text is put in as it
    /// stands, so a row can pass duplicate keys or bad escapes that a serializer would never write.
    /// </summary>
    private static string Fields(string inner) => "{\"fields\":{" + inner + "}}";

    /// <summary>
    /// A nickname of 71,680 letters. The row expects 413, so the size must be refused before the
    /// nickname's length is judged, which would give 400.
    /// </summary>
    private static readonly string Oversized = Fields("\"Nickname\":\"" + new string('x', 70 * 1024) + "\"");

    /// <summary>
    /// 101 events that are each valid alone, so the 400 can only come from their number.
    /// </summary>
    private static readonly string TooManyEvents =
        "{\"events\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"E\"}", 101)) + "]}";

    // name, method, target ({a}/{b} = player ids), token (none|bad|a|b), body, expected status
    public static TheoryData<string, string, string, string, string?, int> Cases => new()
    {
        { "me without token", "GET", "/v1/auth/me", "none", null, 401 },
        { "me with bad token", "GET", "/v1/auth/me", "bad", null, 401 },
        { "own doc without token", "GET", "/v1/documents/UsersTable/{a}", "none", null, 401 },
        { "put with bad token", "PUT", "/v1/documents/UsersTable/{a}", "bad", Fields("\"TotalScore\":1"), 401 },
        { "restore wrong credential", "POST", "/v1/auth/restore", "none", "{\"playerId\":\"{a}\",\"credential\":\"wrong\"}", 401 },
        { "restore unknown player", "POST", "/v1/auth/restore", "none", "{\"playerId\":\"nobody\",\"credential\":\"x\"}", 401 },
        { "put other player's doc", "PUT", "/v1/documents/UsersTable/{a}", "b", Fields("\"TotalScore\":1"), 403 },
        { "patch other player's doc", "PATCH", "/v1/documents/UsersTable/{a}", "b", Fields("\"TotalScore\":1"), 403 },
        { "get other player's doc", "GET", "/v1/documents/UsersTable/{a}", "b", null, 403 },
        { "get all players", "GET", "/v1/documents/UsersTable", "a", null, 403 },
        { "put catalogue", "PUT", "/v1/documents/Images/apple", "a", Fields("\"Name\":\"x\""), 403 },
        { "patch catalogue", "PATCH", "/v1/documents/Updates/Update", "none", Fields("\"Version\":\"9\""), 403 },
        { "string score", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"TotalScore\":\"10\""), 400 },
        { "float score", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"QuizHighScore\":1.5"), 400 },
        { "score above Int32", "PATCH", "/v1/documents/UsersTable/{a}", "a", Fields("\"TotalScore\":2147483648"), 400 },
        { "bool score", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"MemoryHighScore\":true"), 400 },
        { "65-char nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":\"" + new string('n', 65) + "\""), 400 },
        { "numeric nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":5"), 400 },
        { "unknown field", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Coins\":5"), 400 },
        { "malformed JSON", "PUT", "/v1/documents/UsersTable/{a}", "a", "{\"fields\":", 400 },
        { "duplicate field", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"TotalScore\":1,\"TotalScore\":2"), 400 },
        { "no fields object", "PUT", "/v1/documents/UsersTable/{a}", "a", "{\"TotalScore\":1}", 400 },
        { "bad id characters", "GET", "/v1/documents/UsersTable/a.b", "a", null, 400 },
        { "ranking limit 0", "GET", "/v1/rankings/TotalScore?limit=0", "none", null, 400 },
        { "ranking limit not a number", "GET", "/v1/rankings/TotalScore?limit=ten", "none", null, 400 },
        { "101 events", "POST", "/v1/analytics/events", "none", TooManyEvents, 400 },
        { "bad event name", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"a/b\"}]}", 400 },
        { "nested event parameter", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"E\",\"parameters\":{\"p\":{}}}]}", 400 },
        { "provider not configured", "POST", "/v1/auth/provider/google", "none", "{\"token\":\"t\"}", 400 },
        { "oversized body", "PUT", "/v1/documents/UsersTable/{a}", "a", Oversized, 413 },
        { "unknown collection", "GET", "/v1/documents/Secrets/x", "none", null, 404 },
        { "unknown collection list", "GET", "/v1/documents/Players", "none", null, 404 },
        { "unknown catalogue document", "GET", "/v1/documents/Images/nothing", "none", null, 404 },
        { "patch missing own doc", "PATCH", "/v1/documents/UsersTable/{b}", "b", Fields("\"TotalScore\":1"), 404 },
        { "unknown ranking field", "GET", "/v1/rankings/Username", "none", null, 404 },
        { "unknown route", "GET", "/v1/nothing", "none", null, 404 },
        { "storage ../", "GET", "/storage/../secret.txt", "none", null, 404 },
        { "storage nested ../", "GET", "/storage/pictures/../../secret.txt", "none", null, 404 },
        { "storage %2e%2e/", "GET", "/storage/%2e%2e/secret.txt", "none", null, 404 },
        { "storage ..%2f", "GET", "/storage/..%2fsecret.txt", "none", null, 404 },
        { "storage ..%252f", "GET", "/storage/..%252fsecret.txt", "none", null, 404 },
        { "storage absolute", "GET", "/storage//etc/passwd", "none", null, 404 },
        { "storage encoded absolute", "GET", "/storage/%2fetc%2fpasswd", "none", null, 404 },
        { "storage backslash", "GET", "/storage/..%5csecret.txt", "none", null, 404 },
        { "storage raw backslash", "GET", "/storage/pictures\\apple.png", "none", null, 404 },
        { "storage symlink outside", "GET", "/storage/outside.txt", "none", null, 404 },
        { "storage symlinked directory outside", "GET", "/storage/outside-dir/secret.txt", "none", null, 404 },
        { "storage file over MaxFileBytes", "GET", "/storage/big.bin", "none", null, 404 },
        { "storage directory", "GET", "/storage/pictures", "none", null, 404 },
        { "storage missing", "GET", "/storage/pictures/missing.png", "none", null, 404 },
        { "129-char id", "GET", "/v1/documents/UsersTable/" + new string('i', 129), "a", null, 400 },
        { "restore without credential", "POST", "/v1/auth/restore", "none", "{\"playerId\":\"{a}\"}", 400 },
        // Text that is not valid Unicode, in every place JSON is read: a lone surrogate escape, or a raw 0xFF byte.
        { "lone surrogate in a nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":\"Al\\ud800\""), 400 },
        { "invalid UTF-8 in a nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":\"A{ff}l\""), 400 },
        { "lone surrogate in a field key", "PATCH", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nick\\udc00\":\"x\""), 400 },
        { "invalid UTF-8 in a field key", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"N{ff}\":1"), 400 },
        { "invalid UTF-8 in a restore id", "POST", "/v1/auth/restore", "none", "{\"playerId\":\"x{ff}\",\"credential\":\"c\"}", 400 },
        { "lone surrogate in a restore credential", "POST", "/v1/auth/restore", "none", "{\"playerId\":\"{a}\",\"credential\":\"\\ud800\"}", 400 },
        { "invalid UTF-8 in an event name", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"E{ff}\"}]}", 400 },
        { "lone surrogate in an event time", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"E\",\"time\":\"\\udfff\"}]}", 400 },
        { "invalid UTF-8 in an event parameter", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"E\",\"parameters\":{\"p\":\"{ff}\"}}]}", 400 },
        { "lone surrogate in a parameter name", "POST", "/v1/analytics/events", "none", "{\"events\":[{\"name\":\"E\",\"parameters\":{\"\\ud800\":1}}]}", 400 },
        { "invalid UTF-8 in a user property", "POST", "/v1/analytics/user", "none", "{\"properties\":{\"L\":\"{ff}\"}}", 400 },
        { "invalid UTF-8 in a user id", "POST", "/v1/analytics/user", "none", "{\"userId\":\"{ff}\"}", 400 },
        { "invalid UTF-8 in a provider token", "POST", "/v1/auth/provider/google", "none", "{\"token\":\"{ff}\"}", 400 },
        { "invalid UTF-8 outside strings", "PUT", "/v1/documents/UsersTable/{a}", "a", "{ff}", 400 },
        // Nicknames that could pass for another row, and scores outside 0..2^31-1.
        { "right-to-left override in a nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":\"Al\\u202Eix\""), 400 },
        { "zero-width space in a nickname", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Nickname\":\"A\\u200Bl\""), 400 },
        { "byte order mark in a username", "PUT", "/v1/documents/UsersTable/{a}", "a", Fields("\"Username\":\"\\uFEFFal\""), 400 },
        { "negative score", "PATCH", "/v1/documents/UsersTable/{a}", "a", Fields("\"TotalScore\":-1"), 400 },
        // A known path asked with the wrong method.
        { "delete a document", "DELETE", "/v1/documents/UsersTable/{a}", "a", null, 405 },
        { "get anonymous sign-in", "GET", "/v1/auth/anonymous", "none", null, 405 },
        { "post a ranking", "POST", "/v1/rankings/TotalScore", "none", "{}", 405 },
        { "put a content file", "PUT", "/storage/pictures/apple.png", "none", "{}", 405 },
        { "post health", "POST", "/health", "none", "{}", 405 },
        // FLOOD: the request is sent LimitedPermits + 3 times to the low-limit server; the last answer counts.
        { "flood from one client", "FLOOD", "/v1/rankings/TotalScore", "none", null, 429 },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Is_rejected_with_status(string name, string method, string target, string token, string? body, int expected)
    {
        // Has to come first: after a skip the fixture's players are null and the lines below would
        // throw.
        Skip.If(f.SkipReason is not null, f.SkipReason);
        // "none" falls to the default and gives null, so no token is sent; "bad" gives a token
        // that was never issued.
        var bearer = token switch { "a" => f.A.Token, "b" => f.B.Token, "bad" => "not-a-real-token", _ => null };
        // The ids are known only once the fixture has signed the players in, while the table is
        // static, so the rows carry placeholders that are filled in here.
        target = target.Replace("{a}", f.A.Id).Replace("{b}", f.B.Id);
        // Bodies get A's id only; a new row with {b} in its body would send those three characters
        // as they stand. The {ff} marks pass through unchanged to RawStatusAsync.
        body = body?.Replace("{a}", f.A.Id);
        var status = 0;
        // Sends 5 + 3 = 8 requests one after another and keeps only the last status. By then the 5
        // permits are spent, so the answer must be 429.
        if (method == "FLOOD")
            for (var i = 0; i < RejectedRequestFixture.LimitedPermits + 3; i++)
                status = await f.Limited.RawStatusAsync("GET", target, bearer, body);
        else
            status = await f.Main.RawStatusAsync(method, target, bearer, body);
        // Assert.True with a message is used instead of Assert.Equal so that a failure names the
        // row.
        Assert.True(expected == status, $"{name}: expected {expected}, got {status}");
    }

    [SkippableFact]
    public async Task The_limit_lets_the_first_requests_through_then_answers_429_in_json()
    {
        Skip.If(f.SkipReason is not null, f.SkipReason);
        // A server of its own, because the exact count of permits matters: requests from another
        // test would shift the point where 429 begins. The long window keeps permits from coming
        // back halfway.
        await using var s = await TestServer.StartAsync(o => { o.RateLimitPermits = 3; o.RateLimitWindow = TimeSpan.FromMinutes(5); }, store: f.Kind);
        var statuses = new List<int>();
        // Sent one at a time, so the order of the statuses is the order of the requests: three use
        // the permits and two find none left.
        for (var i = 0; i < 5; i++)
            statuses.Add((await s.SendAsync(HttpMethod.Get, "v1/documents/Images")).Status);
        Assert.Equal([200, 200, 200, 429, 429], statuses);
        // Health checks are never limited, or a load balancer would take a busy instance for a dead one.
        foreach (var path in new[] { "health", "health/live", "health/ready" })
            Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, path)).Status);
        // A different route is refused too, so the permits spent on the Images list count against
        // rankings as well. The health checks in between did not free any.
        var (status, body) = await s.SendAsync(HttpMethod.Get, "v1/rankings/TotalScore");
        Assert.Equal(429, status);
        Assert.Equal("rate_limited", body.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task Errors_are_json_envelopes()
    {
        Skip.If(f.SkipReason is not null, f.SkipReason);
        // The body breaks off inside an object, so it fails while being parsed, before its fields
        // are looked at.
        var (status, body) = await f.Main.SendAsync(HttpMethod.Put, $"v1/documents/UsersTable/{f.A.Id}", f.A.Token, "{oops");
        Assert.Equal(400, status);
        Assert.Equal("bad_request", body.GetProperty("error").GetString());
        // Only the error code is compared word for word; the message is for people and just has to
        // be there.
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        (status, body) = await f.Main.SendAsync(HttpMethod.Post, "v1/auth/provider/google", null, "{\"token\":\"t\"}");
        // Needs a server with no Google sign-in set up, which is how the fixture starts Main. The
        // code tells this 400 apart from the bad_request above.
        Assert.Equal("provider_not_configured", body.GetProperty("error").GetString());
    }
}

/// <summary>
/// Each store needs a fixture type of its own, since xUnit creates fixtures by type and passes no
/// arguments to choose the store.
/// </summary>
public sealed class SqliteRejectedFixture : RejectedRequestFixture
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

/// <summary>
/// The only fixture for which InitializeAsync can set SkipReason.
/// </summary>
public sealed class PostgresRejectedFixture : RejectedRequestFixture
{
    protected override StoreKind Store => StoreKind.Postgres;
}

/// <summary>
/// Empty on purpose: the tests are inherited, and the closed type arguments tell xUnit which
/// fixture to build and hand over.
/// </summary>
public sealed class RejectedRequestsOnSqlite(SqliteRejectedFixture f) : RejectedRequestTests<SqliteRejectedFixture>(f);

/// <summary>
/// Runs the same table against Postgres, or reports each test as skipped when the fixture could not
/// reach it.
/// </summary>
public sealed class RejectedRequestsOnPostgres(PostgresRejectedFixture f) : RejectedRequestTests<PostgresRejectedFixture>(f);
