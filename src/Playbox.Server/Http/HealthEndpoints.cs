using Microsoft.AspNetCore.Http;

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
            routes.Get("/metrics", state.Metrics.Write);
    }

    private static Task Live(HttpContext ctx) => Status(ctx, 200, "ok");

    private async Task Ready(HttpContext ctx)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await state.Store.PingAsync(timeout.Token);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            state.Log($"level=warn msg=\"not ready\" reason={e.GetType().Name}");
            ctx.Response.Headers.RetryAfter = "1";
            await Status(ctx, 503, "database unavailable");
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
