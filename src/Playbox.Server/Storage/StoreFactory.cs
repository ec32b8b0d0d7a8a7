namespace Playbox.Server.Storage;

public static class StoreFactory
{
    /// <summary>
    /// null or "sqlite:" selects DataDir/playbox.db; "sqlite:PATH" a given file; "postgres:KEY=VALUE;…" a PostgreSQL
    /// database (an Npgsql connection string after the prefix).
    /// </summary>
    public static IPlayboxStore Create(string? connectionString, string dataDir, IReadOnlyList<string>? scoreFields = null,
        StoreLimits? limits = null)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
            return new SqliteStore(Path.Combine(dataDir, "playbox.db"), scoreFields, limits);
        if (connectionString.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var path = connectionString["sqlite:".Length..].Trim();
            return new SqliteStore(path.Length == 0 ? Path.Combine(dataDir, "playbox.db") : path, scoreFields, limits);
        }
        if (connectionString.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                return new PostgresStore(connectionString["postgres:".Length..], scoreFields, limits);
            }
            catch (ArgumentException e) // a malformed key=value list; the message never carries the value
            {
                throw new StoreConfigurationException("the PostgreSQL connection string is not valid: " + e.Message, e);
            }
        }
        throw new StoreConfigurationException("unknown connection string; expected a \"sqlite:\" or \"postgres:\" prefix");
    }
}

/// <summary>The configured database cannot be used as given; the message is safe to log (no password).</summary>
public sealed class StoreConfigurationException(string message, Exception? inner = null) : Exception(message, inner);
