using System.Collections.Frozen;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Playbox.Server.Documents;
using Playbox.Wire;

namespace Playbox.Server.Storage;

/// <summary>
/// PostgreSQL store for many players: pooled connections, statements prepared by the driver, and no state in the
/// process, so several service instances can share one database.
/// </summary>
public sealed partial class PostgresStore : IPlayboxStore
{
    // One lock id for every instance of the service, so two instances starting at once migrate one after the other.
    private const long MigrationLockId = 0x506c6179626f78; // "Playbox"

    /// <summary>The connections an instance keeps for its document writers, beside its pool.</summary>
    public const int DocumentWriters = PostgresUserWriter.Writers;

    /// <summary>
    /// Serves requests, schema set-up, bulk import and the score feed. The read-only retry in
    /// WritingAsync clears this pool and leaves the writers' pool alone.
    /// </summary>
    private readonly NpgsqlDataSource _source;
    /// <summary>
    /// Handed to PostgresUserWriter; this class opens no connection from it but owns it, so Dispose
    /// closes it after the writer has stopped.
    /// </summary>
    private readonly NpgsqlDataSource _writerSource;
    /// <summary>
    /// The position of a name is its number in _fieldIndex and the order of the import's columns,
    /// so the list must keep its content and order while the store lives.
    /// </summary>
    private readonly IReadOnlyList<string> _scoreFields;
    /// <summary>
    /// One finished query per score field, built once. Its keys limit which column names can get
    /// into ranking SQL, and the unchanging text lets the driver's automatic preparation recognise
    /// a repeated statement.
    /// </summary>
    private readonly FrozenDictionary<string, string> _rankingSql;
    /// <summary>
    /// Turns a score field name into the number TopLists uses for it.
    /// </summary>
    private readonly FrozenDictionary<string, int> _fieldIndex;
    // Many players opening a ranking at once share one query, each still seeing every write made before they asked.
    private readonly FrozenDictionary<string, FreshReads<IReadOnlyList<RankingRow>>> _rankingReads;
    /// <summary>
    /// Holds the rank index behind Ranks and GetOwnRankAsync, and has to be reloaded after changes
    /// that send no notes, as ImportUsersAsync does.
    /// </summary>
    private readonly PostgresScoreFeed _scores;
    private readonly PostgresUserWriter _users;
    /// <summary>
    /// Sits in front of ReadSessionAsync. Code that deletes a player's sessions must also forget
    /// them here, or a kept entry could outlive its row.
    /// </summary>
    private readonly SessionCache _sessions = new();
    private readonly TopLists _tops;

