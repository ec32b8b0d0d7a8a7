using System.Globalization;
using Npgsql;

namespace Playbox.Server.Storage;

/// <summary>
/// Keeps this instance's <see cref="RankIndex"/> and caches in step with every instance's writes: each write of player
/// documents sends its notes on a PostgreSQL channel within its own transaction (one note a batch, since PostgreSQL
/// serialises the commits of notifying transactions), and every instance listens. When the listening connection
/// drops, notes may be lost, so the index is loaded again and the caches are emptied.
/// </summary>
internal sealed class PostgresScoreFeed(NpgsqlDataSource source, IReadOnlyList<string> scoreFields, SessionCache sessions, TopLists tops)
    : IDisposable
{
    public const string Channel = "playbox_scores";
    /// <summary>Ids of players whose sessions ended, one a line.</summary>
    public const string SessionsChannel = "playbox_sessions";

    private readonly CancellationTokenSource _stop = new();
    private Task? _listening;

    public RankIndex Ranks { get; } = new(scoreFields);

    // The newest version applied per player: notes arrive in no fixed order across instances, and a late one must
    // not put back an older score.
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>This instance's own committed write, applied at once; its note to every instance went with the commit.</summary>
    public void Committed(string id, IReadOnlyDictionary<string, object> fields, long version)
    {
        var scores = scoreFields.Select(f => fields.TryGetValue(f, out var v) && v is long l ? l : (long?)null).ToArray();
        ApplyScores(id, version, scores);
        sessions.Renamed(id, fields.TryGetValue("Nickname", out var n) ? n as string : null);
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
                var before = Ranks.ScoreOf(field, id) is { } old && old >= (Ranks.ScoreAt(field, tops.Rows) ?? long.MinValue);
                Ranks.Set(field, id, scores[i]);
                if (before || scores[i] is { } now && now >= (Ranks.ScoreAt(field, tops.Rows) ?? long.MinValue))
                    tops.Changed(i);
            }
        }
    }

    public async Task StartAsync(CancellationToken ct)
    {
        var listener = await source.OpenConnectionAsync(ct);
        try
        {
            await ListenOnAsync(listener, ct);
            // Listening before loading: a write committed in between is applied twice, which is harmless.
            await ReloadAsync(ct);
            sessions.Live = true;
            tops.Live = true;
        }
        catch
        {
            await listener.DisposeAsync();
            throw;
        }
        _listening = Task.Run(() => ListenAsync(listener, _stop.Token), CancellationToken.None);
    }

    public async Task ReloadAsync(CancellationToken ct)
    {
        lock (_gate)
        {
            Ranks.Clear();
            _versions.Clear();
            tops.Clear();
        }
        await using var cmd = source.CreateCommand(
            "SELECT id, version" + string.Concat(scoreFields.Select(f => ", \"" + f + "\"")) + " FROM users");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var scores = new long?[scoreFields.Count];
            for (var i = 0; i < scoreFields.Count; i++)
                scores[i] = r.IsDBNull(i + 2) ? null : r.GetInt64(i + 2);
            ApplyScores(r.GetString(0), r.GetInt64(1), scores, loading: true);
        }
    }

    private async Task ListenOnAsync(NpgsqlConnection c, CancellationToken ct)
    {
        c.Notification += (_, e) =>
        {
            if (e.Channel == Channel)
                Apply(e.Payload);
            else
                foreach (var player in e.Payload.Split('\n'))
                    sessions.Forget(player);
        };
        await using var listen = new NpgsqlCommand($"LISTEN {Channel}; LISTEN {SessionsChannel}", c);
        await listen.ExecuteNonQueryAsync(ct);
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

    private async Task ListenAsync(NpgsqlConnection listener, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await listener.WaitAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception)
            {
                // The notes that would have told of ended sessions and new scores may be lost.
                sessions.Live = false;
                tops.Live = false;
                await listener.DisposeAsync();
                listener = await ReconnectAsync(ct);
            }
        }
        await listener.DisposeAsync();
    }

    private async Task<NpgsqlConnection> ReconnectAsync(CancellationToken ct)
    {
        while (true)
        {
            try
            {
                var c = await source.OpenConnectionAsync(ct);
                await ListenOnAsync(c, ct);
                await ReloadAsync(ct);
                sessions.Live = true;
                tops.Live = true;
                return c;
            }
            catch (Exception) when (!ct.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(1), ct);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listening?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // stopping anyway
        }
        _stop.Dispose();
    }
}
