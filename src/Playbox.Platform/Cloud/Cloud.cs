
/*
 * Gives the game async access to a cloud service: sign-in, documents, rankings and analytics
 * uploads, through one CloudClient per engine. Configure must come first, since it creates the
 * ServiceClient that sign-in, reads, writes and flushes go through. Service calls answer with a
 * result object; the public task methods turn a failed one into a CloudException, while reads may
 * fall back to the local cache when the service is unreachable. A sign-in stores its token and
 * player id on the shared ServiceClient. Work is counted as engine background work while it runs,
 * and ContinueWithOnMainThread brings results back to the main thread.
 */
namespace Playbox.Platform.Cloud;

/// <summary>A cloud failure carried by a task: the service's status (0 when unreachable) and its reason, never a token.</summary>
public sealed class CloudException(int status, string reason, bool cancelled = false) : Exception(reason)
{
    /// <summary>
    /// Also 0 when a call is made before Configure, so 0 alone does not tell an outage from a
    /// missing set-up; Reason does.
    /// </summary>
    public int Status { get; } = status;
    public string Reason { get; } = reason;
    public bool Cancelled { get; } = cancelled;
}

public sealed class CloudUser(string userId, string displayName)
{
    public string UserId { get; } = userId;
    public string DisplayName { get; } = displayName;
}

/// <summary>
/// Provider is the name sent to the service. A new kind of credential also needs its own arm in the
/// switch of SignInWithCredentialAsync, which picks the one token that goes with it.
/// </summary>
public abstract record Credential(string Provider);
public sealed record FacebookCredential(string AccessToken) : Credential("facebook");
public sealed record PlayGamesCredential(string ServerAuthCode) : Credential("playgames");
public sealed record GoogleCredential(string IdToken, string? AccessToken) : Credential("google");

/// <summary>Sign-in against the service. Sign-in tasks complete on worker threads; state changes reach the main thread.</summary>
public sealed class AuthService
{
    private readonly CloudClient cloud;
    /// <summary>
    /// Replaced as a whole, often from a worker thread, and CloudUser cannot change after
    /// construction, so a reader gets one user's id and name and never a mix of two.
    /// </summary>
    private CloudUser? current;

    internal AuthService(CloudClient cloud) => this.cloud = cloud;

    public CloudUser? CurrentUser => current;
    /// <summary>Raised on the main thread after the current user changed.</summary>
    public event Action? StateChanged;

    private void SetUser(CloudUser? u)
    {
        current = u;
        // The field changes at once but the event waits for the main thread, so CurrentUser can
        // already be new before StateChanged is raised. Handlers get no argument and read
        // CurrentUser, which after two quick changes is the later user both times.
        cloud.Engine.Post(() => StateChanged?.Invoke());
    }

    /// <summary>Signs in again with the credential kept in the data folder, if any.</summary>
    internal async Task RestoreAsync()
    {
        var stored = cloud.Credentials?.Load();
        if (stored == null || cloud.Service == null) return;
        var r = await cloud.Service.RestoreAsync(stored.PlayerId, stored.Credential).ConfigureAwait(false);
        if (r.Ok && r.Value != null)
        {
            // The session goes onto the service client before SetUser, so a StateChanged handler
            // that calls the service finds the new token in place.
            cloud.Service.SessionToken = r.Value.Token;
            cloud.Service.PlayerId = r.Value.PlayerId;
            SetUser(new CloudUser(r.Value.PlayerId, r.Value.DisplayName));
        }
        else if (r.Status == 401)
        {
            // A 401 alone drops the stored credential. Other failures, such as an outage, keep it
            // so that a later start or sign-in can try again with the same player.
            cloud.Engine.Log.Warning("The stored sign-in was refused by the service; it is forgotten.");
            cloud.Credentials?.Delete();
        }
        else
        {
            cloud.Engine.Log.Warning($"The stored sign-in could not be restored now ({r.Status} {r.Error}).");
        }
    }

