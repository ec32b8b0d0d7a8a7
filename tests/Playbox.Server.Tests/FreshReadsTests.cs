using Playbox.Server.Storage;
using Xunit;

namespace Playbox.Server.Tests;

public sealed class FreshReadsTests
{
    [Fact]
    public async Task Callers_share_a_read_but_never_one_that_began_before_they_asked()
    {
        var started = new List<TaskCompletionSource<int>>();
        var reads = new FreshReads<int>(_ =>
        {
            var read = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (started)
                started.Add(read);
            return read.Task;
        });

        var first = reads.ReadAsync(CancellationToken.None);
        // These ask while the first read runs: it may predate a write they made, so they wait for the next one.
        var second = reads.ReadAsync(CancellationToken.None);
        var third = reads.ReadAsync(CancellationToken.None);
        Assert.Single(started);
        started[0].SetResult(1);
        Assert.Equal(1, await first);
        await WaitFor(() => started.Count == 2);
        Assert.False(second.IsCompleted);
        started[1].SetResult(2);
        Assert.Equal((2, 2), (await second, await third));

        // A failed read fails those who shared it, and the next caller reads again.
        var failing = reads.ReadAsync(CancellationToken.None);
        await WaitFor(() => started.Count == 3);
        started[2].SetException(new InvalidOperationException("database gone"));
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        var again = reads.ReadAsync(CancellationToken.None);
        await WaitFor(() => started.Count == 4);
        started[3].SetResult(4);
        Assert.Equal(4, await again);

        // One caller giving up leaves the read to the others who wait for it.
        var running = reads.ReadAsync(CancellationToken.None);
        await WaitFor(() => started.Count == 5);
        using var gaveUp = new CancellationTokenSource();
        var leaving = reads.ReadAsync(gaveUp.Token);
        var staying = reads.ReadAsync(CancellationToken.None);
        await gaveUp.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => leaving);
        started[4].SetResult(5);
        Assert.Equal(5, await running);
        await WaitFor(() => started.Count == 6);
        started[5].SetResult(6);
        Assert.Equal(6, await staying);
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
            await Task.Delay(2);
        Assert.True(condition());
    }
}
