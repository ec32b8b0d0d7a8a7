using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Playbox.Tests.Shared;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>
/// A flood of connections above the process's open-file limit, from many addresses and one: the service (a child
/// process with a lowered limit) stays alive, its management port answers fast throughout, a connection opened before
/// keeps working, and it accepts again once the flood is gone.
/// </summary>
public abstract class ConnectionFloodTests
{
    protected abstract StoreKind Store { get; }

    private const int FileLimit = 512;
    private const int Flood = 2000;

    [SkippableFact]
    public async Task A_flood_above_the_open_file_limit_leaves_the_service_alive_and_it_accepts_again_after()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the open-file limit is set through the shell's ulimit");
        await using var database = await TestDatabase.CreateAsync(Store);
        var root = Path.Combine(Path.GetTempPath(), "playbox-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content"));
        await File.WriteAllTextAsync(Path.Combine(root, "content", "catalogue.json"), TestServer.CatalogueJson);
        var (port, managementPort) = (Playbox.Tests.Shared.LoopbackPorts.Free(), Playbox.Tests.Shared.LoopbackPorts.Free());
        var output = new StringBuilder();
        using var server = StartServer(root, port, managementPort, database.ConnectionString, output);
        var flood = new List<Socket>();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
            using var management = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{managementPort}/"), Timeout = TimeSpan.FromSeconds(10) };
            await WaitUntil(async () => await StatusAsync(http, "health") == 200, server, output, "the service to start");
            Assert.Contains("max_connections=", output.ToString(), StringComparison.Ordinal);

            // One player's connection, open before the flood, kept alive by the handler.
            using var player = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}/"),
                Timeout = TimeSpan.FromSeconds(10),
            };
            Assert.Equal(200, await StatusAsync(player, "v1/rankings/TotalScore"));

            // Idle connections from 20 loopback addresses, more than the limit in all and than each address may hold.
            // A busy machine can turn some connects away (another process's flood, say): top up a few times.
            for (var round = 0; round < 3 && flood.Count < Flood; round++)
            {
                var opening = Enumerable.Range(flood.Count, Flood - flood.Count).Select(i => Open(IPAddress.Parse($"127.0.1.{i % 20 + 1}"), port)).ToList();
                foreach (var socket in await Task.WhenAll(opening))
                    if (socket is not null)
                        flood.Add(socket);
            }
            Assert.True(flood.Count > FileLimit, $"only {flood.Count} connections were opened; the others: {string.Join(", ", Refusals.Select(r => r.Key + " " + r.Value))}");

            Assert.False(server.HasExited, "the service died in the flood:\n" + output);
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                Assert.Equal(200, await StatusAsync(management, "health"));
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Assert.True(times[2] < 50, $"/health on the management port took {string.Join(", ", times.Select(t => t.ToString("0.0")))} ms");
            Assert.Equal(200, await StatusAsync(player, "v1/rankings/TotalScore"));

            foreach (var socket in flood)
                socket.Dispose();
            flood.Clear();
            // Each try on a connection of its own: a pooled one from before the flood would pass before the service has
            // seen the flood's connections close.
            await WaitUntil(async () =>
            {
                using var fresh = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
                return await StatusAsync(fresh, "health") == 200;
            }, server, output, "new connections to be accepted after the flood");
            using var signUp = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
            var answer = await signUp.PostAsync("v1/auth/anonymous", null);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.False(server.HasExited);
        }
        finally
        {
            foreach (var socket in flood)
                socket.Dispose();
            if (!server.HasExited)
                server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A connection from <paramref name="from"/>, or null when the service refused it or the connect timed out.</summary>
    // Why connects of the flood failed, for the message when too few got through.
    private static readonly Dictionary<string, int> Refusals = new();

    private static async Task<Socket?> Open(IPAddress from, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            var reason = e is SocketException se ? se.SocketErrorCode.ToString() : "timed out";
            lock (Refusals)
                Refusals[reason] = Refusals.GetValueOrDefault(reason) + 1;
            socket.Dispose();
            return null;
        }
    }

    private static async Task<int> StatusAsync(HttpClient http, string path)
    {
        try
        {
            using var answer = await http.GetAsync(path);
            return (int)answer.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }

    private static async Task WaitUntil(Func<Task<bool>> condition, Process server, StringBuilder output, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!await condition())
        {
            if (server.HasExited)
                Assert.Fail($"the service exited ({server.ExitCode}) waiting for {what}:\n{output}");
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}:\n{output}");
            await Task.Delay(100);
        }
    }

    private static Process StartServer(string root, int port, int managementPort, string? connection, StringBuilder output)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Playbox.Server.dll");
        var arguments = new List<string>
        {
            dll, "--content", Path.Combine(root, "content"), "--data-dir", Path.Combine(root, "data"),
            "--urls", $"http://127.0.0.1:{port}", "--management-urls", $"http://127.0.0.1:{managementPort}",
        };
        if (connection is not null)
            arguments.AddRange(["--connection", connection]);
        // The lowered limit is the child's own: "ulimit" in the shell that then becomes the service.
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"ulimit -n {FileLimit} && exec dotnet \"$@\"");
        info.ArgumentList.Add("sh");
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        var process = ChildProcesses.Start(info);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

}

public sealed class ConnectionFloodOnSqlite : ConnectionFloodTests
{
    protected override StoreKind Store => StoreKind.Sqlite;
}

public sealed class ConnectionFloodOnPostgres : ConnectionFloodTests
{
    protected override StoreKind Store => StoreKind.Postgres;
}
