/*
 * Signs players in anonymously, with a provider credential, or again from the credential kept on
 * disk. Public sign-ins go through Run, which calls the service, stores the session token and
 * player id on the service client, then publishes the user through SetUser. RestoreAsync does the
 * same at start-up, but logs a failure instead of throwing. The session lives on the shared
 * ServiceClient, so it must be set before the user is announced.
 */
namespace Playbox.Platform.Cloud;

/// <summary>Sign-in against the service. Sign-in tasks complete on worker threads; state changes reach the main thread.</summary>
public sealed class AuthService
{
    private readonly CloudClient cloud;
    private CloudUser? current;

    internal AuthService(CloudClient cloud) => this.cloud = cloud;

    public CloudUser? CurrentUser => current;
    /// <summary>Raised on the main thread after the current user changed.</summary>
    public event Action? StateChanged;

    /// <summary>
    /// CurrentUser changes at once on the calling thread, while StateChanged waits for the main
    /// thread, so a reader may see the new user before the event arrives.
    /// </summary>
    private void SetUser(CloudUser? u)
    {
        current = u;
        cloud.Engine.Post(() => StateChanged?.Invoke());
    }

    /// <summary>Signs in again with the credential kept in the data folder, if any.</summary>
    internal async Task RestoreAsync()
    {
        var stored = cloud.Credentials?.Load();
        if (stored == null || cloud.Service == null) return;
        var r = await cloud.Service.RestoreAsync(stored.PlayerId, stored.Credential).ConfigureAwait(false);
        // A successful restore sets the session first, so StateChanged handlers can already make
        // signed-in calls.
        if (r.Ok && r.Value != null)
        {
            cloud.Service.SessionToken = r.Value.Token;
            cloud.Service.PlayerId = r.Value.PlayerId;
            SetUser(new CloudUser(r.Value.PlayerId, r.Value.DisplayName));
        }
        else if (r.Status == 401)
        {
            cloud.Engine.Log.Warning("The stored sign-in was refused by the service; it is forgotten.");
            // Only a 401 deletes the stored credential. Other failures, such as a lost connection,
            // keep it so that a later attempt can still restore the same player.
            cloud.Credentials?.Delete();
        }
        else
        {
            cloud.Engine.Log.Warning($"The stored sign-in could not be restored now ({r.Status} {r.Error}).");
        }
    }

    public Task<CloudUser> SignInAnonymouslyAsync() => Run(async s =>
    {
        var stored = cloud.Credentials?.Load();
        // Keep one player per stored credential: a second sign-in restores it instead of making a new player.
        if (stored != null)
        {
            var restored = await s.RestoreAsync(stored.PlayerId, stored.Credential).ConfigureAwait(false);
            if (restored.Ok) return restored;
            // Only a 401 falls through to a new player. A 503, for example, is returned as it is,
            // Run throws it as CloudException(503), and the stored credential stays in place.
            if (restored.Status != 401) return restored;
        }
        var r = await s.SignInAnonymousAsync().ConfigureAwait(false);
        // Saving replaces a refused credential, so the next sign-in restores this new player.
        if (r.Ok && r.Value?.Credential != null) cloud.Credentials?.Save(new StoredCredential(r.Value.PlayerId, r.Value.Credential));
        return r;
    });

    public Task<CloudUser> SignInWithCredentialAsync(Credential credential) => Run(s =>
    {
        var token = credential switch
        {
            FacebookCredential f => f.AccessToken,
            PlayGamesCredential p => p.ServerAuthCode,
            GoogleCredential g => g.IdToken,
            _ => "",
        };
        return s.ProviderSignInAsync(credential.Provider, token);
    });

    private async Task<CloudUser> Run(Func<ServiceClient, Task<ServiceResult<SignInResult>>> call)
    {
        // Run is async, so this failure arrives through the returned task, and it comes before
        // BeginBackgroundWork so that the begin and end calls stay paired.
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        cloud.Engine.BeginBackgroundWork();
        try
        {
            var r = await call(s).ConfigureAwait(false);
            if (!r.Ok || r.Value == null) throw new CloudException(r.Status, r.Error ?? "sign-in failed");
            s.SessionToken = r.Value.Token;
            s.PlayerId = r.Value.PlayerId;
            var user = new CloudUser(r.Value.PlayerId, r.Value.DisplayName);
            SetUser(user);
            return user;
        }
        finally
        {
            cloud.Engine.EndBackgroundWork();
        }
    }
}
