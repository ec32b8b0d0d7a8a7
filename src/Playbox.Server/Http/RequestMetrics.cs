/*
 * Counts answered requests and their durations in memory and renders them as text on demand. The
 * outermost middleware calls Record when a request is over and its status is known, and Record
 * adds the duration to the Series for that route, method and status. Write reads those live Series
 * objects while other requests may be adding to them, hence the interlocked reads and writes.
 * Nothing is reset, so totals run from the creation of the instance.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Playbox.Server.Http;

/// <summary>Request counts and latencies per route, method and status, served in the Prometheus text format.</summary>
internal sealed class RequestMetrics
{
    /// <summary>
    /// Upper bounds in seconds; they must stay ascending, because Add takes the first bound that
    /// fits and Write sums from the lowest up.
    /// </summary>
    private static readonly double[] Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5];

    private readonly ConcurrentDictionary<(string Route, string Method, int Status), Series> _series = new();

    public void Record(HttpContext ctx, double seconds)
    {
        // The route pattern, not the path: ids and file names would make a series per player.
        var route = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
        // "unmatched" covers requests that got no endpoint, such as those the rate limiter refuses
        // before routing runs.
        var series = _series.GetOrAdd((route, ctx.Request.Method, ctx.Response.StatusCode), _ => new Series());
        series.Add(seconds);
    }

    public Task Write(HttpContext ctx)
    {
        var text = new StringBuilder(4096);
        text.Append("# HELP playbox_http_requests_total Requests answered.\n# TYPE playbox_http_requests_total counter\n");
        // One array feeds both loops, so the counter and the histogram list the same series even
        // if a new one appears meanwhile.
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
                // Add counts a request in one bucket only, while the format wants each le to
                // include all smaller ones, hence the running sum.
                cumulative += Interlocked.Read(ref s.BucketCounts[i]);
                text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_bucket{{{labels},le=\"{Buckets[i]}\"}} {cumulative}\n");
            }
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_bucket{{{labels},le=\"+Inf\"}} {s.Count}\n");
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_sum{{{labels}}} {s.SumSeconds}\n");
            text.Append(CultureInfo.InvariantCulture, $"playbox_http_request_duration_seconds_count{{{labels}}} {s.Count}\n");
        }
        ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        return ctx.Response.WriteAsync(text.ToString());
    }

    private static string Labels((string Route, string Method, int Status) key) =>
        string.Create(CultureInfo.InvariantCulture, $"route=\"{Escape(key.Route)}\",method=\"{key.Method}\",status=\"{key.Status}\"");

    /// <summary>
    /// Backslashes go first; otherwise the ones added before quotes would be doubled too.
    /// </summary>
    private static string Escape(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    private sealed class Series
    {
        public readonly long[] BucketCounts = new long[Buckets.Length];
        private long _count;
        private long _sumMicroseconds;

        public long Count => Interlocked.Read(ref _count);
        public double SumSeconds => Interlocked.Read(ref _sumMicroseconds) / 1e6;

        public void Add(double seconds)
        {
            // 0.003 s lands at index 2 (0.005). Above 5 s the index is -1, and the request shows
            // only in +Inf, which Write takes from Count.
            var i = Array.FindIndex(Buckets, b => seconds <= b);
            if (i >= 0)
                Interlocked.Increment(ref BucketCounts[i]);
            Interlocked.Increment(ref _count);
            // Whole microseconds let the sum be an interlocked long; 0.0123456 s adds 12345.
            Interlocked.Add(ref _sumMicroseconds, (long)(seconds * 1e6));
        }
    }
}
