/*
 * Tests the client library in two parts. ServiceClient is run against a real test server, a server
 * that has been stopped, and a raw socket that stalls; its failures are read from the result's Ok,
 * Status and ErrorKind rather than caught as exceptions. CredentialStore and DocumentCache are run
 * on files in a temporary directory, where a second instance on the same path shows what really
 * reached the disk. The tests share no state, and the file tests delete their directory even when
 * they fail.
 */
using System.Net;
using System.Net.Sockets;
using Playbox.Service.Client;
using Xunit;

namespace Playbox.Server.Tests;

public sealed class ClientTests
{
    /// <summary>
    /// One session from sign-in to the next launch. The order matters: the later calls use the
    /// signed-in session, and the ranking and display name come from the document set on the way.
    /// </summary>
    [Fact]
    public async Task Service_client_talks_to_the_real_server()
    {
        await using var s = await TestServer.StartAsync();
        using var client = new ServiceClient(s.BaseUri);

        var signIn = await client.SignInAnonymousAsync();
        Assert.True(signIn.Ok, signIn.Error);
        var me = signIn.Value!;
        Assert.NotNull(me.Credential);
        // No token is passed, so this also shows that the client keeps the session from the
        // sign-in.
        Assert.Equal(me.PlayerId, (await client.MeAsync()).Value?.PlayerId);

        // TotalScore goes in as an int and QuizHighScore as a long; whole numbers come back as
        // long, which is why the checks below use 40L and 3L.
        var set = await client.SetDocumentAsync("UsersTable", me.PlayerId,
            new Dictionary<string, object?> { ["Username"] = "u", ["Nickname"] = "Nick", ["TotalScore"] = 12, ["QuizHighScore"] = 3L });
        Assert.True(set.Ok, set.Error);
        var updated = await client.UpdateDocumentAsync("UsersTable", me.PlayerId, new Dictionary<string, object?> { ["TotalScore"] = 40 });
        Assert.Equal(40L, updated.Value!.Fields["TotalScore"]);
        var got = await client.GetDocumentAsync("UsersTable", me.PlayerId);
        // The update sent only TotalScore, so the other three fields must have survived it.
        Assert.Equal(new Dictionary<string, object?> { ["Username"] = "u", ["Nickname"] = "Nick", ["TotalScore"] = 40L, ["QuizHighScore"] = 3L },
            got.Value!.Fields);

        var images = await client.GetCollectionAsync("Images");
        // The order is the server's own and must be kept: sorting by id would put apple first.
        Assert.Equal(["zebra", "apple", "mango"], images.Value!.Select(d => d.Id));
        Assert.Equal(2L, images.Value![2].Fields["Level"]);

        var ranking = await client.QueryRankingAsync("TotalScore", 10);
        // Only one player has signed in, so the ranking has a single entry.
        Assert.Equal("Nick", Assert.Single(ranking.Value!).Fields["Nickname"]);

        Assert.Equal(202, (await client.SendEventsAsync([new AnalyticsEvent("Started", new Dictionary<string, object?> { ["Level"] = 1, ["Hard"] = true }, DateTimeOffset.UtcNow)])).Status);
        Assert.True((await client.SetUserAsync(new Dictionary<string, object?> { ["Language"] = "en" }, "u", 30)).Ok);
        // Exactly one row: the event itself, with none added by SetUserAsync.
        Assert.Equal(1, s.Scalar("SELECT count(*) FROM events WHERE player_id = @p", ("@p", me.PlayerId)));

        var forbidden = await client.GetCollectionAsync("UsersTable");
        // A refusal is still an answer, so it keeps its HTTP status; when no full answer arrives,
        // the status is 0, as the tests below show.
        Assert.Equal((false, 403, ServiceErrorKind.Http), (forbidden.Ok, forbidden.Status, forbidden.ErrorKind));
        var provider = await client.ProviderSignInAsync("google", "tok");
        Assert.StartsWith("provider_not_configured", provider.Error);

        using var next = new ServiceClient(new Uri(s.Server.BaseAddress.TrimEnd('/'))); // next launch; base without slash
        // A new client has no session, so it must get one from the player id and the credential
        // given at sign-in.
        var restored = await next.RestoreAsync(me.PlayerId, me.Credential!);
        Assert.True(restored.Ok, restored.Error);
        Assert.Equal(me.PlayerId, restored.Value!.PlayerId);
        Assert.Equal("Nick", restored.Value.DisplayName);
        Assert.Equal(401, (await next.RestoreAsync(me.PlayerId, "wrong")).Status);
    }

