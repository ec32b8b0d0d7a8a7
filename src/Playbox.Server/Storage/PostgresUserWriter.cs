using Npgsql;
using NpgsqlTypes;
using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// Writes of player documents, grouped: the writes that queue up while a batch runs go into the next, which PostgreSQL
/// merges and writes with one statement. One commit then serves many score uploads.
/// </summary>
internal sealed class PostgresUserWriter : IDisposable
{
    // A writer takes its share of the waiting writes, at least a small batch: one that took every waiting write ran a
    // long statement they all waited on while the other writers sat idle (sixteen at most answered about a quarter
    // more score updates of a steady load, its p99 halved), while under overload, with hundreds waiting, a share keeps
    // the batches large enough for the writers to keep up.
    private const int SmallBatch = 16;
    private const int MaxBatch = 256;
    // A few batches in flight at once: while one waits on its commit, the next is already locking its rows.
    public const int Writers = 4;

    private readonly NpgsqlDataSource _source;
    private readonly PostgresScoreFeed _feed;
    private readonly IReadOnlyList<string> _scoreFields;
    private const int FirstScoreParameter = 7;
    private readonly string _batchSql;
    // One queue for all writers, in arrival order: a writer that comes free takes every write waiting whose player no
    // other writer has in flight, so a write waits for the first writer free rather than for one writer's batch, and
    // two writes of one document never wait on each other's row lock from two connections (a second of them would
    // hold its whole batch until the first commits). A later write of a player waits behind the earlier, keeping order.
    private readonly object _gate = new();
    private readonly List<Pending> _waiting = [];
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private bool _closed;
    private readonly int _queueLimit;

    public int QueueLimit => _queueLimit;

    /// <summary>Writes waiting for a writer.</summary>
    public int Queued => Volatile.Read(ref _queued);

    // _waiting.Count as last changed under the gate, read without it by every request.
    private int _queued;
    private readonly Thread[] _loops;

    /// <summary><paramref name="feed"/> hears each written document with its new version, after the commit.</summary>
    public PostgresUserWriter(NpgsqlDataSource source, IReadOnlyList<string> scoreFields, PostgresScoreFeed feed, int queueLimit)
    {
        _queueLimit = queueLimit;
        _source = source;
        _feed = feed;
        _scoreFields = Collections.CheckScoreFields(scoreFields);
        var columns = string.Concat(scoreFields.Select(f => ", " + PostgresStore.Quote(f)));
        // The service tells each row's name and scores, as it reads them from the fields it was given: bit k of the
        // mask says score k was given (always, for a replacing write), the top bit the name; what was not given
        // keeps the stored column, which the stored document still says.
        var scoreInputs = string.Concat(scoreFields.Select((_, k) => $", ${FirstScoreParameter + k}::bigint[]"));
        var scoreNames = string.Concat(scoreFields.Select((_, k) => $", s{k}"));
        var scores = string.Concat(scoreFields.Select((f, k) => $", CASE WHEN i.mask & {1L << k} <> 0 THEN i.s{k} ELSE u.{PostgresStore.Quote(f)} END"));
        // One statement a batch, committed on its own: the rows are written in id order, each locked as it is reached
        // (so batches and instances sharing the database cannot deadlock), a stored document merged by PostgreSQL as a
        // dictionary merges (stored fields keep their place and take the given values, new ones go at the end); one
        // round trip serves many uploads. A merge into no document writes nothing. The change notes for the other
        // instances are added with the same commit, or not at all.
        var noteScores = string.Concat(scoreFields.Select(f => $", coalesce({PostgresStore.Quote(f)}::text, '')"));
        _batchSql = $"""
            WITH input AS MATERIALIZED (SELECT * FROM unnest($1::text[], $2::text[], $3::bool[], $5::bigint[], $6::text[]{scoreInputs})
                AS i(id, given, merge, mask, nickname{scoreNames})),
            written AS (
                INSERT INTO users AS u (id, fields, nickname{columns}, version)
                SELECT id, given, nickname{scoreNames}, 1 FROM input i
                WHERE NOT i.merge OR EXISTS (SELECT FROM users e WHERE e.id = i.id)
                ORDER BY id COLLATE "C"
                ON CONFLICT(id) DO UPDATE SET (fields, nickname{columns}, version) = (
                    SELECT CASE WHEN NOT i.merge THEN i.given ELSE (
                        SELECT json_object_agg(coalesce(o.k, n.k), coalesce(n.v, o.v) ORDER BY coalesce(o.pos, 1000000 + n.pos))
                        FROM json_each(u.fields::json) WITH ORDINALITY AS o(k, v, pos)
                        FULL JOIN json_each(i.given::json) WITH ORDINALITY AS n(k, v, pos) ON n.k = o.k)::text END,
                        CASE WHEN i.mask & {Collections.NameGiven} <> 0 THEN i.nickname ELSE u.nickname END{scores},
                        u.version + 1
                    FROM input i WHERE i.id = excluded.id)
                RETURNING *),
            lines AS (
                SELECT concat_ws(E'\t', id, version{noteScores},
                    CASE WHEN nickname IS NULL THEN '' WHEN nickname ~ '[\t\n]' THEN '!' ELSE '=' || nickname END) AS line
                FROM written),
            notes AS (
                INSERT INTO score_notes(origin, lines) SELECT $4, string_agg(line, E'\n') FROM lines HAVING count(*) > 0 RETURNING 1)
            SELECT id, version, fields, (SELECT count(*) FROM notes) FROM written
            """;
        // Threads of their own, waiting on their sockets: under load a round trip then costs PostgreSQL's time, not
        // a turn in the thread pool's queue behind every request.
        _loops = Enumerable.Range(0, Writers).Select(i =>
        {
            var t = new Thread(Loop) { IsBackground = true, Name = "playbox-pg-writer-" + i };
            t.Start();
            return t;
        }).ToArray();
    }

