using Microsoft.AspNetCore.Http;
using Playbox.Server.Auth;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

/// <summary>What the request handlers share.</summary>
internal sealed class ServerState(ServerOptions options, Action<string>? log)
{
    public const string PlayerItem = "playbox.player";

    public ServerOptions Options { get; } = options;
    /// <summary>Set once the database is open, before the server starts listening.</summary>
    public IPlayboxStore Store { get; set; } = null!;
    public Action<string> Log { get; } = log ?? (static _ => { });

    /// <summary>False when <see cref="Log"/> goes nowhere, so a line need not be made.</summary>
    public bool Logging { get; } = log is not null;

    public RequestMetrics Metrics { get; } = new();

    public ConnectionLimits Connections { get; } = ConnectionLimits.For(options);

    /// <summary>Set while Kestrel is configured: the players' endpoints and the management ones (null without).</summary>
    public Listeners Listeners { get; set; } = null!;
    public Listeners? ManagementListeners { get; set; }

    /// <summary>The connection item that marks a management connection.</summary>
    public const string ManagementItem = "playbox.management";

    public static bool IsManagement(HttpContext ctx) =>
        ctx.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionItemsFeature>()?.Items.ContainsKey(ManagementItem) == true;

    private readonly HashSet<string> _scoreFields = new(options.ScoreFields, StringComparer.Ordinal);

    public bool IsScoreField(string field) => _scoreFields.Contains(field);

    public LogBudget RequestLog { get; } = new(options.RequestLogLinesPerSecond);

    /// <summary>"database unavailable" lines: a few a second, however many writes are refused.</summary>
    public LogBudget UnavailableLog { get; } = new(5);

    public AnalyticsQuota AnalyticsQuota { get; } = new(options.AnalyticsEventsPerHour);

    public AnalyticsQuota AnalyticsAddressQuota { get; } = new(options.AnalyticsEventsPerAddressPerHour);

    public SignupLimiter Signups { get; } = new(options);

    private AnalyticsBudget? _analyticsBudget;
    public AnalyticsBudget AnalyticsBudget => _analyticsBudget ??= new AnalyticsBudget(this);

    /// <summary>
    /// The address a quota counts: the connection's peer, or the player's own address as a trusted proxy forwarded it;
    /// an IPv6 address by its /64.
    /// </summary>
    public static string AddressOf(HttpContext ctx) =>
        ctx.Connection.RemoteIpAddress is { } ip ? ConnectionLimits.Normal(ip).ToString() : "?";

    /// <summary>
    /// Token hashes this instance has seen belong to a live session. Only those get a rate-limit partition of their
    /// own; any other token counts against its address, so made-up tokens cannot multiply an address's allowance.
    /// </summary>
    public VerifiedTokens VerifiedTokens { get; } = new();

    public IReadOnlyDictionary<string, IProviderVerifier> Providers { get; } =
        options.Providers.ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>The session's player, or null when no token was sent; throws 401 for a token that is not valid.</summary>
    public async Task<SessionRecord?> AuthenticateAsync(HttpContext ctx)
    {
        if (!TryGetBearer(ctx, out var token))
            return null;
        var hash = Secrets.Hash(token);
        var session = await Store.FindSessionAsync(hash, ctx.RequestAborted);
        if (session is null || session.ExpiresAt <= DateTimeOffset.UtcNow)
            throw ApiException.Unauthorized("the session token is not valid or has expired");
        VerifiedTokens.Add(hash);
        ctx.Items[PlayerItem] = session.PlayerId;
        return session;
    }

    public async Task<SessionRecord> RequirePlayerAsync(HttpContext ctx) =>
        await AuthenticateAsync(ctx) ?? throw ApiException.Unauthorized();

    /// <summary>For public endpoints: a missing or stale token just means anonymous.</summary>
    public async Task<SessionRecord?> OptionalPlayerAsync(HttpContext ctx)
    {
        try
        {
            return await AuthenticateAsync(ctx);
        }
        catch (ApiException e) when (e.Status == 401)
        {
            return null;
        }
    }

    public static bool TryGetBearer(HttpContext ctx, out string token)
    {
        token = "";
        var header = ctx.Request.Headers.Authorization;
        if (header.Count != 1 || header[0] is not { } value)
            return false;
        const string prefix = "Bearer ";
        if (!value.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return false;
        token = value[prefix.Length..].Trim();
        return token.Length is > 0 and <= 512;
    }
}
