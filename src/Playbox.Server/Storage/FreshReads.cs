namespace Playbox.Server.Storage;

/// <summary>
/// Shares one read among the callers that want it at the same time, without serving anyone an answer older than
/// their question: a caller joins the read that has not started yet, or starts one; while one runs, the next waits
/// for it to end. Under load one query answers a whole queue of callers, each of whom still sees every write
/// committed before they asked.
/// </summary>
internal sealed class FreshReads<T>(Func<CancellationToken, Task<T>> read)
{
    private readonly Lock _gate = new();
    private bool _running;
    private TaskCompletionSource<T>? _next;

    public Task<T> ReadAsync(CancellationToken ct)
    {
        Task<T> answer;
        lock (_gate)
        {
            if (_next is not null)
                answer = _next.Task;
            else if (!_running)
                answer = Start(null);
            else
            {
                _next = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
                answer = _next.Task;
            }
        }
        // One caller giving up must not cancel the read the others wait for.
        return answer.WaitAsync(ct);
    }

    /// <summary>Runs a read for <paramref name="waiting"/> (or a new caller); called under the lock.</summary>
    private Task<T> Start(TaskCompletionSource<T>? waiting)
    {
        _running = true;
        var task = read(CancellationToken.None);
        // Also when the read has ended already and this runs at once, on this thread (the lock lets it in again).
        task.ContinueWith(done =>
        {
            if (waiting is not null)
            {
                if (done.IsCompletedSuccessfully) waiting.TrySetResult(done.Result);
                else if (done.Exception is { } e) waiting.TrySetException(e.InnerExceptions);
                else waiting.TrySetCanceled();
            }
            lock (_gate)
            {
                _running = false;
                if (_next is { } next)
                {
                    _next = null;
                    Start(next);
                }
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
