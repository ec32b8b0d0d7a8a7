using Microsoft.Data.Sqlite;
using Npgsql;

namespace Playbox.Server.Storage;

/// <summary>Tells a database that cannot serve right now (a 503 for the client) from a bug (a 500).</summary>
public static class StoreErrors
{
    // BUSY, LOCKED, NOMEM, READONLY, IOERR, FULL, CANTOPEN. A corrupt file is not here: it needs an operator.
    private static readonly HashSet<int> SqliteUnavailable = [5, 6, 7, 8, 10, 13, 14];

    public static bool IsUnavailable(Exception e) => e switch
    {
        StoreBusyException => true,
        SqliteException s => SqliteUnavailable.Contains(s.SqliteErrorCode),
        // Class 08 connection, 53 resources (disk full), 57 operator intervention and statement time-out, 25006
        // read-only transaction, 55P03 a lock not had within lock_timeout.
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                               || p.SqlState.StartsWith("57", StringComparison.Ordinal) || p.SqlState == PostgresStore.ReadOnlyServer
                               || p.SqlState == "55P03" || p.IsTransient,
        NpgsqlException => true, // no answer from the server at all
        TimeoutException => true, // e.g. no pooled connection came free in time
        _ => e.InnerException is { } inner && IsUnavailable(inner),
    };

    public static string Describe(Exception e) => e switch
    {
        StoreBusyException => "busy",
        SqliteException s => $"sqlite_{s.SqliteErrorCode}",
        PostgresException p => "postgres_" + p.SqlState,
        _ => e.GetType().Name,
    };
}
