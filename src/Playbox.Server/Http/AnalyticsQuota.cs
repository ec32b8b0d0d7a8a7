using System.Collections.Concurrent;

namespace Playbox.Server.Http;

/// <summary>Events per player (or address) per clock hour, counted on this instance.</summary>
internal sealed class AnalyticsQuota(int eventsPerHour)
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private long _hour;

    /// <summary>Takes <paramref name="count"/> events from the key's allowance; false, taking nothing, when they do not fit.</summary>
    public bool TryTake(string key, int count, DateTimeOffset now, out TimeSpan retryAfter)
    {
        var hour = now.ToUnixTimeSeconds() / 3600;
        if (Interlocked.Exchange(ref _hour, hour) != hour)
            _counters.Clear();
        retryAfter = TimeSpan.FromSeconds(3600 - now.ToUnixTimeSeconds() % 3600);
        var counter = _counters.GetOrAdd(key, _ => new Counter());
        while (true)
        {
            var used = Volatile.Read(ref counter.Used);
            if (used + count > eventsPerHour)
                return false;
            if (Interlocked.CompareExchange(ref counter.Used, used + count, used) == used)
                return true;
        }
    }

    /// <summary>Gives back what <see cref="TryTake"/> took, when a second allowance then refused the events.</summary>
    public void Return(string key, int count)
    {
        if (_counters.TryGetValue(key, out var counter))
            Interlocked.Add(ref counter.Used, -count);
    }

    private sealed class Counter
    {
        public int Used;
    }
}