    /// <summary>Replaces the document (<paramref name="merge"/> false) or merges into it; null when merging into none.</summary>
    public Task<StoredDocument?> WriteAsync(string id, IReadOnlyDictionary<string, object> fields, bool merge, CancellationToken ct)
    {
        var pending = new Pending(id, fields, merge, ct);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, typeof(PostgresStore));
            if (_waiting.Count >= _queueLimit)
                return Task.FromException<StoredDocument?>(new StoreBusyException("the document write queue is full"));
            _waiting.Add(pending);
            Volatile.Write(ref _queued, _waiting.Count);
            Monitor.Pulse(_gate);
        }
        return pending.Done.Task;
    }

    private void Loop()
    {
        var batch = new List<Pending>(MaxBatch);
        while (Take(batch))
        {
            try
            {
                WriteBatch(batch);
            }
            catch (Exception e)
            {
                foreach (var p in batch)
                    p.Done.TrySetException(e);
            }
            finally
            {
                lock (_gate)
                    foreach (var p in batch)
                        _inFlight.Remove(p.Id);
            }
        }
    }

    /// <summary>Waits for writes and takes the next batch: false once closed and nothing is left.</summary>
    private bool Take(List<Pending> batch)
    {
        batch.Clear();
        lock (_gate)
        {
            while (true)
            {
                var kept = 0;
                var take = Math.Clamp((_waiting.Count + Writers - 1) / Writers, SmallBatch, MaxBatch);
                for (var i = 0; i < _waiting.Count; i++)
                {
                    var p = _waiting[i];
                    if (p.Cancelled.IsCancellationRequested)
                        p.Done.TrySetCanceled(p.Cancelled);
                    else if (batch.Count < take && _inFlight.Add(p.Id))
                        batch.Add(p);
                    else
                        _waiting[kept++] = p; // its player is in flight or already in this batch: a later round
                }
                _waiting.RemoveRange(kept, _waiting.Count - kept);
                Volatile.Write(ref _queued, _waiting.Count);
                if (batch.Count > 0)
                {
                    // A full batch left writes another writer can take; what a batch that is not full left waits on
                    // a player in flight, and the writer that has the player takes it next.
                    if (batch.Count == take && _waiting.Count > 0)
                        Monitor.Pulse(_gate);
                    return true;
                }
                if (_closed && _waiting.Count == 0)
                {
                    Monitor.PulseAll(_gate); // the writers still waiting leave too
                    return false;
                }
                Monitor.Wait(_gate);
            }
        }
    }

    private void WriteBatch(List<Pending> batch)
    {
        try
        {
            WriteRoundOrRetry(batch);
        }
        catch (PostgresException) when (batch.Count > 1)
        {
            // The statement refused the whole batch: each write alone, so one bad write fails only itself.
            foreach (var p in batch)
            {
                try { WriteRoundOrRetry([p]); }
                catch (Exception e) { p.Done.TrySetException(e); }
            }
        }
    }

    /// <summary>Once more on a new connection when the server said it is read-only, as the store's other writes do.</summary>
    private void WriteRoundOrRetry(List<Pending> round)
    {
        try
        {
            WriteRound(round);
        }
        catch (PostgresException e) when (e.SqlState == PostgresStore.ReadOnlyServer)
        {
            _source.Clear();
            WriteRound(round);
        }
    }

    private void WriteRound(List<Pending> round)
    {
        using var cmd = _source.CreateCommand(_batchSql);
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = round.Select(p => p.Id).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = round.Select(p => FieldCodec.Serialize(p.Fields)).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<bool[]> { TypedValue = round.Select(p => p.Merge).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = _feed.Origin });
        cmd.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = round.Select(Mask).ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter<string?[]> { TypedValue = round.Select(p => Collections.NicknameOf(p.Fields)).ToArray() });
        foreach (var field in _scoreFields)
            cmd.Parameters.Add(new NpgsqlParameter<long?[]> { TypedValue = round.Select(p => Collections.ScoreOf(p.Fields, field)).ToArray() });
        var written = new Dictionary<string, (long Version, Dictionary<string, object> Fields)>(round.Count, StringComparer.Ordinal);
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                written[r.GetString(0)] = (r.GetInt64(1), FieldCodec.Deserialize(r.GetString(2)));
        foreach (var (id, (version, fields)) in written)
            _feed.Committed(id, fields, version);
        if (written.Count > 0)
            _feed.Wake();
        foreach (var p in round)
            p.Done.TrySetResult(written.TryGetValue(p.Id, out var w) ? new StoredDocument(p.Id, w.Fields) : null);
    }

    private long Mask(Pending p)
    {
        // A replacing write gives every column: what it lacks is cleared.
        return p.Merge ? Collections.GivenColumns(p.Fields, _scoreFields) : Collections.NameGiven | ((1L << _scoreFields.Count) - 1);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        foreach (var t in _loops)
            t.Join(TimeSpan.FromSeconds(5));
    }

    private sealed class Pending(string id, IReadOnlyDictionary<string, object> fields, bool merge, CancellationToken cancelled)
    {
        public string Id { get; } = id;
        public IReadOnlyDictionary<string, object> Fields { get; } = fields;
        public bool Merge { get; } = merge;
        public CancellationToken Cancelled { get; } = cancelled;
        public TaskCompletionSource<StoredDocument?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
