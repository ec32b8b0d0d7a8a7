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

    /// <summary>The server's WAL flushes and this database's commits so far, to tell how many commits one flush served.</summary>
    public sealed record Wal(double Flushes, double FlushMs, double Commits)
    {
        public static async Task<Wal> ReadAsync(string connectionString)
        {
            await using var c = new NpgsqlConnection(connectionString);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand(
                "SELECT wal_sync::float8, wal_sync_time, (SELECT xact_commit::float8 FROM pg_stat_database WHERE datname = current_database()) FROM pg_stat_wal", c);
            await using var r = await cmd.ExecuteReaderAsync();
            await r.ReadAsync();
            return new Wal(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2));
        }

        /// <summary>
        /// What happened between two readings. Flushes are the whole server's (other databases' too); their time is
        /// known only with track_wal_io_timing on. Every acknowledged write waits for one, so their time is a floor
        /// under each write's latency that no service can go below.
        /// </summary>
        public string Since(Wal before, double seconds)
        {
            var flushes = Flushes - before.Flushes;
            var commits = Commits - before.Commits;
            var time = FlushMs - before.FlushMs;
            var timed = time > 0 && flushes > 0
                ? string.Create(CultureInfo.InvariantCulture, $", mean flush {time / flushes:0.00} ms, flushing {time / seconds / 10:0}% of the time")
                : " (flush time: track_wal_io_timing off)";
            return string.Create(CultureInfo.InvariantCulture,
                $"WAL flushes {flushes / seconds:N0}/s (server-wide), this database's commits {commits / seconds:N0}/s{timed}");
        }
    }
}
