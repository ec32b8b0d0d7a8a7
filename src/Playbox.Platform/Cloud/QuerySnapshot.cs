namespace Playbox.Platform.Cloud;

public sealed class QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, bool fromCache, int? ownRank = null)
{
    public IReadOnlyList<DocumentSnapshot> Documents { get; } = documents;
    public bool FromCache { get; } = fromCache;
    /// <summary>In a ranking answer: the caller's rank as the service reported it, also outside the rows.</summary>
    public int? OwnRank { get; } = ownRank;
}
