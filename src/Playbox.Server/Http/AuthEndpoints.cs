/*
 * Signs players in and out. Anonymous creates a player and hands out a credential, Restore trades
 * that credential for a new session, and Provider does the same with an outside provider's token.
 * All three end in NewSessionAsync, which gives the store a hash and the client the token itself.
 * Me and SignOutEverywhere need an existing session.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Playbox.Server.Auth;
using Playbox.Server.Documents;

namespace Playbox.Server.Http;

internal sealed class AuthEndpoints(ServerState state)
{
    public static void Map(Routes routes, ServerState state)
    {
        var e = new AuthEndpoints(state);
        routes.Group("/v1/auth")
            .Post("/anonymous", e.Anonymous)
            .Post("/restore", e.Restore)
            .Get("/me", e.Me)
            .Post("/signout-everywhere", e.SignOutEverywhere)
            .Post("/provider/{provider}", e.Provider);
    }

    /// <summary>
    /// Gives Restore something to compare with when no player was found. The outcome of that
    /// comparison does not matter, since a null player is refused anyway.
    /// </summary>
    private static readonly byte[] DummyHash = new byte[32];

    public async Task Anonymous(HttpContext ctx)
    {
        // Comes before any write, so an exception here leaves no player behind.
        state.Signups.Take(ctx);
        var playerId = Secrets.NewPlayerId();
        // The store receives only its hash, and no other answer contains it, so the client must
        // keep this value to use Restore later.
        var credential = Secrets.NewSecret();
        await state.Store.CreatePlayerAsync(playerId, Secrets.Hash(credential), ctx.RequestAborted);
        var token = await NewSessionAsync(ctx, playerId);
        await HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", playerId);
            w.WriteString("token", token);
            w.WriteString("credential", credential);
            w.WriteString("displayName", "");
            w.WriteEndObject();
        });
    }

    public async Task Restore(HttpContext ctx)
    {
        // Declared outside the using block because the values are needed after the body is
        // disposed.
        string playerId, credential;
        var revokeOthers = false;
        using (var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes))
        {
            playerId = HttpJson.RequiredString(body.RootElement, "playerId", Collections.MaxIdLength);
            credential = HttpJson.RequiredString(body.RootElement, "credential", 512);
            // Absent, null and false all leave the other sessions alone. Other kinds, such as 1 or
            // "true", are refused with 400 rather than guessed at.
            if (body.RootElement.TryGetProperty("revokeOthers", out var revoke))
                revokeOthers = revoke.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.True => true,
                    System.Text.Json.JsonValueKind.False or System.Text.Json.JsonValueKind.Null => false,
                    _ => throw ApiException.BadRequest("\"revokeOthers\" must be true or false"),
                };
        }
        // A malformed id skips the lookup and is then treated like an unknown player, so it gets
        // the same 401 and not a 400.
        var player = Collections.IsValidId(playerId) ? await state.Store.GetPlayerAsync(playerId, ctx.RequestAborted) : null;
        // Compare even for an unknown player so timing does not tell which ids exist.
        var matches = Secrets.HashEquals(Secrets.Hash(credential), player?.CredentialHash ?? DummyHash);
        if (player is null || !matches)
            throw new ApiException(401, "invalid_credential", "unknown player or wrong credential");
        var token = await NewSessionAsync(ctx, playerId);
        // A player who fears a copied session asks for every older one to end with this sign-in.
        if (revokeOthers)
            await state.Store.DeleteSessionsAsync(playerId, Secrets.Hash(token), ctx.RequestAborted);
        // The display name is read through the new session, with the name loaded before sign-in as
        // the fallback.
        var session = await state.Store.FindSessionAsync(Secrets.Hash(token), ctx.RequestAborted);
        await WriteSignInAsync(ctx, playerId, token, session?.DisplayName ?? player.DisplayName);
    }

    /// <summary>Ends every session of the caller, this one too.</summary>
    public async Task SignOutEverywhere(HttpContext ctx)
    {
        var session = await state.RequirePlayerAsync(ctx);
        // The null spares no session, whereas Restore passes the hash of its new token to keep
        // that one alive.
        var ended = await state.Store.DeleteSessionsAsync(session.PlayerId, null, ctx.RequestAborted);
        await HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("ended", ended);
            w.WriteEndObject();
        });
    }

    public async Task Me(HttpContext ctx)
    {
        var session = await state.RequirePlayerAsync(ctx);
        await HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", session.PlayerId);
            w.WriteString("displayName", session.DisplayName);
            w.WriteEndObject();
        });
    }

    public async Task Provider(HttpContext ctx)
    {
        var name = HttpJson.RouteValue(ctx, "provider");
        // The route value selects the verifier, so a name without an entry ends here, before the
        // body is read.
        if (!state.Providers.TryGetValue(name, out var verifier))
            throw new ApiException(400, "provider_not_configured", "this sign-in provider is not configured on the service");
        string providerToken;
        using (var body = await HttpJson.ReadObjectAsync(ctx, state.Options.MaxBodyBytes))
            providerToken = HttpJson.RequiredString(body.RootElement, "token", 16 * 1024);

        ProviderIdentity? identity;
        // Separates "could not check" from "checked and refused": an exception from the verifier
        // becomes 502, while a null identity below becomes 401. Cancellation passes through
        // unchanged.
        try
        {
            identity = await verifier.VerifyAsync(providerToken, ctx.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Logs the exception's type only, leaving its message out.
            state.Log($"level=warn msg=\"provider verification failed\" provider={name} reason={e.GetType().Name}");
            throw new ApiException(502, "provider_unavailable", "the sign-in provider could not verify the token");
        }
        // An identity without a subject is refused too, because the subject is what ties the
        // provider's account to a player.
        if (identity is null || string.IsNullOrEmpty(identity.Subject))
            throw new ApiException(401, "invalid_provider_token", "the provider rejected the token");

        // A fresh id and credential hash go along in case the player has to be created, so only
        // the returned id may be used afterwards. The secret behind the hash is neither kept nor
        // sent, so the client gets no credential for Restore.
        var playerId = await state.Store.GetOrCreateProviderPlayerAsync(name, identity.Subject, Secrets.NewPlayerId(),
            Secrets.Hash(Secrets.NewSecret()), identity.DisplayName ?? "", ctx.RequestAborted);
        var token = await NewSessionAsync(ctx, playerId);
        // The store call above returns just an id, so the display name is read back through the
        // new session.
        var session = await state.Store.FindSessionAsync(Secrets.Hash(token), ctx.RequestAborted);
        await WriteSignInAsync(ctx, playerId, token, session?.DisplayName ?? "");
    }

    /// <summary>
    /// Stores the session under the token's hash, expiring SessionLifetime from now, and returns
    /// the token, which can't be read back from that record.
    /// </summary>
    private async Task<string> NewSessionAsync(HttpContext ctx, string playerId)
    {
        var token = Secrets.NewSecret();
        await state.Store.CreateSessionAsync(Secrets.Hash(token), playerId, DateTimeOffset.UtcNow + state.Options.SessionLifetime, ctx.RequestAborted);
        // Lets later code in this request see which player signed in.
        ctx.Items[ServerState.PlayerItem] = playerId;
        return token;
    }

    /// <summary>
    /// The answer shared by Restore and Provider. Unlike Anonymous it has no credential, as neither
    /// has a new one to give.
    /// </summary>
    private static Task WriteSignInAsync(HttpContext ctx, string playerId, string token, string displayName) =>
        HttpJson.WriteAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", playerId);
            w.WriteString("token", token);
            w.WriteString("displayName", displayName);
            w.WriteEndObject();
        });
}
