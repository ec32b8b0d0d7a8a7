using System.Collections.Concurrent;

namespace Playbox.Platform.Core;

/// <summary>
/// Threads of its own for preparation nobody waits on yet (a screen still to come: its pictures, its glyph atlases),
/// which can be held back while something CPU-bound must finish first: opening the window is work on the main
/// thread and in the GL driver, and the first paint would wait for the cores the preparation takes.
/// </summary>
public sealed class BackgroundScheduler : TaskScheduler
{
    private static readonly Lazy<BackgroundScheduler> shared = new(() => new BackgroundScheduler(Math.Max(2, Environment.ProcessorCount - 2)));
    private static readonly ManualResetEventSlim open = new(true);
    private static int pauses;
    private readonly BlockingCollection<Task> queue = new();
    private readonly int threads;
    [ThreadStatic] private static bool isWorker;

    public static BackgroundScheduler Shared => shared.Value;

    private BackgroundScheduler(int threads)
    {
        this.threads = threads;
        for (int i = 0; i < threads; i++)
            new Thread(Work) { IsBackground = true, Name = "Preparation " + (i + 1) }.Start();
    }

    public override int MaximumConcurrencyLevel => threads;

    /// <summary>Runs <paramref name="work"/> on one of the threads.</summary>
    public static Task<T> Run<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Shared);

    /// <summary>Work queued from now on waits until the returned handle is disposed (work already running goes on).</summary>
    public static IDisposable Pause()
    {
        if (Interlocked.Increment(ref pauses) == 1) open.Reset();
        return new Resume();
    }

    private sealed class Resume : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0 && Interlocked.Decrement(ref pauses) == 0) open.Set();
        }
    }

    private void Work()
    {
        isWorker = true;
        foreach (var t in queue.GetConsumingEnumerable())
        {
            open.Wait();
            TryExecuteTask(t);
        }
    }

    protected override void QueueTask(Task task) => queue.Add(task);

    // Work queued here waits its turn, unless one of the threads asks (a Parallel.ForEach it runs).
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => isWorker && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => queue.ToArray();
}
