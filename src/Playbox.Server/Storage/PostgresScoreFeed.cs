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
        Ranks.Clear();
        await using var cmd = source.CreateCommand(
            "SELECT id" + string.Concat(scoreFields.Select(f => ", \"" + f + "\"")) + " FROM users");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var id = r.GetString(0);
            for (var i = 0; i < scoreFields.Count; i++)
                if (!r.IsDBNull(i + 1))
                    Ranks.Set(scoreFields[i], id, r.GetInt64(i + 1));
        }
    }

    /// <summary>Queues the note of a committed document write.</summary>
    public void Changed(string id, IReadOnlyDictionary<string, object> fields)
    {
        var line = new StringBuilder(id);
        foreach (var f in scoreFields)
        {
            line.Append('\t');
            if (fields.TryGetValue(f, out var v) && v is long l)
                line.Append(l.ToString(CultureInfo.InvariantCulture));
        }
        _outgoing.Writer.TryWrite(line.ToString());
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
            if (parts.Length != scoreFields.Count + 1)
                continue; // written by an instance with another game list; its next reload settles it
            for (var i = 0; i < scoreFields.Count; i++)
                Ranks.Set(scoreFields[i], parts[0],
                    long.TryParse(parts[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var score) ? score : null);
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
