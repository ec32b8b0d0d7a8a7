/*
 * Keeps per-request counters in memory and renders them as text when scraped. Record turns a
 * finished request into a route, method and status key, finds or creates the Series for it, and
 * adds the elapsed seconds. Write walks those series, prints the counts and then the histograms,
 * and lets the Gauges callback append its own lines before the response is sent. Requests and
 * scrapes may overlap: the dictionary is concurrent and the numbers in a Series change through
 * Interlocked, so no lock is held.
 */
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

/// <summary>Request counts and latencies per route, method and status, served in the Prometheus text format.</summary>
internal sealed class RequestMetrics
{
    /// <summary>
    /// Upper bounds in seconds. They must stay ascending, because Series.Add stops at the first
    /// bound that fits and Write sums the slots in this order.
    /// </summary>
    private static readonly double[] Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5];

    /// <summary>Methods with a series of their own; any other is "other", so made-up methods cannot add series.</summary>
    private static readonly FrozenSet<string> Methods = FrozenSet.Create(StringComparer.Ordinal, "GET", "HEAD", "POST", "PUT", "PATCH", "DELETE", "OPTIONS");

    /// <summary>Statuses the service itself answers; any other (a transport's 408, 431, ...) is counted by its class.</summary>
    private static readonly FrozenDictionary<int, string> ApiStatuses = new[] { 200, 400, 401, 403, 404, 405, 409, 413, 429, 500, 503 }
        .ToFrozenDictionary(code => code, code => code.ToString(CultureInfo.InvariantCulture));

    /// <summary>"1xx" to "5xx", made once: the label is taken on every request.</summary>
    private static readonly string[] StatusClasses = ["1xx", "2xx", "3xx", "4xx", "5xx"];

    /// <summary>
    /// Entries are not removed, so memory and scrape size grow with the distinct keys; each part of
    /// the key has to come from a small set of values.
    /// </summary>
    private readonly ConcurrentDictionary<(string Route, string Method, string Status), Series> _series = new();

    /// <summary>Further lines of the scrape (connections, queues), written after the request series.</summary>
    public Action<StringBuilder>? Gauges { get; set; }

    /// <summary><paramref name="route"/>: the pattern of a request answered before routing, which has no endpoint.</summary>
    public void Record(HttpContext ctx, double seconds, string? route = null)
    {
        // The route pattern, not the path: ids and file names would make a series per player.
        route ??= (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
        // The comparison is ordinal, so "get" in lower case is counted as "other".
        var method = Methods.TryGetValue(ctx.Request.Method, out var known) ? known : "other";
        // Read at the time of the call, so Record has to run after the final status is set.
        var code = ctx.Response.StatusCode;
        var status = ApiStatuses.TryGetValue(code, out var text) ? text : StatusClass(code);
        // Under a race the factory may run twice, but both callers get the one stored Series and
        // no count is lost.
        var series = _series.GetOrAdd((route, method, status), _ => new Series());
        series.Add(seconds);
    }

    /// <summary>
    /// 408 gives 408 / 100 - 1 = 3, "4xx". The range check keeps the index within 0 to 4.
    /// </summary>
    private static string StatusClass(int code) => code is >= 100 and < 600 ? StatusClasses[code / 100 - 1] : "other";

    public Task Write(HttpContext ctx)
    {
        var text = new StringBuilder(4096);
        text.Append("# HELP playbox_http_requests_total Requests answered.\n# TYPE playbox_http_requests_total counter\n");
        // One snapshot for both loops, so both metrics list the same series. The Series objects in
        // it are live, and their numbers can still rise while the text is built.
        var snapshot = _series.ToArray();
        foreach (var (key, s) in snapshot)
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_requests_total{{{Labels(key)}}} {s.Count}\n");
        text.Append("# HELP playbox_http_request_duration_seconds Time to answer.\n# TYPE playbox_http_request_duration_seconds histogram\n");
        foreach (var (key, s) in snapshot)
        {
            var labels = Labels(key);
            long cumulative = 0;
            for (var i = 0; i < Buckets.Length; i++)
            {
                // Slots hold separate counts, while an "le" bucket includes all faster requests.
                // Slots 2, 0, 3 are printed as 2, 2, 5.
                cumulative += Interlocked.Read(ref s.BucketCounts[i]);
                text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_bucket{{{labels},le=\"{Buckets[i]}\"}} {cumulative}\n");
            }
            // Taken from Count, since a request slower than the last bound is in no slot.
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_bucket{{{labels},le=\"+Inf\"}} {s.Count}\n");
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_sum{{{labels}}} {s.SumSeconds}\n");
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_count{{{labels}}} {s.Count}\n");
        }
        Gauges?.Invoke(text);
        ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        return ctx.Response.WriteAsync(text.ToString());
    }

    /// <summary>The connection caps and the write queues, as gauges and counters of fixed names.</summary>
    public static void WriteGauges(StringBuilder text, ConnectionLimits connections, IPlayboxStore store)
    {
        // The blank line before the closing quotes ends the text with a newline, so the first
        // queue row starts on its own line.
        text.Append(CultureInfo.InvariantCulture, $"""
            # HELP playbox_connections_open Connections open on the players' listeners.
            # TYPE playbox_connections_open gauge
            playbox_connections_open {connections.Open}
            # HELP playbox_connections_max The cap on connections open at once, in all and per address.
            # TYPE playbox_connections_max gauge
            playbox_connections_max{"{"}cap="total"{"}"} {connections.Max}
            playbox_connections_max{"{"}cap="address"{"}"} {connections.PerAddress}
            # HELP playbox_connections_refused_total Connections closed at once for a cap.
            # TYPE playbox_connections_refused_total counter
            playbox_connections_refused_total{"{"}cap="total"{"}"} {connections.RefusedTotal}
            playbox_connections_refused_total{"{"}cap="address"{"}"} {connections.RefusedAddress}
            # HELP playbox_write_queue Writes waiting in a store queue; past its limit a write answers 503.
            # TYPE playbox_write_queue gauge

            """);
        // Another kind of store gets no rows, just the HELP and TYPE lines above.
        var queues = store switch
        {
            SqliteStore sqlite => [("writes", sqlite.QueuedWrites)],
            PostgresStore postgres => new (string, int)[] { ("documents", postgres.QueuedDocumentWrites), ("other", postgres.PendingWrites) },
            _ => [],
        };
        foreach (var (queue, depth) in queues)
            text.Append(CultureInfo.InvariantCulture, $"playbox_write_queue{{queue=\"{queue}\"}} {depth}\n");
    }

    /// <summary>
    /// Only the route is escaped: Record picks method and status from fixed strings without quotes
    /// or backslashes.
    /// </summary>
    private static string Labels((string Route, string Method, string Status) key) =>
        string.Create(CultureInfo.InvariantCulture, $"route=\"{Escape(key.Route)}\",method=\"{key.Method}\",status=\"{key.Status}\"");

    /// <summary>
    /// Backslashes go first; otherwise the one added before a quote would itself be doubled.
    /// </summary>
    private static string Escape(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    private sealed class Series
    {
        public readonly long[] BucketCounts = new long[Buckets.Length];
        private long _count;
        /// <summary>
        /// Whole microseconds, so that Interlocked.Add can sum them without a lock.
        /// </summary>
        private long _sumMicroseconds;

        public long Count => Interlocked.Read(ref _count);
        public double SumSeconds => Interlocked.Read(ref _sumMicroseconds) / 1e6;

        public void Add(double seconds)
        {
            // 0.003 passes 0.001 and 0.0025 and stops at index 2 (0.005). A time equal to a bound
            // belongs to that bound, as "le" requires; 7 seconds runs off the end and reaches only
            // the count and the sum.
            var i = 0;
            while (i < Buckets.Length && seconds > Buckets[i])
                i++;
            if (i < Buckets.Length)
                Interlocked.Increment(ref BucketCounts[i]);
            Interlocked.Increment(ref _count);
            Interlocked.Add(ref _sumMicroseconds, (long)(seconds * 1e6));
        }
    }
}
