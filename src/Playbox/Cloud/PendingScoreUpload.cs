namespace Playbox.Cloud;

/// <summary>
/// Remembers, in the preferences store in the data folder, that a score upload failed for want of the service (down,
/// slow or overloaded), and says when to send it again: once, as soon as a session is back — at the next start or
/// sign-in. An upload carries the current best scores, so sending it again is harmless. Outcomes arrive on worker
/// threads; the store is touched on the main thread only.
/// </summary>
public sealed class PendingScoreUpload
{
    public const string Key = "PendingScoreUpload";

    private const int NoNews = 0, Sent = 1, Kept = 2;
    private int outcome;
    private bool resent;
    /// <summary>The upload failed in the session that is still open: that session would fail it again, so it waits for the next.</summary>
    private bool failedThisSession;

    public void Landed() => Volatile.Write(ref outcome, Sent);

    /// <summary>A refusal (a 4xx other than 408 and 429) would be refused again, so it is not kept.</summary>
    public void Failed(int status)
    {
        if (status is 0 or 408 or 429 or >= 500) Volatile.Write(ref outcome, Kept);
    }

    /// <summary>Each frame: records the last outcome; true once when a kept upload should be sent again now.</summary>
    public bool Step(Preferences prefs, bool sessionReady)
    {
        switch (Interlocked.Exchange(ref outcome, NoNews))
        {
            case Sent: prefs.DeleteKey(Key); break;
            case Kept: prefs.SetInt(Key, 1); failedThisSession = sessionReady; break;
        }
        if (!sessionReady) failedThisSession = false;
        if (resent || failedThisSession || !sessionReady || prefs.GetInt(Key) != 1) return false;
        resent = true;
        return true;
    }
}