    /// <summary>
    /// With a stored credential this restores that player; without one, or after a 401, it asks for
    /// a new player and saves the credential that comes back. Run then publishes the result as the
    /// current user.
    /// </summary>
    public Task<CloudUser> SignInAnonymouslyAsync() => Run(async s =>
    {
        var stored = cloud.Credentials?.Load();
        // Keep one player per stored credential: a second sign-in restores it instead of making a new player.
        if (stored != null)
        {
            var restored = await s.RestoreAsync(stored.PlayerId, stored.Credential).ConfigureAwait(false);
            if (restored.Ok) return restored;
            // Any other failure is returned as it is and Run throws it. Falling through here would
            // make a second player during a short outage and save its credential in place of the
            // first.
            if (restored.Status != 401) return restored;
        }
        var r = await s.SignInAnonymousAsync().ConfigureAwait(false);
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
        // Checked before the background work is counted, so this throw needs no matching
        // EndBackgroundWork. The method is async, so the caller meets the exception in the task
        // and not at the call.
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        cloud.Engine.BeginBackgroundWork();
        try
        {
            // The call starts on the caller's thread, unlike work under Track, so loading the
            // stored credential happens there. What follows the await may run on a worker thread.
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

public sealed class DocumentSnapshot(string id, IReadOnlyDictionary<string, object?>? fields, bool own = false)
{
    public string Id { get; } = id;
    /// <summary>In a ranking answer: the service marked this document as the caller's own (the request carried its session).</summary>
    public bool Own { get; } = own;
    /// <summary>
    /// Null fields mean a missing document, while an empty map is a document without fields.
    /// ToDictionary returns an empty map for both, so test Exists to tell them apart.
    /// </summary>
    public bool Exists => fields != null;
    public IReadOnlyDictionary<string, object?> ToDictionary() => fields ?? new Dictionary<string, object?>();
    /// <summary>
    /// Null stands for a missing document, a missing field and a field whose value is null.
    /// </summary>
    public object? this[string field] => fields != null && fields.TryGetValue(field, out var v) ? v : null;
}

public sealed class QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, bool fromCache, int? ownRank = null)
{
    public IReadOnlyList<DocumentSnapshot> Documents { get; } = documents;
    public bool FromCache { get; } = fromCache;
    /// <summary>In a ranking answer: the caller's rank as the service reported it, also outside the rows.</summary>
    public int? OwnRank { get; } = ownRank;
}

/// <summary>Collections of documents on the service, with a local cache used when the service cannot be reached.</summary>
public sealed class DocumentDatabase
{
    private readonly CloudClient cloud;
    internal DocumentDatabase(CloudClient cloud) => this.cloud = cloud;
    public CollectionReference Collection(string name) => new(cloud, name);
}

public sealed class CollectionReference
{
    private readonly CloudClient cloud;
    private string? orderField;
    private int limit = 50;

    internal CollectionReference(CloudClient cloud, string name) { this.cloud = cloud; Name = name; }
    public string Name { get; }
    public DocumentReference Document(string id) => new(cloud, Name, id);

    /// <summary>
    /// Changes this reference and returns it, as Limit does, so a kept reference stays ordered. Set
    /// both before GetSnapshotAsync, whose work reads them later on a pool thread;
    /// DocumentDatabase.Collection gives a fresh reference for the next query.
    /// </summary>
    public CollectionReference OrderByDescending(string field) { orderField = field; return this; }
    public CollectionReference Limit(int n) { limit = n; return this; }

    public Task<QuerySnapshot> GetSnapshotAsync() => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        if (orderField != null)
        {
            // Rankings are not cached, so this branch throws when the service is unreachable.
            var q = await s.QueryRankingPageAsync(orderField, limit).ConfigureAwait(false);
            if (!q.Ok || q.Value == null) throw new CloudException(q.Status, q.Error ?? "query failed");
            // The id is the row's position in the answer, "0" for the first and "1" for the
            // second. It is no key to pass to Document.
            return new QuerySnapshot(q.Value.Entries.Select((e, i) =>
                new DocumentSnapshot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Fields, e.Own)).ToList(), false, q.Value.OwnRank);
        }
        var r = await s.GetCollectionAsync(Name).ConfigureAwait(false);
        if (r.Ok && r.Value != null)
        {
            cloud.Cache?.StoreCollection(Name, r.Value);
            return new QuerySnapshot(r.Value.Select(d => new DocumentSnapshot(d.Id, d.Fields)).ToList(), false);
        }
        // The cache stands in for silence, not for a refusal: an error status from the service
        // throws even when a cached copy exists.
        if (r.IsUnreachable && cloud.Cache?.TryGetCollection(Name) is { } cached)
        {
            cloud.Engine.Log.Warning($"The service could not be reached ({r.Error}); {Name} comes from the local cache.");
            return new QuerySnapshot(cached.Select(d => new DocumentSnapshot(d.Id, d.Fields)).ToList(), true);
        }
        throw new CloudException(r.Status, r.Error ?? "read failed");
    });
}

