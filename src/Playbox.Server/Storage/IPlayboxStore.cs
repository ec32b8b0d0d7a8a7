namespace Playbox.Server.Storage;

public sealed record StoredDocument(string Id, IReadOnlyDictionary<string, object> Fields);

public sealed record PlayerRecord(string Id, byte[] CredentialHash, string DisplayName);

public sealed record SessionRecord(string PlayerId, DateTimeOffset ExpiresAt, string DisplayName);

public sealed record RankingRow(string Id, string? Nickname, long Score);

public sealed record AnalyticsEventRecord(string Name, string ParametersJson, DateTimeOffset Time);

public sealed record UserPropertiesRecord(string? UserId, string PropertiesJson, int? SessionTimeoutMinutes);

/// <summary>Everything the service persists. Secrets arrive already hashed.</summary>
public interface IPlayboxStore : IDisposable
{
    Task InitializeAsync(CancellationToken ct = default);

    Task CreatePlayerAsync(string playerId, byte[] credentialHash, CancellationToken ct = default);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default);

    /// <summary>Finds the player linked to a provider subject, creating and linking <paramref name="newPlayerId"/> when none is.</summary>
    Task<string> GetOrCreateProviderPlayerAsync(string provider, string subject, string newPlayerId, byte[] newCredentialHash,
        string displayName, CancellationToken ct = default);

    Task CreateSessionAsync(byte[] tokenHash, string playerId, DateTimeOffset expiresAt, CancellationToken ct = default);

    Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct = default);

    Task<int> DeleteExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Ends every session of the player except the one with <paramref name="keepTokenHash"/> (null: all); returns how many.</summary>
    Task<int> DeleteSessionsAsync(string playerId, byte[]? keepTokenHash, CancellationToken ct = default);

    Task<StoredDocument?> GetDocumentAsync(string collection, string id, CancellationToken ct = default);

    /// <summary>All documents of a collection in insertion (seed) order.</summary>
    Task<IReadOnlyList<StoredDocument>> GetCollectionAsync(string collection, CancellationToken ct = default);

    /// <summary>Creates or replaces a whole document.</summary>
    Task SetDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default);

    /// <summary>Merges fields into an existing document and returns the result; null when it does not exist.</summary>
    Task<StoredDocument?> UpdateDocumentAsync(string collection, string id, IReadOnlyDictionary<string, object> fields, CancellationToken ct = default);

    /// <summary>Replaces the documents of the given collections atomically, keeping list order.</summary>
    Task ReplaceCollectionsAsync(IReadOnlyDictionary<string, IReadOnlyList<StoredDocument>> collections, CancellationToken ct = default);

    /// <summary>Top UsersTable documents by a score field, descending, ties by id; documents without the field are excluded.</summary>
    Task<IReadOnlyList<RankingRow>> QueryRankingAsync(string scoreField, int limit, CancellationToken ct = default);

    /// <summary>The player's 1-based place in the ranking of a score field (same order as the query), or null without a score.</summary>
    Task<(long Rank, long Score)?> GetOwnRankAsync(string scoreField, string playerId, CancellationToken ct = default);

    /// <summary>
    /// Makes <paramref name="key"/> (a <see cref="Playbox.Wire.NicknameRules.Key"/>; null or empty: none) the player's
    /// nickname and lets go of the one held before; false when another player holds it and the player's stored
    /// nickname is not that name already.
    /// </summary>
    Task<bool> ClaimNicknameAsync(string playerId, string? key, CancellationToken ct = default);

    Task AddEventsAsync(string? playerId, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default);

    Task AddUserPropertiesAsync(string? playerId, UserPropertiesRecord record, CancellationToken ct = default);

    /// <summary>Deletes analytics events and user properties received before <paramref name="cutoff"/>; returns how many.</summary>
    Task<int> DeleteAnalyticsBeforeAsync(DateTimeOffset cutoff, CancellationToken ct = default);

    /// <summary>Deletes the oldest analytics events and user properties beyond <paramref name="maxRows"/> in each table; returns how many.</summary>
    Task<int> TrimAnalyticsAsync(long maxRows, CancellationToken ct = default);

    /// <summary>
    /// True while a player's document write would be refused at once (its queue full, or the database locked by
    /// another): the endpoints answer 503 before reading the request, so turning writes away costs next to nothing.
    /// </summary>
    bool DocumentWritesRefused { get; }

    /// <summary>Throws when the database cannot be reached or read.</summary>
    Task PingAsync(CancellationToken ct = default);

    /// <summary>
    /// Makes one small write the way every write is made (through the bounded queues, taking the locks a player's
    /// write takes); throws when writes cannot succeed now: a full queue, a lock held past the wait, an unwritable
    /// database or a full disk.
    /// </summary>
    Task ProbeWriteAsync(CancellationToken ct = default);
}
