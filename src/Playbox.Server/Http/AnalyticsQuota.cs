using System.Collections.Concurrent;

namespace Playbox.Server.Http;

/// <summary>Events per key (a player, an address) per clock hour, counted on this instance.</summary>
internal sealed class AnalyticsQuota(int eventsPerHour)
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private long _hour;

    /// <summary>Takes <paramref name="count"/> events from the key's allowance; false, taking nothing, when they do not fit.</summary>
    public bool TryTake(string key, int count, DateTimeOffset now, out TimeSpan retryAfter)
    {
        var hour = now.ToUnixTimeSeconds() / 3600;
        if (Interlocked.Exchange(ref _hour, hour) != hour)
            ForgetBefore(hour);
        retryAfter = TimeSpan.FromSeconds(3600 - now.ToUnixTimeSeconds() % 3600);
        var counter = _counters.GetOrAdd(key, _ => new Counter());
        // Each counter keeps its own hour: a key counted by many requests at once is never cleared under them.
        lock (counter)
        {
            if (counter.Hour != hour)
                (counter.Hour, counter.Used) = (hour, 0);
            if (counter.Used + count > eventsPerHour)
                return false;
            counter.Used += count;
            return true;
        }
    }

    /// <summary>Gives back what <see cref="TryTake"/> took, when a second allowance then refused the events.</summary>
    public void Return(string key, int count)
    {
        if (_counters.TryGetValue(key, out var counter))
            lock (counter)
                counter.Used = Math.Max(0, counter.Used - count);
    }

    private void ForgetBefore(long hour)
    {
        foreach (var (key, counter) in _counters)
        {
            bool stale;
            lock (counter)
                stale = counter.Hour < hour;
            if (stale)
                _counters.TryRemove(new KeyValuePair<string, Counter>(key, counter));
        }
    }

    private sealed class Counter
    {
        public long Hour;
        public int Used;
    }
}
