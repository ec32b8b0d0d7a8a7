namespace Playbox.Cloud;

/// <summary>
/// The writes of the player's document and their outcomes: a write is confirmed only when it succeeded; a failure is a
/// warning with the service's status and reason, and a failed score upload is kept to be sent again. Each write is
/// work in hand for the engine until its outcome is counted, so whatever waits for the app's work to settle also
/// sees the count.
/// </summary>
public sealed class PlayerDocumentWrites(Engine engine, PendingScoreUpload pendingScores)
{
    private int confirmed, failed, inFlight;

    public int Confirmed => Volatile.Read(ref confirmed);
    public int Failed => Volatile.Read(ref failed);
    /// <summary>Writes sent whose outcome has not come back.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <returns>The write's failure (null when it succeeded), once its outcome is counted.</returns>
    public Task<Exception?> Track(Task write, bool scoreUpload)
    {
        var log = engine.Log;
        engine.BeginBackgroundWork();
        Interlocked.Increment(ref inFlight);
        return write.ContinueWith(t =>
        {
            try { Record(t, log, scoreUpload); }
            finally
            {
                Interlocked.Decrement(ref inFlight);
                engine.EndBackgroundWork();
            }
            return t.IsCompletedSuccessfully ? null : t.Exception?.GetBaseException() ?? new TaskCanceledException();
        }, TaskScheduler.Default);
    }

    private void Record(Task t, Log log, bool scoreUpload)
    {
        if (t.IsCompletedSuccessfully)
        {
            log.Info("Added data to the document in the UsersTable collection.");
            if (scoreUpload) pendingScores.Landed();
            Interlocked.Increment(ref confirmed);
            return;
        }
        var e = t.Exception?.GetBaseException() as CloudException;
        log.Warning($"Writing the player document failed: status {e?.Status ?? 0}, {e?.Reason ?? t.Exception?.GetBaseException().Message}");
        if (scoreUpload) pendingScores.Failed(e?.Status ?? 0);
        Interlocked.Increment(ref failed);
    }
}
