using System.Threading.RateLimiting;

namespace Playbox.Server.Http;

/// <summary>
/// A partitioned limiter that refills a partition and forgets idle ones when a request asks, not on a timer. The
/// framework's partitioned limiter keeps a 100 ms heartbeat for as long as it lives, which wakes a thread-pool thread
/// ten times a second (each of them spinning a while before it sleeps) in an app that embeds the service and sits idle.
/// Partitions are made with <c>AutoReplenishment = false</c>, so no partition keeps a timer either.
/// </summary>
internal sealed class OnDemandPartitionedLimiter<TResource, TKey> : PartitionedRateLimiter<TResource> where TKey : notnull
{
    private readonly Func<TResource, RateLimitPartition<TKey>> _partitioner;
    private readonly Dictionary<TKey, RateLimiter> _limiters;
    private readonly Lock _lock = new();
    private readonly long _idleMs;
    private long _sweptAt = Environment.TickCount64;
    private bool _disposed;

    /// <param name="partitioner">The partition of a request.</param>
    /// <param name="idleLimit">How long a full partition stays unasked before it is forgotten (the framework's 10 s by default).</param>
    public OnDemandPartitionedLimiter(Func<TResource, RateLimitPartition<TKey>> partitioner, TimeSpan? idleLimit = null)
    {
        _partitioner = partitioner;
        _limiters = new Dictionary<TKey, RateLimiter>();
        _idleMs = (long)(idleLimit ?? TimeSpan.FromSeconds(10)).TotalMilliseconds;
    }

    /// <summary>Partitions held now (for tests).</summary>
    internal int Count { get { lock (_lock) return _limiters.Count; } }

    public override RateLimiterStatistics? GetStatistics(TResource resource) => Limiter(resource).GetStatistics();

    protected override RateLimitLease AttemptAcquireCore(TResource resource, int permitCount) => Limiter(resource).AttemptAcquire(permitCount);

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(TResource resource, int permitCount, CancellationToken cancellationToken) =>
        Limiter(resource).AcquireAsync(permitCount, cancellationToken);

    private RateLimiter Limiter(TResource resource)
    {
        var partition = _partitioner(resource);
        RateLimiter? limiter;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            long now = Environment.TickCount64;
            if (now - _sweptAt >= _idleMs)
            {
                _sweptAt = now;
                Sweep();
            }
            if (!_limiters.TryGetValue(partition.PartitionKey, out limiter))
            {
                limiter = partition.Factory(partition.PartitionKey);
                _limiters.Add(partition.PartitionKey, limiter);
            }
        }
        if (limiter is ReplenishingRateLimiter { IsAutoReplenishing: false } replenishing) replenishing.TryReplenish();
        return limiter;
    }

    /// <summary>
    /// Drops partitions that are full and were not asked for a while; a dropped one starts full again. A partition
    /// refilled by a sweep counts as idle from then, so it goes at the next one (within two idle limits).
    /// </summary>
    private void Sweep()
    {
        List<TKey>? idle = null;
        foreach (var (key, limiter) in _limiters)
        {
            if (limiter is ReplenishingRateLimiter { IsAutoReplenishing: false } replenishing) replenishing.TryReplenish();
            if (limiter.IdleDuration is { } d && d.TotalMilliseconds > _idleMs) (idle ??= new()).Add(key);
        }
        if (idle == null) return;
        // Not disposed: a request may hold one it fetched a moment ago, and without a timer there is nothing to free.
        foreach (var key in idle) _limiters.Remove(key);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) foreach (var limiter in TakeAll()) limiter.Dispose();
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        foreach (var limiter in TakeAll()) await limiter.DisposeAsync().ConfigureAwait(false);
    }

    private List<RateLimiter> TakeAll()
    {
        lock (_lock)
        {
            if (_disposed) return [];
            _disposed = true;
            var all = _limiters.Values.ToList();
            _limiters.Clear();
            return all;
        }
    }
}
