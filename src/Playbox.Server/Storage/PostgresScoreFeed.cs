using System.Globalization;
using Npgsql;
using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// Keeps this instance's <see cref="RankIndex"/> and caches in step with every instance's writes. Each write of player
/// documents adds its note to the "score_notes" table in its own transaction, so a note is committed with its write or
/// not at all; every instance reads the notes added since it last looked, on a wake-up sent after such commits and
/// every fraction of a second anyway. Notes are read by transaction id against the oldest transaction still running,
/// so one committed late, after younger ones were read, is still found. When the feed cannot read, notes may be
/// lost, so the index is loaded again and the caches are emptied.
/// </summary>
/// <remarks>
/// A NOTIFY in the writing transaction would carry the note as well, but PostgreSQL lets notifying transactions commit
/// only one at a time, which caps every instance together at a few thousand writes a second.
/// </remarks>
internal sealed class PostgresScoreFeed(NpgsqlDataSource source, IReadOnlyList<string> scoreFields, SessionCache sessions, TopLists tops)
    : IDisposable
{
    /// <summary>Wake-ups: notes were added.</summary>
    public const string Channel = "playbox_scores";
    /// <summary>Ids of players whose sessions ended, one a line.</summary>
    public const string SessionsChannel = "playbox_sessions";

    /// <summary>How often notes are read with no wake-up: wake-ups are sent outside the writes and can be lost.</summary>
    private static readonly TimeSpan Backstop = TimeSpan.FromMilliseconds(200);
    /// <summary>The least time between two wake-ups this instance sends; writes in between share one.</summary>
    private static readonly TimeSpan WakeGap = TimeSpan.FromMilliseconds(2);
    /// <summary>How long notes are kept for the instances reading them; one that could not read for half of it reloads.</summary>
    private static readonly TimeSpan Kept = TimeSpan.FromMinutes(1);

    private readonly CancellationTokenSource _stop = new();
    private Task? _listening;
    private Task? _waking;

    /// <summary>This instance's mark on its own notes, which it has applied already.</summary>
    public string Origin { get; } = Guid.NewGuid().ToString("N");

    public RankIndex Ranks { get; } = new(scoreFields);

    // The newest version applied per player: notes arrive in no fixed order across instances, and a late one must
    // not put back an older score.
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>This instance's own committed write, applied at once; its note to every instance went with the commit.</summary>
    public void Committed(string id, IReadOnlyDictionary<string, object> fields, long version)
    {
        var scores = new long?[scoreFields.Count];
        for (var i = 0; i < scores.Length; i++)
            scores[i] = Collections.ScoreOf(fields, scoreFields[i]);
        ApplyScores(id, version, scores);
        sessions.Renamed(id, Collections.NicknameOf(fields));
    }

    private void ApplyScores(string id, long version, long?[] scores, bool loading = false)
    {
        lock (_gate)
        {
            if (_versions.TryGetValue(id, out var known) && known >= version)
                return;
            _versions[id] = version;
            for (var i = 0; i < scoreFields.Count; i++)
            {
                var field = scoreFields[i];
                if (loading)
                {
                    Ranks.Set(field, id, scores[i]);
                    continue;
                }
                // On the list before or after (ties go by id, so a score equal to the last one counts): the kept list
                // is stale, whether the score moved or only the name did.
                var cut = Ranks.ScoreAt(field, tops.Rows) ?? long.MinValue;
                var before = Ranks.Set(field, id, scores[i]) is { } old && old >= cut;
                if (before || scores[i] is { } now && now >= (Ranks.ScoreAt(field, tops.Rows) ?? long.MinValue))
                    tops.Changed(i);
            }
        }
    }

    // Every transaction below this id has ended, and the notes those that committed added have been read.
    private ulong _watermark;
    // Notes at or above the watermark are read again by the next look, but applied once.
    private readonly HashSet<ulong> _seen = [];
    // Watermarks of a while ago: the notes below the one a minute old are read by every instance and can go.
    private readonly Queue<(DateTime At, ulong Watermark)> _marks = new();
    private ulong _cut;
    private DateTime _lastRead, _markedAt, _cleanedAt;
    private int _woken;
    private int _wakePending;
    private int _wakerPid;
    private readonly SemaphoreSlim _wake = new(0);

    public async Task StartAsync(CancellationToken ct)
    {
        var listener = await source.OpenConnectionAsync(ct);
        try
        {
            await ListenOnAsync(listener, ct);
            await LoadAsync(ct);
        }
        catch
        {
            await listener.DisposeAsync();
            throw;
        }
        _listening = Task.Run(() => FollowAsync(listener, _stop.Token), CancellationToken.None);
        _waking = Task.Run(() => WakeOthersAsync(_stop.Token), CancellationToken.None);
    }

    /// <summary>Loads the index whole and reads the notes from before the load on: a write applied twice is harmless.</summary>
    private async Task LoadAsync(CancellationToken ct)
    {
        await using (var cmd = source.CreateCommand("SELECT pg_snapshot_xmin(pg_current_snapshot())::text"))
            _watermark = ulong.Parse((string)(await cmd.ExecuteScalarAsync(ct))!, CultureInfo.InvariantCulture);
        _seen.Clear();
        _marks.Clear();
        _cut = 0;
        await ReloadAsync(ct);
        _lastRead = DateTime.UtcNow;
        sessions.Live = true;
        tops.Live = true;
    }

    public async Task ReloadAsync(CancellationToken ct)
    {
        lock (_gate)
        {
            Ranks.Clear();
            _versions.Clear();
            tops.Clear();
        }
        await using var c = await source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The whole table, read once: longer than any request's statement may take.
        await using (var untimed = new NpgsqlCommand("SET LOCAL statement_timeout = 0", c, tx))
            await untimed.ExecuteNonQueryAsync(ct);
        await using var cmd = new NpgsqlCommand(
            "SELECT id, version" + string.Concat(scoreFields.Select(f => ", " + PostgresStore.Quote(f))) + " FROM users", c, tx);
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                var scores = new long?[scoreFields.Count];
                for (var i = 0; i < scoreFields.Count; i++)
                    scores[i] = r.IsDBNull(i + 2) ? null : r.GetInt64(i + 2);
                ApplyScores(r.GetString(0), r.GetInt64(1), scores, loading: true);
            }
        await tx.CommitAsync(ct);
    }

    private async Task ListenOnAsync(NpgsqlConnection c, CancellationToken ct)
    {
        c.Notification += (_, e) =>
        {
            if (e.Channel != Channel)
                foreach (var player in e.Payload.Split('\n'))
                    sessions.Forget(player);
            else if (e.PID != Volatile.Read(ref _wakerPid))
                Volatile.Write(ref _woken, 1);
        };
        await using var listen = new NpgsqlCommand($"LISTEN {Channel}; LISTEN {SessionsChannel}", c);
        await listen.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Reads the notes committed since the last look: on another instance's wake-up, or after a while.</summary>
    private async Task FollowAsync(NpgsqlConnection listener, CancellationToken ct)
    {
        var next = DateTime.UtcNow + Backstop;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                var left = next - DateTime.UtcNow;
                // The driver takes whole milliseconds and waits for ever on zero: what is left is rounded up.
                if (left > TimeSpan.Zero && Volatile.Read(ref _woken) == 0)
                    await listener.WaitAsync(TimeSpan.FromMilliseconds(Math.Ceiling(left.TotalMilliseconds)), ct);
                if (Interlocked.Exchange(ref _woken, 0) == 1 || DateTime.UtcNow >= next)
                {
                    await ReadNotesAsync(ct);
                    next = DateTime.UtcNow + Backstop;
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception)
            {
                // Notes that would have told of new scores and names may be missed until the feed reads again.
                sessions.Live = false;
                tops.Live = false;
                await listener.DisposeAsync();
                listener = await ReconnectAsync(ct);
                next = DateTime.UtcNow + Backstop;
            }
        }
        await listener.DisposeAsync();
    }

    private async Task ReadNotesAsync(CancellationToken ct)
    {
        // Notes are deleted a while after they were added: after a gap this long some may be gone unread.
        if (DateTime.UtcNow - _lastRead > Kept / 2)
            throw new TimeoutException("the score notes were not read for too long");
        // The oldest running transaction comes from the statement's own snapshot, so every note below it that this
        // snapshot does not show was never committed.
        await using var cmd = source.CreateCommand("""
            SELECT s.xmin::text, n.xid::text, n.lines
            FROM (SELECT pg_snapshot_xmin(pg_current_snapshot()) AS xmin) AS s
            LEFT JOIN score_notes AS n ON n.xid >= $1::text::xid8 AND n.origin <> $2
            """);
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = _watermark.ToString(CultureInfo.InvariantCulture) });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Origin });
        var oldest = _watermark;
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                oldest = Math.Max(oldest, ulong.Parse(r.GetString(0), CultureInfo.InvariantCulture));
                if (!r.IsDBNull(1) && _seen.Add(ulong.Parse(r.GetString(1), CultureInfo.InvariantCulture)))
                    Apply(r.GetString(2));
            }
        if (oldest > _watermark)
        {
            _watermark = oldest;
            _seen.RemoveWhere(x => x < oldest);
        }
        var now = _lastRead = DateTime.UtcNow;
        if (now - _markedAt >= TimeSpan.FromSeconds(1))
        {
            _marks.Enqueue((now, _watermark));
            _markedAt = now;
        }
        while (_marks.Count > 0 && now - _marks.Peek().At >= Kept)
            _cut = _marks.Dequeue().Watermark;
        if (_cut > 0 && now - _cleanedAt >= TimeSpan.FromSeconds(10))
        {
            await using var clean = source.CreateCommand("DELETE FROM score_notes WHERE xid < $1::text::xid8");
            clean.Parameters.Add(new NpgsqlParameter<string> { TypedValue = _cut.ToString(CultureInfo.InvariantCulture) });
            await clean.ExecuteNonQueryAsync(ct);
            _cleanedAt = now;
        }
    }

    /// <summary>After this instance committed notes: the other instances are asked to read them soon.</summary>
    public void Wake()
    {
        if (Interlocked.Exchange(ref _wakePending, 1) == 0)
            _wake.Release();
    }

    private async Task WakeOthersAsync(CancellationToken ct)
    {
        NpgsqlConnection? c = null;
        try
        {
            while (true)
            {
                await _wake.WaitAsync(ct);
                Volatile.Write(ref _wakePending, 0);
                try
                {
                    if (c is null)
                    {
                        c = await source.OpenConnectionAsync(ct);
                        Volatile.Write(ref _wakerPid, c.ProcessID);
                    }
                    // A wake-up carries nothing a crash could lose, so its commit need not wait for the disk.
                    await using var cmd = new NpgsqlCommand(
                        $"SELECT set_config('synchronous_commit', 'off', true), pg_notify('{Channel}', '')", c);
                    await cmd.ExecuteNonQueryAsync(ct);
                }
                catch (Exception) when (!ct.IsCancellationRequested)
                {
                    // A lost wake-up only leaves the others to their next look.
                    if (c is not null)
                        await c.DisposeAsync();
                    c = null;
                }
                await Task.Delay(WakeGap, ct);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // stopping
        }
        finally
        {
            if (c is not null)
                await c.DisposeAsync();
        }
    }

    private void Apply(string payload)
    {
        foreach (var line in payload.Split('\n'))
        {
            var parts = line.Split('\t');
            if (parts.Length != scoreFields.Count + 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            {
                // Written by an instance with another game list: its next reload settles the scores; its names are
                // not known, so its players' sessions are looked up again.
                sessions.Forget(parts[0]);
                continue;
            }
            var scores = new long?[scoreFields.Count];
            for (var i = 0; i < scoreFields.Count; i++)
                scores[i] = long.TryParse(parts[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out var score) ? score : null;
            ApplyScores(parts[0], version, scores);
            var name = parts[^1];
            if (name.StartsWith('='))
                sessions.Renamed(parts[0], name[1..]);
            else if (name.Length == 0)
                sessions.Renamed(parts[0], null);
            else
                sessions.Forget(parts[0]);
        }
    }

    private async Task<NpgsqlConnection> ReconnectAsync(CancellationToken ct)
    {
        while (true)
        {
            NpgsqlConnection? c = null;
            try
            {
                c = await source.OpenConnectionAsync(ct);
                await ListenOnAsync(c, ct);
                await LoadAsync(ct);
                return c;
            }
            catch (Exception) when (!ct.IsCancellationRequested)
            {
                if (c is not null)
                    await c.DisposeAsync();
                await Task.Delay(TimeSpan.FromSeconds(1), ct);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            Task.WaitAll([_listening ?? Task.CompletedTask, _waking ?? Task.CompletedTask], TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // stopping anyway
        }
        _stop.Dispose();
        _wake.Dispose();
    }
}
