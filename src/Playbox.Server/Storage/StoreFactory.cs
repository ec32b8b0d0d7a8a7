namespace Playbox.Server.Storage;

public static class StoreFactory
{
    /// <summary>null or "sqlite:" selects DataDir/playbox.db; "sqlite:PATH" a given file; "postgres:" is reserved.</summary>
    public static IPlayboxStore Create(string? connectionString, string dataDir)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
            return new SqliteStore(Path.Combine(dataDir, "playbox.db"));
        if (connectionString.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var path = connectionString["sqlite:".Length..].Trim();
            return new SqliteStore(path.Length == 0 ? Path.Combine(dataDir, "playbox.db") : path);
        }
        if (connectionString.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
            throw new NotSupportedException("The PostgreSQL store is not available yet; use SQLite (no connection string, or \"sqlite:PATH\").");
        throw new NotSupportedException("Unknown connection string; expected a \"sqlite:\" or \"postgres:\" prefix.");
    }
}
