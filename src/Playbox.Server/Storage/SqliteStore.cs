/*
 * Stores players, sessions, documents, analytics and nickname claims in one SQLite file, and keeps
 * ranks, top lists and sessions in memory beside it. Public methods hand a delegate to the
 * executor, which runs it with a reader's connection or inside the writer's transaction. Player
 * documents live in the users table, which repeats nickname and scores as columns for ranking;
 * other collections share the documents table. Changes to player documents update the in-memory
 * copies from commit callbacks, while a bulk load refills the ranks itself. InitializeAsync has to
 * run first, because it creates the tables and loads the ranks.
 */
using System.Collections.Frozen;
using Microsoft.Data.Sqlite;
using Playbox.Server.Documents;
using Playbox.Wire;

namespace Playbox.Server.Storage;

/// <summary>
/// SQLite store in WAL mode. Work runs on the executor's threads: reads side by side, writes grouped into shared
/// transactions by one writer. Every read and write is asynchronous for the caller.
/// </summary>
public sealed partial class SqliteStore : IPlayboxStore
{
    /// <summary>
    /// At least two readers and at most eight: one core gives 2, six give 6, sixteen give 8.
    /// </summary>
    private static readonly int Readers = Math.Clamp(Environment.ProcessorCount, 2, 8);

    /// <summary>
    /// The position in this list carries meaning: it is the bit number in the update mask, the
    /// offset of a score parameter and the column offset when ranks are loaded. The list must not
    /// change after construction.
    /// </summary>
    private readonly IReadOnlyList<string> _scoreFields;
    private readonly string _upsertUserSql;
    /// <summary>
    /// One finished query per score field. The keys double as the list of allowed fields, since a
    /// name not found here is refused before any SQL is run.
    /// </summary>
    private readonly FrozenDictionary<string, string> _rankingSql;
    private readonly SqliteExecutor _executor;
    private readonly string _connectionString;

