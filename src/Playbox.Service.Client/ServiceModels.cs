namespace Playbox.Service.Client;

/// <summary>Credential is only set by anonymous sign-in; keep it with the player id to restore the sign-in later.</summary>
public sealed record SignInResult(string PlayerId, string Token, string? Credential, string DisplayName);

public sealed record PlayerProfile(string PlayerId, string DisplayName);

/// <summary>Field values are string, long, double or bool.</summary>
public sealed record ServiceDocument(string Id, IReadOnlyDictionary<string, object?> Fields);

/// <summary>Holds "Nickname" (when set) and the ranked score field; <paramref name="Own"/> marks the caller's own document.</summary>
public sealed record RankingEntry(IReadOnlyDictionary<string, object?> Fields, bool Own = false);

/// <summary>A ranking answer: the top rows, and the caller's own rank when the request carried a session and the service knows it.</summary>
public sealed record RankingPage(IReadOnlyList<RankingEntry> Entries, int? OwnRank);

/// <summary>A daily score sent: whether this one was kept, and the score the day's table holds for the player.</summary>
public sealed record DailySubmission(bool Recorded, long Score);

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object?>? Parameters = null, DateTimeOffset? Time = null);
