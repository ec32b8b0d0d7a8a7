namespace Playbox.Server.Storage;

/// <summary>
/// Bounds the writes in progress or waiting on one path: past the bound a write is refused at once with
/// <see cref="StoreBusyException"/> instead of queueing behind the others. A new write path that does not go through a
/// store's batching writer goes through one of these.
/// </summary>
public sealed class WriteGate(int limit, string name)
{
    private int _count;

    public int Count => Volatile.Read(ref _count);
    public int Limit { get; } = limit;

    public async Task<T> RunAsync<T>(Func<Task<T>> write)
    {
        if (Interlocked.Increment(ref _count) > Limit)
        {
            Interlocked.Decrement(ref _count);
            throw new StoreBusyException($"the {name} queue is full"); // thrown inside the async method: a faulted task
        }
        try
        {
            return await write();
        }
        finally
        {
            Interlocked.Decrement(ref _count);
        }
    }
}
