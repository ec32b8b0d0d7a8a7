using Microsoft.Extensions.Logging;
using Playbox.Server.Auth;

namespace Playbox.Server;

public sealed class ServerOptions
{
    /// <summary>Folder with the content files and catalogue.json.</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Folder for the SQLite database (DataDir/playbox.db).</summary>
    public string DataDir { get; set; } = "data";

    /// <summary>Kestrel listen URLs; the first one becomes <see cref="RunningServer.BaseAddress"/>.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>null or "sqlite:[path]" selects SQLite; "postgres:KEY=VALUE;..." a PostgreSQL database.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// The integer fields of player documents, each with its ranking: the general score and one best score per game.
    /// A field added here gets its column and index in an existing database at the next start.
    /// </summary>
    public IReadOnlyList<string> ScoreFields { get; set; } = Documents.Collections.ScoreFields;

    /// <summary>Requests allowed per <see cref="RateLimitWindow"/> for one client (remote IP + token).</summary>
    public int RateLimitPermits { get; set; } = 600;

    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    public long MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Content files larger than this are answered with 404, like missing ones.</summary>
    public long MaxFileBytes { get; set; } = 16 * 1024 * 1024;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Receives request log lines under the category "Playbox.Server".</summary>
    public ILoggerFactory? LoggerFactory { get; set; }

    /// <summary>Receives the same log lines as plain text; may be called from several threads at once.</summary>
    public Action<string>? LogSink { get; set; }

    /// <summary>
    /// Reverse proxies whose X-Forwarded-For is believed, so rate limits and quotas see each player's address rather
    /// than the proxy's. Empty: the header is ignored, since anyone could send it.
    /// </summary>
    public IList<System.Net.IPAddress> TrustedProxies { get; } = new List<System.Net.IPAddress>();

    /// <summary>Serves "/metrics" in the Prometheus text format, to loopback callers and to those sending <see cref="MetricsToken"/>.</summary>
    public bool Metrics { get; set; }

    /// <summary>A bearer token that lets a scraper from another host read "/metrics"; null: loopback only.</summary>
    public string? MetricsToken { get; set; }

    /// <summary>
    /// Listen URLs for health checks and metrics alone, outside the connection caps, so a load balancer still sees the
    /// truth during a flood; null: none (both are served on <see cref="Urls"/> as well). Loopback is the safe choice.
    /// </summary>
    public string? ManagementUrls { get; set; }

    /// <summary>Connections open at once on <see cref="Urls"/>; 0: the process's open-file limit less room for the database, logs and files.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Connections open at once from one address (IPv6: one /64); 0: a quarter of <see cref="MaxConnections"/>, at least 16. Trusted proxies are not capped.</summary>
    public int MaxConnectionsPerAddress { get; set; }

    /// <summary>
    /// Request lines written per second at most (0 = every request). Errors of the service itself are always written;
    /// the rest are sampled and the number left out is said once a second, so a flood cannot fill the disk.
    /// </summary>
    public int RequestLogLinesPerSecond { get; set; }

    /// <summary>Analytics events and user properties older than this are deleted.</summary>
    public TimeSpan AnalyticsRetention { get; set; } = TimeSpan.FromDays(90);

    /// <summary>Analytics events one player (or, signed out, one address) may add per hour on one instance.</summary>
    public int AnalyticsEventsPerHour { get; set; } = 5000;

    /// <summary>Analytics events and user properties one address may add per hour on one instance, across all its players.</summary>
    public int AnalyticsEventsPerAddressPerHour { get; set; } = 20_000;

    /// <summary>Rows each analytics table (events, user properties) may hold; the oldest go first past it. About 200 bytes a row.</summary>
    public long AnalyticsMaxRows { get; set; } = 5_000_000;

    /// <summary>Anonymous sign-ups one address may make at once (the bucket's size).</summary>
    public int AnonymousSignupBurst { get; set; } = 30;

    /// <summary>Anonymous sign-ups one address may make per hour after its burst.</summary>
    public int AnonymousSignupsPerHour { get; set; } = 120;

    /// <summary>How often expired sessions and old analytics are purged while the service runs.</summary>
    public TimeSpan PurgeInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>The service's clock: its UTC date bounds the days that take daily scores.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Daily ranking tables older than this many days are deleted.</summary>
    public int DailyRetentionDays { get; set; } = 30;

    /// <summary>
    /// One player per nickname, compared after compatibility normalisation and case folding (a second "Bob" or "ｂｏｂ"
    /// answers 409). Set by the standalone service; inside the app one player has no one to be confused with.
    /// </summary>
    public bool UniqueNicknames { get; set; }

    /// <summary>Writes that may wait at once in each of the store's write queues; one more answers 503 with Retry-After at once.</summary>
    public int WriteQueueLimit { get; set; } = Storage.StoreLimits.Default.WriteQueue;

    /// <summary>How long a write waits for a lock another holds (SQLite's write lock, a PostgreSQL row or table) before it answers 503.</summary>
    public TimeSpan LockWait { get; set; } = Storage.StoreLimits.Default.LockWait;

    /// <summary>PostgreSQL: the longest a request's statement may run before it answers 503.</summary>
    public TimeSpan StatementTimeout { get; set; } = Storage.StoreLimits.Default.StatementTimeout;

    internal Storage.StoreLimits StoreLimits => new(WriteQueueLimit, LockWait, StatementTimeout);

    /// <summary>Sign-in providers; none by default. Each verifier carries its own secrets.</summary>
    public IList<IProviderVerifier> Providers { get; } = new List<IProviderVerifier>();
}
