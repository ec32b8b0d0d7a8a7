using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// Every player's score per score field, kept in ranking order (score descending, then id) so that a player's own
/// rank is a few thousand additions at a million players instead of counting index rows in the database. The database
/// stays the source of truth: the index is loaded from it at start and follows each committed write.
/// Thread-safe: per field, readers share a lock and a writer takes it alone; block offsets are summed once per
/// change, so a rank is two binary searches.
/// </summary>
public sealed class RankIndex
{
    private readonly Dictionary<string, FieldIndex> _fields;

    public RankIndex(IEnumerable<string> scoreFields) =>
        _fields = scoreFields.ToDictionary(f => f, _ => new FieldIndex(), StringComparer.Ordinal);

    /// <summary>Sets or clears (null) a player's score in one field; unknown fields are ignored.</summary>
    public void Set(string field, string playerId, long? score)
    {
        if (_fields.TryGetValue(field, out var index))
            index.Set(playerId, score);
    }

    /// <summary>Applies a whole document: every score field it has, and clears the ones it lacks.</summary>
    public void SetDocument(string playerId, IReadOnlyDictionary<string, object> fields)
    {
        foreach (var (field, index) in _fields)
            index.Set(playerId, Collections.ScoreOf(fields, field));
    }

    /// <summary>1-based rank and score of the player in the field, or null when the player has no such score.</summary>
    public (long Rank, long Score)? RankOf(string field, string playerId) =>
        _fields.TryGetValue(field, out var index) ? index.RankOf(playerId) : null;

    /// <summary>The player's score in the field, or null.</summary>
    public long? ScoreOf(string field, string playerId) =>
        _fields.TryGetValue(field, out var index) ? index.ScoreOf(playerId) : null;

    /// <summary>The score at a 1-based place in the field, or null when fewer players have one.</summary>
    public long? ScoreAt(string field, int rank) =>
        _fields.TryGetValue(field, out var index) ? index.ScoreAt(rank) : null;

    public int Count(string field) => _fields.TryGetValue(field, out var index) ? index.Count : 0;

    public void Clear()
    {
        foreach (var index in _fields.Values)
            index.Clear();
    }

    /// <summary>Sorted blocks with their sizes: insert, remove and rank cost about the square root of the count.</summary>
    private sealed class FieldIndex
    {
        private const int MaxBlock = 1024;

        private readonly ReaderWriterLockSlim _gate = new(LockRecursionPolicy.NoRecursion);
        private readonly Dictionary<string, long> _scores = new(StringComparer.Ordinal);
        private readonly List<List<Entry>> _blocks = [];
        private long[] _offsets = [];
        private bool _offsetsStale;

        public int Count
        {
            get
            {
                _gate.EnterReadLock();
                try { return _scores.Count; }
                finally { _gate.ExitReadLock(); }
            }
        }

        public void Set(string id, long? score)
        {
            _gate.EnterWriteLock();
            try
            {
                if (_scores.TryGetValue(id, out var old))
                {
                    if (old == score)
                        return;
                    Remove(new Entry(old, id));
                    _scores.Remove(id);
                }
                if (score is { } s)
                {
                    Insert(new Entry(s, id));
                    _scores[id] = s;
                }
                _offsetsStale = true;
            }
            finally
            {
                _gate.ExitWriteLock();
            }
        }

        public long? ScoreOf(string id)
        {
            _gate.EnterReadLock();
            try { return _scores.TryGetValue(id, out var score) ? score : null; }
            finally { _gate.ExitReadLock(); }
        }

        public long? ScoreAt(int rank)
        {
            _gate.EnterReadLock();
            try
            {
                // Near the top, as asked for, this stops in the first block.
                var left = rank - 1;
                foreach (var block in _blocks)
                {
                    if (left < block.Count)
                        return block[left].Score;
                    left -= block.Count;
                }
                return null;
            }
            finally
            {
                _gate.ExitReadLock();
            }
        }

        public (long Rank, long Score)? RankOf(string id)
        {
            while (true)
            {
                _gate.EnterReadLock();
                try
                {
                    if (!_scores.TryGetValue(id, out var score))
                        return null;
                    if (!_offsetsStale)
                    {
                        var entry = new Entry(score, id);
                        var b = BlockFor(entry);
                        return (_offsets[b] + _blocks[b].BinarySearch(entry, Comparer) + 1, score);
                    }
                }
                finally
                {
                    _gate.ExitReadLock();
                }
                _gate.EnterWriteLock();
                try
                {
                    if (_offsetsStale)
                        SumOffsets();
                }
                finally
                {
                    _gate.ExitWriteLock();
                }
            }
        }

        public void Clear()
        {
            _gate.EnterWriteLock();
            try
            {
                _scores.Clear();
                _blocks.Clear();
                _offsetsStale = true;
            }
            finally
            {
                _gate.ExitWriteLock();
            }
        }

        private void SumOffsets()
        {
            if (_offsets.Length != _blocks.Count)
                _offsets = new long[_blocks.Count];
            long sum = 0;
            for (var i = 0; i < _blocks.Count; i++)
            {
                _offsets[i] = sum;
                sum += _blocks[i].Count;
            }
            _offsetsStale = false;
        }

        private void Insert(Entry entry)
        {
            var b = BlockFor(entry);
            if (b < 0)
            {
                _blocks.Add([entry]);
                return;
            }
            var block = _blocks[b];
            var at = block.BinarySearch(entry, Comparer);
            block.Insert(at < 0 ? ~at : at, entry);
            if (block.Count > MaxBlock)
            {
                var tail = block.GetRange(MaxBlock / 2, block.Count - MaxBlock / 2);
                block.RemoveRange(MaxBlock / 2, block.Count - MaxBlock / 2);
                _blocks.Insert(b + 1, tail);
            }
        }

        private void Remove(Entry entry)
        {
            var b = BlockFor(entry);
            if (b < 0)
                return;
            var block = _blocks[b];
            var at = block.BinarySearch(entry, Comparer);
            if (at < 0)
                return;
            block.RemoveAt(at);
            if (block.Count == 0)
                _blocks.RemoveAt(b);
        }

        /// <summary>The first block whose last entry is not before <paramref name="entry"/>; the last block if none is; -1 when empty.</summary>
        private int BlockFor(Entry entry)
        {
            int lo = 0, hi = _blocks.Count - 1;
            if (hi < 0)
                return -1;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (Compare(_blocks[mid][^1], entry) < 0)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            return lo;
        }

        private static readonly IComparer<Entry> Comparer = Comparer<Entry>.Create(Compare);

        /// <summary>Ranking order: higher score first, then id, as the ranking queries order ties.</summary>
        private static int Compare(Entry a, Entry b)
        {
            var byScore = b.Score.CompareTo(a.Score);
            return byScore != 0 ? byScore : string.CompareOrdinal(a.Id, b.Id);
        }

        private readonly record struct Entry(long Score, string Id);
    }
}
