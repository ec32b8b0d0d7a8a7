using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Playbox.Server.Storage;

namespace Playbox.Bench.Load;

/// <summary>
/// The database's floor beside the HTTP one: how long a durable one-row commit takes on this PostgreSQL, from one
/// connection and from as many as the service has writers. Every acknowledged score upload waits for such a commit
/// (one serves a batch of uploads), so its time is in every upload's latency however fast the service is, and it
/// moves with the machine.
/// </summary>
internal static class CommitFloor
{
    private const string Table = "bench_commit_floor";
    private static readonly TimeSpan Span = TimeSpan.FromSeconds(2);

    public static async Task MeasureAsync(string connectionString)
    {
        await using var source = NpgsqlDataSource.Create(connectionString);
        await using (var c = await source.OpenConnectionAsync())
        {
            var settings = new List<string>();
            foreach (var name in new[] { "synchronous_commit", "fsync", "wal_sync_method", "max_wal_size", "shared_buffers" })
            {
                await using var show = new NpgsqlCommand("SHOW " + name, c); // fixed names, not input
                settings.Add($"{name}={await show.ExecuteScalarAsync()}");
            }
            Console.WriteLine("postgres settings: " + string.Join(", ", settings));
            await using var create = new NpgsqlCommand($"DROP TABLE IF EXISTS {Table}; CREATE TABLE {Table}(n bigint)", c);
            await create.ExecuteNonQueryAsync();
        }
        try
        {
            foreach (var connections in new[] { 1, PostgresStore.DocumentWriters })
            {
                // Blocking calls on threads of their own, as the service's writers make them.
                var samples = new List<double>[connections];
                var threads = Enumerable.Range(0, connections).Select(k => new Thread(() =>
                {
                    samples[k] = [];
                    using var c = source.OpenConnection();
                    using var insert = new NpgsqlCommand($"INSERT INTO {Table} VALUES ($1)", c);
                    insert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = k });
                    insert.Prepare();
                    var end = Stopwatch.GetTimestamp() + (long)(Span.TotalSeconds * Stopwatch.Frequency);
                    while (Stopwatch.GetTimestamp() < end)
                    {
                        var start = Stopwatch.GetTimestamp();
                        insert.ExecuteNonQuery();
                        samples[k].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                })).ToArray();
                foreach (var t in threads)
                    t.Start();
                foreach (var t in threads)
                    t.Join();
                var all = samples.SelectMany(s => s).Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"floor: PostgreSQL one-row commit, {connections} connection(s)  {all.Length / Span.TotalSeconds,9:N0} commits/s  p50 {Program.At(all, 0.5),6:0.00} ms  p99 {Program.At(all, 0.99),6:0.00} ms"));
            }
        }
        finally
        {
            await using var c = await source.OpenConnectionAsync();
            await using var drop = new NpgsqlCommand($"DROP TABLE IF EXISTS {Table}", c);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
