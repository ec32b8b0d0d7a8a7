using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Playbox.Server.Storage;

/// <summary>
/// Runs SQLite work on threads of its own, so a database waiting on a lock never holds request threads (the
/// service keeps answering /health while another process holds the write lock). One writer thread groups the writes
/// that queue up while a transaction runs into the next transaction: one commit for many requests. When one write of
/// a batch fails on its own, the batch is undone and run again one write per transaction, so the others still land.
/// A connection that failed is thrown away, never reused: one opened while the file was read-only stays read-only.
/// </summary>
internal sealed class SqliteExecutor : IDisposable
{
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly StoreLimits _limits;
    private readonly Channel<IWork> _writes;
    private readonly Channel<IWork> _reads = Channel.CreateUnbounded<IWork>();
    private readonly List<Thread> _threads = [];
    private volatile bool _disposed;
    // Set when a batch could not get the write lock within the wait: until the writer has it again, writes are
    // refused at once instead of each waiting out the wait behind the others.
    private volatile bool _locked;

    public SqliteExecutor(string connectionString, int readers, StoreLimits limits)
    {
        _connectionString = connectionString;
        _limits = limits;
        _writes = Channel.CreateBounded<IWork>(new BoundedChannelOptions(limits.WriteQueue) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        Start("playbox-sqlite-writer", WriterLoop);
        for (var i = 0; i < readers; i++)
            Start("playbox-sqlite-reader-" + i, ReaderLoop);
    }

    public Task<T> ReadAsync<T>(Func<SqliteConnection, T> read, CancellationToken ct) =>
        Enqueue(_reads, new Work<T>((c, _) => read(c), ct));

    /// <summary>Writes waiting for the writer.</summary>
    public int QueuedWrites => _writes.Reader.Count;

    /// <summary>True while a write would be refused at once.</summary>
    public bool Refusing => _locked || _writes.Reader.Count >= _limits.WriteQueue;

    /// <summary>
    /// Runs <paramref name="write"/> inside the writer's transaction; its task completes after the commit. Every write
    /// of the store comes here, bounded: a full queue, or a lock held past the wait, fails it with <see cref="StoreBusyException"/>.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<WriteContext, T> write, CancellationToken ct)
    {
        if (_locked)
            return Task.FromException<T>(new StoreBusyException("the database is locked by another process"));
        return Enqueue(_writes, new Work<T>((c, context) => write(context!), ct));
    }

    private Task<T> Enqueue<T>(Channel<IWork> channel, Work<T> work)
    {
        if (!channel.Writer.TryWrite(work))
            return _disposed ? throw new ObjectDisposedException(nameof(SqliteStore)) : Task.FromException<T>(new StoreBusyException("the write queue is full"));
        return work.Task;
    }

    private void Start(string name, Action loop)
    {
        var thread = new Thread(() => loop()) { Name = name, IsBackground = true };
        _threads.Add(thread);
        thread.Start();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={(long)_limits.LockWait.TotalMilliseconds};");
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private void ReaderLoop()
    {
        SqliteConnection? c = null;
        foreach (var work in Drain(_reads))
        {
            if (work.IsCancelled)
                continue;
            try
            {
                c ??= Open();
                work.Run(c, null);
                work.Complete();
            }
            catch (Exception e)
            {
                work.Fail(e);
                c?.Dispose();
                c = null;
            }
        }
        c?.Dispose();
    }

    private void WriterLoop()
    {
        SqliteConnection? c = null;
        var batch = new List<IWork>(MaxBatch);
        while (true)
        {
            if (_locked)
            {
                FailQueued();
                _locked = !TryLock(ref c);
                if (_locked)
                    continue;
            }
            if (!Next(batch))
                break;
            try
            {
                c ??= Open();
                if (!TryTogether(c, batch))
                    foreach (var work in batch)
                        RunAlone(c, work);
            }
            catch (Exception e)
            {
                // The database itself failed (read-only, full, gone, or locked past the wait): every write of the batch
                // fails, and the next batch starts on a fresh connection.
                foreach (var work in batch)
                    work.Fail(e);
                c?.Dispose();
                c = null;
                if (IsLocked(e))
                    _locked = true;
            }
        }
        c?.Dispose();
    }

    private static bool IsLocked(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    /// <summary>While the lock is held elsewhere, the writes queued before that was known fail at once too.</summary>
    private void FailQueued()
    {
        while (_writes.Reader.TryRead(out var work))
            if (!work.IsCancelled)
                work.Fail(new StoreBusyException("the database is locked by another process"));
    }

    /// <summary>Waits up to the lock wait for the write lock, and lets it go; false while another still holds it.</summary>
    private bool TryLock(ref SqliteConnection? c)
    {
        if (_disposed)
            return true;
        try
        {
            c ??= Open();
            using (c.BeginTransaction())
            {
            }
            return true;
        }
        catch (Exception e) when (StoreErrors.IsUnavailable(e))
        {
            c?.Dispose();
            c = null;
            if (!IsLocked(e))
            {
                Thread.Sleep(100); // not a lock (the file is gone, say): the writes will say what it is
                return true;
            }
            return false;
        }
    }

    /// <summary>The whole batch in one transaction; false, with nothing written, when one write failed on its own.</summary>
    private static bool TryTogether(SqliteConnection c, List<IWork> batch)
    {
        WriteContext context;
        using (var tx = c.BeginTransaction()) // BEGIN IMMEDIATE: the read-modify-writes inside see no interleaving
        {
            context = new WriteContext(c, tx);
            foreach (var work in batch)
            {
                if (work.IsCancelled)
                    continue;
                try
                {
                    work.Run(c, context);
                }
                catch (Exception e) when (!StoreErrors.IsUnavailable(e))
                {
                    tx.Rollback();
                    return false;
                }
            }
            tx.Commit();
        }
        context.RunCommitted();
        foreach (var work in batch)
            work.Complete();
        return true;
    }

    /// <summary>After a failed batch: each write in a transaction of its own, so one bad write fails alone.</summary>
    private static void RunAlone(SqliteConnection c, IWork work)
    {
        if (work.IsCancelled)
            return;
        WriteContext context;
        using (var tx = c.BeginTransaction())
        {
            context = new WriteContext(c, tx);
            try
            {
                work.Run(c, context);
            }
            catch (Exception e) when (!StoreErrors.IsUnavailable(e))
            {
                tx.Rollback();
                work.Fail(e);
                return;
            }
            tx.Commit();
        }
        context.RunCommitted();
        work.Complete();
    }

    /// <summary>Waits for the first write, then takes whatever else queued meanwhile; false once closed and empty.</summary>
    private bool Next(List<IWork> batch)
    {
        batch.Clear();
        var reader = _writes.Reader;
        while (batch.Count == 0)
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var work))
                batch.Add(work);
            if (batch.Count > 0)
                return true;
            if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                return false;
        }
        return true;
    }