public sealed class DocumentReference
{
    private readonly CloudClient cloud;
    internal DocumentReference(CloudClient cloud, string collection, string id) { this.cloud = cloud; Collection = collection; Id = id; }
    public string Collection { get; }
    public string Id { get; }

    public Task<DocumentSnapshot> GetSnapshotAsync() => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var r = await s.GetDocumentAsync(Collection, Id).ConfigureAwait(false);
        if (r.Ok && r.Value != null)
        {
            cloud.Cache?.StoreDocument(Collection, r.Value);
            return new DocumentSnapshot(Id, r.Value.Fields);
        }
        // A missing document is a normal answer with Exists false, not an exception.
        if (r.Status == 404) return new DocumentSnapshot(Id, null);
        if (r.IsUnreachable && cloud.Cache?.TryGetDocument(Collection, Id) is { } cached) return new DocumentSnapshot(Id, cached.Fields);
        throw new CloudException(r.Status, r.Error ?? "read failed");
    });

    /// <summary>Replaces the whole document.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> fields) => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        // Writes do not touch the local cache, which is filled by reads. Fields written here reach
        // it with the next successful read.
        var r = await s.SetDocumentAsync(Collection, Id, fields).ConfigureAwait(false);
        if (!r.Ok) throw new CloudException(r.Status, r.Error ?? "write failed");
        // Track needs a result type; callers see a plain Task and no value.
        return true;
    });

    /// <summary>Updates some fields; fails when the document does not exist.</summary>
    public Task UpdateAsync(IReadOnlyDictionary<string, object?> fields) => cloud.Track(async () =>
    {
        var s = cloud.Service ?? throw new CloudException(0, "The cloud service is not configured.");
        var r = await s.UpdateDocumentAsync(Collection, Id, fields).ConfigureAwait(false);
        if (!r.Ok) throw new CloudException(r.Status, r.Error ?? "update failed");
        return true;
    });
}

/// <summary>
/// CheckAndFixDependenciesAsync answers with Available once a service is configured and
/// UnavailableOther before, in a task that is already complete.
/// </summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>The engine's client of the service: authentication, documents, analytics and the SDK check.</summary>
public sealed class CloudClient : IDisposable
{
    private Timer? flushTimer;

    internal CloudClient(Engine engine)
    {
        Engine = engine;
        // The parts receive a client that is still being built, which works because their
        // constructors do no more than store it.
        Auth = new AuthService(this);
        Database = new DocumentDatabase(this);
        Analytics = new Analytics("cloud", engine.Options.DataDir);
    }

    public Engine Engine { get; }
    public AuthService Auth { get; }
    public DocumentDatabase Database { get; }
    /// <summary>The cloud analytics service (user property, user id, session time-out, a few events).</summary>
    public Analytics Analytics { get; }
    internal ServiceClient? Service { get; private set; }
    internal CredentialStore? Credentials { get; private set; }
    internal DocumentCache? Cache { get; private set; }
    public bool Configured => Service != null;
    /// <summary>Makes the transport of the service client (the app hands in one that waits for its embedded service).</summary>
    public Func<HttpMessageHandler>? ServiceHandler { get; set; }

