using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Playbox.Server;
using Xunit;

namespace Playbox.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>A real server on a free loopback port over a fresh temp folder (content fixture) and a fresh database.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Given to the server as its file limit. StartAsync also writes big.bin with 4097 bytes, so
    /// exactly one byte over it.
    /// </summary>
    public const long MaxFileBytes = 4096;

    public static readonly byte[] PngBytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3, 4];

    // Ids deliberately not in alphabetical order, to prove seed order is kept.
    public const string CatalogueJson = """
        {
          "Images":     { "zebra": { "Name": "Zebra", "Url": "pictures/zebra.png" },
                          "apple": { "Name": "Apple", "Url": "pictures/apple.png" },
                          "mango": { "Name": "Mango", "Url": "pictures/mango.png", "Level": 2 } },
          "TriviaQuiz": { "single": { "Name": "SingleQuestions", "Url": "questions/SingleQuestions.csv" } },
          "WordGames":  { "words": { "Name": "Words", "Url": "words/words.txt" } },
          "Updates":    { "Update": { "Version": "1.0.0", "Required": false } }
        }
        """;

    /// <summary>
    /// Owned by this object: disposed after the server has stopped.
    /// </summary>
    private readonly TestDatabase _database;

    private TestServer(string root, RunningServer server, List<string> log, TestDatabase database)
    {
        _database = database;
        Root = root;
        Server = server;
        _log = log;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string DataDir => Path.Combine(Root, "data");
    public string DatabasePath => Path.Combine(DataDir, "playbox.db");
    public RunningServer Server { get; }
    public HttpClient Http { get; }
    public Uri BaseUri => new(Server.BaseAddress);

    private readonly List<string> _log;

    /// <summary>Every log line the server wrote so far: a copy, since the server's threads go on writing.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
                return _log.ToArray();
        }
    }

    public StoreKind Kind => _database.Kind;

    /// <summary>What the service was given: null for its own SQLite file, else "postgres:…".</summary>
    public string? ConnectionString => _database.ConnectionString;

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, string? catalogue = CatalogueJson,
        StoreKind store = StoreKind.Sqlite)
    {
        var database = await TestDatabase.CreateAsync(store);
        var root = Path.Combine(Path.GetTempPath(), "playbox-test-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "pictures"));
        Directory.CreateDirectory(Path.Combine(content, "questions"));
        Directory.CreateDirectory(Path.Combine(content, "words"));
        if (catalogue is not null)
            await File.WriteAllTextAsync(Path.Combine(content, "catalogue.json"), catalogue);
        await File.WriteAllBytesAsync(Path.Combine(content, "pictures", "apple.png"), PngBytes);
        await File.WriteAllTextAsync(Path.Combine(content, "questions", "SingleQuestions.csv"), "question,answer\nTwo plus two?,4\n");
        await File.WriteAllTextAsync(Path.Combine(content, "words", "words.txt"), "apple\nbanana\n");
        await File.WriteAllBytesAsync(Path.Combine(content, "big.bin"), new byte[MaxFileBytes + 1]);
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "outside the content root");
        File.CreateSymbolicLink(Path.Combine(content, "outside.txt"), Path.Combine(root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content, "outside-dir"), root);
        File.CreateSymbolicLink(Path.Combine(content, "inside.png"), Path.Combine("pictures", "apple.png"));

        var log = new List<string>();
        var options = new ServerOptions
        {
            ContentRoot = content,
            DataDir = Path.Combine(root, "data"),
            MaxFileBytes = MaxFileBytes,
            LogSink = line => { lock (log) log.Add(line); },
            ConnectionString = database.ConnectionString,
            // Tests sign many players in from loopback and queue bursts of writes at once; the tests of these limits
            // set their own.
            AnonymousSignupBurst = 1_000_000,
            AnalyticsEventsPerAddressPerHour = 1_000_000,
            WriteQueueLimit = 10_000,
        };
        configure?.Invoke(options);
        try
        {
            var server = await PlayboxServer.StartAsync(options);
            return new TestServer(root, server, log, database);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async Task<Player> SignInAsync()
    {
        // A failed status or a missing property throws, so a test never goes on with a half-filled
        // player.
        using var response = await Http.PostAsync("v1/auth/anonymous", null);
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var r = json.RootElement;
        return new Player(r.GetProperty("playerId").GetString()!, r.GetProperty("token").GetString()!, r.GetProperty("credential").GetString()!);
    }

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string path, string? token = null, string? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty or non-JSON answer gives a default element, whose ValueKind is Undefined;
        // reading a property from it throws. Clone detaches the element from its document, so the
        // caller can keep it.
        var body = text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json"
            ? JsonDocument.Parse(text).RootElement.Clone()
            : default;
        return ((int)response.StatusCode, body);
    }

    /// <summary>Sends the request target byte for byte (HttpClient would normalise dot segments and escapes).</summary>
    public Task<int> RawStatusAsync(string method, string target, string? token = null, string? body = null) =>
        RawBytesStatusAsync(method, target, token, body is null ? null : BodyBytes(body));

    /// <summary>
    /// Writes the HTTP/1.1 request by hand. A null body sends no content headers, while an empty
    /// array sends Content-Length: 0.
    /// </summary>
    public async Task<int> RawBytesStatusAsync(string method, string target, string? token, byte[]? body)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(BaseUri.Host, BaseUri.Port);
        await using var stream = tcp.GetStream();
        var bodyBytes = body ?? [];
        var head = new StringBuilder()
            .Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\n")
            .Append("Host: ").Append(BaseUri.Authority).Append("\r\n")
            .Append("Connection: close\r\n");
        if (token is not null)
            head.Append("Authorization: Bearer ").Append(token).Append("\r\n");
        if (body is not null)
            head.Append("Content-Type: application/json\r\nContent-Length: ").Append(bodyBytes.Length).Append("\r\n");
        head.Append("\r\n");
        // ASCII encoding turns any character above 127 into a question mark, so such characters in
        // a target must already be percent-escaped.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        try
        {
            await stream.WriteAsync(bodyBytes);
        }
        catch (IOException)
        {
            // The server may answer (413) and close before reading a large body.
        }
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Only the status line is read: "HTTP/1.1 404 Not Found" split at spaces has "404" at
        // index 1. A connection closed without an answer gives null and so an IOException.
        var statusLine = await reader.ReadLineAsync() ?? throw new IOException("no response");
        return int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>UTF-8 of <paramref name="body"/>, where each "{ff}" becomes the byte 0xFF, which is never valid UTF-8.</summary>
    public static byte[] BodyBytes(string body)
    {
        // The 0xFF goes between the parts: "a{ff}b" splits into "a" and "b" and gives 61 FF 62. A
        // leading "{ff}" yields an empty first part, so the result starts with FF.
        var parts = body.Split("{ff}");
        var bytes = new List<byte>();
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
                bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        return [.. bytes];
    }

    /// <summary>A direct connection to the service's database, bypassing the service.</summary>
    public DbConnection OpenDatabase() => _database.Open(DatabasePath);

    /// <summary>Runs SQL with "@name" parameters, which both stores understand.</summary>
    public object? Query(string sql, params (string Name, object Value)[] parameters)
    {
        // Gives the first column of the first row, null when there are no rows and DBNull for an
        // SQL NULL. On SQLite the connection is read-only, so a statement that writes fails there.
        using var c = OpenDatabase();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// A query without rows counts as 0, because Convert turns null into 0; an SQL NULL throws
    /// instead.
    /// </summary>
    public long Scalar(string sql, params (string Name, object Value)[] parameters) =>
        Convert.ToInt64(Query(sql, parameters), System.Globalization.CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server must stop before its database is dropped and before the
        // folder holding its SQLite file is deleted.
        Http.Dispose();
        await Server.DisposeAsync();
        await _database.DisposeAsync();
        try
        {
            // The recursive delete removes symbolic links without following them, which matters
            // because outside-dir points back at Root. A folder that cannot be removed does not
            // fail the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed record Player(string Id, string Token, string Credential);

/// <summary>
/// SQLite: the service's own file in the data folder. PostgreSQL: a throwaway database on the server named by
/// PLAYBOX_TEST_POSTGRES (an Npgsql connection string with rights to create databases), dropped afterwards.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string EnvironmentVariable = "PLAYBOX_TEST_POSTGRES";

    /// <summary>
    /// This and _name are null for SQLite; DisposeAsync takes a null _name to mean there is nothing
    /// to drop.
    /// </summary>
    private readonly string? _adminConnection;
    private readonly string? _name;

    private TestDatabase(StoreKind kind, string? connectionString, string? adminConnection, string? name)
    {
        Kind = kind;
        ConnectionString = connectionString;
        _adminConnection = adminConnection;
        _name = name;
    }

    public StoreKind Kind { get; }

    /// <summary>What the service is given; null means its default SQLite file.</summary>
    public string? ConnectionString { get; }

    /// <summary>The PostgreSQL server for the tests; CI must have one, elsewhere its tests are skipped.</summary>
    public static string AdminConnection()
    {
        var admin = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(admin))
            return admin;
        // Any non-empty value counts, even "false".
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 })
            throw new InvalidOperationException($"{EnvironmentVariable} is not set: CI must run the PostgreSQL tests");
        // Throws to mark the test as skipped, so the return below is never reached. The test needs
        // SkippableFact or SkippableTheory, otherwise the exception counts as a failure.
        Skip.If(true, $"{EnvironmentVariable} is not set");
        return "";
    }

    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
            return new TestDatabase(kind, null, null, null);
        var admin = AdminConnection();
        var name = "playbox_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Test classes run side by side against one server of 100 connections: each service keeps a small pool.
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 4 };
        return new TestDatabase(kind, "postgres:" + builder.ConnectionString, admin, name);
    }

    /// <summary>
    /// Makes the PostgreSQL database refuse writes, or take them again, as a demoted primary would: connections opened
    /// from then on are read-only; turning it on also ends the connections open now, as a failover does.
    /// </summary>
    public async Task SetReadOnlyAsync(bool readOnly)
    {
        // Only for PostgreSQL. It connects to the admin database, so the command is not run from
        // inside the database being changed.
        await using var c = new NpgsqlConnection(_adminConnection);
        await c.OpenAsync();
        // A session picks up this default when it starts, so open sessions would go on writing
        // unless they were ended. Resetting ends none: sessions begun as read-only keep that
        // default until they reconnect.
        var sql = readOnly
            ? $"ALTER DATABASE {_name} SET default_transaction_read_only = on; " +
              $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{_name}' AND pid <> pg_backend_pid()"
            : $"ALTER DATABASE {_name} RESET default_transaction_read_only";
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The caller disposes the connection. Pooling is off so that closing it really releases the
    /// file or session. The SQLite file must exist already, since read-only mode does not create
    /// it.
    /// </summary>
    public DbConnection Open(string sqlitePath)
    {
        DbConnection c = Kind == StoreKind.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString())
            : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_adminConnection) { Database = _name, Pooling = false }.ConnectionString);
        c.Open();
        return c;
    }

    public async ValueTask DisposeAsync()
    {
        if (_name is null)
            return;
        // Closes this process's idle pooled connections first; those to this database would
        // otherwise stay in the pool after FORCE had ended them on the server.
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(_adminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", c);
        // An autovacuum worker in the database belongs to no role, so a role that is not a superuser may not end it
        // and the drop is refused; the worker is soon done.
        for (var tries = 1; ; tries++)
        {
            try
            {
                await cmd.ExecuteNonQueryAsync();
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && tries < 100)
            {
                // Reached for tries 1 to 99, so there are at most 100 attempts with about ten
                // seconds of waiting. The hundredth refusal, or any other error, goes to the
                // caller.
                await Task.Delay(100);
            }
        }
    }
}