    [Fact]
    public async Task A_stopped_server_gives_a_network_error_not_an_exception()
    {
        // Not an "await using", because the server has to be gone before the last request.
        var s = await TestServer.StartAsync();
        using var client = new ServiceClient(s.BaseUri);
        var token = (await client.SignInAnonymousAsync()).Value!.Token;
        await s.DisposeAsync();

        var result = await client.QueryRankingAsync("TotalScore");
        Assert.Equal((false, 0, ServiceErrorKind.Network), (result.Ok, result.Status, result.ErrorKind));
        Assert.True(result.IsUnreachable);
        // The session token must not leak into the error text.
        Assert.DoesNotContain(token, result.Error);
    }

    /// <summary>
    /// Two stalls: no answer at all, and headers that promise 100 bytes followed by a single one.
    /// The second shows that the timeout also covers reading the body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_stalling_server_gives_a_timeout(bool sendHeaders)
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint once the
        // listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var stall = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            await socket.ReceiveAsync(new byte[4096]);
            if (sendHeaders) // then never the promised body
                await socket.SendAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{"u8.ToArray());
            // Holds the connection open well past the client's 300 ms; closing it sooner would
            // give a broken connection instead of a timeout.
            await Task.Delay(TimeSpan.FromSeconds(5));
        });
        using var client = new ServiceClient(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/"), TimeSpan.FromMilliseconds(300));
        var result = await client.MeAsync();
        Assert.Equal((false, 0, ServiceErrorKind.Timeout), (result.Ok, result.Status, result.ErrorKind));
        listener.Stop();
    }

    [Fact]
    public void Credential_store_writes_a_user_only_file_and_sets_corrupt_files_aside()
    {
        var dir = Directory.CreateTempSubdirectory("playbox-cred-").FullName;
        try
        {
            // The "data" directory does not exist yet: Load has to give null for it, and Save has
            // to create it.
            var path = Path.Combine(dir, "data", "session.json");
            var store = new CredentialStore(path);
            Assert.Null(store.Load());

            store.Save(new StoredCredential("player1", "secret1"));
            store.Save(new StoredCredential("player2", "secret2"));
            // A new store has nothing in memory, so the value comes from the file, where the
            // second save replaced the first.
            Assert.Equal(new StoredCredential("player2", "secret2"), new CredentialStore(path).Load());
            // Exactly owner read and write (0600), with no rights for group or others. Windows has
            // no such mode to check.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(["session.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName)); // no temp files left

            // Every broken file is kept aside under a name of its own, however quickly they come, up to the newest three.
            var broken = new[] { "{\"playerId\":", "[]", "{\"playerId\":\"p\"}", "{", "null" };
            for (int i = 0; i < broken.Length; i++)
            {
                File.WriteAllText(path, broken[i]);
                Assert.Null(store.Load());
                // Load moves the broken file away, so the path is free for the next save.
                Assert.False(File.Exists(path));
                var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "session.json.corrupt-*");
                // Over the five rounds the count goes 1, 2, 3, 3, 3.
                Assert.Equal(Math.Min(i + 1, 3), aside.Length);
                // The file just set aside must be among those kept, so the trimming may only drop
                // older ones.
                Assert.Contains(aside, f => File.ReadAllText(f) == broken[i]);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Document_cache_round_trips_through_its_file()
    {
        var dir = Directory.CreateTempSubdirectory("playbox-cache-").FullName;
        try
        {
            var path = Path.Combine(dir, "cache.json");
            var cache = new DocumentCache(path);
            Assert.Null(cache.TryGetCollection("Images"));
            // The fields mix strings, a long, a double and a bool, because each must come back
            // from the file with its type intact.
            ServiceDocument[] images =
            [
                new("zebra", new Dictionary<string, object?> { ["Name"] = "Zebra", ["Level"] = 2L }),
                new("apple", new Dictionary<string, object?> { ["Name"] = "Apple", ["Ratio"] = 0.5, ["New"] = true }),
            ];
            Assert.True(cache.StoreCollection("Images", images));
            Assert.True(cache.StoreDocument("UsersTable", new ServiceDocument("me", new Dictionary<string, object?> { ["TotalScore"] = 5L })));
            // Same collection and id as the line before, so this replaces the first document; 9 is
            // expected after the reload.
            Assert.True(cache.StoreDocument("UsersTable", new ServiceDocument("me", new Dictionary<string, object?> { ["TotalScore"] = 9L })));

            // Reads through a new instance, so the values come from the file and not from the
            // first cache's memory.
            var reloaded = new DocumentCache(path);
            var list = reloaded.TryGetCollection("Images")!;
            Assert.Equal(["zebra", "apple"], list.Select(d => d.Id));
            Assert.Equal(images[1].Fields, list[1].Fields);
            Assert.Equal(9L, reloaded.TryGetDocument("UsersTable", "me")!.Fields["TotalScore"]);
            Assert.Null(reloaded.TryGetDocument("UsersTable", "other"));

            // An unreadable cache file counts as an empty cache and must not throw.
            File.WriteAllText(path, "garbage");
            Assert.Null(new DocumentCache(path).TryGetCollection("Images"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
