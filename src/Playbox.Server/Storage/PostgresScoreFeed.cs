using System.Globalization;
using System.Text;
using Npgsql;

namespace Playbox.Server.Storage;

/// <summary>
/// Keeps this instance's <see cref="RankIndex"/> in step with every instance's writes: each write of a player
/// document sends a note on a PostgreSQL channel inside its transaction (so it arrives only if it commits), and every
/// instance listens. When the listening connection drops, notes may have been missed, so the index is loaded again.
/// </summary>
internal sealed class PostgresScoreFeed(NpgsqlDataSource source, IReadOnlyList<string> scoreFields) : IDisposable
{
    private const string Channel = "playbox_scores";

    private readonly CancellationTokenSource _stop = new();
    private Task? _listening;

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

    /// <summary>Queues the note of a written document on its transaction.</summary>
    public async Task NotifyAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string id, IReadOnlyDictionary<string, object> fields,
        CancellationToken ct)
    {
        var payload = new StringBuilder(id);
        foreach (var f in scoreFields)
        {
            payload.Append('\t');
            if (fields.TryGetValue(f, out var v) && v is long l)
                payload.Append(l.ToString(CultureInfo.InvariantCulture));
        }
        await using var cmd = new NpgsqlCommand("SELECT pg_notify($1, $2)", c, tx);
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Channel });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = payload.ToString() });
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private void Apply(string payload)
    {
        var parts = payload.Split('\t');
        if (parts.Length != scoreFields.Count + 1)
            return; // written by an instance with another game list; its next reload settles it
        for (var i = 0; i < scoreFields.Count; i++)
            Ranks.Set(scoreFields[i], parts[0],
                long.TryParse(parts[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var score) ? score : null);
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
            _listening?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // stopping anyway
        }
        _stop.Dispose();
    }
}
