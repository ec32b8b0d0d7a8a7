namespace Playbox.Server.Storage;

/// <summary>
/// The order of one day's table of one game (score descending, then who finished first, then id), kept in memory by
/// a store that owns its database file, so a player's own place is a binary search rather than a count of the rows
/// ahead. Made before its first read of the database, it also takes every write committed from then on, so a write
/// committed while the read runs is in one or the other (a row is added once). Thread-safe.
/// </summary>
internal sealed class DailyRanks
{
    private readonly record struct Entry(long Score, long At, string Id);

    private static readonly Comparer<Entry> Order = Comparer<Entry>.Create((a, b) =>
        a.Score != b.Score ? b.Score.CompareTo(a.Score)
        : a.At != b.At ? a.At.CompareTo(b.At)
        : string.CompareOrdinal(a.Id, b.Id));

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Entry> _byId = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Lock _loading = new();
    private volatile bool _loaded;

    /// <summary>Reads the table once, on the first look.</summary>
    public DailyRanks EnsureLoaded(Func<IEnumerable<(string Id, long Score, long At)>> read)
    {
        if (_loaded) return this;
        lock (_loading)
        {
            if (_loaded) return this;
            foreach (var (id, score, at) in read())
                Add(id, score, at);
            _loaded = true;
        }
        return this;
    }

    public void Add(string id, long score, long at)
    {
        lock (_gate)
        {
            var e = new Entry(score, at, id);
            if (!_byId.TryAdd(id, e)) return; // written once: the first stays
            var i = _entries.BinarySearch(e, Order);
            _entries.Insert(i < 0 ? ~i : i, e);
        }
    }

    /// <summary>The 1-based place and score of a player, or null without a row.</summary>
    public (long Rank, long Score)? RankOf(string id)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(id, out var e)) return null;
            return (_entries.BinarySearch(e, Order) + 1, e.Score);
        }
    }
}
