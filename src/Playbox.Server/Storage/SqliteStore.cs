using System.Collections.Concurrent;
using System.Collections.Frozen;
using Microsoft.Data.Sqlite;
using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// SQLite store in WAL mode. Each operation rents its own connection from a small pool, so the store is thread-safe;
/// SQLite serialises writers and the busy timeout absorbs short lock waits.
/// </summary>
public sealed class SqliteStore : IPlayboxStore
{
    private const int MaxIdleConnections = 16;

    private static readonly string ScoreColumns = string.Join(", ", Collections.ScoreFields);

    private static readonly string UpsertUserSql =
        $"INSERT INTO users(id, fields, Nickname, {ScoreColumns}) VALUES($id, $fields, $Nickname, " +
        string.Join(", ", Collections.ScoreFields.Select(f => "$" + f)) + ") " +
        "ON CONFLICT(id) DO UPDATE SET fields = excluded.fields, Nickname = excluded.Nickname, " +
        string.Join(", ", Collections.ScoreFields.Select(f => $"{f} = excluded.{f}"));

    // Column names come from the fixed score-field list only, never from a request.
    private static readonly FrozenDictionary<string, string> RankingSql = Collections.ScoreFields.ToFrozenDictionary(
        f => f,
        f => $"SELECT id, Nickname, {f} FROM users INDEXED BY users_{f} WHERE {f} IS NOT NULL ORDER BY {f} DESC, id LIMIT $limit");

    private readonly string _connectionString;
    private readonly ConcurrentBag<SqliteConnection> _idle = [];
    private volatile bool _disposed;

