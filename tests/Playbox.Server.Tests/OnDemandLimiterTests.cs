/*
 * Tests OnDemandPartitionedLimiter with real time and short periods. The inner limiters have
 * AutoReplenishment off and no timer is started here, so a refill or a sweep can come only from a
 * later call to AttemptAcquire. Windows builds the fixed-window variant, and one test builds token
 * buckets instead.
 */
using System.Threading.RateLimiting;
using Playbox.Server.Http;
using Xunit;

namespace Playbox.Server.Tests;

/// <summary>The partitioned limiter with no heartbeat: partitions refill and are forgotten when asked.</summary>
public class OnDemandLimiterTests
{
    /// <summary>
    /// QueueLimit 0 makes an acquire beyond the limit fail at once instead of waiting. A null idle
    /// leaves the limiter's own default in place.
    /// </summary>
    private static OnDemandPartitionedLimiter<string, string> Windows(int permits, TimeSpan window, TimeSpan? idle = null) =>
        new(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = false,
        }), idle);

    [Fact]
    public void Each_partition_has_its_own_window_which_refills_once_it_has_passed()
    {
        using var limiter = Windows(2, TimeSpan.FromMilliseconds(300));
        // Disposing the lease does not hand a window permit back, so three calls in a row give
        // true, true, false.
        bool Take(string key) { using var lease = limiter.AttemptAcquire(key); return lease.IsAcquired; }

        Assert.Equal([true, true, false], new[] { Take("a"), Take("a"), Take("a") });
        Assert.True(Take("b"));
        using (var refused = limiter.AttemptAcquire("a"))
            Assert.True(refused.TryGetMetadata(MetadataName.RetryAfter, out var retry) && retry > TimeSpan.Zero);

        // 450 ms is well past the 300 ms window, so the next acquire has to find it refilled.
        Thread.Sleep(450);
        Assert.Equal([true, true, false], new[] { Take("a"), Take("a"), Take("a") });
    }

    [Fact]
    public void A_token_bucket_partition_refills_by_the_time_that_passed()
    {
        using var limiter = new OnDemandPartitionedLimiter<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = 1, TokensPerPeriod = 1, ReplenishmentPeriod = TimeSpan.FromMilliseconds(300), QueueLimit = 0, AutoReplenishment = false,
        }));
        bool Take() { using var lease = limiter.AttemptAcquire("a"); return lease.IsAcquired; }

        Assert.Equal([true, false], new[] { Take(), Take() });
        Thread.Sleep(450);
        Assert.True(Take());
    }

    [Fact]
    public async Task Full_partitions_left_alone_are_forgotten_and_used_ones_kept()
    {
        // Each 450 ms pause below is longer than both the 50 ms window and the 400 ms idle time,
        // so "visitor" partitions can refill and then expire, while "player" is touched in each
        // round.
        using var limiter = Windows(1, TimeSpan.FromMilliseconds(50), idle: TimeSpan.FromMilliseconds(400));
        for (int i = 0; i < 20; i++) limiter.AttemptAcquire("visitor" + i).Dispose();
        Assert.Equal(20, limiter.Count);
        // A sweep refills them, the next one finds them full and idle; the partition in use stays.
        for (int i = 0; i < 3; i++)
        {
            await Task.Delay(450);
            limiter.AttemptAcquire("player").Dispose();
        }
        Assert.Equal(1, limiter.Count);
    }

    [Fact]
    public void A_disposed_limiter_refuses_to_be_used()
    {
        var limiter = Windows(1, TimeSpan.FromSeconds(1));
        // Creates a partition first, so disposal is tested on a limiter that holds one.
        limiter.AttemptAcquire("a").Dispose();
        limiter.Dispose();
        Assert.Throws<ObjectDisposedException>(() => limiter.AttemptAcquire("a"));
    }
}
