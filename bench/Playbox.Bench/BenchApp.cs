/*
 * Runs the whole app without a window: the constructor starts a service in a temporary directory,
 * composes the game on an engine pointed at it and starts that engine under a headless host.
 * ToMenu then steps frames until the menu is ready, and Dispose takes everything down.
 */
using Playbox.Platform;
using Playbox.Scenes;
using Playbox.Server;

namespace Playbox.Bench;

/// <summary>The app on the headless host against the embedded service, for benchmarks.</summary>
public sealed class BenchApp : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("playbox-bench-").FullName;
    public RunningServer Server { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>
    /// Searches upwards from the binaries, then from the working directory, and takes the first
    /// content folder that holds catalogue.json.
    /// </summary>
    public static string ContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "catalogue.json"))) return c;
        }
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "catalogue.json"))) return c;
        }
        throw new InvalidOperationException("content folder not found");
    }

    public BenchApp(int seed = 3)
    {
        var content = ContentDir();
        // The service starts first because the settings below need its addresses.
        Server = PlayboxServer.StartAsync(new ServerOptions { ContentRoot = content, DataDir = Path.Combine(dataDir, "service") }).GetAwaiter().GetResult();
        Engine = new Engine(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed });
        PlayboxGame.Compose(Engine, new AppSettings
        {
            ServiceUrl = Server.BaseAddress,
            StorageUrl = Server.StorageBase,
            ContentDir = content,
            DataDir = dataDir,
        });
        Host = new HeadlessHost(Engine);
        Engine.Start(0);
    }

    /// <summary>Waits until the menu shows and every catalogue download has landed.</summary>
    public void ToMenu()
    {
        Host.WaitScene("MainScene", 30);
        Host.WaitUntil(() => Engine.BackgroundWork == 0, "downloads to finish", 30);
        Host.Frames(5);
        // The intro is clicked away only if it is showing, and the frames after it let the menu
        // settle.
        if (Engine.Find("IntroContent") != null) Host.Click("IntroContinueButton");
        Host.Frames(30);
    }

    public void Dispose()
    {
        // The engine goes before the service it talks to, and the directory they both use goes
        // last.
        Engine.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
