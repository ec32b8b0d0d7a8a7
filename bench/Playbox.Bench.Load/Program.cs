/*
 * Parses the options, measures a constant endpoint, seeds a store, then starts one or more servers
 * in this same process and puts each row of a table through Wrk, which launches the external wrk
 * tool and parses its text output. The order matters: seeding must finish before the servers open
 * the database, and the players must be signed in before any row that reads their file. That
 * tab-separated file of ids and tokens ties SignIn, the Lua scripts, the own-rank samples and the
 * open-loop client together. All of it lives in one temporary directory, removed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Playbox.Server;
using Playbox.Server.Storage;

namespace Playbox.Bench.Load;

/// <summary>
/// Drives the real service over loopback HTTP with wrk, after seeding a million players through the bulk path, and
/// measures a bare ASP.NET Core endpoint that returns a constant in the same run, so each figure is also a ratio of
/// that floor. Every wrk run is bounded in time, and each measured one follows an uncounted second of the same load.
/// Options: --store sqlite|postgres (PostgreSQL from PLAYBOX_BENCH_POSTGRES, an Npgsql connection string of an empty
/// database), --players N (1000000), --seconds S (5), --connections C (64), --threads T (4), --instances 1|2, --only ROW (the rows whose name starts with ROW).
/// </summary>
public static partial class Program
{
    public static async Task<int> Main(string[] args)
    {
        // RunApartAsync starts this same assembly again with this first argument. It must be
        // caught before the options are parsed, where it would count as unknown and end with the
        // usage text.
        if (args.Length > 0 && args[0] == "open-loop-client")
            return await OpenLoop.ClientMainAsync(args);
        // Any value is accepted here; the switch that builds the connection string rejects what is
        // neither sqlite nor postgres.
        var store = "sqlite";
        int players = 1_000_000, seconds = 5, connections = 64, threads = 4, instances = 1, openConnections = 2048;
        double openLoop = 2;
        string? only = null;
        // Each option takes the argument after it, so the cases advance i themselves with ++i and
        // the loop's own step then moves on to the next name.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--store": store = args[++i]; break;
                case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--connections": connections = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--threads": threads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--instances": instances = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only": only = args[++i]; break;
                case "--open-loop": openLoop = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--open-connections": openConnections = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Playbox.Bench.Load [--store sqlite|postgres] [--players N] [--seconds S] [--connections C] [--threads T] " +
                        "[--instances 1|2] [--only ROW] [--open-loop FACTOR (2; 0: none)] [--open-connections N (2048)]");
                    return 2;
            }
        }
        var wrk = new Wrk(seconds, connections, threads, Path.Combine(AppContext.BaseDirectory, "lua"));
        // Holds the SQLite file, the content folder and the player file with its tokens.
        var dir = Directory.CreateTempSubdirectory("playbox-load-").FullName;
        try
        {
            // Read before anything is measured, so a missing variable ends the run at once. Null
            // from here on means the store is not PostgreSQL, and the commit and WAL figures are
            // skipped.
            var postgres = store == "postgres"
                ? Environment.GetEnvironmentVariable("PLAYBOX_BENCH_POSTGRES")
                    ?? throw new InvalidOperationException("set PLAYBOX_BENCH_POSTGRES to an empty PostgreSQL database")
                : null;
            string connection = store switch
            {
                "sqlite" => "sqlite:" + Path.Combine(dir, "playbox.db"),
                "postgres" => "postgres:" + postgres,
                _ => throw new ArgumentException("--store is sqlite or postgres"),
            };
            if (store == "postgres" && instances < 1)
                throw new ArgumentException("--instances must be 1 or 2");
            if (store == "sqlite" && instances != 1)
                throw new ArgumentException("SQLite is one instance's database: --instances 1");

            // Stays up for the whole run, because it is measured again before each row. This first
            // result is only printed; the ratios use the later ones.
            await using var floor = await Floor.StartAsync();
            await wrk.WarmUpAsync("floor", [floor.Url]);
            var floorResult = await wrk.RunAsync("floor", [floor.Url]);
            Console.WriteLine($"floor: bare ASP.NET Core constant endpoint {floorResult}");
            // Comes before the seeding, so the bulk import's writes do not compete with the
            // commits being timed.
            if (postgres != null)
                await CommitFloor.MeasureAsync(postgres);

            // Seed opens a store of its own and disposes it before returning, so the servers below
            // open a database that is already filled.
            await Seed(connection, dir, players);
            var content = Directory.CreateDirectory(Path.Combine(dir, "content")).FullName;
            await File.WriteAllTextAsync(Path.Combine(content, "catalogue.json"), "{}");
            // 500 times "word" with 499 commas makes a body of 2,499 bytes. The "catalogue 304"
            // row asks for this file with its ETag.
            await File.WriteAllBytesAsync(Path.Combine(content, "words.txt"), Encoding.UTF8.GetBytes(string.Join(",", Enumerable.Repeat("word", 500))));
            var servers = new List<RunningServer>();
            // The instances share one database, one data directory and one content folder. The
            // limits are raised far above the load, since all of it comes from one address and
            // refusals would otherwise be measured instead of work.
            for (var i = 0; i < instances; i++)
                servers.Add(await PlayboxServer.StartAsync(new ServerOptions
                {
                    ContentRoot = content,
                    DataDir = dir,
                    ConnectionString = connection,
                    RateLimitPermits = int.MaxValue / 8,
                    AnalyticsEventsPerHour = int.MaxValue,
                    AnalyticsEventsPerAddressPerHour = int.MaxValue,
                    // Every sign-in and connection of the tool comes from loopback.
                    MaxConnectionsPerAddress = 100_000,
                    AnonymousSignupBurst = int.MaxValue,
                    AnonymousSignupsPerHour = int.MaxValue,
                }));
            try
            {
                // The paths are appended as they are, without a leading slash, so each base
                // address has to end in one.
                var urls = servers.Select(s => s.BaseAddress).ToArray();
                var playerFile = Path.Combine(dir, "players.tsv");
                // Signing in through the first instance is enough for all of them, as the players
                // are stored in the shared database.
                await SignIn(urls[0], playerFile, 2000);
                var etag = await ETag(urls[0] + "storage/words.txt");

                Console.WriteLine($"service: {store}, {instances} instance(s), {players:N0} players seeded, wrk {threads} threads x {connections} connections x {seconds} s");
                // Passing true forces a collection first, so the heap figure leaves out most of
                // the garbage from start-up and sign-in.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"memory with the players loaded: managed heap {GC.GetTotalMemory(true) / 1048576.0:0} MB, process resident {Environment.WorkingSet / 1048576.0:0} MB (the service(s) and this tool)"));
                // A MinRate or MinRatio of 0 and a MaxP99 of double.MaxValue mean that no bar is
                // set. Where both minimums are set, each is judged alone: with a floor of
                // 200,000/s, 0.12 asks for 24,000/s and the 40,000/s bar is the stricter; with
                // 400,000/s the ratio asks for 48,000/s.
                var rows = new (string Name, string Path, string? Script, string[] ScriptArgs, double MinRate, double MinRatio, double MaxP99)[]
                {
                    ("health", "health", null, [], 0, 0.8, double.MaxValue),
                    ("score update", "", "score.lua", [playerFile], 40_000, 0.12, 10),
                    ("anonymous sign-in", "v1/auth/anonymous", "post.lua", [], 5_000, 0, double.MaxValue),
                    ("top-50 ranking", "v1/rankings/TotalScore", null, [], 0, 0.5, 5),
                    ("top-50 + own rank", "", "own.lua", [playerFile], 0, 0, double.MaxValue),
                    ("catalogue 304", "storage/words.txt", "etag.lua", [etag], 30_000, 0, double.MaxValue),
                };
                // Stays null when --only leaves the score row out; the open loop then measures the
                // rate itself.
                double? scoreRate = null;
                foreach (var row in rows)
                {
                    // A case-sensitive prefix: "top-50" selects both the ranking row and the
                    // own-rank row.
                    if (only != null && !row.Name.StartsWith(only, StringComparison.Ordinal))
                        continue;
                    var rowUrls = urls.Select(u => u + row.Path).ToArray();
                    // The floor again right before the row: on a shared machine the load of others moves both, and a ratio
                    // of two figures taken minutes apart says more about them than about the service.
                    var nearFloor = await wrk.RunAsync("floor", [floor.Url]);
                    await wrk.WarmUpAsync(row.Script ?? "plain", rowUrls, row.Script, row.ScriptArgs);
                    // Read after the warm-up, so its collections and allocations are not charged
                    // to the measured run. The counters cover the whole process and only grow,
                    // hence the differences below.
                    var (pausedBefore, collectionsBefore, allocatedBefore) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
                    // Only the score row on PostgreSQL gets WAL figures. The two readings must
                    // enclose the measured run alone, as their difference is divided by its
                    // length.
                    var walBefore = postgres != null && row.Script == "score.lua" ? await CommitFloor.Wal.ReadAsync(postgres) : null;
                    var result = await wrk.RunAsync(row.Script ?? "plain", rowUrls, row.Script, row.ScriptArgs);
                    var wal = walBefore is null ? "" : "  " + (await CommitFloor.Wal.ReadAsync(postgres!)).Since(walBefore, seconds);
                    // The service runs in this process: its collector's pauses are part of every latency above.
                    var gc = string.Create(CultureInfo.InvariantCulture,
                        $"GC {GC.CollectionCount(0) - collectionsBefore} collections, {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms paused, " +
                        $"{(GC.GetTotalAllocatedBytes() - allocatedBefore) / Math.Max(1.0, result.Rate * seconds) / 1024:0.0} KB allocated a request");
                    var ratio = result.Rate / nearFloor.Rate;
                    if (row.Script == "score.lua")
                        scoreRate = result.Rate;
                    // A missed bar is only printed: it stops no later row, and the exit code stays
                    // 0.
                    var bar = new List<string>();
                    if (row.MinRate > 0) bar.Add(result.Rate >= row.MinRate ? $">= {row.MinRate:N0}/s ok" : $"< {row.MinRate:N0}/s MISSED");
                    if (row.MinRatio > 0) bar.Add(ratio >= row.MinRatio ? $">= {row.MinRatio}x floor ok" : $"< {row.MinRatio}x floor MISSED");
                    // If wrk printed no 99% line the value is NaN, the comparison is false and the
                    // row reads as MISSED.
                    if (row.MaxP99 < double.MaxValue) bar.Add(result.P99Ms <= row.MaxP99 ? $"p99 <= {row.MaxP99} ms ok" : $"p99 > {row.MaxP99} ms MISSED");
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{row.Name,-20} {result}  ratio {ratio:0.00}x floor (floor just before {nearFloor.Rate:N0}/s)  {string.Join(", ", bar)}  ({gc}){wal}"));
                }
                // Calls the first instance's store directly, without HTTP, and runs whatever
                // --only selects.
                await OwnRankInProcess(servers[0].Store, playerFile);
                if (openLoop > 0)
                {
                    // The offered rate is a multiple of what the closed loop reached, so a
                    // score-update rate is needed even when its row was filtered out.
                    if (scoreRate is null)
                    {
                        await wrk.WarmUpAsync("score.lua", urls, "score.lua", [playerFile]);
                        scoreRate = (await wrk.RunAsync("score.lua", urls, "score.lua", [playerFile])).Rate;
                    }
                    var openFloor = await wrk.RunAsync("floor", [floor.Url]);
                    // At a measured 40,000/s and the default factor of 2 this offers 80,000 req/s,
                    // which is 400,000 requests in 5 s. The connection count is for each instance,
                    // not the total.
                    var open = await OpenLoop.RunApartAsync(urls, playerFile, scoreRate.Value * openLoop, seconds, openConnections);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"open loop, {openLoop}x the score-update rate above, {openConnections} connections an instance: {open}  (floor just before {openFloor.Rate:N0} req/s)"));
                }
            }
            finally
            {
                // The servers stop here, before the outer finally deletes the directory that holds
                // their database and content.
                foreach (var s in servers)
                    await s.DisposeAsync();
            }
            return 0;
        }
        finally
        {
            // Files that are still held can make the delete fail with an IOException; swallowing
            // it keeps a leftover directory from hiding the run's result or its real error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Creates the schema through the store and fills it with generated players. The printed time
    /// includes opening and initialising the store, not just the import.
    /// </summary>
    private static async Task Seed(string connection, string dir, int players)
    {
        var clock = Stopwatch.StartNew();
        using var store = StoreFactory.Create(connection, dir);
        await store.InitializeAsync();
        switch (store)
        {
            // The bulk import is not called through the common store type, so the concrete store
            // has to be matched. A new kind of store needs a case here, or it would stay empty
            // without an error.
            case SqliteStore sqlite: sqlite.ImportUsers(Ranking.Program.Generate(players)); break;
            case PostgresStore postgres: await postgres.ImportUsersAsync(Ranking.Program.Generate(players)); break;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seeded {players:N0} players in {clock.Elapsed.TotalSeconds:0.0} s"));
    }

    /// <summary>Signs players in over the API and gives each a document, so score updates have something to merge into.</summary>
    private static async Task SignIn(string url, string file, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var lines = new string[count];
        // Up to 32 sign-ins run at once. Each writes only its own slot of the array, so no lock is
        // needed and the file keeps the order of i.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            using var answer = await http.PostAsync("v1/auth/anonymous", null, ct);
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct));
            var id = json.RootElement.GetProperty("playerId").GetString()!;
            var token = json.RootElement.GetProperty("token").GetString()!;
            // The multiplier spreads the scores: player 0 gets 0, player 1 gets 37 and player
            // 1,999 gets 73,963. The modulo would only matter from player 13,514 on.
            using var put = new HttpRequestMessage(HttpMethod.Put, $"v1/documents/UsersTable/{id}")
            {
                Content = new StringContent($"{{\"fields\":{{\"Nickname\":\"load{i}\",\"TotalScore\":{i * 37 % 500_000}}}}}", Encoding.UTF8, "application/json"),
            };
            put.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var done = await http.SendAsync(put, ct);
            done.EnsureSuccessStatusCode();
            // Id, tab, token: OwnRankInProcess and the open-loop client split on that tab, so the
            // format must change in all the readers together.
            lines[i] = id + "\t" + token;
        });
        // Reached only when every player succeeded; a failure inside the loop is thrown by the
        // await above, and no partial file is written.
        await File.WriteAllLinesAsync(file, lines);
    }

    private static async Task<string> ETag(string url)
    {
        using var http = new HttpClient();
        using var answer = await http.GetAsync(url);
        answer.EnsureSuccessStatusCode();
        // The text keeps the quotes, and the W/ of a weak tag, as an If-None-Match header needs
        // them.
        return answer.Headers.ETag?.ToString() ?? throw new InvalidOperationException("no ETag on " + url);
    }

    /// <summary>The own-rank read alone, through the store, at a million players.</summary>
    private static async Task OwnRankInProcess(IPlayboxStore store, string playerFile)
    {
        var ids = (await File.ReadAllLinesAsync(playerFile)).Select(l => l.Split('\t')[0]).ToArray();
        var samples = new double[20_000];
        // One read at a time, cycling through the ids: with 2,000 players each is asked for 10
        // times. The figures are therefore latency without concurrency.
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            _ = await store.GetOwnRankAsync("TotalScore", ids[i % ids.Length]);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // At only picks by position, so the samples must be sorted first. For 20,000 of them the
        // median is index 10,000 and p99 is index 19,800.
        Array.Sort(samples);
        var p99 = At(samples, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"own rank (store)     median {At(samples, 0.5):0.000} ms  p99 {p99:0.000} ms  {(p99 <= 2 ? "p99 <= 2 ms ok" : "p99 > 2 ms MISSED")}"));
    }

    /// <summary>The sample at quantile <paramref name="q"/> of samples already sorted.</summary>
    internal static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}

/// <summary>The floor: the least an ASP.NET Core endpoint can do on this machine.</summary>
internal sealed class Floor(WebApplication app) : IAsyncDisposable
{
    /// <summary>
    /// Evaluated when the object is built, so the app must already be started: only then does Urls
    /// hold the port that was really bound. Trimming and adding the slash leaves exactly one.
    /// </summary>
    public string Url { get; } = app.Urls.First().TrimEnd('/') + "/";

    public static async Task<Floor> StartAsync()
    {
        // The empty builder brings no server, routing, logging or configuration, so what the
        // endpoint needs is added by hand and nothing else adds to its cost.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        // Port 0 lets the system choose a free port.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.UseRouting();
        app.MapGet("/", (HttpContext ctx) => ctx.Response.WriteAsync("{\"status\":\"ok\"}"));
        await app.StartAsync();
        return new Floor(app);
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}

internal sealed partial class Wrk(int seconds, int connections, int threads, string luaDir)
{
    /// <summary>
    /// Times are in milliseconds, and NaN where wrk printed no such percentile. The non-2xx count
    /// is shown only when it is above zero.
    /// </summary>
    public sealed record Result(double Rate, double P50Ms, double P99Ms, long Non2xx)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Rate,10:N0} req/s  p50 {P50Ms,6:0.00} ms  p99 {P99Ms,6:0.00} ms{(Non2xx > 0 ? $"  non-2xx {Non2xx}" : "")}");
    }

    /// <summary>One wrk per URL at once (one per instance); rates add up, latencies are the worst instance's.</summary>
    public Task<Result> RunAsync(string name, string[] urls, string? script = null, string[]? scriptArgs = null) =>
        RunForAsync(seconds, name, urls, script, scriptArgs);

    /// <summary>A second of the same load, not counted: no figure then includes the compiler's or the caches' first calls.</summary>
    public Task WarmUpAsync(string name, string[] urls, string? script = null, string[]? scriptArgs = null) =>
        RunForAsync(1, name, urls, script, scriptArgs);

    /// <summary>
    /// Shared by the measured run and the warm-up, which differ only in duration. Every URL gets a
    /// wrk with the full thread and connection counts, so two instances at 64 connections face 128
    /// in total.
    /// </summary>
    private async Task<Result> RunForAsync(int duration, string name, string[] urls, string? script, string[]? scriptArgs)
    {
        // The ToArray at the end starts every process before any is awaited, so the instances are
        // loaded at the same time.
        var runs = urls.Select(url =>
        {
            var info = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                         "-d", duration + "s", "--timeout", "5s", "--latency" })
                info.ArgumentList.Add(a);
            if (script is not null)
            {
                info.ArgumentList.Add("-s");
                info.ArgumentList.Add(Path.Combine(luaDir, script));
            }
            // wrk expects its options first, then the URL, then "--" and whatever is meant for the
            // script.
            info.ArgumentList.Add(url);
            if (scriptArgs is { Length: > 0 })
            {
                info.ArgumentList.Add("--");
                foreach (var a in scriptArgs)
                    info.ArgumentList.Add(a);
            }
            return Task.Run(async () =>
            {
                using var p = Process.Start(info) ?? throw new InvalidOperationException("wrk did not start: install Debian's wrk");
                // The output is drained before waiting for the exit, since a child blocked on a
                // full pipe would never end.
                var output = await p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync();
                return Parse(name, output);
            });
        }).ToArray();
        var results = await Task.WhenAll(runs);
        // Max passes over NaN when another instance has a number, so a missing percentile shows
        // only if every instance lacks it.
        return new Result(results.Sum(r => r.Rate), results.Max(r => r.P50Ms), results.Max(r => r.P99Ms), results.Sum(r => r.Non2xx));
    }

    private static Result Parse(string name, string output)
    {
        // The rate line decides whether a run counts: without it the run fails with wrk's whole
        // output in the message, while a missing percentile only gives NaN.
        var rate = Rate().Match(output);
        if (!rate.Success)
            throw new InvalidOperationException($"{name}: wrk printed no rate:\n{output}");
        // wrk prints this line only when there were such answers, so no match means zero.
        var non2xx = Non2xx().Match(output);
        return new Result(double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture), Percentile(output, "50"), Percentile(output, "99"),
            non2xx.Success ? long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// Finds a line such as "99%  850.00us" and gives milliseconds: 850us becomes 0.85, 1.25ms
    /// stays 1.25 and 1.20s becomes 1200. The percentile is put into the pattern unescaped, so it
    /// must be plain digits. The "%" right after it keeps "99" from matching a "99.9%" line.
    /// </summary>
    private static double Percentile(string output, string p)
    {
        var m = Regex.Match(output, @"^\s+" + p + @"%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        if (!m.Success)
            return double.NaN;
        var value = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex Rate();

    /// <summary>
    /// 3xx answers are not in this count, so the 304s of the catalogue row do not show up as
    /// errors.
    /// </summary>
    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();
}
