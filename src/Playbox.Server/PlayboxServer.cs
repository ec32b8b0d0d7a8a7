using System.Diagnostics;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Playbox.Server.Documents;
using Playbox.Server.Http;
using Playbox.Server.Storage;

namespace Playbox.Server;

public static class PlayboxServer
{
    /// <summary>Opens the store, seeds the catalogue and starts listening; returns once the server accepts requests.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var started = Stopwatch.GetTimestamp();
        var state = new ServerState(options, CreateLog(options));
        var log = state.Log;
        // Opening the database and building the web host are independent; doing them side by side halves start-up.
        var storeTask = Task.Run(() => OpenStoreAsync(options, log, ct), ct);
        WebApplication? app = null;
        try
        {
            app = Build(state);
            state.Store = await storeTask;
            state.Connections.Measure(options);
            state.Metrics.Gauges = text => RequestMetrics.WriteGauges(text, state.Connections, state.Store);
            await app.StartAsync(ct);

            var server = new RunningServer(app, state, state.Listeners.FirstAddress() ?? app.Urls.First().TrimEnd('/') + "/",
                state.ManagementListeners?.FirstAddress());
            log(string.Create(CultureInfo.InvariantCulture,
                $"level=info msg=listening url={server.BaseAddress} management={server.ManagementAddress ?? "-"} {state.Connections.Describe()} startup_ms={Stopwatch.GetElapsedTime(started).TotalMilliseconds:0}"));
            server.StartPurging();
            return server;
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync();
            if (storeTask.IsCompletedSuccessfully)
                storeTask.Result.Dispose();
            else
                await storeTask.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
            throw;
        }
    }

    /// <summary>Creates the schema and reseeds the catalogue before the server listens.</summary>
    private static async Task<IPlayboxStore> OpenStoreAsync(ServerOptions options, Action<string> log, CancellationToken ct)
    {
        var store = StoreFactory.Create(options.ConnectionString, options.DataDir, options.ScoreFields, options.StoreLimits);
        try
        {
            await store.InitializeAsync(ct);
            await store.ReplaceCollectionsAsync(CatalogueLoader.Load(options.ContentRoot, log), ct);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static WebApplication Build(ServerState state)
    {
        var options = state.Options;
        // The empty builder reads no appsettings or environment, so an embedding app's settings cannot leak in, and it starts fast.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            state.Listeners = Listeners.Listen(k, options.Urls, o => o.Use(state.Connections.Wrap));
            if (!string.IsNullOrWhiteSpace(options.ManagementUrls))
                state.ManagementListeners = Listeners.Listen(k, options.ManagementUrls, o => o.Use(next => connection =>
                {
                    connection.Items[ServerState.ManagementItem] = true;
                    return next(connection);
                }), ownEndPoints: true);
        });
        // A request runs on the thread that read it and its answer is sent from the thread that wrote it, instead of
        // each hopping through the transport's queues and the thread pool: under load those hops were most of a short
        // request's time (the top-50 ranking answered about a third more). No handler blocks a thread for long: every
        // wait (the database, the writers' queues, files) is awaited.
        builder.Services.Configure<SocketTransportOptions>(o => o.UnsafePreferInlineScheduling = true);
        // After Kestrel's own: the last transport registered is the one used.
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new LimitedTransportFactory(
            new SocketTransportFactory(services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>()),
            state.Connections, endPoint => state.ManagementListeners?.EndPoints.Contains(endPoint) == true));
        // Signals belong to whoever runs the service (the app, or Program): a console lifetime would take them and
        // only ask the host to stop, which nothing waits on.
        builder.Services.AddSingleton<IHostLifetime, NoLifetime>();
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies)
                forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        // The liveness check a load balancer sends many times a second answers before the rate limiter and routing.
        app.Use(next => ctx => HealthEndpoints.IsLiveCheck(ctx) ? AnswerLiveAsync(ctx, state) : HandleAsync(ctx, next, state));
        // The framework's rate-limiting middleware keeps a limiter of its own with a 100 ms heartbeat, even with no
        // endpoint policies; this one limits every request the same way and keeps no timer.
        var limiter = CreateLimiter(state);
        app.Use(next => ctx => LimitAsync(ctx, next, limiter));
        app.UseRouting();
        MapRoutes(app, state);
        return app;
    }

    private static void MapRoutes(WebApplication app, ServerState state)
    {
        var routes = new Routes(app);
        HealthEndpoints.Map(routes, state);
        StorageEndpoints.Map(routes, state);
        AuthEndpoints.Map(routes, state);
        DocumentEndpoints.Map(routes, state);
        RankingEndpoints.Map(routes, state);
        DailyEndpoints.Map(routes, state);
        AnalyticsEndpoints.Map(routes, state);
        routes.MapWrongMethods();
        app.MapFallback(new RequestDelegate(_ => throw ApiException.NotFound()));
    }

    /// <summary>Requests past their client's or address's allowance answer 429 with Retry-After.</summary>
    private static async Task LimitAsync(HttpContext ctx, RequestDelegate next, PartitionedRateLimiter<HttpContext> limiter)
    {
        using var lease = limiter.AttemptAcquire(ctx);
        if (lease.IsAcquired)
        {
            await next(ctx);
            return;
        }
        if (lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
            ctx.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        await HttpJson.WriteErrorAsync(ctx, 429, "rate_limited", "too many requests, slow down");
    }

    /// <summary>Outermost middleware: turns failures into the JSON error envelope and writes one log line per request.</summary>
    private static async Task HandleAsync(HttpContext ctx, RequestDelegate next, ServerState state)
    {
        var failed = false;
        var started = Stopwatch.GetTimestamp();
        try
        {
            if (ServerState.IsManagement(ctx) && !IsHealthCheck(ctx))
                throw ApiException.NotFound("the management port serves health checks and metrics only");
            await next(ctx);
            if (ctx.Response.StatusCode >= 400 && !ctx.Response.HasStarted)
                await HttpJson.WriteErrorAsync(ctx, ctx.Response.StatusCode, CodeFor(ctx.Response.StatusCode), "request failed");
        }
        catch (ApiException e) when (!ctx.Response.HasStarted)
        {
            await HttpJson.WriteErrorAsync(ctx, e.Status, e.Code, e.Message);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            await HttpJson.WriteErrorAsync(ctx, e.StatusCode, CodeFor(e.StatusCode), "bad request");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (StoreErrors.IsUnavailable(e))
        {
            // Disk full, a read-only file, a database that went away: the client can come back, and the service
            // recovers by itself once the database does.
            // Under overload every refused write comes here: a few lines a second say so, with how many were left out.
            if (state.Logging && state.UnavailableLog.TryTake(out var unsaid))
                state.Log(string.Create(CultureInfo.InvariantCulture,
                    $"level=warn msg=\"database unavailable\" path={ctx.Request.Path.ToUriComponent()} reason={StoreErrors.Describe(e)}{(unsaid > 0 ? $" left_out={unsaid}" : "")}"));
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Headers.RetryAfter = "1";
                await HttpJson.WriteErrorAsync(ctx, 503, "unavailable", "the database is unavailable right now; try again shortly");
            }
        }
        catch (Exception e)
        {
            failed = true;
            state.Log($"level=error msg=\"unhandled\" path={ctx.Request.Path.ToUriComponent()} exception={e.GetType().Name}");
            if (!ctx.Response.HasStarted)
                await HttpJson.WriteErrorAsync(ctx, 500, "internal", "internal error");
        }
        finally
        {
            Finish(ctx, state, started, null, failed);
        }
    }

    /// <summary>The answer to "/health" and "/health/live", counted and logged as every other request is.</summary>
    private static async Task AnswerLiveAsync(HttpContext ctx, ServerState state)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await HealthEndpoints.WriteLiveAsync(ctx);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            Finish(ctx, state, started, ctx.Request.Path.Value, failed: false);
        }
    }

    /// <summary>The request's metrics and its log line; <paramref name="route"/> for a request answered before routing.</summary>
    private static void Finish(HttpContext ctx, ServerState state, long started, string? route, bool failed)
    {
        var elapsed = Stopwatch.GetElapsedTime(started);
        if (state.Options.Metrics)
            state.Metrics.Record(ctx, elapsed.TotalSeconds, route);
        long suppressed = 0;
        // Without a log the line is not even made: at hundreds of thousands of requests a second it showed.
        if (state.Logging && (failed || state.RequestLog.TryTake(out suppressed)))
        {
            var player = ctx.Items.TryGetValue(ServerState.PlayerItem, out var p) ? p as string : null;
            // Path only: the query string and headers (Authorization) are never logged.
            state.Log(string.Create(CultureInfo.InvariantCulture,
                $"level=info msg=request method={ctx.Request.Method} path={ctx.Request.Path.ToUriComponent()} status={ctx.Response.StatusCode} ms={elapsed.TotalMilliseconds:0.0} player={player ?? "-"}"));
            if (suppressed > 0)
                state.Log(string.Create(CultureInfo.InvariantCulture, $"level=info msg=\"request lines left out\" count={suppressed}"));
        }
    }

    private static string CodeFor(int status) => status switch
    {
        400 => "bad_request",
        401 => "unauthorized",
        403 => "forbidden",
        404 => "not_found",
        405 => "method_not_allowed",
        409 => "conflict",
        413 => "payload_too_large",
        429 => "rate_limited",
        _ => status >= 500 ? "internal" : "error",
    };

    /// <summary>
    /// Per client = remote IP + a session token this instance has verified; any other token counts as its address. A
    /// looser per-IP limit caps many players behind one address. Health checks are never limited: a load balancer
    /// must not take a busy instance for a dead one.
    /// </summary>
    private static PartitionedRateLimiter<HttpContext> CreateLimiter(ServerState state)
    {
        var options = state.Options;
        var perClient = new OnDemandPartitionedLimiter<HttpContext, string>(ctx =>
        {
            if (IsHealthCheck(ctx))
                return RateLimitPartition.GetNoLimiter("health");
            var ip = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
            var key = ip;
            if (ServerState.TryGetBearer(ctx, out var token) && VerifiedTokens.Key(token) is var tokenKey && state.VerifiedTokens.Contains(tokenKey))
                key = ip + "|" + tokenKey;
            return RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(options.RateLimitPermits, options.RateLimitWindow));
        });
        var perIp = new OnDemandPartitionedLimiter<HttpContext, string>(ctx => IsHealthCheck(ctx)
            ? RateLimitPartition.GetNoLimiter("health")
            : RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
                _ => Window(checked(options.RateLimitPermits * 4), options.RateLimitWindow)));
        return PartitionedRateLimiter.CreateChained(perClient, perIp);
    }

    private static bool IsHealthCheck(HttpContext ctx) =>
        ctx.Request.Path.StartsWithSegments("/health", StringComparison.Ordinal) || ctx.Request.Path.Equals("/metrics", StringComparison.Ordinal);

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = false };

    /// <summary>Null when the service has nowhere to write its lines.</summary>
    private static Action<string>? CreateLog(ServerOptions options)
    {
        var sink = options.LogSink;
        var logger = options.LoggerFactory?.CreateLogger("Playbox.Server");
        if (sink is null && logger is null)
            return null;
        return line =>
        {
            sink?.Invoke(line);
            if (logger is not null && logger.IsEnabled(LogLevel.Information))
                logger.Log(line.StartsWith("level=error", StringComparison.Ordinal) ? LogLevel.Error
                    : line.StartsWith("level=warn", StringComparison.Ordinal) ? LogLevel.Warning : LogLevel.Information,
                    "{Line}", line);
        };
    }
}

