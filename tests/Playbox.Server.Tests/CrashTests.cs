/*
 * Runs the service as a child process, kills it twenty times while eight writers send scores, then
 * checks what the store kept. In a cycle the server starts, answers its readiness check, takes
 * writes, is killed, and only then are the writers stopped and their acknowledged scores merged.
 * Root directory, port and database stay the same throughout, so each start opens what the killed
 * process left behind. A last start reads each recorded player back over HTTP. The two sealed
 * classes at the end choose the store.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The real service process killed with SIGKILL again and again under write load: no acknowledged write is lost.</summary>
public abstract class CrashTests
{
    private const int Cycles = 20;

    protected abstract StoreKind Store { get; }

    [SkippableFact]
    public async Task Every_acknowledged_write_survives_twenty_kills_under_load()
    {
        // Created once, outside the loop: a fresh database per cycle would leave nothing for the
        // restarts to recover.
        await using var database = await TestDatabase.CreateAsync(Store);
        var root = Path.Combine(Path.GetTempPath(), "playbox-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content"));
        // One port for all cycles, because the HttpClient below keeps a single base address across
        // restarts.
        var port = Playbox.Tests.Shared.LoopbackPorts.Free();
        // A request that hangs ends after five seconds as a cancellation, which both the writers
        // and the health wait catch.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(5) };
        var acknowledged = new Dictionary<string, (string Token, int Score)>();
        var started = new List<Process>();
        try
        {
            for (var cycle = 0; cycle < Cycles; cycle++)
            {
                using var server = StartServer(started, root, port, database.ConnectionString);
                await WaitHealthy(http);
                // Writers race the kill: whatever was answered 2xx before it must be there afterwards.
                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
                {
                    // Each writer fills its own dictionary, so nothing is shared between threads
                    // until all writers have finished.
                    var mine = new Dictionary<string, (string, int)>();
                    try
                    {
                        using var signIn = await http.PostAsync("v1/auth/anonymous", null, stop.Token);
                        using var json = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync(stop.Token));
                        // An answer without these properties throws KeyNotFoundException, which
                        // the filter below lets through, so a broken sign-in fails the test.
                        var id = json.RootElement.GetProperty("playerId").GetString()!;
                        var token = json.RootElement.GetProperty("token").GetString()!;
                        // The next score is sent only after the previous answer, so the last one
                        // recorded is also the highest. If 41 was answered and 42 was cut off by
                        // the kill, 41 is recorded; reading back 41 or 42 passes, 40 fails.
                        for (var score = 1; !stop.IsCancellationRequested; score++)
                        {
                            using var put = new HttpRequestMessage(HttpMethod.Put, $"v1/documents/UsersTable/{id}")
                            {
                                Content = new StringContent($"{{\"fields\":{{\"TotalScore\":{score}}}}}", Encoding.UTF8, "application/json"),
                            };
                            put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                            using var answer = await http.SendAsync(put, stop.Token);
                            if (answer.IsSuccessStatusCode)
                                mine[id] = (token, score);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or JsonException)
                    {
                        // the kill cut the request off: it was never acknowledged
                    }
                    // Reached after a caught exception too, so the writes acknowledged before the
                    // kill are still handed over.
                    return mine;
                })).ToList();
                // Grows from 150 ms to 283 ms (150 + 19 * 7), so the kills land at different
                // moments of the server's work.
                await Task.Delay(150 + cycle * 7);
                // The kill comes before the cancellation: stopping the writers first would end the
                // load, and no request would be cut off midway.
                server.Kill(entireProcessTree: true);
                // The old process must be gone before the next one takes over its port and data
                // directory.
                await server.WaitForExitAsync();
                await stop.CancelAsync();
                foreach (var mine in await Task.WhenAll(writers))
                    foreach (var (id, value) in mine)
                        acknowledged[id] = value;
            }

            using var last = StartServer(started, root, port, database.ConnectionString);
            await WaitHealthy(http);
            // Guards against an empty pass: without acknowledged writes the loop below would check
            // nothing. Up to 160 players (20 cycles of 8) can be recorded, and 20 are enough.
            Assert.True(acknowledged.Count >= Cycles, $"only {acknowledged.Count} players got a write through");
            // Checked only after the last restart, so a write from the first cycle has by now been
            // through all twenty kills.
            foreach (var (id, (token, score)) in acknowledged)
            {
                using var get = new HttpRequestMessage(HttpMethod.Get, $"v1/documents/UsersTable/{id}");
                get.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var answer = await http.SendAsync(get);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
                // A write sent but not answered before the kill may have landed too: never less than acknowledged.
                Assert.True(doc.RootElement.GetProperty("fields").GetProperty("TotalScore").GetInt32() >= score, $"{id} lost writes");
            }
            last.Kill(entireProcessTree: true);
        }
        finally
        {
            // A failed assertion leaves the last one running otherwise.
            foreach (var process in started)
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static Process StartServer(List<Process> started, string root, int port, string? connection)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Playbox.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--content", Path.Combine(root, "content"), "--data-dir", Path.Combine(root, "data"), "--urls", $"http://127.0.0.1:{port}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Null leaves the switch out, and the server is then told only its data directory.
        if (connection is not null)
        {
            info.ArgumentList.Add("--connection");
            info.ArgumentList.Add(connection);
        }
        var process = ChildProcesses.Start(info);
        started.Add(process);
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // Both pipes are read and thrown away; left unread, a full pipe would block the server on
        // its own logging.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitHealthy(HttpClient http)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync("health/ready");
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Until the deadline a refused connection or a timeout only means the server is
                // still starting; after it, the failure is passed on to the test.
                if (DateTime.UtcNow > deadline)
                    throw;
            }
            await Task.Delay(50);
        }
    }

}

/// <summary>
/// xUnit runs the inherited test once for each concrete class; the abstract base is not run by
/// itself.
/// </summary>
public sealed class CrashOnSqlite : CrashTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class CrashOnPostgres : CrashTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
