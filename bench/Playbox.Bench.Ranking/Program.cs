/*
 * Builds a throwaway SQLite database of generated players, then measures top-50 queries against
 * it, directly through a store and over HTTP to a server running in this process. Main fills the
 * user documents and the daily scores first, then opens a BenchEnvironment on that file for the
 * Stopwatch measurements and closes it before BenchmarkDotNet opens its own. Signing in changes
 * the shared HTTP client for all later requests, so the anonymous measurements come first and the
 * daily score can only be submitted afterwards. The benchmark class gets the database path through
 * a static property, which works because its jobs run in the same process.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Playbox.Server;
using Playbox.Server.Storage;

namespace Playbox.Bench.Ranking;

/// <summary>
/// Fills a SQLite store with UsersTable documents, then times the top-50 ranking query: first a plain Stopwatch loop
/// (median and P99 of single queries, through the store and through HTTP), then BenchmarkDotNet.
/// Then the same for one day's daily table of one game: its top 50 and a signed-in player's own rank.
/// Options: --players N (default 1000000), --daily-players N (default 100000), --queries N (default 2000), --manual-only;
/// other arguments go to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var players = 1_000_000;
        var dailyPlayers = 100_000;
        var queries = 2000;
        var manualOnly = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The value is the next argument, so an option in last place throws before the
                // temporary directory exists.
                case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--daily-players": dailyPlayers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--queries": queries = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--manual-only": manualOnly = true; break;
                default: rest.Add(args[i]); break;
            }
        }

        // Holds the database, the server's content and data, and the BenchmarkDotNet artifacts, so
        // the one delete in the finally block removes them together, also after a failed run.
        var dir = Directory.CreateTempSubdirectory("playbox-bench-").FullName;
        try
        {
            var dbPath = Path.Combine(dir, "playbox.db");
            Fill(dbPath, players);
            // Capped because the daily scores belong to the first players of the same generated
            // sequence: with 1,000 players and 100,000 daily players, only 1,000 daily scores are
            // written.
            FillDaily(dbPath, Math.Min(dailyPlayers, players));
            await using (var env = await BenchEnvironment.StartAsync(dbPath, dir))
            {
                Report("store", queries, () => env.Store.QueryRankingAsync("TotalScore", 50).GetAwaiter().GetResult().Count);
                Report("store, field rotating", queries, NextFieldQuery(env));
                Report("http", queries, () => env.QueryHttpAsync().GetAwaiter().GetResult());
                // A signed-in player's request: the own row is marked and the own rank read from its index.
                await env.SignInAsync(score: 500);
                Report("http, signed in", queries, () => env.QueryHttpAsync().GetAwaiter().GetResult());
                // The day's table: the signed-in player finished in the middle, so the own rank counts half the table.
                await env.SubmitDailyAsync(DailyScores / 2);
                Report("daily store", queries, () => env.Store.QueryDailyAsync(DailyDay, DailyField, 50).GetAwaiter().GetResult().Count);
                Report("daily http, signed in", queries, () => env.QueryHttpAsync(DailyPath).GetAwaiter().GetResult());
            }
            if (!manualOnly)
            {
                // Must be set before the run starts, as Setup reads it. The in-process toolchain
                // below is what lets the benchmarks see this static value.
                RankingBenchmarks.DatabasePath = dbPath;
                var config = DefaultConfig.Instance
                    .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
                    .AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max)
                    .WithOptions(ConfigOptions.DisableLogFile)
                    .WithArtifactsPath(Path.Combine(dir, "artifacts"));
                BenchmarkRunner.Run<RankingBenchmarks>(config, [.. rest]);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Fill(string dbPath, int players)
    {
        var watch = Stopwatch.StartNew();
        using var store = new SqliteStore(dbPath);
        store.InitializeAsync().GetAwaiter().GetResult();
        store.ImportUsers(Generate(players));
        // The size is read while the store is still open and covers the main database file only;
        // the write-ahead log is not counted.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"filled {players:N0} UsersTable documents in {watch.Elapsed.TotalSeconds:0.0} s ({new FileInfo(dbPath).Length / (1024 * 1024)} MiB + WAL)"));
    }

    /// <summary>
    /// Read once, so the fill, the store queries and the HTTP path keep to one day even if the run
    /// passes midnight UTC.
    /// </summary>
    public static readonly DateOnly DailyDay = DateOnly.FromDateTime(DateTime.UtcNow);
    public const string DailyField = "MemoryHighScore";
    /// <summary>
    /// Exclusive upper bound of the filled scores, 0 to 19,999. With 100,000 daily players about
    /// five share each score, so ties are common.
    /// </summary>
    public const int DailyScores = 20_000;
    public static string DailyPath => "v1/daily/" + DailyDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "/" + DailyField + "?limit=50";

    /// <summary>A day's table of one game with the first players of the fill, through the store's own write path.</summary>
    private static void FillDaily(string dbPath, int players)
    {
        var watch = Stopwatch.StartNew();
        using var store = new SqliteStore(dbPath);
        store.InitializeAsync().GetAwaiter().GetResult();
        // Fixed seed, and the scores are drawn one after another while the round's tasks are
        // created, so each player gets the same score in every run although the writes overlap.
        var random = new Random(4321);
        // In rounds the store's bounded write queue takes.
        foreach (var round in Generate(players).Chunk(200))
            Task.WaitAll(round.Select(d => store.AddDailyScoreAsync(DailyDay, DailyField, d.Id, random.Next(DailyScores))).ToArray());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"filled {players:N0} daily scores of one game and day in {watch.Elapsed.TotalSeconds:0.0} s"));
    }

    /// <summary>Realistic spread: most players have a few scores, some have none for a game.</summary>
    public static IEnumerable<StoredDocument> Generate(int count)
    {
        // The fixed seed makes a shorter sequence the exact beginning of a longer one. FillDaily
        // relies on this to get the ids that Fill stored.
        var random = new Random(1234);
        // One buffer serves all documents; each id is encoded to a string of its own before the
        // next round overwrites the bytes.
        var id = new byte[16];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(id);
            var fields = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["Username"] = "user" + i.ToString(CultureInfo.InvariantCulture),
                ["Nickname"] = "player" + i.ToString(CultureInfo.InvariantCulture),
            };
            long total = 0;
            foreach (var field in Playbox.Server.Documents.Collections.ScoreFields.Skip(1))
            {
                // One field in four is left out of the document altogether, not stored as zero.
                if (random.Next(4) == 0)
                    continue;
                var score = random.Next(0, 100_000);
                fields[field] = (long)score;
                total += score;
            }
            // The sum of the fields drawn above: scores of 10 and 20 give 30, and a player with no
            // scores still gets a total of 0.
            fields["TotalScore"] = total;
            yield return new StoredDocument(System.Buffers.Text.Base64Url.EncodeToString(id), fields);
        }
    }

    private static Func<int> NextFieldQuery(BenchEnvironment env)
    {
        var fields = Playbox.Server.Documents.Collections.ScoreFields;
        // Captured by the returned delegate, so the rotation carries on from the warm-up into the
        // timed queries. Each field in turn must have at least 50 ranked players, or Check stops
        // the run.
        var n = 0;
        return () => env.Store.QueryRankingAsync(fields[n++ % fields.Count], 50).GetAwaiter().GetResult().Count;
    }

    /// <summary>
    /// Runs the query one call at a time and blocks on each, so a sample is the latency of a single
    /// query without competing load. Needs at least one query, since the percentiles index into the
    /// samples.
    /// </summary>
    private static void Report(string name, int queries, Func<int> query)
    {
        for (var i = 0; i < Math.Min(200, queries); i++) // warm-up
            Check(query());
        var samples = new double[queries];
        for (var i = 0; i < queries; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Check(query());
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        // Nearest-rank percentile on the sorted samples: with 2,000 of them the median is index
        // 999 and P99 is index 1979.
        double At(double q) => samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(q * samples.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"top-50 {name,-22} n={queries}  median={At(0.5):0.000} ms  p95={At(0.95):0.000} ms  p99={At(0.99):0.000} ms  max={samples[^1]:0.000} ms"));
    }

    /// <summary>
    /// Guards the timings against a short or empty answer, which would look fast. It also means the
    /// fill needs at least 50 players in each queried table.
    /// </summary>
    private static void Check(int rows)
    {
        if (rows != 50)
            throw new InvalidOperationException($"expected 50 rows, got {rows}");
    }
}

/// <summary>The store plus a running server over the same database file.</summary>
internal sealed class BenchEnvironment : IAsyncDisposable
{
    private readonly RunningServer _server;
    private readonly HttpClient _http;

    private BenchEnvironment(SqliteStore store, RunningServer server)
    {
        Store = store;
        _server = server;
        _http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public SqliteStore Store { get; }

    public static async Task<BenchEnvironment> StartAsync(string dbPath, string workDir)
    {
        // Both calls accept what an earlier environment left in the same directory, so StartAsync
        // can run again for each benchmark.
        var content = Directory.CreateDirectory(Path.Combine(workDir, "content")).FullName;
        await File.WriteAllTextAsync(Path.Combine(content, "catalogue.json"), "{}");
        var server = await PlayboxServer.StartAsync(new ServerOptions
        {
            ContentRoot = content,
            DataDir = workDir,
            ConnectionString = "sqlite:" + dbPath,
            RateLimitPermits = int.MaxValue / 8,
        });
        // A second store on the server's database file, so store queries bypass HTTP and the
        // server.
        return new BenchEnvironment(new SqliteStore(dbPath), server);
    }

    /// <summary>Signs a new player in and writes its document, so later queries carry its session.</summary>
    public async Task SignInAsync(int score)
    {
        using var signIn = await _http.PostAsync("v1/auth/anonymous", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        using var answer = System.Text.Json.JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        var id = answer.RootElement.GetProperty("playerId").GetString()!;
        // Set as a default header, so the document write below and each later request from this
        // client are made as this player.
        _http.DefaultRequestHeaders.Authorization = new("Bearer", answer.RootElement.GetProperty("token").GetString());
        var body = "{\"fields\":{\"Nickname\":\"Bench\",\"TotalScore\":" + score.ToString(CultureInfo.InvariantCulture) + "}}";
        using var put = await _http.PutAsync("v1/documents/UsersTable/" + id, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        put.EnsureSuccessStatusCode();
        // Proves that the session took effect; otherwise the signed-in timings could silently
        // measure the anonymous answer.
        var ranked = await _http.GetStringAsync("v1/rankings/TotalScore?limit=50");
        if (!ranked.Contains("\"rank\"", StringComparison.Ordinal))
            throw new InvalidOperationException("a signed-in ranking answer without the own rank");
    }

    /// <summary>The signed-in player's daily score; later queries of the day's table carry its own rank.</summary>
    public async Task SubmitDailyAsync(int score)
    {
        // Asks the server who is signed in, so SignInAsync must have run on this environment
        // first.
        var me = await _http.GetStringAsync("v1/auth/me");
        var id = System.Text.Json.JsonDocument.Parse(me).RootElement.GetProperty("playerId").GetString()!;
        // Drops the query string and appends the player: v1/daily/DAY/MemoryHighScore?limit=50
        // becomes v1/daily/DAY/MemoryHighScore/ID.
        var path = Program.DailyPath.Split('?')[0] + "/" + id;
        var body = "{\"score\":" + score.ToString(CultureInfo.InvariantCulture) + "}";
        using var put = await _http.PutAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        put.EnsureSuccessStatusCode();
        if (!(await _http.GetStringAsync(Program.DailyPath)).Contains("\"rank\"", StringComparison.Ordinal))
            throw new InvalidOperationException("a signed-in daily answer without the own rank");
    }

    /// <summary>Returns the number of entries, counted cheaply.</summary>
    public async Task<int> QueryHttpAsync(string path = "v1/rankings/TotalScore?limit=50")
    {
        var body = await _http.GetStringAsync(path);
        var count = 0;
        // Counts the quoted property name in the raw text instead of parsing the JSON, to keep the
        // client's share of the timing small. This relies on the name appearing once per entry; a
        // body without it gives 0, which Check rejects.
        for (var i = body.IndexOf("\"fields\"", StringComparison.Ordinal); i >= 0; i = body.IndexOf("\"fields\"", i + 1, StringComparison.Ordinal))
            count++;
        return count;
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, then the store, so the database is released
        // before Main deletes the directory.
        _http.Dispose();
        await _server.DisposeAsync();
        Store.Dispose();
    }
}

/// <summary>
/// Each benchmark uses an environment that never signs in, so the HTTP figure here compares with
/// the plain "http" line of the manual part, not the signed-in one.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    public static string DatabasePath { get; set; } = "";

    private BenchEnvironment _env = null!;

    [GlobalSetup]
    public void Setup() => _env = BenchEnvironment.StartAsync(DatabasePath, Path.GetDirectoryName(DatabasePath)!).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _env.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// As the baseline, this is what the HTTP benchmark's ratio is measured against.
    /// </summary>
    [Benchmark(Baseline = true, Description = "top-50 via store")]
    public int Store() => _env.Store.QueryRankingAsync("TotalScore", 50).GetAwaiter().GetResult().Count;

    [Benchmark(Description = "top-50 via HTTP")]
    public int Http() => _env.QueryHttpAsync().GetAwaiter().GetResult();
}
