/*
 * Serves documents by collection and id: catalogue collections are read-only, and in the users
 * collection a player reaches only their own document. Single-document requests pass through
 * AuthorizeAsync before the store is touched. Put and Patch then share one sequence: parse the
 * fields, guard the statistics, claim the nickname, write. That order matters, because the claim
 * is itself a stored change and should follow the checks that can still refuse the request.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Documents;
using Playbox.Server.Storage;
using Playbox.Wire;

namespace Playbox.Server.Http;

internal sealed class DocumentEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state)
    {
        var e = new DocumentEndpoints(state);
        routes.Group("/v1/documents")
            .Get("/{collection}", e.GetAll)
            .Get("/{collection}/{id}", e.GetOne)
            .Put("/{collection}/{id}", e.Put)
            .Patch("/{collection}/{id}", e.Patch);
    }

    public async Task GetOne(HttpContext ctx)
    {
        var (collection, id) = await AuthorizeAsync(ctx, write: false);
        var doc = await state.Store.GetDocumentAsync(collection, id, ctx.RequestAborted) ?? throw ApiException.NotFound("no such document");
        await WriteDocumentAsync(ctx, doc);
    }

    public async Task GetAll(HttpContext ctx)
    {
        var collection = HttpJson.RouteValue(ctx, "collection");
        if (!Collections.IsKnown(collection))
            throw ApiException.NotFound("no such collection");
        // Both lines of this branch lead to a refusal: a caller without a valid session gets 401,
        // and a signed-in one gets 403. The users collection is never listed here.
        if (collection == Collections.Users)
        {
            await state.RequirePlayerAsync(ctx);
            throw ApiException.Forbidden("player documents are only visible through rankings");
        }
        // The session is not used, since catalogue collections can be read signed out.
        await state.OptionalPlayerAsync(ctx);
        var docs = await state.Store.GetCollectionAsync(collection, ctx.RequestAborted);
        await HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("documents");
            foreach (var doc in docs)
                WriteDocument(w, doc);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public async Task Put(HttpContext ctx)
    {
        // Must stay ahead of authorization and body reading, or a refused write would already have
        // cost that work.
        RefuseWhileBusy();
        var (collection, id) = await AuthorizeAsync(ctx, write: true);
        var fields = await ReadFieldsAsync(ctx);
        // With replacing true, the guard judges the fields as the whole new document, not as
        // changes to the stored one.
        await GuardStatisticsAsync(id, fields, replacing: true, ctx.RequestAborted);
        await ClaimNicknameAsync(ctx, id, fields);
        await state.Store.SetDocumentAsync(collection, id, fields, ctx.RequestAborted);
        // Answers with the fields just written, without reading the document again.
        await WriteDocumentAsync(ctx, new StoredDocument(id, fields));
    }

    public async Task Patch(HttpContext ctx)
    {
        RefuseWhileBusy();
        var (collection, id) = await AuthorizeAsync(ctx, write: true);
        var fields = await ReadFieldsAsync(ctx);
        // With replacing false, fields missing from the request are not treated as removed.
        await GuardStatisticsAsync(id, fields, replacing: false, ctx.RequestAborted);
        await ClaimNicknameAsync(ctx, id, fields);
        // Null means there is no document to update: Patch answers 404 and does not create one, so
        // a player's first write has to be a Put.
        var doc = await state.Store.UpdateDocumentAsync(collection, id, fields, ctx.RequestAborted) ?? throw ApiException.NotFound("no such document");
        await WriteDocumentAsync(ctx, doc);
    }

    /// <summary>Under overload, the write is turned away before any of it is read: that keeps turning writes away cheap.</summary>
    private void RefuseWhileBusy()
    {
        if (state.Store.DocumentWritesRefused)
            throw new StoreBusyException("the document write queue is full");
    }

    /// <summary>
    /// One player per nickname, compared in <see cref="NicknameRules.Key"/> form ("Bob", "bob" and "ｂｏｂ" are one),
    /// so a ranking row names one player. Claimed before the document is written: a failed write leaves the name
    /// held by the player who tried, which the next write of another name lets go.
    /// </summary>
    private async Task ClaimNicknameAsync(HttpContext ctx, string id, Dictionary<string, object> fields)
    {
        // A write that carries no nickname, such as a patch of scores alone, claims nothing and
        // leaves the current claim as it is.
        if (!state.Options.UniqueNicknames || Collections.NicknameOf(fields) is not { } nickname)
            return;
        // The claim is made for the document id, which AuthorizeAsync has already matched to the
        // caller. False becomes a 409.
        if (!await state.Store.ClaimNicknameAsync(id, NicknameRules.Key(nickname), ctx.RequestAborted))
            throw ApiException.Conflict("nickname_taken", "Username in use");
    }

    private async Task GuardStatisticsAsync(string id, Dictionary<string, object> fields, bool replacing, CancellationToken ct)
    {
        // Skips the store read when the check does not depend on stored values.
        if (!StatisticsFields.NeedsStored(fields, replacing)) return;
        // Reads from Users directly, because AuthorizeAsync lets writes through for that
        // collection alone. The result is null before a player's first write, and Guard then gets
        // null for the stored fields.
        var stored = await state.Store.GetDocumentAsync(Collections.Users, id, ct);
        try { StatisticsFields.Guard(fields, stored?.Fields, replacing); }
        catch (FieldException e) { throw ApiException.BadRequest(e.Message); }
    }

    /// <summary>Checks, in order: known collection (404), catalogue read-only (403), token (401), id shape (400), owner (403).</summary>
    private async Task<(string Collection, string Id)> AuthorizeAsync(HttpContext ctx, bool write)
    {
        var collection = HttpJson.RouteValue(ctx, "collection");
        var id = HttpJson.RouteValue(ctx, "id");
        if (!Collections.IsKnown(collection))
            throw ApiException.NotFound("no such collection");
        // Everything but Users is catalogue. A write there is refused before the token or id is
        // looked at, so it gets 403 even when signed out.
        if (collection != Collections.Users)
        {
            if (write)
                throw ApiException.Forbidden("catalogue collections are read-only");
            await state.OptionalPlayerAsync(ctx);
        }
        else
        {
            var session = await state.RequirePlayerAsync(ctx);
            if (!Collections.IsValidId(id))
                throw ApiException.BadRequest("document ids are 1-128 characters of A-Z, a-z, 0-9, _ and -");
            // Ordinal comparison makes case count: "abc" does not own "Abc".
            if (!string.Equals(id, session.PlayerId, StringComparison.Ordinal))
                throw ApiException.Forbidden("players may only access their own document");
        }
        // Needed for catalogue reads, which skip the check above; for Users it repeats a test
        // already passed.
        if (!Collections.IsValidId(id))
            throw ApiException.BadRequest("document ids are 1-128 characters of A-Z, a-z, 0-9, _ and -");
        return (collection, id);
    }

    private async Task<Dictionary<string, object>> ReadFieldsAsync(HttpContext ctx)
    {
        // Disposed when the method returns, while the parsed dictionary lives on, so its values
        // must not refer back to this JSON document.
        using var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes);
        if (!body.RootElement.TryGetProperty("fields", out var fields))
            throw ApiException.BadRequest("the body must have a \"fields\" object");
        try
        {
            // The parser gets IsScoreField as a callback, so which names count as scores is
            // decided by the server state. Its FieldException becomes a 400 with the same message.
            return FieldCodec.ParseUserFields(fields, state.IsScoreField);
        }
        catch (FieldException e)
        {
            throw ApiException.BadRequest(e.Message);
        }
    }

    private static Task WriteDocumentAsync(HttpContext ctx, StoredDocument doc) => HttpJson.WriteAsync(ctx, 200, w => WriteDocument(w, doc));

    /// <summary>
    /// Used for single answers and for each entry of a listing, so both have the same shape: an
    /// "id" and a "fields" object.
    /// </summary>
    private static void WriteDocument(Utf8JsonWriter w, StoredDocument doc)
    {
        w.WriteStartObject();
        w.WriteString("id", doc.Id);
        w.WritePropertyName("fields");
        FieldCodec.WriteFields(w, doc.Fields);
        w.WriteEndObject();
    }
}
