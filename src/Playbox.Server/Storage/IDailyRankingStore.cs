namespace Playbox.Server.Storage;

/// <summary>The daily rankings: one table per day and game, one row per player, written once by the first finished run.</summary>
public interface IDailyRankingStore
{
    /// <summary>Keeps the player's score for the day and game unless one is kept already; returns the kept one and whether it was this.</summary>
    Task<(bool Written, long Score)> AddDailyScoreAsync(DateOnly day, string game, string playerId, long score, CancellationToken ct = default);

    /// <summary>The top of a day's table: score descending, then who finished first, then id.</summary>
    Task<IReadOnlyList<RankingRow>> QueryDailyAsync(DateOnly day, string game, int limit, CancellationToken ct = default);

    /// <summary>The player's 1-based place in the day's table (same order as the query), or null without a score.</summary>
    Task<(long Rank, long Score)?> GetDailyOwnRankAsync(DateOnly day, string game, string playerId, CancellationToken ct = default);

    /// <summary>Drops every day before <paramref name="first"/>; returns how many rows went.</summary>
    Task<int> DeleteDailyBeforeAsync(DateOnly first, CancellationToken ct = default);
}
