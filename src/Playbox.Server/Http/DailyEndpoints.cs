using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

/// <summary>
/// The daily rankings, one per day and game (a game is named by its score field). A player writes only their own
/// row, once: the first finished run counts, a later one is answered with the score already kept.
/// </summary>
internal sealed class DailyEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state)
    {
        var e = new DailyEndpoints(state);
        routes.Group("/v1/daily")
            .Get("/{date}/{field}", e.Query)
            .Put("/{date}/{field}/{id}", e.Put);
    }

    // Every store keeps daily tables; the store is opened after the routes are mapped.
    private IDailyRankingStore store => (IDailyRankingStore)state.Store;

    /// <summary>Same shape as a ranking: the top entries (the caller's marked "own") and the caller's own place.</summary>
    public async Task Query(HttpContext ctx)
    {
        var (day, field) = Route(ctx);
        var limit = RankingEndpoints.ReadLimit(ctx);
        var session = await state.OptionalPlayerAsync(ctx);
        var rows = await store.QueryDailyAsync(day, field, limit, ctx.RequestAborted);
        var own = session is null ? null : await store.GetDailyOwnRankAsync(day, field, session.PlayerId, ctx.RequestAborted);
        await RankingEndpoints.WriteAsync(ctx, field, rows, session, own);
    }

    public async Task Put(HttpContext ctx)
    {
        var (day, field) = Route(ctx);
        var id = HttpJson.RouteValue(ctx, "id");
        var session = await state.RequirePlayerAsync(ctx);
        if (!Collections.IsValidId(id))
            throw ApiException.BadRequest("document ids are 1-128 characters of A-Z, a-z, 0-9, _ and -");
        if (!string.Equals(id, session.PlayerId, StringComparison.Ordinal))
            throw ApiException.Forbidden("players may only write their own daily score");
        var today = DateOnly.FromDateTime(state.Options.Clock.GetUtcNow().UtcDateTime);
        if (Math.Abs(day.DayNumber - today.DayNumber) > 1)
            throw new ApiException(422, "day_not_accepted",
                $"daily scores are taken for {Text(today.AddDays(-1))} to {Text(today.AddDays(1))} only");
        long score;
        using (var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes))
        {
            if (!body.RootElement.TryGetProperty("score", out var value) || value.ValueKind != JsonValueKind.Number
                || !value.TryGetInt32(out var whole) || whole < 0)
                throw ApiException.BadRequest("\"score\" must be a whole number from 0 to 2147483647");
            score = whole;
        }
        var (written, kept) = await store.AddDailyScoreAsync(day, field, session.PlayerId, score, ctx.RequestAborted);
        await HttpJson.WriteAsync(ctx, written ? 201 : 200, w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("recorded", written);
            w.WriteNumber("score", kept);
            w.WriteEndObject();
        });
    }

    /// <summary>Drops the tables of days past the retention, counted back from the service's UTC date.</summary>
    public static Task<int> PurgeAsync(ServerState state, CancellationToken ct) =>
        state.Store is IDailyRankingStore daily
            ? daily.DeleteDailyBeforeAsync(DateOnly.FromDateTime(state.Options.Clock.GetUtcNow().UtcDateTime).AddDays(-state.Options.DailyRetentionDays), ct)
            : Task.FromResult(0);

    private (DateOnly Day, string Field) Route(HttpContext ctx)
    {
        var field = HttpJson.RouteValue(ctx, "field");
        if (!state.IsScoreField(field))
            throw ApiException.NotFound("no daily ranking for that field");
        if (!DateOnly.TryParseExact(HttpJson.RouteValue(ctx, "date"), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            throw ApiException.BadRequest("the date must be written YYYY-MM-DD");
        return (day, field);
    }

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
