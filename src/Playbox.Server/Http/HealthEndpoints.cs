using Microsoft.AspNetCore.Http;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

/// <summary>
/// "/health" and "/health/live" say the process answers and touch nothing else; "/health/ready" also asks the
/// database, so a load balancer sends no players to an instance whose database is gone.
/// </summary>
internal sealed class HealthEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state)
    {
        var e = new HealthEndpoints(state);
        routes.Get("/health", Live).Get("/health/live", Live).Get("/health/ready", e.Ready);
        if (state.Options.Metrics)
            routes.Get("/metrics", e.Metrics);
    }

    /// <summary>
    /// To a caller on this host, or with the metrics token. A request relayed by a proxy on this host is not a local
    /// caller: it carries forwarding headers (or, from a trusted proxy, the player's own address).
    /// </summary>
    private Task Metrics(HttpContext ctx)
    {
        var local = ctx.Connection.RemoteIpAddress is { } ip && System.Net.IPAddress.IsLoopback(ip)
            && !ctx.Request.Headers.ContainsKey("X-Forwarded-For") && !ctx.Request.Headers.ContainsKey("Forwarded");
        if (!local && !HasMetricsToken(ctx))
            throw ApiException.Forbidden("metrics are served to this host, or with the metrics token");
        return state.Metrics.Write(ctx);
    }

    private bool HasMetricsToken(HttpContext ctx)
    {
        if (state.Options.MetricsToken is not { Length: > 0 } expected || !ServerState.TryGetBearer(ctx, out var token))
            return false;
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(token), System.Text.Encoding.UTF8.GetBytes(expected));
    }

    private static Task Live(HttpContext ctx) => Status(ctx, 200, "ok");

    private static readonly byte[] LiveBody = "{\"status\":\"ok\"}"u8.ToArray();

    /// <summary>A GET of "/health" or "/health/live" on either listener: answered by <see cref="WriteLiveAsync"/> alone.</summary>
    public static bool IsLiveCheck(HttpContext ctx) =>
        HttpMethods.IsGet(ctx.Request.Method) && ctx.Request.Path.Value is "/health" or "/health/live";

    /// <summary>What <see cref="Live"/> answers, without a writer: the same bytes every time.</summary>
    public static Task WriteLiveAsync(HttpContext ctx)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = LiveBody.Length;
        return ctx.Response.Body.WriteAsync(LiveBody).AsTask();
    }

    private async Task Ready(HttpContext ctx)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await state.Store.PingAsync(timeout.Token);
            // Ready means a player's write would succeed now, not only that the database answers.
            await state.Store.ProbeWriteAsync(timeout.Token);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            state.Log($"level=warn msg=\"not ready\" reason={StoreErrors.Describe(e)}");
            ctx.Response.Headers.RetryAfter = "1";
            await Status(ctx, 503, e is StoreBusyException ? "database busy" : "database unavailable");
            return;
        }
        await Status(ctx, 200, "ready");
    }

    private static Task Status(HttpContext ctx, int code, string status) => HttpJson.WriteAsync(ctx, code, w =>
    {
        w.WriteStartObject();
        w.WriteString("status", status);
        w.WriteEndObject();
    });
}
