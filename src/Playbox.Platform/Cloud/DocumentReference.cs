/*
 * Addresses one document by collection and id, and reads, replaces or partly updates it through
 * the service. Each call runs under CloudClient.Track as background work, and failures reach the
 * caller as a CloudException in the task. A successful read is stored in the local cache, which
 * serves later reads while the service is unreachable.
 */
namespace Playbox.Platform.Cloud;

public sealed class DocumentReference
{
    private readonly CloudClient cloud;
    internal DocumentReference(CloudClient cloud, string collection, string id) { this.cloud = cloud; Collection = collection; Id = id; }
    public string Collection { get; }
    public string Id { get; }

    public Task<DocumentSnapshot> GetSnapshotAsync() => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var r = await s.GetDocumentAsync(Collection, Id).ConfigureAwait(false);
        if (r.Ok && r.Value != null)
        {
            cloud.Cache?.StoreDocument(Collection, r.Value);
            return new DocumentSnapshot(Id, r.Value.Fields);
        }
        // A missing document is an answer, not an error: the snapshot has null fields, so Exists
        // is false and its indexer gives null.
        if (r.Status == 404) return new DocumentSnapshot(Id, null);
        // Unlike a collection read, the returned snapshot does not show that it came from the
        // cache.
        if (r.IsUnreachable && cloud.Cache?.TryGetDocument(Collection, Id) is { } cached) return new DocumentSnapshot(Id, cached.Fields);
        throw new CloudException(r.Status, r.Error ?? "read failed");
    });

    /// <summary>Replaces the whole document.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> fields) => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var r = await s.SetDocumentAsync(Collection, Id, fields).ConfigureAwait(false);
        if (!r.Ok) throw new CloudException(r.Status, r.Error ?? "write failed");
        // The value only gives Track a result type; callers see a plain Task.
        return true;
    });

    /// <summary>Updates some fields; fails when the document does not exist.</summary>
    public Task UpdateAsync(IReadOnlyDictionary<string, object?> fields) => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var r = await s.UpdateDocumentAsync(Collection, Id, fields).ConfigureAwait(false);
        if (!r.Ok) throw new CloudException(r.Status, r.Error ?? "update failed");
        return true;
    });
}