    private static IEnumerable<IWork> Drain(Channel<IWork> channel)
    {
        var reader = channel.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (reader.TryRead(out var work))
                yield return work;
    }

    public void Dispose()
    {
        _disposed = true;
        _writes.Writer.TryComplete();
        _reads.Writer.TryComplete();
        foreach (var thread in _threads)
            thread.Join(TimeSpan.FromSeconds(10));
    }

    private interface IWork
    {
        bool IsCancelled { get; }
        void Run(SqliteConnection c, WriteContext? context);
        void Complete();
        void Fail(Exception e);
    }

    private sealed class Work<T>(Func<SqliteConnection, WriteContext?, T> run, CancellationToken ct) : IWork
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public bool IsCancelled
        {
            get
            {
                if (!ct.IsCancellationRequested)
                    return false;
                _done.TrySetCanceled(ct);
                return true;
            }
        }

        public void Run(SqliteConnection c, WriteContext? context) => _result = run(c, context);
        public void Complete() => _done.TrySetResult(_result);
        public void Fail(Exception e) => _done.TrySetException(e);
    }
}

/// <summary>What a write sees: the writer's connection and transaction, and actions to run once it is committed.</summary>
internal sealed class WriteContext(SqliteConnection connection, SqliteTransaction transaction)
{
    private List<Action>? _committed;

    public SqliteConnection Connection { get; } = connection;
    public SqliteTransaction Transaction { get; } = transaction;

    /// <summary>Runs after the commit succeeded, in write order; never for a write that was rolled back.</summary>
    public void OnCommitted(Action action) => (_committed ??= []).Add(action);

    internal void RunCommitted()
    {
        if (_committed is null)
            return;
        foreach (var action in _committed)
            action();
    }
}