/// <summary>A started service. Dispose or <see cref="StopAsync"/> to shut it down and close the database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IPlayboxStore _store;
    private int _stopped;

    private readonly ServerState _state;

    internal RunningServer(WebApplication app, ServerState state, string baseAddress, string? managementAddress)
    {
        _app = app;
        _state = state;
        _store = state.Store;
        BaseAddress = baseAddress;
        ManagementAddress = managementAddress;
    }

    /// <summary>E.g. "http://127.0.0.1:43123/".</summary>
    public string BaseAddress { get; }

    /// <summary>Where health checks and metrics answer outside the connection caps; null without a management listener.</summary>
    public string? ManagementAddress { get; }

    /// <summary>BaseAddress + "storage/", always ending with "/".</summary>
    public string StorageBase => BaseAddress + "storage/";

    public IPlayboxStore Store => _store;

    private readonly CancellationTokenSource _purging = new();

    /// <summary>Expired sessions and analytics past their retention go at start and then every purge interval.</summary>
    internal void StartPurging() => _ = Task.Run(async () =>
    {
        var state = _state;
        var ct = _purging.Token;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                var now = DateTimeOffset.UtcNow;
                var sessions = await _store.DeleteExpiredSessionsAsync(now, ct);
                var analytics = await _store.DeleteAnalyticsBeforeAsync(now - state.Options.AnalyticsRetention, ct);
                analytics += await state.AnalyticsBudget.TrimAsync(ct);
                var daily = await DailyEndpoints.PurgeAsync(state, ct);
                if (sessions + analytics + daily > 0)
                    state.Log(string.Create(CultureInfo.InvariantCulture,
                        $"level=info msg=purged sessions={sessions} analytics={analytics} daily={daily}"));
                await Task.Delay(state.Options.PurgeInterval, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) // best effort: tried again next interval
            {
                state.Log($"level=warn msg=\"purge failed\" reason={e.GetType().Name}");
                try { await Task.Delay(state.Options.PurgeInterval, ct); } catch (OperationCanceledException) { return; }
            }
        }
    });

    /// <summary>Stops listening; requests still running get <paramref name="grace"/> (5 s by default) to finish.</summary>
    public async Task StopAsync(TimeSpan? grace = null)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _purging.CancelAsync();
        try
        {
            using var timeout = new CancellationTokenSource(grace ?? TimeSpan.FromSeconds(5));
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
            _store.Dispose();
            _state.Signups.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}

/// <summary>A host lifetime that leaves the process's signals alone.</summary>
internal sealed class NoLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
