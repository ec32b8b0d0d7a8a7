using System.Globalization;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;

namespace Playbox.Server.Http;

internal sealed class RankingEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state) =>
        routes.Group("/v1/rankings").Get("/{field}", new RankingEndpoints(state).Query);

    public const int MaxLimit = 50;

    /// <summary>Public top list; a limit above 50 is clamped, below 1 or not a number is a 400.</summary>
    public async Task Query(HttpContext ctx)
    {
        var field = HttpJson.RouteValue(ctx, "field");
        if (!Collections.IsScoreField(field))
            throw ApiException.NotFound("no ranking for that field");
        var limit = MaxLimit;
        if (ctx.Request.Query.TryGetValue("limit", out var raw))
        {
            if (raw.Count != 1 || !int.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1)
                throw ApiException.BadRequest("limit must be an integer from 1 to 50");
            limit = Math.Min(limit, MaxLimit);
        }
        await state.OptionalPlayerAsync(ctx);
        var rows = await state.Store.QueryRankingAsync(field, limit, ctx.RequestAborted);
        await HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("entries");
            foreach (var row in rows)
            {
                w.WriteStartObject();
                w.WriteStartObject("fields");
                if (row.Nickname is not null)
                    w.WriteString("Nickname", row.Nickname);
                w.WriteNumber(field, row.Score);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }
}
