using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Playbox.Bench.Load;

/// <summary>
/// Score updates at a fixed rate whatever the service answers (an open loop, as wrk2 drives one): request k is due at
/// start + k / rate, is sent then (or at once when the sender is late), and its latency is counted from when it was
/// due, not from when it went out, so time spent queued behind a slow service counts as the player would feel it.
/// </summary>
internal static class OpenLoop
{
    public sealed record Result(double Offered, double Answered, long Ok, long Busy, long Other, long Failed, double P50Ms, double P99Ms,
        double P999Ms, double SendLagP99Ms, long RssBeforeBytes, long RssAfterBytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"offered {Offered,8:N0} req/s  answered 200 {Answered,8:N0}/s  p50 {P50Ms:0.00} ms  p99 {P99Ms:0.00} ms  p99.9 {P999Ms:0.00} ms (from the due time)  " +
            $"503 {Share(Busy):0.0} %  other {Other}  failed {Failed}  sent late p99 {SendLagP99Ms:0.00} ms  RSS {RssBeforeBytes / 1048576.0:0} MB before, {RssAfterBytes / 1048576.0:0} MB after");

        private double Share(long n) => 100.0 * n / Math.Max(1, Ok + Busy + Other + Failed);
    }

    /// <summary>
    /// Raw HTTP/1.1 over <paramref name="connections"/> sockets an instance, each written by one sender and read by one
    /// reader, requests pipelined: the generator costs far less than the service, so the rate it offers is the rate
    /// the service gets, and a request waits for nothing in the tool.
    /// </summary>
    public static async Task<Result> RunAsync(string[] urls, (string Id, string Token)[] players, double rate, int seconds, int connections)
    {
        var total = (long)(rate * seconds);
        var latencies = new double[total];
        var statuses = new int[total];
        var lags = new double[total];
        var ticksPerRequest = Stopwatch.Frequency / rate;
        var senders = Math.Clamp(Environment.ProcessorCount / 4, 2, 8);
        var lines = new List<Line>();
        foreach (var url in urls)
        {
            var uri = new Uri(url);
            for (var c = 0; c < connections; c++)
                lines.Add(await Line.OpenAsync(uri, latencies, statuses));
        }
        // Sender s owns the lines whose index is s modulo the senders, so no two threads write one socket.
        var owned = Enumerable.Range(0, senders).Select(s => lines.Where((_, i) => i % senders == s).ToArray()).ToArray();
        var readers = lines.Select(l => Task.Run(l.ReadAsync)).ToArray();
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        // Threads of their own, not the pool's: the service's requests fill the pool's queue, and a sender waiting
        // behind them would be late for every request it has due.
        var sending = Enumerable.Range(0, senders).Select(s =>
        {
            var thread = new Thread(() =>
            {
                var mine = owned[s];
                var random = new Random(s);
                var turn = 0;
                for (var k = (long)s; k < total; k += senders)
                {
                    var due = start + (long)(k * ticksPerRequest);
                    while (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 1000)
                        Thread.Sleep(1);
                    while (Stopwatch.GetTimestamp() < due)
                        Thread.SpinWait(20);
                    // Late: sent at once, still counted from when it was due.
                    lags[k] = (Stopwatch.GetTimestamp() - due) * 1000.0 / Stopwatch.Frequency;
                    var player = players[k % players.Length];
                    mine[turn++ % mine.Length].Send(k, due, player.Id, player.Token, random.Next(0, 2_000_000_000));
                }
            }) { IsBackground = true, Name = "open-loop-sender-" + s, Priority = ThreadPriority.AboveNormal };
            thread.Start();
            return thread;
        }).ToArray();
        foreach (var thread in sending)
            thread.Join();
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 30;
        while (lines.Any(l => l.Waiting > 0) && Stopwatch.GetTimestamp() < deadline)
            await Task.Delay(10);
        var elapsed = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        foreach (var l in lines)
            l.Dispose();
        await Task.WhenAll(readers);

        var ok = Enumerable.Range(0, (int)total).Where(i => statuses[i] == 200).Select(i => latencies[i]).ToArray();
        Array.Sort(ok);
        Array.Sort(lags);
        return new Result(rate, ok.Length / elapsed, ok.Length, statuses.Count(x => x == 503), statuses.Count(x => x is > 0 and not 200 and not 503),
            statuses.Count(x => x == 0), Quantile(ok, 0.5), Quantile(ok, 0.99), Quantile(ok, 0.999), Quantile(lags, 0.99), 0, 0);
    }

    /// <summary>One connection: requests go out in order, so answers come back in the same order.</summary>
    private sealed class Line(System.Net.Sockets.Socket socket, string authority, double[] latencies, int[] statuses) : IDisposable
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<(long K, long Due)> _sent = new();
        private readonly StringBuilder _request = new(512);
        private int _waiting;

        public int Waiting => Volatile.Read(ref _waiting);

        public static async Task<Line> OpenAsync(Uri uri, double[] latencies, int[] statuses)
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(uri.Host, uri.Port);
            return new Line(socket, uri.Authority, latencies, statuses);
        }

        public void Send(long k, long due, string id, string token, int score)
        {
            var body = "{\"fields\":{\"MemoryHighScore\":" + score.ToString(CultureInfo.InvariantCulture) + "}}";
            _request.Clear().Append("PATCH /v1/documents/UsersTable/").Append(id).Append(" HTTP/1.1\r\nHost: ").Append(authority)
                .Append("\r\nAuthorization: Bearer ").Append(token).Append("\r\nContent-Type: application/json\r\nContent-Length: ")
                .Append(body.Length).Append("\r\n\r\n").Append(body);
            _sent.Enqueue((k, due));
            Interlocked.Increment(ref _waiting);
            try
            {
                socket.Send(Encoding.ASCII.GetBytes(_request.ToString()));
            }
            catch (System.Net.Sockets.SocketException)
            {
                // A closed line: its requests stay unanswered, counted as failed.
            }
        }

        public async Task ReadAsync()
        {
            var buffer = new byte[1 << 16];
            var length = 0;
            try
            {
                while (true)
                {
                    if (length == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    var read = await socket.ReceiveAsync(buffer.AsMemory(length), System.Net.Sockets.SocketFlags.None);
                    if (read == 0)
                        return;
                    length += read;
                    var used = 0;
                    while (TryAnswer(buffer.AsSpan(used, length - used), out var size, out var status))
                    {
                        used += size;
                        var now = Stopwatch.GetTimestamp();
                        if (_sent.TryDequeue(out var sent))
                        {
                            statuses[sent.K] = status;
                            latencies[sent.K] = (now - sent.Due) * 1000.0 / Stopwatch.Frequency;
                            Interlocked.Decrement(ref _waiting);
                        }
                    }
                    buffer.AsSpan(used, length - used).CopyTo(buffer);
                    length -= used;
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
            {
            }
        }

        /// <summary>A whole answer at the start of <paramref name="data"/>: its size and status.</summary>
        private static bool TryAnswer(ReadOnlySpan<byte> data, out int size, out int status)
        {
            size = status = 0;
            var end = data.IndexOf("\r\n\r\n"u8);
            if (end < 0 || data.Length < 12)
                return false;
            status = (data[9] - '0') * 100 + (data[10] - '0') * 10 + (data[11] - '0');
            var head = data[..end];
            var at = IndexOfIgnoreCase(head, "\r\ncontent-length:"u8);
            var bodyLength = 0;
            if (at >= 0)
            {
                var i = at + 17;
                while (i < head.Length && head[i] == ' ') i++;
                while (i < head.Length && head[i] is >= (byte)'0' and <= (byte)'9') bodyLength = bodyLength * 10 + (head[i++] - '0');
            }
            size = end + 4 + bodyLength;
            return data.Length >= size;
        }

        private static int IndexOfIgnoreCase(ReadOnlySpan<byte> text, ReadOnlySpan<byte> lower)
        {
            for (var i = 0; i + lower.Length <= text.Length; i++)
            {
                var match = true;
                for (var j = 0; j < lower.Length && match; j++)
                    match = (text[i + j] | 0x20) == (lower[j] | 0x20);
                if (match) return i;
            }
            return -1;
        }

        public void Dispose() => socket.Dispose();
    }

    private static double Quantile(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : Program.At(sorted, q);

    /// <summary>Resident memory of this process, where the service runs (the generator runs in a process of its own).</summary>
    public static long Rss()
    {
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    /// <summary>
    /// Runs the generator in a process of its own, so neither waits on the other's collector or threads, and gives
    /// its result with this process's resident memory before and after.
    /// </summary>
    public static async Task<Result> RunApartAsync(string[] urls, string playerFile, double rate, int seconds, int connections)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(OpenLoop).Assembly.Location, "open-loop-client", playerFile, rate.ToString("R", CultureInfo.InvariantCulture),
                     seconds.ToString(CultureInfo.InvariantCulture), connections.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        foreach (var url in urls)
            info.ArgumentList.Add(url);
        var before = Rss();
        using var client = Process.Start(info) ?? throw new InvalidOperationException("the open-loop client did not start");
        var output = await client.StandardOutput.ReadToEndAsync();
        await client.WaitForExitAsync();
        var after = Rss();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the open-loop client printed no result:\n" + output);
        var v = line.Split(' ').Skip(1).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Result(v[0], v[1], (long)v[2], (long)v[3], (long)v[4], (long)v[5], v[6], v[7], v[8], v[9], before, after);
    }

    /// <summary>The generator's own process: "open-loop-client PLAYERS RATE SECONDS CONNECTIONS URL...".</summary>
    public static async Task<int> ClientMainAsync(string[] args)
    {
        var players = (await File.ReadAllLinesAsync(args[1])).Select(l => l.Split('\t')).Select(p => (p[0], p[1])).ToArray();
        var r = await RunAsync(args[5..], players, double.Parse(args[2], CultureInfo.InvariantCulture),
            int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {r.Offered:R} {r.Answered:R} {r.Ok} {r.Busy} {r.Other} {r.Failed} {r.P50Ms:R} {r.P99Ms:R} {r.P999Ms:R} {r.SendLagP99Ms:R}"));
        return 0;
    }
}
