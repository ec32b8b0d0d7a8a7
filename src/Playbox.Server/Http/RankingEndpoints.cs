using System.Globalization;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

internal sealed class RankingEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state) =>
        routes.Group("/v1/rankings").Get("/{field}", new RankingEndpoints(state).Query);

    public const int MaxLimit = 50;

    /// <summary>
    /// Public top list; a limit above 50 is clamped, below 1 or not a number is a 400. With a session, the caller's row
    /// is marked "own" and "own" gives the caller's rank and score even outside the list.
    /// </summary>
    public async Task Query(HttpContext ctx)
    {
        var field = HttpJson.RouteValue(ctx, "field");
        if (!state.IsScoreField(field))
            throw ApiException.NotFound("no ranking for that field");
        var limit = ReadLimit(ctx);
        var session = await state.OptionalPlayerAsync(ctx);
        var rows = await state.Store.QueryRankingAsync(field, limit, ctx.RequestAborted);
        var own = session is null ? null : await state.Store.GetOwnRankAsync(field, session.PlayerId, ctx.RequestAborted);
        await WriteAsync(ctx, field, rows, session, own);
    }

    internal static int ReadLimit(HttpContext ctx)
    {
        var limit = MaxLimit;
        if (ctx.Request.Query.TryGetValue("limit", out var raw))
        {
            if (raw.Count != 1 || !int.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1)
                throw ApiException.BadRequest("limit must be an integer from 1 to 50");
            limit = Math.Min(limit, MaxLimit);
        }
        return limit;
    }

    /// <summary>The top list with the caller's row marked "own", and the caller's own place.</summary>
    internal static Task WriteAsync(HttpContext ctx, string field, IReadOnlyList<RankingRow> rows, SessionRecord? session,
        (long Rank, long Score)? own) =>
        HttpJson.WriteAsync(ctx, 200, w =>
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
                // The caller's own row is marked by the session, never by a nickname, which others may share.
                if (session is not null && row.Id == session.PlayerId)
                    w.WriteBoolean("own", true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (own is { } mine)
            {
                w.WriteStartObject("own");
                w.WriteNumber("rank", mine.Rank);
                w.WriteNumber(field, mine.Score);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
}
