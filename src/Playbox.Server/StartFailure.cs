using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using Playbox.Server.Storage;

namespace Playbox.Server;

/// <summary>Turns what stops the service from starting into one line an operator can act on.</summary>
public static class StartFailure
{
    /// <summary>null for failures that are bugs rather than configuration: those keep their stack trace.</summary>
    public static string? Describe(Exception e) => e switch
    {
        StoreConfigurationException c => c.Message,
        // Npgsql messages name the host, database and user, never the password.
        PostgresException p => $"cannot use the PostgreSQL database: {p.SqlState} {p.MessageText}",
        NpgsqlException n => $"cannot reach the PostgreSQL database: {Innermost(n).Message}",
        SqliteException s => $"cannot open the SQLite database: {s.Message}",
        // Kestrel reports a taken port as an IOException too.
        UnauthorizedAccessException or IOException => $"cannot start: {Innermost(e).Message}",
        SocketException => $"cannot listen: {e.Message}",
        _ => null,
    };

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner)
            e = inner;
        return e;
    }
}
