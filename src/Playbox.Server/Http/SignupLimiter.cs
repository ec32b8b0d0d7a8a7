/*
 * Keeps a token bucket for each address from ServerState.AddressOf; Take spends a token or throws,
 * and the server's outermost middleware turns that exception into the JSON error.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace Playbox.Server.Http;

/// <summary>Anonymous sign-ups per address: a burst, then a steady rate; past it 429 with Retry-After.</summary>
internal sealed class SignupLimiter(ServerOptions options) : IDisposable
{
    /// <summary>
    /// One token returns every 3600 / AnonymousSignupsPerHour seconds: 60 an hour gives one a
    /// minute. A setting of zero or less counts as 1, which also avoids dividing by zero.
    /// </summary>
    private readonly PartitionedRateLimiter<string> _limiter = new OnDemandPartitionedLimiter<string, string>(address =>
        RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, options.AnonymousSignupBurst),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromSeconds(3600.0 / Math.Max(1, options.AnonymousSignupsPerHour)),
            QueueLimit = 0,
            AutoReplenishment = false,
        }));

    public void Take(HttpContext ctx)
    {
        // Disposing the lease returns no token, so a sign-up that fails later still counts.
        using var lease = _limiter.AttemptAcquire(ServerState.AddressOf(ctx));
        if (lease.IsAcquired)
            return;
        var retry = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(3600.0 / Math.Max(1, options.AnonymousSignupsPerHour));
        // Rounds up to whole seconds, at least 1: 0.2 s becomes "1".
        ctx.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        throw new ApiException(429, "signup_limited", "too many new players from this address; try again later");
    }

    public void Dispose() => _limiter.Dispose();
}
