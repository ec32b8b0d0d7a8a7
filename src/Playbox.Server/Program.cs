using System.Runtime.InteropServices;

namespace Playbox.Server;

/// <summary>Runs the service alone: --content DIR --data-dir DIR --urls URL [--connection STRING] (or PLAYBOX_CONNECTION) [--trusted-proxy IP]....</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new ServerOptions { ContentRoot = "content", DataDir = "data", Urls = "http://127.0.0.1:5080" };
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value is not null: options.ContentRoot = value; i++; break;
                case "--data-dir" when value is not null: options.DataDir = value; i++; break;
                case "--urls" when value is not null: options.Urls = value; i++; break;
                case "--connection" when value is not null: options.ConnectionString = value; i++; break;
                case "--trusted-proxy" when value is not null && System.Net.IPAddress.TryParse(value, out var proxy):
                    options.TrustedProxies.Add(proxy);
                    i++;
                    break;
                default:
                    await Console.Error.WriteLineAsync("usage: Playbox.Server [--content DIR] [--data-dir DIR] [--urls URL] [--connection STRING] [--trusted-proxy IP]...");
                    return 2;
            }
        }
        options.ConnectionString ??= Environment.GetEnvironmentVariable("PLAYBOX_CONNECTION");
        options.LogSink = Console.WriteLine;
        // On its own the service is operated: metrics for the scraper, and a flood cannot fill the disk with log lines.
        options.Metrics = true;
        options.RequestLogLinesPerSecond = 50;
        options.UniqueNicknames = true;

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });

        RunningServer server;
        try
        {
            server = await PlayboxServer.StartAsync(options, stop.Token);
        }
        catch (Exception e) when (StartFailure.Describe(e) is { } reason)
        {
            await Console.Error.WriteLineAsync("Playbox.Server: " + reason);
            return 1;
        }
        await using var running = server;
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }
}