    public SqliteStore(string databasePath)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // pooled here instead, so per-connection pragmas run once
            DefaultTimeout = 30,
        }.ToString();
    }

    public string DatabasePath { get; }

    public Task InitializeAsync(CancellationToken ct = default)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        using var lease = Rent();
        var c = lease.Connection;
        Execute(c, "PRAGMA journal_mode=WAL;");
        using var tx = c.BeginTransaction();
        var scoreColumnDefs = string.Join(", ", Collections.ScoreFields.Select(f => f + " INTEGER"));
        var schema = $"""
            CREATE TABLE IF NOT EXISTS players(
                id TEXT PRIMARY KEY, credential_hash BLOB NOT NULL, display_name TEXT NOT NULL DEFAULT '', created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS provider_links(
                provider TEXT NOT NULL, subject TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY(provider, subject));
            CREATE TABLE IF NOT EXISTS sessions(
                token_hash BLOB PRIMARY KEY, player_id TEXT NOT NULL, expires_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions(expires_at);
            CREATE TABLE IF NOT EXISTS documents(
                collection TEXT NOT NULL, id TEXT NOT NULL, seq INTEGER NOT NULL, fields TEXT NOT NULL, PRIMARY KEY(collection, id));
            CREATE INDEX IF NOT EXISTS documents_order ON documents(collection, seq);
            CREATE TABLE IF NOT EXISTS users(id TEXT PRIMARY KEY, fields TEXT NOT NULL, Nickname TEXT, {scoreColumnDefs});
            CREATE TABLE IF NOT EXISTS events(
                id INTEGER PRIMARY KEY, player_id TEXT, name TEXT NOT NULL, parameters TEXT NOT NULL, time INTEGER NOT NULL, received_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS user_properties(
                id INTEGER PRIMARY KEY, player_id TEXT, user_id TEXT, properties TEXT NOT NULL, session_timeout_minutes INTEGER, received_at INTEGER NOT NULL);
            """;
        foreach (var f in Collections.ScoreFields)
            schema += "\n" + RankingIndexSql(f);
        Execute(c, schema, tx);
        tx.Commit();
        return Task.CompletedTask;
    }

    public Task CreatePlayerAsync(string playerId, byte[] credentialHash, CancellationToken ct = default)
    {
        using var lease = Rent();
        InsertPlayer(lease.Connection, null, playerId, credentialHash, "");
        return Task.CompletedTask;
    }

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = Command(lease.Connection, "SELECT credential_hash, display_name FROM players WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", playerId);
        using var r = cmd.ExecuteReader();
        PlayerRecord? player = r.Read() ? new PlayerRecord(playerId, (byte[])r.GetValue(0), r.GetString(1)) : null;
        return Task.FromResult(player);
    }

    public Task<string> GetOrCreateProviderPlayerAsync(string provider, string subject, string newPlayerId, byte[] newCredentialHash,
        string displayName, CancellationToken ct = default)
    {
        using var lease = Rent();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        using (var find = Command(c, "SELECT player_id FROM provider_links WHERE provider = $p AND subject = $s", tx))
        {
            find.Parameters.AddWithValue("$p", provider);
            find.Parameters.AddWithValue("$s", subject);
            if (find.ExecuteScalar() is string existing)
                return Task.FromResult(existing);
        }
        InsertPlayer(c, tx, newPlayerId, newCredentialHash, displayName);
        using (var link = Command(c, "INSERT INTO provider_links(provider, subject, player_id) VALUES($p, $s, $id)", tx))
        {
            link.Parameters.AddWithValue("$p", provider);
            link.Parameters.AddWithValue("$s", subject);
            link.Parameters.AddWithValue("$id", newPlayerId);
            link.ExecuteNonQuery();
        }
        tx.Commit();
        return Task.FromResult(newPlayerId);
    }

    public Task CreateSessionAsync(byte[] tokenHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = Command(lease.Connection, "INSERT INTO sessions(token_hash, player_id, expires_at) VALUES($h, $p, $e)");
        cmd.Parameters.AddWithValue("$h", tokenHash);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$e", expiresAt.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default)
    {
        using var lease = Rent();
        // The nickname a player chose wins over the name a provider gave.
        using var cmd = Command(lease.Connection, """
            SELECT s.player_id, s.expires_at, coalesce(u.Nickname, p.display_name, '')
            FROM sessions s LEFT JOIN players p ON p.id = s.player_id LEFT JOIN users u ON u.id = s.player_id
            WHERE s.token_hash = $h
            """);
        cmd.Parameters.AddWithValue("$h", tokenHash);
        using var r = cmd.ExecuteReader();
        SessionRecord? session = r.Read()
            ? new SessionRecord(r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2))
            : null;
        return Task.FromResult(session);
    }

    public Task<int> DeleteExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = Command(lease.Connection, "DELETE FROM sessions WHERE expires_at < $now");
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return Task.FromResult(cmd.ExecuteNonQuery());
    }

    public Task<StoredDocument?> GetDocumentAsync(string collection, string id, CancellationToken ct = default)
    {
        using var lease = Rent();
        return Task.FromResult(ReadDocument(lease.Connection, null, collection, id));
    }

    public Task<IReadOnlyList<StoredDocument>> GetCollectionAsync(string collection, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = collection == Collections.Users
            ? Command(lease.Connection, "SELECT id, fields FROM users ORDER BY id")
            : Command(lease.Connection, "SELECT id, fields FROM documents WHERE collection = $c ORDER BY seq");
        cmd.Parameters.AddWithValue("$c", collection);
        var list = new List<StoredDocument>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new StoredDocument(r.GetString(0), FieldCodec.Deserialize(r.GetString(1))));
        return Task.FromResult<IReadOnlyList<StoredDocument>>(list);
    }

    public Task SetDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default)
    {
        using var lease = Rent();
        WriteDocument(lease.Connection, null, collection, id, fields);
        return Task.CompletedTask;
    }

    public Task<bool> UpdateDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default)
    {
        using var lease = Rent();
        var c = lease.Connection;
        using var tx = c.BeginTransaction(); // BEGIN IMMEDIATE: no lost update between read and write
        var existing = ReadDocument(c, tx, collection, id);
        if (existing is null)
            return Task.FromResult(false);
        var merged = new Dictionary<string, object>(existing.Fields, StringComparer.Ordinal);
        foreach (var (name, value) in fields)
            merged[name] = value;
        WriteDocument(c, tx, collection, id, merged);
        tx.Commit();
        return Task.FromResult(true);
    }

    public Task ReplaceCollectionsAsync(IReadOnlyDictionary<string, IReadOnlyList<StoredDocument>> collections, CancellationToken ct = default)
    {
        using var lease = Rent();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        using var delete = Command(c, "DELETE FROM documents WHERE collection = $c", tx);
        var deleteCollection = delete.Parameters.Add("$c", SqliteType.Text);
        using var insert = Command(c, "INSERT INTO documents(collection, id, seq, fields) VALUES($c, $id, $seq, $f)", tx);
        var pc = insert.Parameters.Add("$c", SqliteType.Text);
        var pid = insert.Parameters.Add("$id", SqliteType.Text);
        var pseq = insert.Parameters.Add("$seq", SqliteType.Integer);
        var pf = insert.Parameters.Add("$f", SqliteType.Text);
        insert.Prepare();
        foreach (var (collection, docs) in collections)
        {
            deleteCollection.Value = collection;
            delete.ExecuteNonQuery();
            for (var i = 0; i < docs.Count; i++)
            {
                pc.Value = collection;
                pid.Value = docs[i].Id;
                pseq.Value = i;
                pf.Value = FieldCodec.Serialize(docs[i].Fields);
                insert.ExecuteNonQuery();
            }
        }
        tx.Commit();
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<RankingRow>> QueryRankingAsync(string scoreField, int limit, CancellationToken ct = default)
    {
        if (!RankingSql.TryGetValue(scoreField, out var sql))
            throw new ArgumentException($"not a score field: {scoreField}", nameof(scoreField));
        using var lease = Rent();
        using var cmd = Command(lease.Connection, sql);
        cmd.Parameters.AddWithValue("$limit", limit);
        var rows = new List<RankingRow>(limit);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            rows.Add(new RankingRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return Task.FromResult<IReadOnlyList<RankingRow>>(rows);
    }

    public Task AddEventsAsync(string? playerId, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default)
    {
        using var lease = Rent();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        using var cmd = Command(c, "INSERT INTO events(player_id, name, parameters, time, received_at) VALUES($p, $n, $params, $t, $r)", tx);
        cmd.Parameters.AddWithValue("$p", (object?)playerId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$r", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var name = cmd.Parameters.Add("$n", SqliteType.Text);
        var parameters = cmd.Parameters.Add("$params", SqliteType.Text);
        var time = cmd.Parameters.Add("$t", SqliteType.Integer);
        foreach (var e in events)
        {
            name.Value = e.Name;
            parameters.Value = e.ParametersJson;
            time.Value = e.Time.ToUnixTimeMilliseconds();
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return Task.CompletedTask;
    }

    public Task AddUserPropertiesAsync(string? playerId, UserPropertiesRecord record, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = Command(lease.Connection,
            "INSERT INTO user_properties(player_id, user_id, properties, session_timeout_minutes, received_at) VALUES($p, $u, $props, $s, $r)");
        cmd.Parameters.AddWithValue("$p", (object?)playerId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$u", (object?)record.UserId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$props", record.PropertiesJson);
        cmd.Parameters.AddWithValue("$s", (object?)record.SessionTimeoutMinutes ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$r", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public Task<int> DeleteAnalyticsBeforeAsync(DateTimeOffset cutoff, CancellationToken ct = default)
    {
        using var lease = Rent();
        using var cmd = Command(lease.Connection, "DELETE FROM events WHERE received_at < $t; DELETE FROM user_properties WHERE received_at < $t;");
        cmd.Parameters.AddWithValue("$t", cutoff.ToUnixTimeMilliseconds());
        return Task.FromResult(cmd.ExecuteNonQuery());
    }

    public Task PingAsync(CancellationToken ct = default)
    {
        using var lease = Rent();
        Execute(lease.Connection, "SELECT count(*) FROM players WHERE 0");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Bulk load of UsersTable documents (benchmarks, migrations): one transaction, one prepared statement, and the
    /// ranking indexes rebuilt once at the end instead of updated row by row.
    /// </summary>
    public void ImportUsers(IEnumerable<StoredDocument> documents)
    {
        using var lease = Rent();
        var c = lease.Connection;
        Execute(c, "PRAGMA cache_size=-262144; PRAGMA temp_store=MEMORY;"); // 256 MiB of cache while loading
        try
        {
            using var tx = c.BeginTransaction();
            foreach (var f in Collections.ScoreFields)
                Execute(c, $"DROP INDEX IF EXISTS users_{f};", tx);
            using (var cmd = Command(c, UpsertUserSql, tx))
            {
                var p = CreateUserParameters(cmd);
                cmd.Prepare();
                foreach (var doc in documents)
                {
                    BindUser(p, doc.Id, doc.Fields);
                    cmd.ExecuteNonQuery();
                }
            }
            foreach (var f in Collections.ScoreFields)
                Execute(c, RankingIndexSql(f), tx);
            tx.Commit();
        }
        finally
        {
            Execute(c, "PRAGMA cache_size=-2000; PRAGMA temp_store=DEFAULT;");
        }
    }

    private static string RankingIndexSql(string field) =>
        $"CREATE INDEX IF NOT EXISTS users_{field} ON users({field} DESC, id, Nickname) WHERE {field} IS NOT NULL;";

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var c))
            c.Dispose();
    }

    private StoredDocument? ReadDocument(SqliteConnection c, SqliteTransaction? tx, string collection, string id)
    {
        using var cmd = collection == Collections.Users
            ? Command(c, "SELECT fields FROM users WHERE id = $id", tx)
            : Command(c, "SELECT fields FROM documents WHERE collection = $c AND id = $id", tx);
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$id", id);
        return cmd.ExecuteScalar() is string json ? new StoredDocument(id, FieldCodec.Deserialize(json)) : null;
    }

    private static void WriteDocument(SqliteConnection c, SqliteTransaction? tx, string collection, string id, IReadOnlyDictionary<string, object> fields)
    {
        if (collection == Collections.Users)
        {
            using var cmd = Command(c, UpsertUserSql, tx);
            BindUser(CreateUserParameters(cmd), id, fields);
            cmd.ExecuteNonQuery();
            return;
        }
        // New documents go after the seeded ones; replaced ones keep their place.
        using var upsert = Command(c, """
            INSERT INTO documents(collection, id, seq, fields)
            VALUES($c, $id, (SELECT coalesce(max(seq), -1) + 1 FROM documents WHERE collection = $c), $f)
            ON CONFLICT(collection, id) DO UPDATE SET fields = excluded.fields
            """, tx);
        upsert.Parameters.AddWithValue("$c", collection);
        upsert.Parameters.AddWithValue("$id", id);
        upsert.Parameters.AddWithValue("$f", FieldCodec.Serialize(fields));
        upsert.ExecuteNonQuery();
    }

    private static SqliteParameter[] CreateUserParameters(SqliteCommand cmd)
    {
        var p = new SqliteParameter[3 + Collections.ScoreFields.Count];
        p[0] = cmd.Parameters.Add("$id", SqliteType.Text);
        p[1] = cmd.Parameters.Add("$fields", SqliteType.Text);
        p[2] = cmd.Parameters.Add("$Nickname", SqliteType.Text);
        for (var i = 0; i < Collections.ScoreFields.Count; i++)
            p[3 + i] = cmd.Parameters.Add("$" + Collections.ScoreFields[i], SqliteType.Integer);
        return p;
    }

    private static void BindUser(SqliteParameter[] p, string id, IReadOnlyDictionary<string, object> fields)
    {
        p[0].Value = id;
        p[1].Value = FieldCodec.Serialize(fields);
        p[2].Value = fields.TryGetValue("Nickname", out var nick) && nick is string s ? s : DBNull.Value;
        for (var i = 0; i < Collections.ScoreFields.Count; i++)
            p[3 + i].Value = fields.TryGetValue(Collections.ScoreFields[i], out var v) && v is long l ? l : DBNull.Value;
    }

    private static void InsertPlayer(SqliteConnection c, SqliteTransaction? tx, string playerId, byte[] credentialHash, string displayName)
    {
        using var cmd = Command(c, "INSERT INTO players(id, credential_hash, display_name, created_at) VALUES($id, $h, $n, $t)", tx);
        cmd.Parameters.AddWithValue("$id", playerId);
        cmd.Parameters.AddWithValue("$h", credentialHash);
        cmd.Parameters.AddWithValue("$n", displayName);
        cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, sql, tx);
        cmd.ExecuteNonQuery();
    }

    private Lease Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_idle.TryTake(out var idle))
            return new Lease(this, idle);
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Execute(c, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        return new Lease(this, c);
    }

    private void Return(SqliteConnection c)
    {
        if (_disposed || _idle.Count >= MaxIdleConnections)
        {
            c.Dispose();
            return;
        }
        _idle.Add(c);
        if (_disposed) // raced with Dispose
            while (_idle.TryTake(out var late))
                late.Dispose();
    }

    private readonly struct Lease(SqliteStore owner, SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public void Dispose() => owner.Return(Connection);
    }
}
