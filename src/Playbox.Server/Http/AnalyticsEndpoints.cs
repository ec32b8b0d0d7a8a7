/*
 * Takes analytics events and user properties over HTTP and hands them to the store. Both handlers
 * follow one path: find the optional session, read and check the whole body, charge the quota,
 * write, then answer 202 with the accepted count. The check builds plain records first, so a bad
 * request is refused before it costs allowance or reaches a table. Map makes one instance for both
 * routes, and its handlers share nothing but the ServerState.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Storage;

namespace Playbox.Server.Http;

internal sealed class AnalyticsEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state)
    {
        var e = new AnalyticsEndpoints(state);
        routes.Group("/v1/analytics")
            .Post("/events", e.Events)
            .Post("/user", e.User);
    }

    public const int MaxEvents = 100;
    public const int MaxParameters = 32;
    private const int MaxValueLength = 1024;

    /// <summary>
    /// Prebuilt set for the scan in IsName. It holds ASCII letters, digits, underscore and space,
    /// so "level_1 done" passes while "level-1" and "é" do not.
    /// </summary>
    private static readonly SearchValues<char> NameChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_ ");

    public async Task Events(HttpContext ctx)
    {
        var session = await state.OptionalPlayerAsync(ctx);
        // Filled completely before anything is charged or stored, so one malformed event refuses
        // the whole batch.
        var records = new List<AnalyticsEventRecord>();
        using (var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes))
        {
            if (!body.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                throw ApiException.BadRequest("\"events\" must be an array");
            var count = events.GetArrayLength();
            if (count is < 1 or > MaxEvents)
                throw ApiException.BadRequest($"send 1 to {MaxEvents} events per request");
            // Read once, so events that carry no time of their own share one timestamp.
            var now = DateTimeOffset.UtcNow;
            foreach (var e in events.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    throw ApiException.BadRequest("each event must be an object");
                var name = HttpJson.RequiredString(e, "name", 64);
                if (!IsName(name))
                    throw ApiException.BadRequest("event names are 1-64 characters of letters, digits, _ and space");
                // Missing and null parameters both become an empty object, so the store gets the
                // text of a JSON object either way.
                var parameters = e.TryGetProperty("parameters", out var p) && p.ValueKind != JsonValueKind.Null ? ScalarMap(p, "parameters") : "{}";
                var time = now;
                // Without a "time" the shared now stays. AssumeUniversal reads a text without an
                // offset as UTC: 12:00 means 12:00 +00:00, while 12:00+02:00 keeps its own offset.
                if (HttpJson.OptionalString(e, "time", 64) is { } text &&
                    !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time))
                    throw ApiException.BadRequest("\"time\" must be an ISO 8601 date and time");
                records.Add(new AnalyticsEventRecord(name, parameters, time));
            }
        }
        // Charges one unit per event and throws 429 when they do not fit, so it must come before
        // the store call.
        TakeQuota(ctx, session, records.Count);
        await state.Store.AddEventsAsync(session?.PlayerId, records, ctx.RequestAborted);
        await Accepted(ctx, records.Count);
    }

    public async Task User(HttpContext ctx)
    {
        var session = await state.OptionalPlayerAsync(ctx);
        UserPropertiesRecord record;
        using (var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes))
        {
            var root = body.RootElement;
            var properties = root.TryGetProperty("properties", out var p) && p.ValueKind != JsonValueKind.Null ? ScalarMap(p, "properties") : "{}";
            var userId = HttpJson.OptionalString(root, "userId", 128);
            int? timeout = null;
            if (root.TryGetProperty("sessionTimeoutMinutes", out var t) && t.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for fractions such as 30.5 and for values beyond an int. The upper
                // bound is 7 * 24 * 60 = 10080 minutes, one week.
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out var minutes) || minutes is < 1 or > 7 * 24 * 60)
                    throw ApiException.BadRequest("\"sessionTimeoutMinutes\" must be an integer from 1 to 10080");
                timeout = minutes;
            }
            record = new UserPropertiesRecord(userId, properties, timeout);
        }
        // A whole property update costs the same as a single event.
        TakeQuota(ctx, session, 1);
        await state.Store.AddUserPropertiesAsync(session?.PlayerId, record, ctx.RequestAborted);
        await Accepted(ctx, 1);
    }

    /// <summary>
    /// Bounds what one player (or one address when signed out) can add to the analytics tables, and what one address
    /// can add across all its players: free anonymous accounts cannot multiply an address's allowance.
    /// </summary>
    private void TakeQuota(HttpContext ctx, SessionRecord? session, int count)
    {
        var address = "ip:" + ServerState.AddressOf(ctx);
        // A signed-out caller has no player id, so the address serves as the key in both quotas.
        var key = session?.PlayerId ?? address;
        var now = DateTimeOffset.UtcNow;
        // Both allowances must accept the count. If 30 events fit the key's allowance but not the
        // address's, the 30 are given back below, so a refused request uses up neither. The second
        // call also overwrites retry, so the header reflects the quota that refused.
        if (state.AnalyticsQuota.TryTake(key, count, now, out var retry))
        {
            if (state.AnalyticsAddressQuota.TryTake(address, count, now, out retry))
            {
                state.AnalyticsBudget.Added(count);
                return;
            }
            state.AnalyticsQuota.Return(key, count);
        }
        // The wait runs to the end of the clock hour: a refusal at 12:59:30 gives 30 seconds.
        ctx.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        throw new ApiException(429, "analytics_quota", "the hourly analytics allowance is used up");
    }

    /// <summary>Validates a flat object of string, number, bool (or null) values and returns it as JSON text.</summary>
    private static string ScalarMap(JsonElement map, string what)
    {
        if (map.ValueKind != JsonValueKind.Object)
            throw ApiException.BadRequest($"\"{what}\" must be an object");
        var count = 0;
        foreach (var property in map.EnumerateObject())
        {
            // Counts before checking, so the 33rd property ends the loop. A repeated name counts
            // each time it appears.
            if (++count > MaxParameters)
                throw ApiException.BadRequest($"at most {MaxParameters} {what} are allowed");
            if (!IsName(property.Name))
                throw ApiException.BadRequest($"{what} names are 1-64 characters of letters, digits, _ and space");
            // Objects and arrays fall to the last case, which is what keeps the map flat. String
            // length is measured after JSON escapes are decoded.
            var ok = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!.Length <= MaxValueLength,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => true,
                _ => false,
            };
            if (!ok)
                throw ApiException.BadRequest($"{what} values must be strings (up to {MaxValueLength} characters), numbers or booleans");
        }
        // The text is a string of its own, so it stays usable after the caller disposes the JSON
        // document.
        return map.GetRawText();
    }

    /// <summary>
    /// The length test also rejects the empty name, in which the scan would find no forbidden
    /// character.
    /// </summary>
    private static bool IsName(string name) => name.Length is > 0 and <= 64 && !name.AsSpan().ContainsAnyExcept(NameChars);

    private static Task Accepted(HttpContext ctx, int count) => HttpJson.WriteAsync(ctx, 202, w =>
    {
        w.WriteStartObject();
        w.WriteNumber("accepted", count);
        w.WriteEndObject();
    });
}