    public PostgresStore(string connectionString, IReadOnlyList<string>? scoreFields = null, StoreLimits? limits = null)
    {
        limits ??= StoreLimits.Default;
        _writes = new WriteGate(limits.WriteQueue, "write");
        _scoreFields = scoreFields ?? Collections.ScoreFields;
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Several instances share the server's connection limit (100 by default): keep each one's pool modest.
        if (!connectionString.Contains("pool size", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = 32;
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 64; // the service runs a handful of fixed statements: let the driver prepare them
        // The service changes no session state (no settings, temporary tables or session locks), so a pooled
        // connection needs no reset, which PostgreSQL would otherwise run before every reuse.
        if (!connectionString.Contains("reset on close", StringComparison.OrdinalIgnoreCase))
            builder.NoResetOnClose = true;
        if (string.IsNullOrEmpty(builder.ApplicationName))
            builder.ApplicationName = "playbox";
        // A request waits no longer than this for a lock another holds (a row, a table an operator locked), nor runs a
        // statement longer: it answers 503 instead. Set on each new connection rather than in its start-up options,
        // which a connection pooler in between may refuse.
        var timeouts = _timeouts = string.Create(CultureInfo.InvariantCulture,
            $"SET statement_timeout = {(long)limits.StatementTimeout.TotalMilliseconds}; SET lock_timeout = {(long)limits.LockWait.TotalMilliseconds}");
        var source = new NpgsqlDataSourceBuilder(builder.ConnectionString);
        InitializeEach(source, timeouts);
        _source = source.Build();
        // The writers' own connections, used only by their threads' blocking calls: a connection the request path also
        // used asynchronously answers a blocking read through the shared socket event loop, behind every request's
        // socket, which cost a fifth of each batch's round trip under load.
        var writerBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString)
        {
            MaxPoolSize = PostgresUserWriter.Writers,
            MinPoolSize = Math.Min(builder.MinPoolSize, PostgresUserWriter.Writers),
            ApplicationName = builder.ApplicationName + "-writer",
        };
        var writerSource = new NpgsqlDataSourceBuilder(writerBuilder.ConnectionString);
        // Planning the batch statement for each batch's values took longer than running it; the one generic plan
        // serves every batch as well.
        InitializeEach(writerSource, timeouts + "; SET plan_cache_mode = force_generic_plan");
        _writerSource = writerSource.Build();
        Describe = $"postgres host={builder.Host} database={builder.Database} user={builder.Username}";

        // Column names come from the fixed score-field list only, never from a request.
        _rankingSql = _scoreFields.ToFrozenDictionary(f => f,
            f => $"SELECT id, nickname, {Quote(f)} FROM users WHERE {Quote(f)} IS NOT NULL ORDER BY {Quote(f)} DESC, id LIMIT $1");
        _fieldIndex = _scoreFields.Select((f, i) => (f, i)).ToFrozenDictionary(p => p.f, p => p.i);
        _rankingReads = _scoreFields.ToFrozenDictionary(f => f,
            f => new FreshReads<IReadOnlyList<RankingRow>>(ct => ReadAndKeepRankingAsync(f, ct)));
        _tops = new TopLists(_scoreFields.Count, SharedRankingRows);
        _scores = new PostgresScoreFeed(_source, _scoreFields, _sessions, _tops);
        _users = new PostgresUserWriter(_writerSource, _scoreFields, _scores, limits.WriteQueue);
    }

    private static void InitializeEach(NpgsqlDataSourceBuilder source, string sql) => source.UsePhysicalConnectionInitializer(
        c => { using var cmd = new NpgsqlCommand(sql, c); cmd.ExecuteNonQuery(); },
        async c => { await using var cmd = new NpgsqlCommand(sql, c); await cmd.ExecuteNonQueryAsync(); });

    private readonly string _timeouts;
    private readonly WriteGate _writes;

    /// <summary>Writes in progress or waiting that are not player documents (sign-ins, sessions, analytics, claims).</summary>
    public int PendingWrites => _writes.Count;

    /// <summary>Player-document writes waiting for a writer.</summary>
    public int QueuedDocumentWrites => _users.Queued;

    public bool DocumentWritesRefused => _users.Queued >= _users.QueueLimit;

    /// <summary>Where the store points, without the password, for log lines.</summary>
    public string Describe { get; }

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Migrations may build indexes over many rows and wait for another instance's: not a request's time-outs.
        await ExecuteAsync(c, tx, "SET LOCAL statement_timeout = 0", ct);
        await ExecuteAsync(c, tx, "SET LOCAL lock_timeout = 0", ct);
        await ExecuteAsync(c, tx, $"SELECT pg_advisory_xact_lock({MigrationLockId})", ct);
        await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations(version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", ct);
        var applied = new HashSet<int>();
        await using (var cmd = new NpgsqlCommand("SELECT version FROM schema_migrations", c, tx))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                applied.Add(r.GetInt32(0));
        foreach (var (version, sql) in Migrations())
        {
            if (applied.Contains(version))
                continue;
            await ExecuteAsync(c, tx, sql, ct);
            await using var mark = new NpgsqlCommand("INSERT INTO schema_migrations(version) VALUES($1)", c, tx);
            mark.Parameters.Add(new NpgsqlParameter { Value = version });
            await mark.ExecuteNonQueryAsync(ct);
        }
        // Not numbered migrations: idempotent, and the claims empty at first, so nicknames stored twice before keep their rows.
        await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS nickname_claims(key text COLLATE \"C\" PRIMARY KEY, player_id text NOT NULL)", ct);
        await ExecuteAsync(c, tx, "CREATE INDEX IF NOT EXISTS nickname_claims_player ON nickname_claims(player_id)", ct);
        await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS write_probe(id integer PRIMARY KEY, at timestamptz NOT NULL)", ct);
        // Score columns follow the game list, which can grow: each is added once, with its ranking index.
        foreach (var f in _scoreFields)
        {
            await ExecuteAsync(c, tx, $"ALTER TABLE users ADD COLUMN IF NOT EXISTS {Quote(f)} bigint", ct);
            await ExecuteAsync(c, tx,
                $"CREATE INDEX IF NOT EXISTS {Quote("users_" + f)} ON users({Quote(f)} DESC, id) INCLUDE (nickname) WHERE {Quote(f)} IS NOT NULL", ct);
        }
        await tx.CommitAsync(ct);
        await _scores.StartAsync(ct);
    }

    public RankIndex Ranks => _scores.Ranks;

    private static IEnumerable<(int, string)> Migrations()
    {
        yield return (1, """
            CREATE TABLE players(id text PRIMARY KEY, credential_hash bytea NOT NULL, display_name text NOT NULL DEFAULT '',
                created_at bigint NOT NULL);
            CREATE TABLE provider_links(provider text NOT NULL, subject text NOT NULL, player_id text NOT NULL,
                PRIMARY KEY(provider, subject));
            CREATE TABLE sessions(token_hash bytea PRIMARY KEY, player_id text NOT NULL, expires_at bigint NOT NULL);
            CREATE INDEX sessions_expiry ON sessions(expires_at);
            CREATE TABLE documents(collection text NOT NULL, id text NOT NULL, seq integer NOT NULL, fields text NOT NULL,
                PRIMARY KEY(collection, id));
            CREATE INDEX documents_order ON documents(collection, seq);
            CREATE TABLE users(id text COLLATE "C" PRIMARY KEY, fields text NOT NULL, nickname text);
            CREATE INDEX sessions_player ON sessions(player_id);
            CREATE TABLE events(id bigserial PRIMARY KEY, player_id text, name text NOT NULL, parameters text NOT NULL,
                time bigint NOT NULL, received_at bigint NOT NULL);
            CREATE TABLE user_properties(id bigserial PRIMARY KEY, player_id text, user_id text, properties text NOT NULL,
                session_timeout_minutes integer, received_at bigint NOT NULL);
            CREATE INDEX events_received ON events(received_at);
            CREATE INDEX user_properties_received ON user_properties(received_at);
            """);
        // Each write of a player document counts up, so an instance applying change notes can tell a late one.
        yield return (2, "ALTER TABLE users ADD COLUMN version bigint NOT NULL DEFAULT 0;");
        // The change notes every instance reads, by the id of the transaction that added them.
        yield return (3, """
            CREATE TABLE score_notes(xid xid8 NOT NULL DEFAULT pg_current_xact_id(), origin text NOT NULL, lines text NOT NULL);
            CREATE INDEX score_notes_xid ON score_notes(xid);
            """);
        yield return (4, DailyMigration);
    }

    /// <summary>
    /// Runs without an explicit transaction, so the single insert commits by itself. An id that
    /// exists already breaks the primary key, and that error passes through WritingAsync to the
    /// caller.
    /// </summary>
    private async Task CreatePlayerCoreAsync(string playerId, byte[] credentialHash, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await InsertPlayerAsync(c, null, playerId, credentialHash, "", ct);
    }

    /// <summary>
    /// The SQLSTATE PostgreSQL reports when a statement tries to write in a read-only transaction.
    /// </summary>
    internal const string ReadOnlyServer = "25006";

    /// <summary>
    /// A write, tried once more on a new connection when the server said it is read-only: connections opened while
    /// it was (a demoted primary, a database set read-only) keep refusing writes after it is writable again, so they
    /// are all let go.
    /// </summary>
    private Task<T> WritingAsync<T>(Func<Task<T>> write) => _writes.RunAsync(async () =>
    {
        try
        {
            return await write();
        }
        catch (PostgresException e) when (e.SqlState == ReadOnlyServer)
        {
            _source.Clear();
            return await write();
        }
    });

    /// <summary>
    /// Gives a write without a result a dummy one, so both kinds share the same retry.
    /// </summary>
    private Task WritingAsync(Func<Task> write) => WritingAsync(async () =>
    {
        await write();
        return true;
    });

    public Task CreatePlayerAsync(string playerId, byte[] credentialHash, CancellationToken ct = default) =>
        WritingAsync(() => CreatePlayerCoreAsync(playerId, credentialHash, ct));

    public Task<string> GetOrCreateProviderPlayerAsync(string provider, string subject, string newPlayerId, byte[] newCredentialHash,
        string displayName, CancellationToken ct = default) =>
        WritingAsync(() => GetOrCreateProviderPlayerCoreAsync(provider, subject, newPlayerId, newCredentialHash, displayName, ct));

    public Task CreateSessionAsync(byte[] tokenHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct = default) =>
        WritingAsync(() => CreateSessionCoreAsync(tokenHash, playerId, expiresAt, ct));

    public Task<int> DeleteExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default) =>
        WritingAsync(() => DeleteExpiredSessionsCoreAsync(now, ct));

