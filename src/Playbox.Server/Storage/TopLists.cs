namespace Playbox.Server.Storage;

/// <summary>
/// The top of each ranking as last read from the database, kept until a write could change it (the feed that sees
/// every instance's writes tells). Only trusted while that feed is live; a read that raced with such a write is not
/// kept.
/// </summary>
internal sealed class TopLists(int fields, int rows)
{
    /// <summary>How many rows a kept list has (fewer when fewer players have a score).</summary>
    public int Rows => rows;

    private readonly IReadOnlyList<RankingRow>?[] _lists = new IReadOnlyList<RankingRow>?[fields];
    private readonly long[] _generations = new long[fields];
    private readonly Lock _gate = new();
    private volatile bool _live;

    public bool Live
    {
        get => _live;
        set
        {
            _live = value;
            Clear();
        }
    }

    public IReadOnlyList<RankingRow>? Find(int field) => _live ? Volatile.Read(ref _lists[field]) : null;

    public long Generation(int field)
    {
        lock (_gate)
            return _generations[field];
    }

    /// <summary>Keeps a ranking read when no write touched that ranking since <paramref name="generation"/>.</summary>
    public void Keep(int field, IReadOnlyList<RankingRow> rows, long generation)
    {
        lock (_gate)
            if (_live && _generations[field] == generation)
                Volatile.Write(ref _lists[field], rows);
    }

    /// <summary>A write reached (or left) the top of this ranking, or renamed someone on it.</summary>
    public void Changed(int field)
    {
        lock (_gate)
        {
            _generations[field]++;
            Volatile.Write(ref _lists[field], null);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _lists.Length; i++)
            Changed(i);
    }
}
