/*
 * Runs the server as a console process and maps the outcome to an exit code. Main sets defaults,
 * lets Apply lay each command-line pair over them, and only then falls back to the environment for
 * the connection string. Bad arguments print the reason with the usage and give 2; a start failure
 * that StartFailure.Describe can word gives 1. Once started, Main sleeps until Ctrl+C or SIGTERM
 * cancels one shared token, then stops the server and returns 0.
 */
using System.Runtime.InteropServices;

namespace Playbox.Server;

/// <summary>Runs the service alone: --content DIR --data-dir DIR --urls URL [--connection STRING] (or PLAYBOX_CONNECTION) [--trusted-proxy IP]....</summary>
public static class Program
{
    private const string Usage = "usage: Playbox.Server [--content DIR] [--data-dir DIR] [--urls URL] [--connection STRING] [--trusted-proxy IP]...\n" +
        "  [--management-port N | --management-urls URL] [--metrics-token-file FILE] [--max-connections N] [--max-connections-per-address N]\n" +
        "  [--write-queue N] [--lock-wait-ms N] [--statement-timeout-ms N] [--signup-burst N] [--signups-per-hour N]\n" +
        "  [--analytics-per-address-per-hour N] [--analytics-max-rows N]";

    public static async Task<int> Main(string[] args)
    {
        var options = new ServerOptions { ContentRoot = "content", DataDir = "data", Urls = "http://127.0.0.1:5080" };
        // On its own the service is operated: metrics for the scraper, a flood cannot fill the disk with log lines, and
        // many players share the rankings, so each nickname names one of them.
        options.Metrics = true;
        options.RequestLogLinesPerSecond = 50;
        options.UniqueNicknames = true;
        // Read from a file or the environment, never the command line, which every user of the machine can list.
        options.MetricsToken = Environment.GetEnvironmentVariable("PLAYBOX_METRICS_TOKEN") is { Length: > 0 } envToken ? envToken : null;
        for (var i = 0; i < args.Length; i++)
        {
            // Options come strictly in name/value pairs, so a flag without a value would need its
            // own handling here and at the extra i++ below. A name in last place gets null.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            // Set beforehand for the null case, where the short-circuit skips Apply: a trailing
            // "--urls" reports "--urls needs a value". Otherwise Apply overwrites it.
            var error = $"{args[i]} needs a value";
            if (value is null || !Apply(options, args[i], value, out error))
            {
                await Console.Error.WriteLineAsync(error + "\n" + Usage);
                return 2;
            }
            i++;
        }
        // Assigned only while still null, so --connection wins over the environment; with neither,
        // null selects SQLite.
        options.ConnectionString ??= Environment.GetEnvironmentVariable("PLAYBOX_CONNECTION");
        options.LogSink = Console.WriteLine;

        using var stop = new CancellationTokenSource();
        // Cancel = true stops the runtime from ending the process at once, which leaves Main time
        // to reach StopAsync.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        // The registration must stay referenced while the server runs, because disposing it
        // removes the handler.
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });

        RunningServer server;
        // The filter catches only failures that Describe can word; for others it returns null and
        // the exception leaves Main with its stack trace.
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
            // This wait can end only by cancellation, so the exception caught below is the normal
            // signal to shut down.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }

    private static bool Apply(ServerOptions options, string name, string value, out string error)
    {
        error = "";
        // NumberStyles.None takes digits alone, so "-5", "+5" and "1 000" fail, as do "0" and
        // 3000000000, which overflows an int. The exception is caught below and becomes the error
        // text.
        int Count() => int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"{name} takes a whole number above 0");
        try
        {
            switch (name)
            {
                case "--content": options.ContentRoot = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--urls": options.Urls = value; break;
                case "--connection": options.ConnectionString = value; break;
                case "--trusted-proxy":
                    // Repeating this option adds another address, while repeating a plain setting
                    // replaces the earlier value.
                    options.TrustedProxies.Add(System.Net.IPAddress.TryParse(value, out var proxy) ? proxy : throw new FormatException($"{name} takes an IP address"));
                    break;
                case "--management-urls": options.ManagementUrls = value; break;
                case "--management-port": options.ManagementUrls = "http://127.0.0.1:" + Count().ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                // Trim drops the newline editors leave at the end of a file, which would otherwise
                // belong to the token. It replaces a token from the environment, read earlier.
                case "--metrics-token-file": options.MetricsToken = File.ReadAllText(value).Trim(); break;
                case "--max-connections": options.MaxConnections = Count(); break;
                case "--max-connections-per-address": options.MaxConnectionsPerAddress = Count(); break;
                case "--write-queue": options.WriteQueueLimit = Count(); break;
                case "--lock-wait-ms": options.LockWait = TimeSpan.FromMilliseconds(Count()); break;
                case "--statement-timeout-ms": options.StatementTimeout = TimeSpan.FromMilliseconds(Count()); break;
                case "--signup-burst": options.AnonymousSignupBurst = Count(); break;
                case "--signups-per-hour": options.AnonymousSignupsPerHour = Count(); break;
                case "--analytics-per-address-per-hour": options.AnalyticsEventsPerAddressPerHour = Count(); break;
                case "--analytics-max-rows": options.AnalyticsMaxRows = Count(); break;
                default: error = "unknown option " + name; return false;
            }
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // A FormatException thrown here already names the option, while a file error gets the
            // option, path and exception type added.
            error = e is FormatException ? e.Message : $"{name}: cannot read {value} ({e.GetType().Name})";
            return false;
        }
    }
}