    public Task<int> DeleteSessionsAsync(string playerId, byte[]? keepTokenHash, CancellationToken ct = default) =>
        WritingAsync(() => DeleteSessionsCoreAsync(playerId, keepTokenHash, ct));

    // Player documents go through the writer, which tries a refused round once more itself.
    public Task SetDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default) =>
        collection == Collections.Users ? _users.WriteAsync(id, fields, merge: false, ct)
            : WritingAsync(() => SetDocumentCoreAsync(collection, id, fields, ct));

    /// <summary>
    /// Lays the given fields over the stored ones. Outside the users collection, a document that
    /// does not exist yields null and is not created; SetDocumentAsync is the call that creates
    /// one.
    /// </summary>
    public Task<StoredDocument?> UpdateDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default) =>
        collection == Collections.Users ? _users.WriteAsync(id, fields, merge: true, ct)
            : WritingAsync(() => UpdateDocumentCoreAsync(collection, id, fields, ct));

    public Task ReplaceCollectionsAsync(IReadOnlyDictionary<string, IReadOnlyList<StoredDocument>> collections, CancellationToken ct = default) =>
        WritingAsync(() => ReplaceCollectionsCoreAsync(collections, ct));

    public Task<bool> ClaimNicknameAsync(string playerId, string? key, CancellationToken ct = default) =>
        WritingAsync(() => ClaimNicknameCoreAsync(playerId, key, ct));

    private async Task<bool> ClaimNicknameCoreAsync(string playerId, string? key, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (!string.IsNullOrEmpty(key))
        {
            // The insert waits for another transaction claiming the same name; one that won in the meantime is seen
            // only by a statement started after it, hence the second look.
            await using var claim = new NpgsqlCommand(
                "WITH mine AS (INSERT INTO nickname_claims(key, player_id) VALUES($1, $2) ON CONFLICT(key) DO NOTHING RETURNING player_id) " +
                "SELECT player_id FROM mine UNION ALL SELECT player_id FROM nickname_claims WHERE key = $1 LIMIT 1", c, tx);
            claim.Parameters.Add(Text(key));
            claim.Parameters.Add(Text(playerId));
            var holder = await claim.ExecuteScalarAsync(ct);
            if (holder is null)
            {
                await using var again = new NpgsqlCommand("SELECT player_id FROM nickname_claims WHERE key = $1", c, tx);
                again.Parameters.Add(Text(key));
                holder = await again.ExecuteScalarAsync(ct);
            }
            if (holder is string other && other != playerId)
            {
                await tx.RollbackAsync(ct);
                // Held by another since the rule came in: only a name the player already had stays theirs.
                await using var own = _source.CreateCommand("SELECT nickname FROM users WHERE id = $1");
                own.Parameters.Add(Text(playerId));
                return await own.ExecuteScalarAsync(ct) is string current && NicknameRules.Key(current) == key;
            }
        }
        await using (var release = new NpgsqlCommand("DELETE FROM nickname_claims WHERE player_id = $1 AND key IS DISTINCT FROM $2", c, tx))
        {
            release.Parameters.Add(Text(playerId));
            release.Parameters.Add(Text(string.IsNullOrEmpty(key) ? null : key));
            await release.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return true;
    }

    public Task AddEventsAsync(string? playerId, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default) =>
        WritingAsync(() => AddEventsCoreAsync(playerId, events, ct));

    public Task AddUserPropertiesAsync(string? playerId, UserPropertiesRecord record, CancellationToken ct = default) =>
        WritingAsync(() => AddUserPropertiesCoreAsync(playerId, record, ct));

    public Task<int> DeleteAnalyticsBeforeAsync(DateTimeOffset cutoff, CancellationToken ct = default) =>
        WritingAsync(() => DeleteAnalyticsBeforeCoreAsync(cutoff, ct));

    /// <summary>
    /// Returns null for an unknown id. The display name is read without a null check because its
    /// column is NOT NULL.
    /// </summary>
    public async Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("SELECT credential_hash, display_name FROM players WHERE id = $1");
        cmd.Parameters.Add(Text(playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new PlayerRecord(playerId, (byte[])r.GetValue(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Returns the player linked to a provider account, which is newPlayerId only when this call
    /// made the link. Link and player are inserted in one transaction, so a link made here never
    /// appears without its player.
    /// </summary>
    private async Task<string> GetOrCreateProviderPlayerCoreAsync(string provider, string subject, string newPlayerId, byte[] newCredentialHash,
        string displayName, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The insert decides the race between two first sign-ins of one account: only one link wins.
        await using (var link = new NpgsqlCommand(
            "INSERT INTO provider_links(provider, subject, player_id) VALUES($1, $2, $3) ON CONFLICT DO NOTHING", c, tx))
        {
            link.Parameters.Add(Text(provider));
            link.Parameters.Add(Text(subject));
            link.Parameters.Add(Text(newPlayerId));
            // One row means this call made the link; zero means it existed. When two calls race
            // with ids P1 and P2, the second insert waits for the first transaction. If P1
            // commits, the second call gets zero rows, adds no player and goes on to read P1.
            if (await link.ExecuteNonQueryAsync(ct) == 1)
            {
                await InsertPlayerAsync(c, tx, newPlayerId, newCredentialHash, displayName, ct);
                await tx.CommitAsync(ct);
                return newPlayerId;
            }
        }
        // Sees a link committed by a rival moments ago, because this statement takes a newer
        // snapshot than the transaction's start under the default isolation level.
        await using var find = new NpgsqlCommand("SELECT player_id FROM provider_links WHERE provider = $1 AND subject = $2", c, tx);
        find.Parameters.Add(Text(provider));
        find.Parameters.Add(Text(subject));
        var existing = (string)(await find.ExecuteScalarAsync(ct))!;
        await tx.CommitAsync(ct);
        return existing;
    }

    private async Task CreateSessionCoreAsync(byte[] tokenHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand("INSERT INTO sessions(token_hash, player_id, expires_at) VALUES($1, $2, $3)");
        cmd.Parameters.Add(Bytes(tokenHash));
        cmd.Parameters.Add(Text(playerId));
        // Unix milliseconds, the unit ReadSessionAsync converts back from and the expiry delete
        // compares with; fractions of a millisecond are dropped.
        cmd.Parameters.Add(Int64(expiresAt.ToUnixTimeMilliseconds()));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The cache gets ReadSessionAsync as its way to load a session from the database.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default) =>
        _sessions.FindAsync(tokenHash, ReadSessionAsync, ct);

    /// <summary>
    /// Returns null for an unknown token. The query does not filter on expires_at, so a row past
    /// its time comes back with that time until it is deleted. The left joins keep a session whose
    /// player or user row is missing, and the final '' means the name is never null: a null
    /// nickname with display name "Ann" gives "Ann".
    /// </summary>
    private async Task<SessionRecord?> ReadSessionAsync(byte[] tokenHash, CancellationToken ct)
    {
        // The nickname a player chose wins over the name a provider gave.
        await using var cmd = _source.CreateCommand("""
            SELECT s.player_id, s.expires_at, coalesce(u.nickname, p.display_name, '')
            FROM sessions s LEFT JOIN players p ON p.id = s.player_id LEFT JOIN users u ON u.id = s.player_id
            WHERE s.token_hash = $1
            """);
        cmd.Parameters.Add(Bytes(tokenHash));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct)
            ? new SessionRecord(r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)), r.GetString(2))
            : null;
    }

    /// <summary>
    /// Returns how many sessions were removed. The comparison is strict, so a session that expires
    /// exactly at now stays until a later run.
    /// </summary>
    private async Task<int> DeleteExpiredSessionsCoreAsync(DateTimeOffset now, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand("DELETE FROM sessions WHERE expires_at < $1");
        cmd.Parameters.Add(Int64(now.ToUnixTimeMilliseconds()));
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    private async Task<int> DeleteSessionsCoreAsync(string playerId, byte[]? keepTokenHash, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        int ended;
        // IS DISTINCT FROM treats null as an ordinary value, so a null keepTokenHash ends all of
        // the player's sessions. With <> the comparison would yield null and nothing would be
        // deleted.
        await using (var cmd = new NpgsqlCommand("DELETE FROM sessions WHERE player_id = $1 AND token_hash IS DISTINCT FROM $2", c, tx))
        {
            cmd.Parameters.Add(Text(playerId));
            // The type is given explicitly because DBNull carries none from which the driver could
            // infer bytea.
            cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bytea, Value = (object?)keepTokenHash ?? DBNull.Value });
            ended = await cmd.ExecuteNonQueryAsync(ct);
        }
        // Sent with the commit: every instance forgets the sessions it kept as soon as they are gone.
        await using (var note = new NpgsqlCommand("SELECT pg_notify($1, $2)", c, tx))
        {
            note.Parameters.Add(Text(PostgresScoreFeed.SessionsChannel));
            note.Parameters.Add(Text(playerId));
            await note.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        // Done after the commit: if the cache were cleared earlier, a lookup in between could load
        // the row that is about to go and keep it.
        _sessions.Forget(playerId);
        return ended;
    }

    /// <summary>
    /// Answered from the score feed's rank index without a query, so the returned task is already
    /// complete.
    /// </summary>
    public Task<(long Rank, long Score)?> GetOwnRankAsync(string scoreField, string playerId, CancellationToken ct = default) =>
        Task.FromResult(_scores.Ranks.RankOf(scoreField, playerId));

    public async Task<StoredDocument?> GetDocumentAsync(string collection, string id, CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        return await ReadDocumentAsync(c, null, collection, id, forUpdate: false, ct);
    }

    /// <summary>
    /// Loads the whole collection into memory: users by id, the rest by seq, which is their seeded
    /// order followed by later additions. A collection without documents gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<StoredDocument>> GetCollectionAsync(string collection, CancellationToken ct = default)
    {
        await using var cmd = collection == Collections.Users
            ? _source.CreateCommand("SELECT id, fields FROM users ORDER BY id")
            : _source.CreateCommand("SELECT id, fields FROM documents WHERE collection = $1 ORDER BY seq");
        // The users query has no placeholder, and the number of parameters must match the
        // statement.
        if (collection != Collections.Users)
            cmd.Parameters.Add(Text(collection));
        var list = new List<StoredDocument>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new StoredDocument(r.GetString(0), FieldCodec.Deserialize(r.GetString(1))));
        return list;
    }

    private async Task SetDocumentCoreAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await WriteDocumentAsync(c, null, collection, id, fields, ct);
    }

    private async Task<StoredDocument?> UpdateDocumentCoreAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The row lock makes concurrent merges through several instances run one after the other.
        var existing = await ReadDocumentAsync(c, tx, collection, id, forUpdate: true, ct);
        // Leaving without a commit rolls the transaction back, which is harmless as nothing was
        // written.
        if (existing is null)
            return null;
        // Merges into a copy, field by field: stored A=1, B=2 with an update of B=3, C=4 gives
        // A=1, B=3, C=4. Fields can be added or replaced this way but not removed.
        var merged = new Dictionary<string, object>(existing.Fields, StringComparer.Ordinal);
        foreach (var (name, value) in fields)
            merged[name] = value;
        // Uses the same connection and transaction as the read, so the row stays locked until the
        // merged document is committed.
        await WriteDocumentAsync(c, tx, collection, id, merged, ct);
        await tx.CommitAsync(ct);
        return new StoredDocument(id, merged);
    }

    /// <summary>
    /// Swaps the given collections in one transaction, so other connections see the old documents
    /// or the new ones but no half-filled state. Collections not named are left alone, and an empty
    /// list just clears its collection. A repeated id within one list breaks the primary key and
    /// undoes the whole replacement.
    /// </summary>
    private async Task ReplaceCollectionsCoreAsync(IReadOnlyDictionary<string, IReadOnlyList<StoredDocument>> collections, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        foreach (var (collection, docs) in collections)
        {
            await using (var delete = new NpgsqlCommand("DELETE FROM documents WHERE collection = $1", c, tx))
            {
                delete.Parameters.Add(Text(collection));
                await delete.ExecuteNonQueryAsync(ct);
            }
            // The list position becomes seq, which GetCollectionAsync sorts by. Three documents
            // get 0, 1 and 2, and one added later by WriteDocumentAsync gets 3.
            for (var i = 0; i < docs.Count; i++)
            {
                await using var insert = new NpgsqlCommand("INSERT INTO documents(collection, id, seq, fields) VALUES($1, $2, $3, $4)", c, tx);
                insert.Parameters.Add(Text(collection));
                insert.Parameters.Add(Text(docs[i].Id));
                insert.Parameters.Add(new NpgsqlParameter<int> { TypedValue = i });
                insert.Parameters.Add(Text(FieldCodec.Serialize(docs[i].Fields)));
                await insert.ExecuteNonQueryAsync(ct);
            }
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>The most rows one shared ranking read fetches; callers asking fewer get the first ones.</summary>
    private const int SharedRankingRows = 50;

    /// <summary>
    /// Serves up to 50 rows from the kept list or the shared read, and larger requests with a query
    /// of their own. A limit of 10 takes the first 10 of the shared rows, 60 runs separately, and
    /// zero or less gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<RankingRow>> QueryRankingAsync(string scoreField, int limit, CancellationToken ct = default)
    {
        // Also the check that keeps unknown names away from the dictionary lookups and SQL further
        // on.
        if (!_rankingReads.TryGetValue(scoreField, out var reads))
            throw new ArgumentException($"not a score field: {scoreField}", nameof(scoreField));
        if (limit > SharedRankingRows)
            return await ReadRankingAsync(scoreField, limit, ct);
        var rows = _tops.Find(_fieldIndex[scoreField]) ?? await reads.ReadAsync(ct);
        // When no cut is needed, the shared list itself is returned, so callers must not change
        // it.
        return rows.Count <= limit ? rows : rows.Take(limit).ToList();
    }

    /// <summary>
    /// Loader behind the shared reads: it fetches the full 50 rows whatever the caller asked for,
    /// so the kept list fits later callers too.
    /// </summary>
    private async Task<IReadOnlyList<RankingRow>> ReadAndKeepRankingAsync(string scoreField, CancellationToken ct)
    {
        var field = _fieldIndex[scoreField];
        // Taken before the query starts. Read afterwards, it could label the rows with a newer
        // state than the one they were read from.
        var generation = _tops.Generation(field);
        var rows = await ReadRankingAsync(scoreField, SharedRankingRows, ct);
        _tops.Keep(field, rows, generation);
        return rows;
    }

    private async Task<IReadOnlyList<RankingRow>> ReadRankingAsync(string scoreField, int limit, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(_rankingSql[scoreField]);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = limit });
        return await ReadRankingRowsAsync(cmd, limit, ct);
    }

    /// <summary>Rows of (id, nickname, score), in the query's order.</summary>
    private static async Task<IReadOnlyList<RankingRow>> ReadRankingRowsAsync(NpgsqlCommand cmd, int limit, CancellationToken ct)
    {
        var rows = new List<RankingRow>(limit);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            rows.Add(new RankingRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    private async Task AddEventsCoreAsync(string? playerId, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct)
    {
        // An empty batch needs no statement, so no connection is taken.
        if (events.Count == 0)
            return;
        // One arrival time for the whole batch, from this process's clock. Clean-up goes by this
        // time and not by the time each event carries.
        var received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // One statement for the whole batch: arrays unnested server-side instead of a round trip per event.
        await using var cmd = _source.CreateCommand("""
            INSERT INTO events(player_id, name, parameters, time, received_at)
            SELECT $1, n, p, t, $5 FROM unnest($2::text[], $3::text[], $4::bigint[]) AS e(n, p, t)
            """);
        cmd.Parameters.Add(Text(playerId));
        // The three arrays must have the same length and order, since unnest pairs them by
        // position: names [a, b] with times [1, 2] become the rows (a, 1) and (b, 2). The player
        // id and arrival time are repeated on each row.
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = events.Select(e => e.Name).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = events.Select(e => e.ParametersJson).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = events.Select(e => e.Time.ToUnixTimeMilliseconds()).ToArray() });
        cmd.Parameters.Add(Int64(received));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private async Task AddUserPropertiesCoreAsync(string? playerId, UserPropertiesRecord record, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(
            "INSERT INTO user_properties(player_id, user_id, properties, session_timeout_minutes, received_at) VALUES($1, $2, $3, $4, $5)");
        cmd.Parameters.Add(Text(playerId));
        cmd.Parameters.Add(Text(record.UserId));
        cmd.Parameters.Add(Text(record.PropertiesJson));
        // A missing timeout is stored as null; the explicit type is needed because DBNull has
        // none.
        cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer, Value = (object?)record.SessionTimeoutMinutes ?? DBNull.Value });
        cmd.Parameters.Add(Int64(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Deletes what arrived before the cutoff and returns the total for both tables, so 10 events
    /// and 2 property records give 12. A row received exactly at the cutoff stays.
    /// </summary>
    private async Task<int> DeleteAnalyticsBeforeCoreAsync(DateTimeOffset cutoff, CancellationToken ct)
    {
        // Both deletes travel in one round trip and, with no explicit transaction, succeed or fail
        // together.
        await using var batch = _source.CreateBatch();
        // Table names cannot be parameters; these fixed literals are the only text put into the
        // statement.
        foreach (var table in new[] { "events", "user_properties" })
        {
            var cmd = new NpgsqlBatchCommand($"DELETE FROM {table} WHERE received_at < $1");
            cmd.Parameters.Add(Int64(cutoff.ToUnixTimeMilliseconds()));
            batch.BatchCommands.Add(cmd);
        }
        return await batch.ExecuteNonQueryAsync(ct);
    }

    public Task<int> TrimAnalyticsAsync(long maxRows, CancellationToken ct = default) => WritingAsync(async () =>
    {
        var trimmed = 0;
        foreach (var table in new[] { "events", "user_properties" })
        {
            await using var cmd = _source.CreateCommand($"DELETE FROM {table} WHERE id <= (SELECT id FROM {table} ORDER BY id DESC LIMIT 1 OFFSET $1)");
            cmd.Parameters.Add(Int64(maxRows));
            trimmed += await cmd.ExecuteNonQueryAsync(ct);
        }
        return trimmed;
    });

    /// <summary>
    /// Returning normally is the success signal; a database that cannot be reached or does not
    /// answer shows up as an exception.
    /// </summary>
    public async Task PingAsync(CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("SELECT 1");
        await cmd.ExecuteScalarAsync(ct);
    }

    public Task ProbeWriteAsync(CancellationToken ct = default)
    {
        if (_users.Queued >= _users.QueueLimit)
            return Task.FromException(new StoreBusyException("the document write queue is full"));
        return WritingAsync(async () =>
        {
            await using var c = await _source.OpenConnectionAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            // The locks a sign-in or a score upload takes: a table an operator locked shows here within the lock wait.
            await ExecuteAsync(c, tx, "LOCK TABLE users, players, sessions IN ROW EXCLUSIVE MODE", ct);
            await ExecuteAsync(c, tx, "INSERT INTO write_probe(id, at) VALUES(1, now()) ON CONFLICT(id) DO UPDATE SET at = excluded.at", ct);
            await tx.CommitAsync(ct);
            return true;
        });
    }

    /// <summary>Bulk load of UsersTable documents through COPY (benchmarks, migrations).</summary>
    public async Task ImportUsersAsync(IEnumerable<StoredDocument> documents, CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // A bulk load is no request: no time-outs on this connection until it goes back to the pool.
        await using (var untimed = new NpgsqlCommand("SET statement_timeout = 0; SET lock_timeout = 0", c))
            await untimed.ExecuteNonQueryAsync(ct);
        var columns = string.Concat(_scoreFields.Select(f => ", " + Quote(f)));
        await using (var writer = await c.BeginBinaryImportAsync($"COPY users(id, fields, nickname{columns}) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var doc in documents)
            {
                await writer.StartRowAsync(ct);
                await writer.WriteAsync(doc.Id, NpgsqlDbType.Text, ct);
                await writer.WriteAsync(FieldCodec.Serialize(doc.Fields), NpgsqlDbType.Text, ct);
                if (doc.Fields.TryGetValue("Nickname", out var nick) && nick is string s)
                    await writer.WriteAsync(s, NpgsqlDbType.Text, ct);
                else
                    await writer.WriteNullAsync(ct);
                foreach (var f in _scoreFields)
                {
                    if (doc.Fields.TryGetValue(f, out var v) && v is long l)
                        await writer.WriteAsync(l, NpgsqlDbType.Bigint, ct);
                    else
                        await writer.WriteNullAsync(ct);
                }
            }
            await writer.CompleteAsync(ct);
        }
        // VACUUM as well: it marks the pages all-visible, so the ranking indexes answer without visiting the table.
        await using var analyze = new NpgsqlCommand("VACUUM (ANALYZE) users", c);
        await analyze.ExecuteNonQueryAsync(ct);
        await using (var timed = new NpgsqlCommand(_timeouts, c))
            await timed.ExecuteNonQueryAsync(ct);
        await _scores.ReloadAsync(ct); // COPY sends no change notes
    }

    /// <summary>
    /// Users go before what they use: the writer was given the feed and its own data source, and
    /// the feed was given the request pool.
    /// </summary>
    public void Dispose()
    {
        _users.Dispose();
        _scores.Dispose();
        _source.Dispose();
        _writerSource.Dispose();
    }


    /// <summary>
    /// Returns null when the document does not exist. The id is $1 in both statements, so the
    /// collection can follow as $2 only where it is needed.
    /// </summary>
    private static async Task<StoredDocument?> ReadDocumentAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string collection, string id,
        bool forUpdate, CancellationToken ct)
    {
        // The lock lasts until the transaction ends, so forUpdate is only useful together with a
        // transaction that also covers the write.
        var lockClause = forUpdate ? " FOR UPDATE" : "";
        await using var cmd = collection == Collections.Users
            ? new NpgsqlCommand("SELECT fields FROM users WHERE id = $1" + lockClause, c, tx)
            : new NpgsqlCommand("SELECT fields FROM documents WHERE id = $1 AND collection = $2" + lockClause, c, tx);
        cmd.Parameters.Add(Text(id));
        if (collection != Collections.Users)
            cmd.Parameters.Add(Text(collection));
        return await cmd.ExecuteScalarAsync(ct) is string json ? new StoredDocument(id, FieldCodec.Deserialize(json)) : null;
    }

    /// <summary>Catalogue documents; player documents go through the grouped writer.</summary>
    private static async Task WriteDocumentAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string collection, string id,
        IReadOnlyDictionary<string, object> fields, CancellationToken ct)
    {
        // New documents go after the seeded ones; replaced ones keep their place.
        await using var upsert = new NpgsqlCommand("""
            INSERT INTO documents(collection, id, seq, fields)
            VALUES($1, $2, (SELECT coalesce(max(seq), -1) + 1 FROM documents WHERE collection = $1), $3)
            ON CONFLICT(collection, id) DO UPDATE SET fields = excluded.fields
            """, c, tx);
        // $1 feeds both the new row and the subquery that picks its place: an empty collection
        // gives -1 + 1 = 0, and one whose highest seq is 4 gives 5. On a conflict only fields is
        // updated, so that number is not used.
        upsert.Parameters.Add(Text(collection));
        upsert.Parameters.Add(Text(id));
        upsert.Parameters.Add(Text(FieldCodec.Serialize(fields)));
        await upsert.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A null transaction lets the insert commit by itself; the provider sign-in passes its own so
    /// that player and link are committed together.
    /// </summary>
    private static async Task InsertPlayerAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string playerId, byte[] credentialHash,
        string displayName, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(
            "INSERT INTO players(id, credential_hash, display_name, created_at) VALUES($1, $2, $3, $4)", c, tx);
        cmd.Parameters.Add(Text(playerId));
        cmd.Parameters.Add(Bytes(credentialHash));
        cmd.Parameters.Add(Text(displayName));
        cmd.Parameters.Add(Int64(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Runs the text as it stands, without parameters, so names put into it must go through Quote
    /// first.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Score field names are mixed case; quoting keeps them as they are.</summary>
    internal static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Maps null to DBNull, which the driver needs to send an SQL null, and names the type because
    /// DBNull has none.
    /// </summary>
    private static NpgsqlParameter Text(string? value) => new() { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)value ?? DBNull.Value };
    private static NpgsqlParameter Bytes(byte[] value) => new() { NpgsqlDbType = NpgsqlDbType.Bytea, Value = value };
    /// <summary>
    /// The generic parameter takes its database type from long and avoids boxing the value.
    /// </summary>
    private static NpgsqlParameter<long> Int64(long value) => new() { TypedValue = value };
}
