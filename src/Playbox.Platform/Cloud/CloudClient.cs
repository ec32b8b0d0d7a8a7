namespace Playbox.Platform.Cloud;

/// <summary>The engine's client of the service: authentication, documents, analytics and the SDK check.</summary>
public sealed class CloudClient : IDisposable
{
    private Timer? flushTimer;

    internal CloudClient(Engine engine)
    {
        Engine = engine;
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
        Service = new ServiceClient(new Uri(serviceUrl), handler: ServiceHandler?.Invoke());
        var dir = Engine.Options.DataDir;
        if (dir != null)
        {
            Credentials = new CredentialStore(Path.Combine(dir, "session.json"));
            Cache = new DocumentCache(Path.Combine(dir, "cloud-cache.json"));
        }
        _ = Track(async () => { await Auth.RestoreAsync().ConfigureAwait(false); return true; });
        flushTimer = new Timer(_ => _ = FlushAnalyticsAsync(), null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5));
    }

    /// <summary>Sends queued events of both analytics services; failed batches go back to the queue.</summary>
    public async Task FlushAnalyticsAsync()
    {
        var s = Service;
        if (s == null) return;
        foreach (var a in new[] { Engine.Analytics, Analytics })
        {
            var batch = a.TakeOutbox();
            if (batch.Count == 0) continue;
            var r = await s.SendEventsAsync(batch).ConfigureAwait(false);
            if (!r.Ok && r.IsUnreachable) a.ReturnToOutbox(batch);
        }
    }

    /// <summary>Answers the SDK's dependency check on the main thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(Service != null ? DependencyStatus.Available : DependencyStatus.UnavailableOther);

    internal async Task<T> Track<T>(Func<Task<T>> work)
    {
        Engine.BeginBackgroundWork();
        try { return await Task.Run(work).ConfigureAwait(false); }
        finally { Engine.EndBackgroundWork(); }
    }

    public void Dispose()
    {
        flushTimer?.Dispose();
        if (Service != null)
        {
            try { FlushAnalyticsAsync().Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
            Service.Dispose();
        }
    }
}
