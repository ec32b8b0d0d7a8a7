using Playbox.Service.Client;

namespace Playbox.Platform.Cloud;

/// <summary>The service's daily tables: one per day and game, named by the game's score field.</summary>
public sealed class DailyScores(CloudClient cloud)
{
    /// <summary>A day's top list with the caller's row marked and its own rank, like a ranking query.</summary>
    public Task<QuerySnapshot> QueryAsync(DateOnly day, string field, int limit = 50) => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var q = await s.QueryDailyPageAsync(day, field, limit).ConfigureAwait(false);
        if (!q.Ok || q.Value == null) throw new CloudException(q.Status, q.Error ?? "query failed");
        return new QuerySnapshot(q.Value.Entries.Select((e, i) =>
            new DocumentSnapshot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Fields, e.Own)).ToList(), false, q.Value.OwnRank);
    });

    /// <summary>
    /// Sends the player's first finished run of a day's daily. Refused means for good (a day the service no longer
    /// takes, a score it will not take); not sent means try again later (no session yet, no connection, a busy service).
    /// </summary>
    public Task<DailySent> SubmitAsync(DateOnly day, string field, long score) => cloud.Track(async () =>
    {
        var s = cloud.Service;
        if (s?.PlayerId == null || s.SessionToken == null) return DailySent.NotSent;
        var r = await s.SubmitDailyAsync(day, field, score).ConfigureAwait(false);
        if (r.Ok) return r.Value!.Recorded ? DailySent.Kept : DailySent.AlreadyKept;
        return r.Status is 400 or 403 or 404 or 422 ? DailySent.Refused : DailySent.NotSent;
    });
}
