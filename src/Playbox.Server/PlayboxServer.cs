using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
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
        var log = CreateLog(options);
        // Opening the database and building the web host are independent; doing them side by side halves start-up.
        var storeTask = Task.Run(() => OpenStoreAsync(options, log, ct), ct);
        var state = new ServerState(options, log);
        WebApplication? app = null;
        try
        {
            app = Build(state);
            state.Store = await storeTask;
            await app.StartAsync(ct);

            var first = app.Urls.First();
            var server = new RunningServer(app, state.Store, first.TrimEnd('/') + "/");
            log(string.Create(CultureInfo.InvariantCulture,
                $"level=info msg=listening url={server.BaseAddress} startup_ms={Stopwatch.GetElapsedTime(started).TotalMilliseconds:0}"));
            _ = Task.Run(() => PurgeSessions(state.Store, log), CancellationToken.None);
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
        var store = StoreFactory.Create(options.ConnectionString, options.DataDir);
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

    private static async Task PurgeSessions(IPlayboxStore store, Action<string> log)
    {
        try
        {
            await store.DeleteExpiredSessionsAsync(DateTimeOffset.UtcNow);
        }
        catch (Exception e) // best effort: the server may already be stopping
        {
            log($"level=warn msg=\"expired sessions not purged\" reason={e.GetType().Name}");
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
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.Services.AddRoutingCore();
        builder.Services.AddRateLimiter(r =>
        {
            r.GlobalLimiter = CreateLimiter(options);
            r.OnRejected = async (context, token) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await HttpJson.WriteErrorAsync(context.HttpContext, 429, "rate_limited", "too many requests, slow down");
            };
        });

        var app = builder.Build();
        app.Use(next => ctx => HandleAsync(ctx, next, state));
        app.UseRateLimiter();
        app.UseRouting();
        MapRoutes(app, state);
        return app;
    }

    private static void MapRoutes(WebApplication app, ServerState state)
    {
        var auth = new AuthEndpoints(state);
        var documents = new DocumentEndpoints(state);
        var rankings = new RankingEndpoints(state);
        var analytics = new AnalyticsEndpoints(state);
        var storage = new StorageEndpoints(state.Options.ContentRoot, state.Options.MaxFileBytes);

        Map(app, "GET", "/health", ctx => HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("status", "ok");
            w.WriteEndObject();
        }));
        Map(app, ["GET", "HEAD"], "/storage/{**path}", storage.Get);
        Map(app, "POST", "/v1/auth/anonymous", auth.Anonymous);
        Map(app, "POST", "/v1/auth/restore", auth.Restore);
        Map(app, "GET", "/v1/auth/me", auth.Me);
        Map(app, "POST", "/v1/auth/provider/{provider}", auth.Provider);
        Map(app, "GET", "/v1/documents/{collection}", documents.GetAll);
        Map(app, "GET", "/v1/documents/{collection}/{id}", documents.GetOne);
        Map(app, "PUT", "/v1/documents/{collection}/{id}", documents.Put);
        Map(app, "PATCH", "/v1/documents/{collection}/{id}", documents.Patch);
        Map(app, "GET", "/v1/rankings/{field}", rankings.Query);
        Map(app, "POST", "/v1/analytics/events", analytics.Events);
        Map(app, "POST", "/v1/analytics/user", analytics.User);
        app.MapFallback(new RequestDelegate(_ => throw ApiException.NotFound()));
    }

    private static void Map(WebApplication app, string method, string pattern, RequestDelegate handler) =>
        Map(app, [method], pattern, handler);

    private static void Map(WebApplication app, string[] methods, string pattern, RequestDelegate handler) =>
        app.MapMethods(pattern, methods, handler);

    /// <summary>Outermost middleware: turns failures into the JSON error envelope and writes one log line per request.</summary>
    private static async Task HandleAsync(HttpContext ctx, RequestDelegate next, ServerState state)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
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
        catch (Exception e)
        {
            state.Log($"level=error msg=\"unhandled\" path={ctx.Request.Path.ToUriComponent()} exception={e.GetType().Name}");
            if (!ctx.Response.HasStarted)
                await HttpJson.WriteErrorAsync(ctx, 500, "internal", "internal error");
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var player = ctx.Items.TryGetValue(ServerState.PlayerItem, out var p) ? p as string : null;
            // Path only: the query string and headers (Authorization) are never logged.
            state.Log(string.Create(CultureInfo.InvariantCulture,
                $"level=info msg=request method={ctx.Request.Method} path={ctx.Request.Path.ToUriComponent()} status={ctx.Response.StatusCode} ms={ms:0.0} player={player ?? "-"}"));
        }
    }

    private static string CodeFor(int status) => status switch
    {
        400 => "bad_request",
        401 => "unauthorized",
        403 => "forbidden",
        404 => "not_found",
        405 => "method_not_allowed",
        413 => "payload_too_large",
        429 => "rate_limited",
        _ => status >= 500 ? "internal" : "error",
    };

    /// <summary>Per client = remote IP + token; a looser per-IP limit stops rotating made-up tokens to dodge it.</summary>
    private static PartitionedRateLimiter<HttpContext> CreateLimiter(ServerOptions options)
    {
        var perClient = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            var ip = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
            var key = ServerState.TryGetBearer(ctx, out var token)
                ? ip + "|" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)), 0, 8)
                : ip;
            return RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(options.RateLimitPermits, options.RateLimitWindow));
        });
        var perIp = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
                _ => Window(checked(options.RateLimitPermits * 4), options.RateLimitWindow)));
        return PartitionedRateLimiter.CreateChained(perClient, perIp);
    }

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true };

    private static Action<string> CreateLog(ServerOptions options)
    {
        var sink = options.LogSink;
        var logger = options.LoggerFactory?.CreateLogger("Playbox.Server");
        if (sink is null && logger is null)
            return static _ => { };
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

    internal RunningServer(WebApplication app, IPlayboxStore store, string baseAddress)
    {
        _app = app;
        _store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>E.g. "http://127.0.0.1:43123/".</summary>
    public string BaseAddress { get; }

    /// <summary>BaseAddress + "storage/", always ending with "/".</summary>
    public string StorageBase => BaseAddress + "storage/";

    public IPlayboxStore Store => _store;

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
            _store.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