    public SqliteStore(string databasePath, IReadOnlyList<string>? scoreFields = null, StoreLimits? limits = null)
    {
        limits ??= StoreLimits.Default;
        _scoreFields = Collections.CheckScoreFields(scoreFields ?? Collections.ScoreFields);
        DatabasePath = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // each executor thread keeps its own connection
            // The driver retries a busy database until this many whole seconds have passed, on top of the native
            // busy time-out: both wait as long as the limits say.
            DefaultTimeout = limits.LockWaitSeconds,
        }.ToString();
        // With score fields A and B this gives INSERT INTO users(id, fields, Nickname, A, B)
        // VALUES($id, $fields, $Nickname, $A, $B), followed by an update of the same columns from
        // excluded when the id exists. Parameter names must match those made in
        // CreateUserParameters.
        _upsertUserSql =
            $"INSERT INTO users(id, fields, Nickname{string.Concat(_scoreFields.Select(f => ", " + f))}) VALUES($id, $fields, $Nickname" +
            string.Concat(_scoreFields.Select(f => ", $" + f)) + ") " +
            "ON CONFLICT(id) DO UPDATE SET fields = excluded.fields, Nickname = excluded.Nickname" +
            string.Concat(_scoreFields.Select(f => $", {f} = excluded.{f}"));
        // Column names come from the fixed score-field list only, never from a request.
        _rankingSql = _scoreFields.ToFrozenDictionary(f => f,
            f => $"SELECT id, Nickname, {f} FROM users INDEXED BY users_{f} WHERE {f} IS NOT NULL ORDER BY {f} DESC, id LIMIT $limit");
        Ranks = new RankIndex(_scoreFields);
        // SQLite creates a missing database file but not a missing folder, so the folder is made
        // before the executor gets the connection string.
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        _executor = new SqliteExecutor(_connectionString, Readers, limits);
    }

    public string DatabasePath { get; }

    public RankIndex Ranks { get; }

    // Top lists as last read, dropped at every committed change of a player document. The store owns its file (as
    // it owns the rank index), so nothing else can change what they show.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Field, int Limit), IReadOnlyList<RankingRow>> _topLists = new();

    /// <summary>
    /// Has to finish before other calls: their statements name tables made here, and own ranks are
    /// answered from the index that Migrate fills.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct = default)
    {
        // WAL cannot be switched on inside a transaction, so before the writer's first one.
        await _executor.ReadAsync(c =>
        {
            Execute(c, "PRAGMA journal_mode=WAL;");
            return 0;
        }, ct);
        await _executor.WriteAsync(Migrate, ct);
    }

    /// <summary>
    /// Brings the schema up to date inside one write: numbered migrations first, then the
    /// statements that can be repeated, then the score columns and their indexes. It can run at
    /// every start, because steps already done are skipped or change nothing.
    /// </summary>
    private int Migrate(WriteContext w)
    {
        var c = w.Connection;
        Execute(c, "CREATE TABLE IF NOT EXISTS schema_migrations(version INTEGER PRIMARY KEY, applied_at INTEGER NOT NULL);", w.Transaction);
        var applied = new HashSet<long>();
        using (var read = Command(c, "SELECT version FROM schema_migrations", w.Transaction))
        using (var r = read.ExecuteReader())
            while (r.Read())
                applied.Add(r.GetInt64(0));
        foreach (var (version, sql) in Migrations())
        {
            if (applied.Contains(version))
                continue;
            Execute(c, sql, w.Transaction);
            // The version is recorded in the same transaction as its SQL, so both are committed or
            // neither is, and a migration that failed is tried again at the next start.
            using var mark = Command(c, "INSERT INTO schema_migrations(version, applied_at) VALUES($v, $t)", w.Transaction);
            mark.Parameters.AddWithValue("$v", version);
            mark.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            mark.ExecuteNonQuery();
        }
        // Not numbered migrations: idempotent, and the claims empty at first, so nicknames stored twice before keep their rows.
        Execute(c, NicknameClaimsSql, w.Transaction);
        // Score columns follow the game list, which can grow: a database made before a game gets its column and index.
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Read after the migrations, since the first one creates the users table. Names are
        // compared without case, as SQLite does for columns; otherwise adding a column that
        // differs only in case would fail.
        using (var info = Command(c, "SELECT name FROM pragma_table_info('users')", w.Transaction))
        using (var r = info.ExecuteReader())
            while (r.Read())
                columns.Add(r.GetString(0));
        // A column has to exist before its index can name it. An added column is NULL in existing
        // rows, and the ranking index and queries leave NULL scores out, so those players are
        // unranked in it until a score is written.
        foreach (var f in _scoreFields)
        {
            if (!columns.Contains(f))
                Execute(c, $"ALTER TABLE users ADD COLUMN {f} INTEGER;", w.Transaction);
            Execute(c, RankingIndexSql(f), w.Transaction);
        }
        // Comes last because its SELECT names every score column, including the ones just added.
        LoadRanks(c, w.Transaction);
        return 0;
    }

    /// <summary>Numbered and applied once each; the first is written so that it also adopts a database made before migrations.</summary>
    private static IEnumerable<(int, string)> Migrations()
    {
        yield return (1, """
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
            CREATE TABLE IF NOT EXISTS users(id TEXT PRIMARY KEY, fields TEXT NOT NULL, Nickname TEXT);
            CREATE TABLE IF NOT EXISTS events(
                id INTEGER PRIMARY KEY, player_id TEXT, name TEXT NOT NULL, parameters TEXT NOT NULL, time INTEGER NOT NULL, received_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS user_properties(
                id INTEGER PRIMARY KEY, player_id TEXT, user_id TEXT, properties TEXT NOT NULL, session_timeout_minutes INTEGER, received_at INTEGER NOT NULL);
            """);
        yield return (2, """
            CREATE INDEX IF NOT EXISTS sessions_player ON sessions(player_id);
            CREATE INDEX IF NOT EXISTS events_received ON events(received_at);
            CREATE INDEX IF NOT EXISTS user_properties_received ON user_properties(received_at);
            """);
        yield return (3, DailyMigration);
    }

    /// <summary>
    /// The primary key on key allows one holder per nickname key. write_probe holds the single row
    /// that ProbeWriteAsync rewrites.
    /// </summary>
    private const string NicknameClaimsSql = """
        CREATE TABLE IF NOT EXISTS nickname_claims(key TEXT PRIMARY KEY, player_id TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS nickname_claims_player ON nickname_claims(player_id);
        CREATE TABLE IF NOT EXISTS write_probe(id INTEGER PRIMARY KEY, at INTEGER NOT NULL);
        """;

    /// <summary>
    /// Tests writing by really writing through the queue and the writer. The id is fixed at 1, so
    /// repeated probes update one row and the table does not grow.
    /// </summary>
    public Task ProbeWriteAsync(CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, "INSERT INTO write_probe(id, at) VALUES(1, $t) ON CONFLICT(id) DO UPDATE SET at = excluded.at", w.Transaction);
        cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        return cmd.ExecuteNonQuery();
    }, ct);

    /// <summary>Writes waiting for the writer.</summary>
    public int QueuedWrites => _executor.QueuedWrites;

    public bool DocumentWritesRefused => _executor.Refusing;

    /// <summary>
    /// Returns true when the player may use the name, false when another player holds its key. The
    /// check, the release of older claims and the new claim run in one write, so two players asking
    /// for the same key cannot both get it. A null or empty key just gives up the player's claims.
    /// </summary>
    public Task<bool> ClaimNicknameAsync(string playerId, string? key, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        var c = w.Connection;
        if (!string.IsNullOrEmpty(key))
        {
            using var owner = Command(c, "SELECT player_id FROM nickname_claims WHERE key = $k", w.Transaction);
            owner.Parameters.AddWithValue("$k", key);
            // ExecuteScalar gives null when nobody holds the key, so the pattern fails and the
            // claim goes ahead; the same happens when the holder is this player.
            if (owner.ExecuteScalar() is string holder && holder != playerId)
            {
                // Held by another since the rule came in: only a name the player already had stays theirs.
                using var own = Command(c, "SELECT Nickname FROM users WHERE id = $p", w.Transaction);
                own.Parameters.AddWithValue("$p", playerId);
                // Compared by key, so a stored name that differs in spelling but yields the same
                // key still counts as the player's own. The claim stays with its holder, and this
                // player's other claims are left as they are.
                return own.ExecuteScalar() is string current && NicknameRules.Key(current) == key;
            }
        }
        // IS NOT treats NULL as a value. With a key, the player's claims on other keys go and the
        // one on this key stays; with NULL, all of the player's claims go. A plain <> would match
        // no row for NULL.
        using var release = Command(c, "DELETE FROM nickname_claims WHERE player_id = $p AND key IS NOT $k", w.Transaction);
        release.Parameters.AddWithValue("$p", playerId);
        release.Parameters.AddWithValue("$k", string.IsNullOrEmpty(key) ? DBNull.Value : key);
        release.ExecuteNonQuery();
        if (!string.IsNullOrEmpty(key))
        {
            // OR IGNORE covers a player who claims a key again: the row survived the delete above.
            // A key held by someone else has already returned.
            using var claim = Command(c, "INSERT OR IGNORE INTO nickname_claims(key, player_id) VALUES($k, $p)", w.Transaction);
            claim.Parameters.AddWithValue("$k", key);
            claim.Parameters.AddWithValue("$p", playerId);
            claim.ExecuteNonQuery();
        }
        return true;
    }, ct);

    /// <summary>
    /// Rebuilds the in-memory ranks from the score columns and drops the top lists and sessions
    /// kept so far. It reads through the caller's transaction, so it sees rows and columns written
    /// there but not yet committed.
    /// </summary>
    private void LoadRanks(SqliteConnection c, SqliteTransaction? tx)
    {
        UsersChanged();
        _sessions.Clear(); // names may have come in with the players
        Ranks.Clear();
        using var cmd = Command(c, $"SELECT id{string.Concat(_scoreFields.Select(f => ", " + f))} FROM users", tx);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Column 0 is the id, so score field i sits in column i + 1. A NULL score puts the
            // player in no ranking for that field; a score of 0 is ranked.
            var id = r.GetString(0);
            for (var i = 0; i < _scoreFields.Count; i++)
                if (!r.IsDBNull(i + 1))
                    Ranks.Set(_scoreFields[i], id, r.GetInt64(i + 1));
        }
    }

    /// <summary>
    /// The display name starts empty, so a session shows an empty name until the player has a
    /// nickname. An id that exists already breaks the primary key and the call fails.
    /// </summary>
    public Task CreatePlayerAsync(string playerId, byte[] credentialHash, CancellationToken ct = default) =>
        _executor.WriteAsync(w => InsertPlayer(w, playerId, credentialHash, ""), ct);

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default) => _executor.ReadAsync(c =>
    {
        var cmd = Hot(c, "SELECT credential_hash, display_name FROM players WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", playerId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecord(playerId, (byte[])r.GetValue(0), r.GetString(1)) : null;
    }, ct);

    /// <summary>
    /// Looking up and creating happen in one write, and one writer runs the writes. If two first
    /// sign-ins for the same subject arrive together, the second finds the link of the first and
    /// gets that player's id; its own new id and hash are then not used.
    /// </summary>
    public Task<string> GetOrCreateProviderPlayerAsync(string provider, string subject, string newPlayerId, byte[] newCredentialHash,
        string displayName, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using (var find = Command(w.Connection, "SELECT player_id FROM provider_links WHERE provider = $p AND subject = $s", w.Transaction))
        {
            find.Parameters.AddWithValue("$p", provider);
            find.Parameters.AddWithValue("$s", subject);
            if (find.ExecuteScalar() is string existing)
                return existing;
        }
        InsertPlayer(w, newPlayerId, newCredentialHash, displayName);
        using var link = Command(w.Connection, "INSERT INTO provider_links(provider, subject, player_id) VALUES($p, $s, $id)", w.Transaction);
        link.Parameters.AddWithValue("$p", provider);
        link.Parameters.AddWithValue("$s", subject);
        link.Parameters.AddWithValue("$id", newPlayerId);
        link.ExecuteNonQuery();
        return newPlayerId;
    }, ct);

    public Task CreateSessionAsync(byte[] tokenHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct = default) =>
        _executor.WriteAsync(w =>
        {
            var cmd = Hot(w.Connection, "INSERT INTO sessions(token_hash, player_id, expires_at) VALUES($h, $p, $e)", w.Transaction);
            cmd.Parameters.AddWithValue("$h", tokenHash);
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$e", expiresAt.ToUnixTimeMilliseconds());
            return cmd.ExecuteNonQuery();
        }, ct);

    // Every change to sessions and names goes through this store, so what it keeps of them stays right.
    private readonly SessionCache _sessions = new() { Live = true };

    public Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default) =>
        _sessions.FindAsync(tokenHash, ReadSessionAsync, ct);

    /// <summary>
    /// The left joins keep a session whose player or user row is missing, with '' as the last
    /// choice for the name. Expiry is not filtered here: the record carries the time, also for an
    /// expired row not yet deleted.
    /// </summary>
    private Task<SessionRecord?> ReadSessionAsync(byte[] tokenHash, CancellationToken ct) => _executor.ReadAsync(c =>
    {
        // The nickname a player chose wins over the name a provider gave.
        var cmd = Hot(c, """
            SELECT s.player_id, s.expires_at, coalesce(u.Nickname, p.display_name, '')
            FROM sessions s LEFT JOIN players p ON p.id = s.player_id LEFT JOIN users u ON u.id = s.player_id
            WHERE s.token_hash = $h
            """);
        cmd.Parameters.AddWithValue("$h", tokenHash);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SessionRecord(r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2)) : null;
    }, ct);

    /// <summary>
    /// The comparison is strict, so a session that expires exactly at now is kept until a later
    /// run.
    /// </summary>
    public Task<int> DeleteExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, "DELETE FROM sessions WHERE expires_at < $now", w.Transaction);
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return cmd.ExecuteNonQuery();
    }, ct);

    /// <summary>
    /// Deletes the player's sessions except the one with the given token hash. With null, IS NOT
    /// compares against NULL and no session is spared.
    /// </summary>
    public Task<int> DeleteSessionsAsync(string playerId, byte[]? keepTokenHash, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, "DELETE FROM sessions WHERE player_id = $p AND token_hash IS NOT $keep", w.Transaction);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$keep", (object?)keepTokenHash ?? DBNull.Value);
        // Runs after the commit, so a delete that is rolled back leaves the cache alone.
        w.OnCommitted(() => _sessions.Forget(playerId));
        return cmd.ExecuteNonQuery();
    }, ct);

    public Task<StoredDocument?> GetDocumentAsync(string collection, string id, CancellationToken ct = default) =>
        _executor.ReadAsync(c => ReadDocument(c, null, collection, id), ct);

    /// <summary>
    /// Players come ordered by id, other collections by seq, the order they were seeded or added
    /// in. An unknown collection gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<StoredDocument>> GetCollectionAsync(string collection, CancellationToken ct = default) => _executor.ReadAsync(c =>
    {
        using var cmd = collection == Collections.Users
            ? Command(c, "SELECT id, fields FROM users ORDER BY id")
            : Command(c, "SELECT id, fields FROM documents WHERE collection = $c ORDER BY seq");
        // The users query has no $c; the driver passes over a parameter that the statement does
        // not name.
        cmd.Parameters.AddWithValue("$c", collection);
        var list = new List<StoredDocument>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new StoredDocument(r.GetString(0), FieldCodec.Deserialize(r.GetString(1))));
        return (IReadOnlyList<StoredDocument>)list;
    }, ct);

    /// <summary>
    /// Replaces the whole document or creates it, unlike UpdateDocumentAsync, which merges. For a
    /// player, a score missing from the fields becomes NULL in its column.
    /// </summary>
    public Task SetDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default) =>
        _executor.WriteAsync(w => WriteDocument(w, collection, id, fields), ct);

    /// <summary>
    /// Lays the given fields over the stored document and returns the result. A document that does
    /// not exist is not created: the call returns null and writes nothing.
    /// </summary>
    public Task<StoredDocument?> UpdateDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default) =>
        _executor.WriteAsync(w =>
        {
            // Inside the writer's transaction: nothing can change the document between this read and the write.
            var existing = ReadDocument(w.Connection, w.Transaction, collection, id);
            if (existing is null)
                return null;
            // A copy, so the fields that were read stay as they are. Stored a = 1, b = 2 with
            // given b = 3 becomes a = 1, b = 3; names match by exact case, so B would be added
            // beside b.
            var merged = new Dictionary<string, object>(existing.Fields, StringComparer.Ordinal);
            foreach (var (name, value) in fields)
                merged[name] = value;
            if (collection == Collections.Users)
                UpdateUser(w, id, merged, fields);
            else
                WriteDocument(w, collection, id, merged);
            return new StoredDocument(id, merged);
        }, ct);

    /// <summary>
    /// Replaces the content of the collections named and leaves the others alone; an empty list
    /// empties its collection. It is one write, so readers see the old content or the new. An id
    /// repeated within one list breaks the primary key and fails the call.
    /// </summary>
    public Task ReplaceCollectionsAsync(IReadOnlyDictionary<string, IReadOnlyList<StoredDocument>> collections, CancellationToken ct = default) =>
        _executor.WriteAsync(w =>
        {
            // Both commands are made once and only their parameter values change, so the SQL is
            // not compiled again for each document.
            using var delete = Command(w.Connection, "DELETE FROM documents WHERE collection = $c", w.Transaction);
            var deleteCollection = delete.Parameters.Add("$c", SqliteType.Text);
            using var insert = Command(w.Connection, "INSERT INTO documents(collection, id, seq, fields) VALUES($c, $id, $seq, $f)", w.Transaction);
            var pc = insert.Parameters.Add("$c", SqliteType.Text);
            var pid = insert.Parameters.Add("$id", SqliteType.Text);
            var pseq = insert.Parameters.Add("$seq", SqliteType.Integer);
            var pf = insert.Parameters.Add("$f", SqliteType.Text);
            foreach (var (collection, docs) in collections)
            {
                deleteCollection.Value = collection;
                delete.ExecuteNonQuery();
                for (var i = 0; i < docs.Count; i++)
                {
                    pc.Value = collection;
                    pid.Value = docs[i].Id;
                    // The place in the list becomes the reading order. Three documents get 0, 1
                    // and 2, and one added later by WriteDocument gets 3.
                    pseq.Value = i;
                    pf.Value = FieldCodec.Serialize(docs[i].Fields);
                    insert.ExecuteNonQuery();
                }
            }
            return 0;
        }, ct);

    /// <summary>
    /// An unknown field throws at the call itself rather than through the task. Lists are kept per
    /// field and limit, so a top 10 is not cut from a kept top 100.
    /// </summary>
    public Task<IReadOnlyList<RankingRow>> QueryRankingAsync(string scoreField, int limit, CancellationToken ct = default)
    {
        if (!_rankingSql.TryGetValue(scoreField, out var sql))
            throw new ArgumentException($"not a score field: {scoreField}", nameof(scoreField));
        // Callers with the same field and limit get the same list object, so it must not be
        // changed after it is stored.
        if (_topLists.TryGetValue((scoreField, limit), out var cached))
            return Task.FromResult(cached);
        // Has to be read before the query is queued. If it is 5 here and a commit makes it 6 while
        // the query waits or runs, the rows may be older than that commit and are returned but not
        // kept.
        var generation = Volatile.Read(ref _usersGeneration);
        return _executor.ReadAsync(c =>
        {
            var cmd = Hot(c, sql);
            cmd.Parameters.AddWithValue("$limit", limit);
            var rows = new List<RankingRow>(limit);
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                    rows.Add(new RankingRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
            // Kept only if no write committed since the question was asked: checked again after keeping it, since a
            // commit may land between the two.
            if (Volatile.Read(ref _usersGeneration) == generation)
            {
                _topLists[(scoreField, limit)] = rows;
                if (Volatile.Read(ref _usersGeneration) != generation)
                    _topLists.TryRemove((scoreField, limit), out _);
            }
            return (IReadOnlyList<RankingRow>)rows;
        }, ct);
    }

    /// <summary>
    /// Goes up at every change of player data that can alter a top list. The value itself means
    /// nothing; readers just compare two readings of it.
    /// </summary>
    private long _usersGeneration;

    /// <summary>
    /// The counter must go up before the lists are cleared. A reader that stores an old list after
    /// the clearing then sees the new number and removes it; in the reverse order it could store
    /// between the two steps, see the old number and leave a stale list.
    /// </summary>
    private void UsersChanged()
    {
        Interlocked.Increment(ref _usersGeneration);
        _topLists.Clear();
    }

    /// <summary>
    /// Answered from memory without the executor, so the task is already complete when it is
    /// returned.
    /// </summary>
    public Task<(long Rank, long Score)?> GetOwnRankAsync(string scoreField, string playerId, CancellationToken ct = default) =>
        Task.FromResult(Ranks.RankOf(scoreField, playerId));

    /// <summary>
    /// Player and receipt time are bound once and shared by all events of the call, while name,
    /// parameters and time change per row. An empty list writes nothing and returns 0 rows.
    /// </summary>
    public Task AddEventsAsync(string? playerId, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default) =>
        _executor.WriteAsync(w =>
        {
            var cmd = Hot(w.Connection, "INSERT INTO events(player_id, name, parameters, time, received_at) VALUES($p, $n, $params, $t, $r)", w.Transaction);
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
            return events.Count;
        }, ct);

    public Task AddUserPropertiesAsync(string? playerId, UserPropertiesRecord record, CancellationToken ct = default) =>
        _executor.WriteAsync(w =>
        {
            using var cmd = Command(w.Connection,
                "INSERT INTO user_properties(player_id, user_id, properties, session_timeout_minutes, received_at) VALUES($p, $u, $props, $s, $r)",
                w.Transaction);
            cmd.Parameters.AddWithValue("$p", (object?)playerId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$u", (object?)record.UserId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$props", record.PropertiesJson);
            cmd.Parameters.AddWithValue("$s", (object?)record.SessionTimeoutMinutes ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$r", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return cmd.ExecuteNonQuery();
        }, ct);

    /// <summary>
    /// Goes by the time the server received the row, not by the event's own time. The result is the
    /// sum of rows deleted from both tables.
    /// </summary>
    public Task<int> DeleteAnalyticsBeforeAsync(DateTimeOffset cutoff, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, "DELETE FROM events WHERE received_at < $t; DELETE FROM user_properties WHERE received_at < $t;", w.Transaction);
        cmd.Parameters.AddWithValue("$t", cutoff.ToUnixTimeMilliseconds());
        return cmd.ExecuteNonQuery();
    }, ct);

    /// <summary>
    /// Keeps the newest maxRows rows of each table, by id. With ids 1 to 10 and a limit of 4, the
    /// subquery skips 10 to 7 and finds 6, so 1 to 6 go. With 4 rows or fewer it finds nothing, and
    /// a comparison with NULL deletes nothing. A limit of 0 empties both tables.
    /// </summary>
    public Task<int> TrimAnalyticsAsync(long maxRows, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, """
            DELETE FROM events WHERE id <= (SELECT id FROM events ORDER BY id DESC LIMIT 1 OFFSET $max);
            DELETE FROM user_properties WHERE id <= (SELECT id FROM user_properties ORDER BY id DESC LIMIT 1 OFFSET $max);
            """, w.Transaction);
        cmd.Parameters.AddWithValue("$max", maxRows);
        return cmd.ExecuteNonQuery();
    }, ct);

    /// <summary>
    /// Naming a real table makes this fail if the schema is missing, and WHERE 0 keeps it from
    /// counting rows. It checks the reading side; ProbeWriteAsync checks writing.
    /// </summary>
    public Task PingAsync(CancellationToken ct = default) => _executor.ReadAsync(c =>
    {
        Execute(c, "SELECT count(*) FROM players WHERE 0");
        return 0;
    }, ct);

    /// <summary>
    /// Bulk load of UsersTable documents (benchmarks, migrations): one transaction, one prepared statement, and the
    /// ranking indexes rebuilt once at the end instead of updated row by row.
    /// </summary>
    public void ImportUsers(IEnumerable<StoredDocument> documents) => _executor.WriteAsync(w =>
    {
        // The whole load is one write, so other writes wait behind it, and the calling thread
        // blocks until it is done.
        var c = w.Connection;
        Execute(c, "PRAGMA cache_size=-262144;", w.Transaction); // 256 MiB of cache while loading
        try
        {
            // With the indexes gone, inserting does not have to place each score in every ranking.
            // They must be back before the write ends, because the ranking queries name them with
            // INDEXED BY and fail without them.
            foreach (var f in _scoreFields)
                Execute(c, $"DROP INDEX IF EXISTS users_{f};", w.Transaction);
            using (var cmd = Command(c, _upsertUserSql, w.Transaction))
            {
                // Parameters get their types before Prepare; the loop then sets values only. A
                // document whose id is stored already, or comes twice, overwrites the earlier one.
                var p = CreateUserParameters(cmd);
                cmd.Prepare();
                foreach (var doc in documents)
                {
                    BindUser(p, doc.Id, doc.Fields);
                    cmd.ExecuteNonQuery();
                }
            }
            foreach (var f in _scoreFields)
                Execute(c, RankingIndexSql(f), w.Transaction);
            // The load registers no commit callback per player, so ranks and kept lists are
            // rebuilt here from the table in one go.
            LoadRanks(c, w.Transaction);
        }
        finally
        {
            // The connection lives on for later writes, so the cache size is put back even when
            // the load throws. A negative value counts in KiB, so this is about 2 MB.
            Execute(c, "PRAGMA cache_size=-2000;", w.Transaction);
        }
        return 0;
    }, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// The key order matches the ranking query's ORDER BY, so the top rows are read off without
    /// sorting, and Nickname is included so the query need not visit the table. The WHERE must stay
    /// in step with the query's, or INDEXED BY cannot use this partial index.
    /// </summary>
    private static string RankingIndexSql(string field) =>
        $"CREATE INDEX IF NOT EXISTS users_{field} ON users({field} DESC, id, Nickname) WHERE {field} IS NOT NULL;";

    public void Dispose() => _executor.Dispose();

    /// <summary>
    /// On the writer, pass its transaction, so the read also sees changes made earlier in it;
    /// readers pass null. The command comes from Hot and is therefore not disposed.
    /// </summary>
    private static StoredDocument? ReadDocument(SqliteConnection c, SqliteTransaction? tx, string collection, string id)
    {
        var cmd = collection == Collections.Users
            ? Hot(c, "SELECT fields FROM users WHERE id = $id", tx)
            : Hot(c, "SELECT fields FROM documents WHERE collection = $c AND id = $id", tx);
        cmd.Parameters.AddWithValue("$c", collection);
        cmd.Parameters.AddWithValue("$id", id);
        return cmd.ExecuteScalar() is string json ? new StoredDocument(id, FieldCodec.Deserialize(json)) : null;
    }

    private int WriteDocument(WriteContext w, string collection, string id, IReadOnlyDictionary<string, object> fields)
    {
        if (collection == Collections.Users)
        {
            // The upsert sets every column, so a nickname or score missing from the fields is
            // cleared to NULL. UpdateUser is the way that leaves columns alone.
            var cmd = Hot(w.Connection, _upsertUserSql, w.Transaction);
            BindUser(CreateUserParameters(cmd), id, fields);
            cmd.ExecuteNonQuery();
            AfterUserWrite(w, id, fields);
            return 1;
        }
        // New documents go after the seeded ones; replaced ones keep their place.
        using var upsert = Command(w.Connection, """
            INSERT INTO documents(collection, id, seq, fields)
            VALUES($c, $id, (SELECT coalesce(max(seq), -1) + 1 FROM documents WHERE collection = $c), $f)
            ON CONFLICT(collection, id) DO UPDATE SET fields = excluded.fields
            """, w.Transaction);
        // In an empty collection max(seq) is NULL, so -1 + 1 gives the first document 0. On a
        // conflict only fields is set, and the computed seq is dropped.
        upsert.Parameters.AddWithValue("$c", collection);
        upsert.Parameters.AddWithValue("$id", id);
        upsert.Parameters.AddWithValue("$f", FieldCodec.Serialize(fields));
        return upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// A merge into a stored player document sets only the columns of the fields it was given: SQLite rewrites the
    /// index of every column an UPDATE sets, changed or not, and one new score would otherwise rewrite every ranking
    /// index (seven pages a write instead of two).
    /// </summary>
    private void UpdateUser(WriteContext w, string id, Dictionary<string, object> merged, IReadOnlyDictionary<string, object> given)
    {
        // Bit i stands for score field i, with NameGiven as a further bit for the nickname. The
        // mask is a long, so the score fields and that bit must fit into 64 bits without
        // overlapping.
        var mask = Collections.GivenColumns(given, _scoreFields);
        // With fields A, B and C and just B given, the mask is 2 and the text is UPDATE users SET
        // fields = $fields, B = $B WHERE id = $id. The same mask gives the same text again, which
        // lets Hot find its compiled command.
        var sql = _updateUserSql.GetOrAdd(mask, static (m, fields) => "UPDATE users SET fields = $fields"
            + ((m & Collections.NameGiven) != 0 ? ", Nickname = $Nickname" : "")
            + string.Concat(fields.Where((_, i) => (m & (1L << i)) != 0).Select(f => $", {f} = ${f}"))
            + " WHERE id = $id", _scoreFields);
        var cmd = Hot(w.Connection, sql, w.Transaction);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$fields", FieldCodec.Serialize(merged));
        if ((mask & Collections.NameGiven) != 0)
            cmd.Parameters.AddWithValue("$Nickname", (object?)Collections.NicknameOf(merged) ?? DBNull.Value);
        // The conditions repeat those used for the SQL text, so each named parameter gets a value.
        // Values come from the merged document, and one without a usable score is stored as NULL.
        for (var i = 0; i < _scoreFields.Count; i++)
            if ((mask & (1L << i)) != 0)
                cmd.Parameters.AddWithValue("$" + _scoreFields[i], (object?)Collections.ScoreOf(merged, _scoreFields[i]) ?? DBNull.Value);
        // An UPDATE creates no row. The caller has read the document in this same transaction, so
        // the row is there.
        cmd.ExecuteNonQuery();
        AfterUserWrite(w, id, merged);
    }

    /// <summary>Once the write is committed, the ranks, kept top lists and kept names follow it.</summary>
    private void AfterUserWrite(WriteContext w, string id, IReadOnlyDictionary<string, object> fields) =>
        w.OnCommitted(() =>
        {
            // The fields are the whole document, also after a merge, so the ranks are set from
            // everything the player has and not just from what was sent.
            Ranks.SetDocument(id, fields);
            UsersChanged();
            _sessions.Renamed(id, Collections.NicknameOf(fields));
        });

    // The update statement per set of given columns.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> _updateUserSql = new();

    /// <summary>
    /// Fixes the layout BindUser relies on: 0 is the id, 1 the fields, 2 the nickname, and 3 + i
    /// score field i. Both methods have to change together.
    /// </summary>
    private SqliteParameter[] CreateUserParameters(SqliteCommand cmd)
    {
        var p = new SqliteParameter[3 + _scoreFields.Count];
        p[0] = cmd.Parameters.Add("$id", SqliteType.Text);
        p[1] = cmd.Parameters.Add("$fields", SqliteType.Text);
        p[2] = cmd.Parameters.Add("$Nickname", SqliteType.Text);
        for (var i = 0; i < _scoreFields.Count; i++)
            p[3 + i] = cmd.Parameters.Add("$" + _scoreFields[i], SqliteType.Integer);
        return p;
    }

    /// <summary>
    /// Fills every slot each time. The bulk load reuses the array from row to row, so a score left
    /// unset would carry the previous player's value into this one; a missing value is written as
    /// NULL instead.
    /// </summary>
    private void BindUser(SqliteParameter[] p, string id, IReadOnlyDictionary<string, object> fields)
    {
        p[0].Value = id;
        p[1].Value = FieldCodec.Serialize(fields);
        p[2].Value = (object?)Collections.NicknameOf(fields) ?? DBNull.Value;
        for (var i = 0; i < _scoreFields.Count; i++)
            p[3 + i].Value = (object?)Collections.ScoreOf(fields, _scoreFields[i]) ?? DBNull.Value;
    }

    /// <summary>
    /// Runs inside the caller's write, so a provider link and its player are stored together or not
    /// at all.
    /// </summary>
    private static int InsertPlayer(WriteContext w, string playerId, byte[] credentialHash, string displayName)
    {
        var cmd = Hot(w.Connection, "INSERT INTO players(id, credential_hash, display_name, created_at) VALUES($id, $h, $n, $t)", w.Transaction);
        cmd.Parameters.AddWithValue("$id", playerId);
        cmd.Parameters.AddWithValue("$h", credentialHash);
        cmd.Parameters.AddWithValue("$n", displayName);
        cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Compiled commands by SQL text, per connection. The table holds connections weakly, so it
    /// does not keep one alive. The inner dictionary has no lock and relies on each executor thread
    /// having its own connection.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    /// <summary>
    /// A command kept per connection for the statements every request runs, so SQLite compiles each once per
    /// connection instead of once per request. Not to be disposed; its parameters start empty.
    /// </summary>
    private static SqliteCommand Hot(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        // The text is the key, so it should come from a small fixed set: entries are not removed
        // while the connection lives. Asking twice for the same text on one connection gives the
        // same command, so finish reading its first result before asking again.
        var cache = Prepared.GetOrCreateValue(c);
        if (!cache.TryGetValue(sql, out var cmd))
            cache[sql] = cmd = Command(c, sql);
        // Values of the previous use must go, or adding the same names again would leave
        // duplicates.
        cmd.Parameters.Clear();
        // The command outlives transactions, and the driver refuses one whose transaction is not
        // the connection's current one, so it is set at each use.
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// A fresh command that belongs to the caller, who disposes it, except when Hot keeps it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// For SQL without parameters or a result. The text may hold several statements, as the
    /// migrations do; the driver runs them in order.
    /// </summary>
    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, sql, tx);
        cmd.ExecuteNonQuery();
    }
}
