namespace Playbox.Progress;

/// <summary>One document of a ranking answer: its fields, and whether the service marked it as the caller's own.</summary>
public sealed record RankingDocument(IReadOnlyDictionary<string, object?> Fields, bool Own = false);
