/*
 * Names a collection and reads it in one of two ways: as a ranking page when an order field is
 * set, otherwise as the whole collection. Plain reads refresh the local cache and fall back to it
 * when the service is unreachable; ranking reads do neither.
 */
namespace Playbox.Platform.Cloud;

public sealed class CollectionReference
{
    private readonly CloudClient cloud;
    private string? orderField;
    private int limit = 50;

    internal CollectionReference(CloudClient cloud, string name) { this.cloud = cloud; Name = name; }
    public string Name { get; }
    public DocumentReference Document(string id) => new(cloud, Name, id);

    /// <summary>
    /// Changes and returns this same instance, so a reference kept for reuse keeps its ordering.
    /// </summary>
    public CollectionReference OrderByDescending(string field) { orderField = field; return this; }
    public CollectionReference Limit(int n) { limit = n; return this; }

    public Task<QuerySnapshot> GetSnapshotAsync() => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        if (orderField != null)
        {
            var q = await s.QueryRankingPageAsync(orderField, limit).ConfigureAwait(false);
            if (!q.Ok || q.Value == null) throw new CloudException(q.Status, q.Error ?? "query failed");
            // Ranking rows get their position as Id, counted from zero: the first is "0", the
            // third "2".
            return new QuerySnapshot(q.Value.Entries.Select((e, i) =>
                new DocumentSnapshot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Fields, e.Own)).ToList(), false, q.Value.OwnRank);
        }
        var r = await s.GetCollectionAsync(Name).ConfigureAwait(false);
        if (r.Ok && r.Value != null)
        {
            cloud.Cache?.StoreCollection(Name, r.Value);
            return new QuerySnapshot(r.Value.Select(d => new DocumentSnapshot(d.Id, d.Fields)).ToList(), false);
        }
        // Cached rows are used only when the service is unreachable, and are flagged FromCache; a
        // refusal still throws even if a cached copy exists.
        if (r.IsUnreachable && cloud.Cache?.TryGetCollection(Name) is { } cached)
        {
            cloud.Engine.Log.Warning($"The service could not be reached ({r.Error}); {Name} comes from the local cache.");
            return new QuerySnapshot(cached.Select(d => new DocumentSnapshot(d.Id, d.Fields)).ToList(), true);
        }
        throw new CloudException(r.Status, r.Error ?? "read failed");
    });
}
