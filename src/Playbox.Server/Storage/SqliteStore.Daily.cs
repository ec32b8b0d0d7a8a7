/*
 * Keeps one score per player, game and day in SQLite and answers top lists and a player's own
 * place from it. Scores are ordered by score downwards, then by arrival time, then by player id,
 * and the index, the queries and the count use that same order. Top lists come from the database,
 * while a player's own place comes from an order kept in memory for each day and game. That order
 * is filled by a table read and then follows committed inserts and deletions, so the in-memory
 * change belongs in the commit callback.
 */
using Microsoft.Data.Sqlite;

namespace Playbox.Server.Storage;

public sealed partial class SqliteStore : IDailyRankingStore
{
    // Days are stored as day numbers; received_at (ms) orders equal scores by who finished first.
    internal const string DailyMigration = """
        CREATE TABLE IF NOT EXISTS daily_scores(
            day INTEGER NOT NULL, game TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, received_at INTEGER NOT NULL,
            PRIMARY KEY(day, game, player_id));
        CREATE INDEX IF NOT EXISTS daily_scores_rank ON daily_scores(day, game, score DESC, received_at, player_id);
        """;

    // The tables looked at since the start, by day and game; a table's order is read whole at its first look.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int Day, string Game), DailyRanks> _dailyRanks = new();

    /// <summary>
    /// The first score of a player for a day and game stands: a later one hits the primary key,
    /// changes nothing and returns false with the score already stored. After 500, a second call
    /// with 900 returns (false, 500).
    /// </summary>
    public Task<(bool Written, long Score)> AddDailyScoreAsync(DateOnly day, string game, string playerId, long score,
        CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using (var insert = Command(w.Connection, """
            INSERT INTO daily_scores(day, game, player_id, score, received_at) VALUES($d, $g, $p, $s, $t)
            ON CONFLICT(day, game, player_id) DO NOTHING
            """, w.Transaction))
        {
            AddKey(insert, day, game, playerId);
            // Taken once, so the row and the kept order hold the same time and break ties alike.
            var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            insert.Parameters.AddWithValue("$s", score);
            insert.Parameters.AddWithValue("$t", at);
            if (insert.ExecuteNonQuery() == 1)
            {
                // A table not looked at yet reads this row with the rest at its first look.
                w.OnCommitted(() =>
                {
                    if (_dailyRanks.TryGetValue((day.DayNumber, game), out var ranks))
                        ranks.Add(playerId, score, at);
                });
                return (true, score);
            }
        }
        using var kept = Command(w.Connection, "SELECT score FROM daily_scores WHERE day = $d AND game = $g AND player_id = $p", w.Transaction);
        AddKey(kept, day, game, playerId);
        // The insert just ran into this row in the same transaction, so the select finds it and
        // the scalar is not null.
        return (false, (long)kept.ExecuteScalar()!);
    }, ct);

    public Task<IReadOnlyList<RankingRow>> QueryDailyAsync(DateOnly day, string game, int limit, CancellationToken ct = default) =>
        _executor.ReadAsync<IReadOnlyList<RankingRow>>(c =>
        {
            // INDEXED BY makes the statement fail rather than sort the table if the index cannot
            // serve it. The index and the ORDER BY must therefore change together.
            var cmd = Hot(c, """
                SELECT d.player_id, u.Nickname, d.score FROM daily_scores d INDEXED BY daily_scores_rank LEFT JOIN users u ON u.id = d.player_id
                WHERE d.day = $d AND d.game = $g ORDER BY d.score DESC, d.received_at, d.player_id LIMIT $limit
                """);
            cmd.Parameters.AddWithValue("$d", day.DayNumber);
            cmd.Parameters.AddWithValue("$g", game);
            cmd.Parameters.AddWithValue("$limit", limit);
            // The limit is also the list's starting capacity, so a negative one throws here,
            // although SQLite would take it as no limit.
            var rows = new List<RankingRow>(limit);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                rows.Add(new RankingRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
            return rows;
        }, ct);

    /// <summary>
    /// The entry is in the map before its rows are read, so a score committed during the read
    /// reaches the same DailyRanks object through the insert's callback.
    /// </summary>
    public Task<(long Rank, long Score)?> GetDailyOwnRankAsync(DateOnly day, string game, string playerId, CancellationToken ct = default) =>
        _executor.ReadAsync(c => _dailyRanks.GetOrAdd((day.DayNumber, game), _ => new DailyRanks())
            .EnsureLoaded(() => ReadDailyTable(c, day, game)).RankOf(playerId), ct);

    /// <summary>
    /// Rows come in no set order, since the query has no ORDER BY; ranking them is left to
    /// DailyRanks.
    /// </summary>
    private static List<(string, long, long)> ReadDailyTable(SqliteConnection c, DateOnly day, string game)
    {
        var rows = new List<(string, long, long)>();
        using var cmd = Command(c, "SELECT player_id, score, received_at FROM daily_scores WHERE day = $d AND game = $g");
        cmd.Parameters.AddWithValue("$d", day.DayNumber);
        cmd.Parameters.AddWithValue("$g", game);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            rows.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        return rows;
    }

    /// <summary>The same place counted in the database's index (the way without a kept order).</summary>
    internal Task<(long Rank, long Score)?> CountDailyOwnRankAsync(DateOnly day, string game, string playerId, CancellationToken ct = default) =>
        _executor.ReadAsync<(long, long)?>(c =>
        {
            var own = Hot(c, "SELECT score, received_at FROM daily_scores WHERE day = $d AND game = $g AND player_id = $p");
            AddKey(own, day, game, playerId);
            long score, at;
            using (var r = own.ExecuteReader())
            {
                if (!r.Read())
                    return null;
                (score, at) = (r.GetInt64(0), r.GetInt64(1));
            }
            // Two counts, each one range of the index: above the score, then level with it but earlier.
            var ahead = Hot(c, """
                SELECT (SELECT COUNT(*) FROM daily_scores WHERE day = $d AND game = $g AND score > $s)
                     + (SELECT COUNT(*) FROM daily_scores WHERE day = $d AND game = $g AND score = $s
                          AND (received_at < $t OR (received_at = $t AND player_id < $p)))
                """);
            AddKey(ahead, day, game, playerId);
            ahead.Parameters.AddWithValue("$s", score);
            ahead.Parameters.AddWithValue("$t", at);
            // The place is the number of players ahead plus one. With 900, 700 received at 10 and
            // 700 received at 20, the last has one above and one level but earlier, so its rank is
            // 3.
            return ((long)ahead.ExecuteScalar()! + 1, score);
        }, ct);

    public Task<int> DeleteDailyBeforeAsync(DateOnly first, CancellationToken ct = default) => _executor.WriteAsync(w =>
    {
        using var cmd = Command(w.Connection, "DELETE FROM daily_scores WHERE day < $d", w.Transaction);
        cmd.Parameters.AddWithValue("$d", first.DayNumber);
        // Kept orders go once the delete is committed, by the same strict comparison as the SQL:
        // the day given as first stays in both. The keys are copied to a list before entries are
        // removed.
        w.OnCommitted(() =>
        {
            foreach (var key in _dailyRanks.Keys.Where(k => k.Day < first.DayNumber).ToList())
                _dailyRanks.TryRemove(key, out _);
        });
        return cmd.ExecuteNonQuery();
    }, ct);

    private static void AddKey(SqliteCommand cmd, DateOnly day, string game, string playerId)
    {
        cmd.Parameters.AddWithValue("$d", day.DayNumber);
        cmd.Parameters.AddWithValue("$g", game);
        cmd.Parameters.AddWithValue("$p", playerId);
    }
}
