/*
 * Stores one score per player, game and day in daily_scores and answers rankings from it. The two
 * writes go through WritingAsync, so they share the store's write gate and its one retry after a
 * read-only refusal; the two queries go straight to the pool. A player's first score of the day
 * stands, because the primary key turns a later insert into a read of the kept row. The list and
 * the own rank must use the same order (score down, then received_at, then player_id), which is
 * also the order of the index, or a player's rank would not match their place in the list.
 */
using Npgsql;

namespace Playbox.Server.Storage;

public sealed partial class PostgresStore : IDailyRankingStore
{
    // Days are stored as day numbers; received_at (ms) orders equal scores by who finished first.
    internal const string DailyMigration = """
        CREATE TABLE daily_scores(day integer NOT NULL, game text NOT NULL, player_id text COLLATE "C" NOT NULL, score bigint NOT NULL,
            received_at bigint NOT NULL, PRIMARY KEY(day, game, player_id));
        CREATE INDEX daily_scores_rank ON daily_scores(day, game, score DESC, received_at, player_id);
        """;

    /// <summary>
    /// Written is false when a row was there already, and Score is then the kept one: after 700, a
    /// call with 900 returns (false, 700).
    /// </summary>
    public Task<(bool Written, long Score)> AddDailyScoreAsync(DateOnly day, string game, string playerId, long score,
        CancellationToken ct = default) => WritingAsync(async () =>
    {
        // A second try only when the same player's other request added the row while this one looked: its statement
        // saw neither its own insert nor that row.
        for (var attempt = 0; ; attempt++)
            if (await AddDailyOnceAsync(day, game, playerId, score, ct) is { } kept)
                return kept;
            else if (attempt > 0)
                throw new InvalidOperationException("the daily score was neither added nor found");
    });

    /// <summary>
    /// Null asks the caller for another try. The conflicting insert waited for the other request's
    /// commit, so a new statement, with a newer snapshot, can read that row.
    /// </summary>
    private async Task<(bool, long)?> AddDailyOnceAsync(DateOnly day, string game, string playerId, long score, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // One statement either way: the new row, or the one kept already.
        await using var cmd = new NpgsqlCommand("""
            WITH added AS (
                INSERT INTO daily_scores(day, game, player_id, score, received_at) VALUES($1, $2, $3, $4, $5)
                ON CONFLICT (day, game, player_id) DO NOTHING RETURNING score)
            SELECT true, score FROM added
            UNION ALL SELECT false, score FROM daily_scores WHERE day = $1 AND game = $2 AND player_id = $3 AND NOT EXISTS (SELECT 1 FROM added)
            """, c);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = day.DayNumber });
        cmd.Parameters.Add(Text(game));
        cmd.Parameters.Add(Text(playerId));
        cmd.Parameters.Add(Int64(score));
        cmd.Parameters.Add(Int64(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // At most one row comes back, since the second SELECT yields nothing once the insert has
        // returned its row.
        return await r.ReadAsync(ct) ? (r.GetBoolean(0), r.GetInt64(1)) : null;
    }

    /// <summary>
    /// The left join keeps players who have no users row; their nickname is null.
    /// </summary>
    public async Task<IReadOnlyList<RankingRow>> QueryDailyAsync(DateOnly day, string game, int limit, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("""
            SELECT d.player_id, u.nickname, d.score FROM daily_scores d LEFT JOIN users u ON u.id = d.player_id
            WHERE d.day = $1 AND d.game = $2 ORDER BY d.score DESC, d.received_at, d.player_id LIMIT $3
            """);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = day.DayNumber });
        cmd.Parameters.Add(Text(game));
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = limit });
        return await ReadRankingRowsAsync(cmd, limit, ct);
    }

    /// <summary>
    /// Null when the player has no score for that day and game.
    /// </summary>
    public async Task<(long Rank, long Score)?> GetDailyOwnRankAsync(DateOnly day, string game, string playerId, CancellationToken ct = default)
    {
        // The row's own values bound two index ranges: above its score, then level with it but earlier.
        await using var cmd = _source.CreateCommand("""
            SELECT o.score,
                (SELECT count(*) FROM daily_scores WHERE day = $1 AND game = $2 AND score > o.score)
              + (SELECT count(*) FROM daily_scores WHERE day = $1 AND game = $2 AND score = o.score
                   AND (received_at, player_id) < (o.received_at, o.player_id))
            FROM daily_scores o WHERE o.day = $1 AND o.game = $2 AND o.player_id = $3
            """);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = day.DayNumber });
        cmd.Parameters.Add(Text(game));
        cmd.Parameters.Add(Text(playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
            return null;
        // The count is of players ahead, so one is added: with 90, 80, then this player's later
        // 80, it is 1 + 1, giving rank 3.
        return (r.GetInt64(1) + 1, r.GetInt64(0));
    }

    /// <summary>
    /// The day given is itself kept; only earlier ones go. Returns the number of rows deleted.
    /// </summary>
    public Task<int> DeleteDailyBeforeAsync(DateOnly first, CancellationToken ct = default) => WritingAsync(async () =>
    {
        await using var cmd = _source.CreateCommand("DELETE FROM daily_scores WHERE day < $1");
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = first.DayNumber });
        return await cmd.ExecuteNonQueryAsync(ct);
    });
}
