using Playbox.Server.Documents;

namespace Playbox.Server.Storage;

/// <summary>
/// Every player's score per score field, kept in ranking order (score descending, then id) so that a player's own
/// rank is a few thousand additions at a million players instead of counting index rows in the database. The database
/// stays the source of truth: the index is loaded from it at start and follows each committed write.
/// Thread-safe: per field, readers share a lock and a writer takes it alone; block offsets are summed once per
/// change, so a rank is two binary searches. Players are numbered once for every field, and the kept entries hold
/// those numbers, not references: at a million players the collector then has nothing to trace in them, however
/// often they move.
/// </summary>
public sealed class RankIndex
{
    private readonly Dictionary<string, FieldIndex> _fields;
    private readonly Players _players = new();

    public RankIndex(IEnumerable<string> scoreFields) =>
        _fields = scoreFields.ToDictionary(f => f, _ => new FieldIndex(_players), StringComparer.Ordinal);

    /// <summary>
    /// Sets or clears (null) a player's score in one field, and returns the score it replaced; unknown fields are
    /// ignored. A player is numbered only once a score is set: clearing one never seen adds nothing.
    /// </summary>
    public long? Set(string field, string playerId, long? score)
    {
        if (!_fields.TryGetValue(field, out var index))
            return null;
        var player = score is null ? _players.Find(playerId) : _players.Add(playerId);
        return player < 0 ? null : index.Set(player, score);
    }

