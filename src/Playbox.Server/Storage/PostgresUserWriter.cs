using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;
using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// Writes of player documents, grouped: the writes that queue up while a transaction runs go into the next, which
/// locks their rows in id order (so batches and instances sharing the database cannot deadlock), merges in memory
/// and writes all of them with one statement. One commit then serves many score uploads.
/// </summary>
internal sealed class PostgresUserWriter : IDisposable
{
    private const int MaxBatch = 256;
    // A few batches in flight at once: while one waits on its commit, the next is already locking its rows.
    private const int Writers = 4;

    private readonly NpgsqlDataSource _source;
    private readonly IReadOnlyList<string> _scoreFields;
    private readonly Action<string, IReadOnlyDictionary<string, object>, long> _committed;
    private readonly string _upsertSql;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>();
    private readonly Task[] _loops;

    /// <summary><paramref name="committed"/> hears each written document with its new version, after the commit.</summary>
    public PostgresUserWriter(NpgsqlDataSource source, IReadOnlyList<string> scoreFields, Action<string, IReadOnlyDictionary<string, object>, long> committed)
    {
        _source = source;
        _scoreFields = scoreFields;
        _committed = committed;
        var columns = string.Concat(scoreFields.Select(f => ", " + Quote(f)));
        var arrays = string.Concat(scoreFields.Select((_, i) => $", ${4 + i}::bigint[]"));
        _upsertSql = $"INSERT INTO users(id, fields, nickname{columns}, version) SELECT *, 1 FROM unnest($1::text[], $2::text[], $3::text[]{arrays}) " +
                     "ON CONFLICT(id) DO UPDATE SET fields = excluded.fields, nickname = excluded.nickname, version = users.version + 1" +
                     string.Concat(scoreFields.Select(f => $", {Quote(f)} = excluded.{Quote(f)}")) +
                     " RETURNING id, version";
        _loops = Enumerable.Range(0, Writers).Select(_ => Task.Run(LoopAsync)).ToArray();
    }

    /// <summary>Replaces the document (<paramref name="merge"/> false) or merges into it; null when merging into none.</summary>
    public Task<StoredDocument?> WriteAsync(string id, IReadOnlyDictionary<string, object> fields, bool merge, CancellationToken ct)
    {
        var pending = new Pending(id, fields, merge, ct);
        if (!_queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(PostgresStore));
        return pending.Done.Task;
    }

    private async Task LoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var p))
                if (!p.Cancelled.IsCancellationRequested)
                    batch.Add(p);
                else
                    p.Done.TrySetCanceled(p.Cancelled);
            if (batch.Count == 0)
                continue;
            try
            {
                await WriteBatchAsync(batch);
            }
            catch (Exception e)
            {
                foreach (var p in batch)
                    p.Done.TrySetException(e);
            }
        }
    }

    private async Task WriteBatchAsync(List<Pending> batch)
    {
        await using var c = await _source.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        var current = new Dictionary<string, Dictionary<string, object>?>(StringComparer.Ordinal);
        var ids = batch.Select(p => p.Id).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        await using (var read = new NpgsqlCommand("SELECT id, fields FROM users WHERE id = ANY($1) ORDER BY id FOR UPDATE", c, tx))
        {
            read.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = ids });
            await using var r = await read.ExecuteReaderAsync();
            while (await r.ReadAsync())
                current[r.GetString(0)] = FieldCodec.Deserialize(r.GetString(1));
        }
        // In arrival order: two writes of one document in a batch apply one after the other, as they would alone.
        var results = new StoredDocument?[batch.Count];
        var changed = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            var p = batch[i];
            var existing = current.GetValueOrDefault(p.Id);
            if (p.Merge && existing is null)
                continue;
            var next = p.Merge ? new Dictionary<string, object>(existing!, StringComparer.Ordinal) : new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (name, value) in p.Fields)
                next[name] = value;
            current[p.Id] = next;
            changed.Add(p.Id);
            results[i] = new StoredDocument(p.Id, next);
        }
        var written = current.Where(kv => changed.Contains(kv.Key)).ToList();
        var versions = new Dictionary<string, long>(StringComparer.Ordinal);
        if (written.Count > 0)
        {
            await using var upsert = new NpgsqlCommand(_upsertSql, c, tx);
            upsert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = written.Select(kv => kv.Key).ToArray() });
            upsert.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = written.Select(kv => FieldCodec.Serialize(kv.Value!)).ToArray() });
            upsert.Parameters.Add(new NpgsqlParameter<string?[]>
            {
                TypedValue = written.Select(kv => kv.Value!.TryGetValue("Nickname", out var n) && n is string s ? s : null).ToArray(),
            });
            foreach (var f in _scoreFields)
                upsert.Parameters.Add(new NpgsqlParameter<long?[]>
                {
                    TypedValue = written.Select(kv => kv.Value!.TryGetValue(f, out var v) && v is long l ? l : (long?)null).ToArray(),
                });
            await using var r = await upsert.ExecuteReaderAsync();
            while (await r.ReadAsync())
                versions[r.GetString(0)] = r.GetInt64(1);
        }
        await tx.CommitAsync();
        foreach (var (id, fields) in written)
            _committed(id, fields!, versions[id]);
        for (var i = 0; i < batch.Count; i++)
            batch[i].Done.TrySetResult(results[i]);
    }

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        try
        {
            Task.WaitAll(_loops, TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // each waiting write has its own failure
        }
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
