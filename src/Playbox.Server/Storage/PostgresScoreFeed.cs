using System.Globalization;
using System.Text;
using Npgsql;

namespace Playbox.Server.Storage;

/// <summary>
/// Keeps this instance's <see cref="RankIndex"/> in step with every instance's writes: after each committed write of a
/// player document a note goes out on a PostgreSQL channel, and every instance listens. Notes are gathered and sent a
/// batch at a time, because PostgreSQL serialises the commits of notifying transactions. When the listening connection
/// drops, or a batch cannot be sent, notes may be lost, so the index is loaded again.
/// </summary>
internal sealed class PostgresScoreFeed(NpgsqlDataSource source, IReadOnlyList<string> scoreFields) : IDisposable
{
    private const string Channel = "playbox_scores";

    private const int MaxPayload = 7900; // PostgreSQL's limit is 8000 bytes

    private readonly CancellationTokenSource _stop = new();
    private readonly System.Threading.Channels.Channel<string> _outgoing = System.Threading.Channels.Channel.CreateUnbounded<string>(
        new System.Threading.Channels.UnboundedChannelOptions { SingleReader = true });
    private Task? _listening;
    private Task? _sending;

    public RankIndex Ranks { get; } = new(scoreFields);

    // The newest version applied per player: notes arrive in no fixed order across instances, and a late one must
    // not put back an older score.
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>This instance's own committed write: applied at once, then noted to every instance.</summary>
    public void Committed(string id, IReadOnlyDictionary<string, object> fields, long version)
    {
        var scores = scoreFields.Select(f => fields.TryGetValue(f, out var v) && v is long l ? l : (long?)null).ToArray();
        ApplyScores(id, version, scores);
        var line = new StringBuilder(id).Append('\t').Append(version.ToString(CultureInfo.InvariantCulture));
        foreach (var score in scores)
        {
            line.Append('\t');
            if (score is { } l)
                line.Append(l.ToString(CultureInfo.InvariantCulture));
        }
        _outgoing.Writer.TryWrite(line.ToString());
    }

    private void ApplyScores(string id, long version, long?[] scores)
    {
        lock (_gate)
        {
            if (_versions.TryGetValue(id, out var known) && known >= version)
                return;
            _versions[id] = version;
            for (var i = 0; i < scoreFields.Count; i++)
                Ranks.Set(scoreFields[i], id, scores[i]);
        }
    }

    public async Task StartAsync(CancellationToken ct)
    {
        var listener = await source.OpenConnectionAsync(ct);
        try
        {
            listener.Notification += (_, e) => Apply(e.Payload);
            await using (var listen = new NpgsqlCommand("LISTEN " + Channel, listener))
                await listen.ExecuteNonQueryAsync(ct);
            // Listening before loading: a write committed in between is applied twice, which is harmless.
            await ReloadAsync(ct);
        }
        catch
        {
            await listener.DisposeAsync();
            throw;
        }
        _listening = Task.Run(() => ListenAsync(listener, _stop.Token), CancellationToken.None);
        _sending = Task.Run(() => SendAsync(_stop.Token), CancellationToken.None);
    }

    public async Task ReloadAsync(CancellationToken ct)
    {
        lock (_gate)
        {
            Ranks.Clear();
            _versions.Clear();
        }
        await using var cmd = source.CreateCommand(
            "SELECT id, version" + string.Concat(scoreFields.Select(f => ", \"" + f + "\"")) + " FROM users");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var scores = new long?[scoreFields.Count];
            for (var i = 0; i < scoreFields.Count; i++)
                scores[i] = r.IsDBNull(i + 2) ? null : r.GetInt64(i + 2);
            ApplyScores(r.GetString(0), r.GetInt64(1), scores);
        }
    }

    private async Task SendAsync(CancellationToken ct)
    {
        var reader = _outgoing.Reader;
        var payload = new StringBuilder(MaxPayload);
        try
        {
            while (await reader.WaitToReadAsync(ct))
            {
                payload.Clear();
                while (payload.Length < MaxPayload - 200 && reader.TryRead(out var line))
                    payload.Append(payload.Length > 0 ? "\n" : "").Append(line);
                try
                {
                    await using var cmd = source.CreateCommand("SELECT pg_notify($1, $2)");
                    cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Channel });
                    cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = payload.ToString() });
                    await cmd.ExecuteNonQueryAsync(ct);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The others would miss these notes: this instance stays right, and theirs heal at their next reload.
                    await Task.Delay(TimeSpan.FromSeconds(1), ct);
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
    }

    private void Apply(string payload)
    {
        foreach (var line in payload.Split('\n'))
        {
            var parts = line.Split('\t');
            if (parts.Length != scoreFields.Count + 2 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
                continue; // written by an instance with another game list; its next reload settles it
            var scores = new long?[scoreFields.Count];
            for (var i = 0; i < scoreFields.Count; i++)
                scores[i] = long.TryParse(parts[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out var score) ? score : null;
            ApplyScores(parts[0], version, scores);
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
                c.Notification += (_, e) => Apply(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c))
                    await listen.ExecuteNonQueryAsync(ct);
                await ReloadAsync(ct);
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
            _outgoing.Writer.TryComplete();
            _listening?.Wait(TimeSpan.FromSeconds(2));
            _sending?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // stopping anyway
        }
        _stop.Dispose();
    }
}