    /// <summary>Applies a whole document: every score field it has, and clears the ones it lacks.</summary>
    public void SetDocument(string playerId, IReadOnlyDictionary<string, object> fields)
    {
        var player = _players.Find(playerId);
        foreach (var (field, index) in _fields)
        {
            var score = Collections.ScoreOf(fields, field);
            if (player < 0)
            {
                // Not numbered yet, so no score to clear: numbered at its first score.
                if (score is null)
                    continue;
                player = _players.Add(playerId);
            }
            index.Set(player, score);
        }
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

    /// <summary>Every score goes; the players keep their numbers (a reload numbers the same players again).</summary>
    public void Clear()
    {
        foreach (var index in _fields.Values)
            index.Clear();
    }

    /// <summary>
    /// A number for each player id, shared by the fields. Numbers are never taken back, and a slot once written never
    /// changes, so a reader holding an older array still reads every number it can have been given.
    /// </summary>
    private sealed class Players
    {
        private readonly Lock _gate = new();
        private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
        private volatile string[] _ids = new string[1024];

        public int Find(string id)
        {
            lock (_gate)
                return _numbers.TryGetValue(id, out var n) ? n : -1;
        }

        public int Add(string id)
        {
            lock (_gate)
            {
                if (_numbers.TryGetValue(id, out var n))
                    return n;
                n = _numbers.Count;
                var ids = _ids;
                if (n == ids.Length)
                {
                    Array.Resize(ref ids, ids.Length * 2);
                    _ids = ids;
                }
                ids[n] = id;
                _numbers[id] = n;
                return n;
            }
        }

        public string Id(int number) => _ids[number];
    }

    /// <summary>Sorted blocks with their sizes: insert, remove and rank cost about the square root of the count.</summary>
    private sealed class FieldIndex(Players players)
    {
        private const int MaxBlock = 1024;
        private const long None = long.MinValue;

        private readonly ReaderWriterLockSlim _gate = new(LockRecursionPolicy.NoRecursion);
        // The score per player number, None where the player has none in this field.
        private long[] _scores = [];
        private int _count;
        private readonly List<Entry[]> _blocks = [];
        private readonly List<int> _sizes = [];
        private long[] _offsets = [];
        private bool _offsetsStale;

        public int Count
        {
            get
            {
                _gate.EnterReadLock();
                try { return _count; }
                finally { _gate.ExitReadLock(); }
            }
        }

        public long? Set(int player, long? score)
        {
            _gate.EnterWriteLock();
            try
            {
                var old = StoredScore(player);
                var now = score ?? None;
                if (old == now)
                    return score;
                if (old != None)
                {
                    Remove(new Entry(old, player));
                    _count--;
                }
                if (now != None)
                {
                    Insert(new Entry(now, player));
                    _count++;
                }
                if (player >= _scores.Length)
                    _scores = Grow(_scores, Math.Max(player + 1, Math.Max(1024, _scores.Length * 2)));
                _scores[player] = now;
                _offsetsStale = true;
                return old == None ? null : old;
            }
            finally
            {
                _gate.ExitWriteLock();
            }
        }

        private long StoredScore(int player) => player < _scores.Length ? _scores[player] : None;

        // Slots past the end were never written: a grown array is filled with None first.
        private static long[] Grow(long[] scores, int length)
        {
            var grown = new long[length];
            Array.Copy(scores, grown, scores.Length);
            Array.Fill(grown, None, scores.Length, length - scores.Length);
            return grown;
        }

        public long? ScoreOf(string id)
        {
            var player = players.Find(id);
            if (player < 0)
                return null;
            _gate.EnterReadLock();
            try { return StoredScore(player) is var s && s != None ? s : null; }
            finally { _gate.ExitReadLock(); }
        }

        public long? ScoreAt(int rank)
        {
            _gate.EnterReadLock();
            try
            {
                // Near the top, as asked for, this stops in the first block.
                var left = rank - 1;
                for (var b = 0; b < _blocks.Count; b++)
                {
                    if (left < _sizes[b])
                        return _blocks[b][left].Score;
                    left -= _sizes[b];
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
            var player = players.Find(id);
            if (player < 0)
                return null;
            while (true)
            {
                _gate.EnterReadLock();
                try
                {
                    var score = StoredScore(player);
                    if (score == None)
                        return null;
                    if (!_offsetsStale)
                    {
                        var entry = new Entry(score, player);
                        var b = BlockFor(entry);
                        return (_offsets[b] + Search(b, entry) + 1, score);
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
                _scores = [];
                _count = 0;
                _blocks.Clear();
                _sizes.Clear();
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
                sum += _sizes[i];
            }
            _offsetsStale = false;
        }

        private void Insert(Entry entry)
        {
            var b = BlockFor(entry);
            if (b < 0)
            {
                var first = new Entry[MaxBlock + 1];
                first[0] = entry;
                _blocks.Add(first);
                _sizes.Add(1);
                return;
            }
            var block = _blocks[b];
            var size = _sizes[b];
            var at = Search(b, entry);
            if (at < 0)
                at = ~at;
            Array.Copy(block, at, block, at + 1, size - at);
            block[at] = entry;
            size++;
            if (size > MaxBlock)
            {
                // Full: the upper half moves to a new block after this one.
                const int half = MaxBlock / 2;
                var tail = new Entry[MaxBlock + 1];
                Array.Copy(block, half, tail, 0, size - half);
                _blocks.Insert(b + 1, tail);
                _sizes.Insert(b + 1, size - half);
                size = half;
            }
            _sizes[b] = size;
        }

        private void Remove(Entry entry)
        {
            var b = BlockFor(entry);
            if (b < 0)
                return;
            var at = Search(b, entry);
            if (at < 0)
                return;
            var block = _blocks[b];
            var size = _sizes[b] - 1;
            Array.Copy(block, at + 1, block, at, size - at);
            if (size == 0)
            {
                _blocks.RemoveAt(b);
                _sizes.RemoveAt(b);
            }
            else
            {
                _sizes[b] = size;
            }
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
                if (Compare(_blocks[mid][_sizes[mid] - 1], entry) < 0)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            return lo;
        }

        /// <summary>The entry's place in block <paramref name="b"/>, or the complement of where it would go.</summary>
        private int Search(int b, Entry entry)
        {
            var block = _blocks[b];
            int lo = 0, hi = _sizes[b] - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                var c = Compare(block[mid], entry);
                if (c == 0)
                    return mid;
                if (c < 0)
                    lo = mid + 1;
                else
                    hi = mid - 1;
            }
            return ~lo;
        }

        /// <summary>Ranking order: higher score first, then id, as the ranking queries order ties.</summary>
        private int Compare(Entry a, Entry b)
        {
            var byScore = b.Score.CompareTo(a.Score);
            if (byScore != 0 || a.Player == b.Player)
                return byScore;
            return string.CompareOrdinal(players.Id(a.Player), players.Id(b.Player));
        }

        private readonly record struct Entry(long Score, int Player);
    }
}
