using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Server;
using Xunit;

namespace Playbox.Tests;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("playbox-test-").FullName;
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>The real service on a free loopback port, serving the repository's content.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private readonly TempDir data = new();
    public RunningServer Server { get; private set; } = null!;
    public static string ContentDir { get; } = FindContent();

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = System.IO.Path.Combine(d.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(c, "catalogue.json"))) return c;
        }
        throw new InvalidOperationException("content folder not found");
    }

    /// <summary>The score fields of the table the run uses, as the app gives its embedded service.</summary>
    public static IReadOnlyList<string> TableScoreFields => PlayboxGame.ScoreFields(GameRows.All);

    public async Task InitializeAsync() =>
        Server = await PlayboxServer.StartAsync(new ServerOptions
        {
            ContentRoot = ContentDir, DataDir = data.Path, RateLimitPermits = 100000, ScoreFields = TableScoreFields,
            AnonymousSignupBurst = 100000, // many players from loopback
        });

    public async Task DisposeAsync()
    {
        await Server.StopAsync();
        data.Dispose();
    }
}

/// <summary>The app on the headless host with its own data folder.</summary>
public sealed class TestApp : IDisposable
{
    private readonly TempDir? ownDir;

    public TestApp(string serviceUrl, string? dataDir = null, string? storageUrl = null, string platform = "LinuxPlayer", int seed = 7,
        Action<Engine>? configure = null, IEnumerable<IAppModule>? modules = null)
    {
        if (dataDir == null) { ownDir = new TempDir(); dataDir = ownDir.Path; }
        DataDir = dataDir;
        Engine = new Engine(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed, Platform = platform });
        Settings = new AppSettings
        {
            ServiceUrl = serviceUrl,
            StorageUrl = storageUrl ?? serviceUrl + "storage/",
            ContentDir = ServiceFixture.ContentDir,
            DataDir = dataDir,
        };
        configure?.Invoke(Engine);
        PlayboxGame.Compose(Engine, Settings, modules ?? PlayboxGame.Modules);
        Host = new HeadlessHost(Engine) { FailureDetail = () => "\nLog:\n" + string.Join("\n", Engine.Log.Lines.Select(l => l.Text)) };
        // Waits end on game time and wall time both; a loaded machine (the whole suite at once, CI) needs the room.
        Host.Automation.StepTimeout = 30f;
        Engine.Start(0);
    }

    /// <summary>The app at its menu; <paramref name="modules"/> replaces the shipped module list (a test's own game rows).</summary>
    public static TestApp AtMenu(ServiceFixture f, string? dataDir = null, Action<Engine>? configure = null, IEnumerable<IAppModule>? modules = null)
    {
        var app = new TestApp(f.Server.BaseAddress, dataDir, configure: configure, modules: modules);
        app.Host.WaitScene("MainScene");
        app.Host.Frames(2);
        return app;
    }

    public string DataDir { get; }
    public Engine Engine { get; }
    public AppSettings Settings { get; }
    public HeadlessHost Host { get; }
    public Automation Auto => Host.Automation;

    /// <summary>The general score the table in use makes of these best scores, the other games' bests being 0.</summary>
    public int GeneralOf(params long[] bests) => (int)(bests.Sum() / GameTable.Of(Engine).Count);

    /// <summary><see cref="GeneralOf"/> as the preference reads.</summary>
    public string GeneralText(params long[] bests) => GeneralOf(bests).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool Active(string path) => Engine.FindAny(path)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Signs in when asked (through the intro's play-online button while it shows, else anonymously), then leaves
    /// the intro when asked, as a player starting a game would.
    /// </summary>
    public void SignInAndLeaveIntro(bool signIn, bool leaveIntro = true)
    {
        if (signIn)
        {
            var cloud = Cloud.FirebaseRequestManager.Instance!;
            // The whole suite at once can make the test service miss a sign-in's time-out; a player would press
            // again, and so does this, once. The failed try stays in the log.
            for (var attempt = 1; !cloud.HasInitialized; attempt++)
            {
                var failed = Engine.Log.Count("SignInAnonymouslyAsync");
                if (Active("PlayOnlineButton")) Host.Click("PlayOnlineButton");
                else cloud.AnonLogin();
                Host.WaitUntil(() => cloud.HasInitialized || attempt == 1 && Engine.Log.Count("SignInAnonymouslyAsync") > failed, "the sign-in");
            }
        }
        if (leaveIntro && Active("IntroContent")) Host.Click("IntroContinueButton");
    }

    public void Dispose()
    {
        Engine.Dispose();
        ownDir?.Dispose();
    }
}

/// <summary>Scene tests stay on one thread (the engine's), so service calls are waited for, not awaited.</summary>
public static class Sync
{
    public static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();
    public static void Wait(Task task) => task.GetAwaiter().GetResult();
}
