/*
 * Checks how many threads BackgroundScheduler runs and how long they live, using the tasks that
 * Start returns and two counters. Started is a running total that does not fall when a thread
 * retires, while Live drops to zero once the idle limit has passed with no work. Each test picks
 * an idle limit to suit its purpose: a minute so that nothing retires, 300 ms to watch one
 * retirement, 1 ms to make retirements collide with new posts.
 */
using System.Diagnostics;
using Playbox.Platform.Core;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>The preparation threads: started as work comes, all of them at once for a burst, retired when idle, and started again for work posted after.</summary>
public sealed class BackgroundSchedulerTests
{
    /// <summary>
    /// An upper bound reached only on failure, so a slow machine does not fail a test and a lost
    /// item does not hang it.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_burst_runs_on_every_thread_at_once_and_never_more()
    {
        const int threads = 4;
        var scheduler = new BackgroundScheduler(threads, TimeSpan.FromMinutes(1));
        // Twelve items pass a barrier of four in three rounds. With only three threads the fourth
        // place would stay empty, SignalAndWait would time out and the items would return false.
        using var together = new Barrier(threads);
        int running = 0, most = 0;
        var burst = Enumerable.Range(0, threads * 3).Select(_ => scheduler.Start(() =>
        {
            int now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            // Each round of four can only pass when all the threads run it side by side.
            bool met = together.SignalAndWait(Generous);
            Interlocked.Decrement(ref running);
            return met;
        })).ToArray();
        Assert.All(await Task.WhenAll(burst).WaitAsync(Generous), Assert.True);
        Assert.Equal(threads, most);
        Assert.Equal(threads, scheduler.Started);
    }

    [Fact]
    public async Task An_idle_thread_takes_the_next_work_and_retires_later_and_work_after_that_still_runs()
    {
        var scheduler = new BackgroundScheduler(4, TimeSpan.FromMilliseconds(300));
        for (int i = 0; i < 5; i++)
        {
            await scheduler.Start(() => 0).WaitAsync(Generous);
        }
        // Each item is awaited before the next is posted, so one thread that outlives the short
        // gaps serves all five.
        Assert.Equal(1, scheduler.Started);

        Assert.True(SpinWait.SpinUntil(() => scheduler.Live == 0, Generous), "the idle thread did not retire");
        int ranOn = await scheduler.Start(() => Environment.CurrentManagedThreadId).WaitAsync(Generous);
        Assert.Equal(2, scheduler.Started);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public async Task Work_posted_as_threads_retire_is_never_lost()
    {
        // A retirement this short races every post: each must still run.
        var scheduler = new BackgroundScheduler(3, TimeSpan.FromMilliseconds(1));
        // About one post in three is followed by a pause of 0 to 2 ms, on either side of the 1 ms
        // idle limit. The fixed seed repeats the choices, though not the thread timing.
        var random = new Random(29);
        var clock = Stopwatch.StartNew();
        var posted = new List<Task<int>>();
        for (int i = 0; i < 300 && clock.Elapsed < TimeSpan.FromSeconds(10); i++)
        {
            int n = i;
            posted.Add(scheduler.Start(() => n));
            if (random.Next(3) == 0) Thread.Sleep(random.Next(3));
        }
        // WhenAll returns results in posting order, so result n must be n. An item that was never
        // run would end this wait with a timeout.
        Assert.Equal(Enumerable.Range(0, posted.Count), await Task.WhenAll(posted).WaitAsync(Generous));
        Assert.True(SpinWait.SpinUntil(() => scheduler.Live == 0, Generous));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        // Retries when another thread changed the target between the read and the exchange. With
        // value 3 and 2 seen, a rival writing 4 makes the exchange fail; the next read sees 4 and
        // the loop ends without lowering it.
        int seen;
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