    /// <summary>Points the client at the service and restores a kept sign-in in the background.</summary>
    public void Configure(string serviceUrl)
    {
        Service?.Dispose();
        // ServiceHandler is invoked here, so it must be set before Configure is called.
        Service = new ServiceClient(new Uri(serviceUrl), handler: ServiceHandler?.Invoke());
        var dir = Engine.Options.DataDir;
        // Without a data folder both stores stay null and the calls through them are skipped:
        // sign-ins are not kept and reads have no fallback.
        if (dir != null)
        {
            Credentials = new CredentialStore(Path.Combine(dir, "session.json"));
            Cache = new DocumentCache(Path.Combine(dir, "cloud-cache.json"));
        }
        // Must follow the creation of Credentials, which RestoreAsync reads. The task is not
        // awaited, so a refused or failed restore shows up as a log warning.
        _ = Track(async () => { await Auth.RestoreAsync().ConfigureAwait(false); return true; });
        // Ticks do not wait for an earlier flush. Two may overlap, but TakeOutbox removes what it
        // returns, so they send different events.
        flushTimer = new Timer(_ => _ = FlushAnalyticsAsync(), null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5));
    }

    /// <summary>Sends queued events of both analytics services; failed batches go back to the queue.</summary>
    public async Task FlushAnalyticsAsync()
    {
        var s = Service;
        if (s == null) return;
        foreach (var a in new[] { Engine.Analytics, Analytics })
        {
            // One batch per queue and flush, at most 100 events: 250 waiting events leave as 100,
            // 100 and 50 over three flushes.
            var batch = a.TakeOutbox();
            if (batch.Count == 0) continue;
            var r = await s.SendEventsAsync(batch).ConfigureAwait(false);
            // A batch goes back only when the service was unreachable; one answered with an error
            // is dropped. Returned events join the end of the queue, so order may change, but they
            // carry their own time.
            if (!r.Ok && r.IsUnreachable) a.ReturnToOutbox(batch);
        }
    }

    /// <summary>Answers the SDK's dependency check on the main thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(Service != null ? DependencyStatus.Available : DependencyStatus.UnavailableOther);

    internal async Task<T> Track<T>(Func<Task<T>> work)
    {
        // Counted before the caller gets its task and released before that task completes, also on
        // failure. Task.Run keeps the work, cache access included, off the caller's thread.
        Engine.BeginBackgroundWork();
        try { return await Task.Run(work).ConfigureAwait(false); }
        finally { Engine.EndBackgroundWork(); }
    }

    public void Dispose()
    {
        // Stopped first so that no new tick starts a flush while the service is being disposed.
        flushTimer?.Dispose();
        if (Service != null)
        {
            // A last batch from each queue gets up to two seconds. A time-out just moves on, and a
            // failed flush is swallowed so that the service is still disposed.
            try { FlushAnalyticsAsync().Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
            Service.Dispose();
        }
    }
}

public static class TaskMainThreadExtensions
{
    /// <summary>Runs the continuation on the engine's main thread, between frames.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Engine engine, Action<Task<T>> continuation)
    {
        // Covers the gap between the end of the task and the frame that runs the continuation,
        // when Track has already released its own count.
        engine.BeginBackgroundWork();
        task.ContinueWith(t => engine.Post(() =>
        {
            // Released before the continuation runs, so an exception there cannot leave the count
            // raised. The continuation also receives failed and cancelled tasks and must check the
            // state before reading Result.
            engine.EndBackgroundWork();
            continuation(t);
        }), TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread(this Task task, Engine engine, Action<Task> continuation)
    {
        // Same order as the generic version, for tasks seen without a result, such as those of
        // SetAsync and UpdateAsync.
        engine.BeginBackgroundWork();
        task.ContinueWith(t => engine.Post(() =>
        {
            engine.EndBackgroundWork();
            continuation(t);
        }), TaskScheduler.Default);
    }
}
