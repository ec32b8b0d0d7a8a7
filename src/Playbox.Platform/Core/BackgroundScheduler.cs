namespace Playbox.Platform.Core;

/// <summary>
/// Threads of its own for preparation nobody waits on yet (a screen still to come: its pictures, its glyph atlases),
/// which can be held back while something CPU-bound must finish first: opening the window is work on the main
/// thread and in the GL driver, and the first paint would wait for the cores the preparation takes.
/// Threads start as work comes and retire once idle for <see cref="RetireAfter"/>: the work comes in bursts (start-up,
/// a scene's preload), and a resting app should not keep a dozen stacks for the next one.
/// </summary>
public sealed class BackgroundScheduler : TaskScheduler
{
    public static readonly TimeSpan RetireAfter = TimeSpan.FromSeconds(2);
    private static readonly Lazy<BackgroundScheduler> shared = new(() => new BackgroundScheduler(Math.Max(2, Environment.ProcessorCount - 2), RetireAfter));
    private static readonly ManualResetEventSlim open = new(true);
    private static int pauses;
    private readonly object gate = new();
    private readonly Queue<Task> queue = new();
    private readonly int threads;
    private readonly TimeSpan retireAfter;
    private int live, idle, started;
    [ThreadStatic] private static bool isWorker;

    public static BackgroundScheduler Shared => shared.Value;

    public BackgroundScheduler(int threads, TimeSpan retireAfter)
    {
        this.threads = threads;
        this.retireAfter = retireAfter;
    }

    public override int MaximumConcurrencyLevel => threads;

    /// <summary>Threads alive now.</summary>
    public int Live { get { lock (gate) return live; } }

    /// <summary>Threads started so far (retired ones included).</summary>
    public int Started { get { lock (gate) return started; } }

    /// <summary>Runs <paramref name="work"/> on one of the threads.</summary>
    public static Task<T> Run<T>(Func<T> work) => Shared.Start(work);

    /// <summary>Runs <paramref name="work"/> on one of this scheduler's threads.</summary>
    public Task<T> Start<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, this);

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
        while (true)
        {
            Task task;
            lock (gate)
            {
                while (queue.Count == 0)
                {
                    idle++;
                    bool woken = Monitor.Wait(gate, retireAfter);
                    idle--;
                    if (!woken && queue.Count == 0) { live--; return; }
                }
                task = queue.Dequeue();
            }
            open.Wait();
            TryExecuteTask(task);
        }
    }

    protected override void QueueTask(Task task)
    {
        lock (gate)
        {
            queue.Enqueue(task);
            // Every idle thread (a timed-out one still counts until it looks again) takes one task; more need a new thread.
            if (queue.Count <= idle || live == threads) { Monitor.Pulse(gate); return; }
            live++;
            started++;
        }
        new Thread(Work) { IsBackground = true, Name = "Preparation" }.Start();
    }

    // Work queued here waits its turn, unless one of the threads asks (a Parallel.ForEach it runs).
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => isWorker && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (gate) return queue.ToArray();
    }
}
