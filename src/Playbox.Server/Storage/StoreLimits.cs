namespace Playbox.Server.Storage;

/// <summary>How long and how many writes a store lets wait before it answers "busy" (a 503 with Retry-After).</summary>
/// <param name="WriteQueue">Writes waiting at once, per queue; one more is refused at once.</param>
/// <param name="LockWait">How long a write waits for a lock another holds (SQLite's write lock, a PostgreSQL row or table lock).</param>
/// <param name="StatementTimeout">PostgreSQL: the longest any statement of a request may run.</param>
public sealed record StoreLimits(int WriteQueue, TimeSpan LockWait, TimeSpan StatementTimeout)
{
    public static StoreLimits Default { get; } = new(256, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(10));

    /// <summary>The lock wait in whole seconds, at least one, for settings that take no less (Microsoft.Data.Sqlite's DefaultTimeout).</summary>
    public int LockWaitSeconds => Math.Max(1, (int)Math.Ceiling(LockWait.TotalSeconds));
}
