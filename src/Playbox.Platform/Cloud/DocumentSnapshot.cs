namespace Playbox.Platform.Cloud;

public sealed class DocumentSnapshot(string id, IReadOnlyDictionary<string, object?>? fields, bool own = false)
{
    public string Id { get; } = id;
    /// <summary>In a ranking answer: the service marked this document as the caller's own (the request carried its session).</summary>
    public bool Own { get; } = own;
    public bool Exists => fields != null;
    public IReadOnlyDictionary<string, object?> ToDictionary() => fields ?? new Dictionary<string, object?>();
    public object? this[string field] => fields != null && fields.TryGetValue(field, out var v) ? v : null;
}
