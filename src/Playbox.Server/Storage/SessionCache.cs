using System.Collections.Concurrent;

namespace Playbox.Server.Storage;

/// <summary>
/// Sessions this instance has looked up lately, so that a signed-in request costs no trip to the database. Only
/// trusted while the store hears of every session that ends and every name that changes (over PostgreSQL, while the
/// change feed that carries the other instances' notes is live; a lost feed empties the cache). A look-up that raced
/// with such a change is not kept, and every entry is looked up again after a minute whatever happens.
/// </summary>
internal sealed class SessionCache
{
    private const int Capacity = 100_000;
    private static readonly TimeSpan MaxAge = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _names = new(StringComparer.Ordinal); // shown name per cached player
    private int _count; // ConcurrentDictionary.Count takes every lock
    private long _generation;
    private volatile bool _live;

    private sealed record Entry(SessionRecord Session, DateTimeOffset CachedAt);

    /// <summary>Whether the store hears of every change now.</summary>
    public bool Live
    {
        get => _live;
        set
        {
            _live = value;
            Clear();
        }
    }

    private long Generation => Volatile.Read(ref _generation);

    /// <summary>The kept session, else the one <paramref name="read"/> finds in the database, kept for next time.</summary>
    public async Task<SessionRecord?> FindAsync(byte[] tokenHash, Func<byte[], CancellationToken, Task<SessionRecord?>> read, CancellationToken ct)
    {
        var now = DateTimeOffset.UtcNow;
        if (Find(tokenHash, now) is { } known)
            return known;
        var generation = Generation;
        var session = await read(tokenHash, ct);
        if (session is not null)
            Keep(tokenHash, session, generation, now);
        return session;
    }

    private SessionRecord? Find(byte[] tokenHash, DateTimeOffset now)
    {
        if (!_live || !_entries.TryGetValue(Key(tokenHash), out var entry))
            return null;
        return now - entry.CachedAt < MaxAge && entry.Session.ExpiresAt > now ? entry.Session : null;
    }

    /// <summary>Keeps a session read from the database when nothing was ended or renamed since <paramref name="generation"/>.</summary>
    private void Keep(byte[] tokenHash, SessionRecord session, long generation, DateTimeOffset now)
    {
        if (!_live)
            return;
        if (Interlocked.Increment(ref _count) > Capacity)
            Clear();
        _names[session.PlayerId] = session.DisplayName;
        _entries[Key(tokenHash)] = new Entry(session, now);
        if (Generation != generation)
            _entries.TryRemove(Key(tokenHash), out _);
    }

    /// <summary>The player's sessions ended, or the name they show changed: forget every one of them.</summary>
    public void Forget(string playerId)
    {
        Interlocked.Increment(ref _generation);
        _names.TryRemove(playerId, out _);
        foreach (var (key, entry) in _entries)
            if (entry.Session.PlayerId == playerId)
                _entries.TryRemove(key, out _);
    }

    /// <summary>A note about a written player document: only a name that is not the one kept matters.</summary>
    public void Renamed(string playerId, string? nickname)
    {
        if (_names.TryGetValue(playerId, out var shown) && shown != nickname)
            Forget(playerId);
    }

    public void Clear()
    {
        Interlocked.Increment(ref _generation);
        _entries.Clear();
        _names.Clear();
        Interlocked.Exchange(ref _count, 0);
    }

    private static string Key(byte[] tokenHash) => Convert.ToBase64String(tokenHash);
}
