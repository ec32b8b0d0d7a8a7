using System.Diagnostics;
using Playbox.Platform;
using Playbox.Platform.Raylib;
using Playbox.Scenes;
using Playbox.Server;

namespace Playbox.App;

/// <summary>Composition of the executable: data folder, service (embedded unless given), engine, window or headless run.</summary>
public static class PlayboxApp
{
    public static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    public static int Run(AppOptions o)
    {
        var dataDir = Path.GetFullPath(o.DataDir ?? AppOptions.DefaultDataDir());
        Directory.CreateDirectory(dataDir);
        var content = AppOptions.FindContent(o.Content);
        if (content == null)
        {
            Console.Error.WriteLine(o.Content != null ? $"Content folder {o.Content} not found." : "Content folder not found: run from the repository or pass --content DIR.");
            return 2;
        }

        List<ScriptStep>? steps = null;
        if (o.Script != null)
        {
            try { steps = ScriptParser.Parse(File.ReadAllText(o.Script)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Script {o.Script}: {e.Message}");
                return 2;
            }
        }

        // The embedded service starts while the engine is being set up.
        Task<RunningServer>? serverTask = null;
        if (o.Server == null)
        {
            serverTask = PlayboxServer.StartAsync(new ServerOptions
            {
                ContentRoot = content,
                DataDir = Path.Combine(dataDir, "service"),
                // The service accepts and ranks the score fields of the app's game table.
                ScoreFields = PlayboxGame.ScoreFields(PlayboxGame.Modules),
                LogSink = line => EngineLog?.Info("[service] " + line),
            });
        }

        using var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = o.Seed,
            Platform = o.Platform ?? AppOptions.DefaultPlatform(),
        });
        EngineLog = engine.Log;
        engine.Log.Info($"Playbox starting: data {dataDir}, content {content}, platform {engine.Platform}, seed {engine.Random.Seed}");

        RunningServer? running = null;
        string serviceUrl;
        if (serverTask != null)
        {
            try
            {
                running = serverTask.GetAwaiter().GetResult();
                serviceUrl = running.BaseAddress;
                engine.Log.Info($"Embedded service listening at {serviceUrl}");
            }
            catch (Exception e)
            {
                engine.Log.Error($"The embedded service could not start: {e.Message}");
                serviceUrl = "http://127.0.0.1:9/";
            }
        }
        else
        {
            serviceUrl = o.Server!.EndsWith('/') ? o.Server : o.Server + "/";
        }

        var settings = new AppSettings
        {
            ServiceUrl = serviceUrl,
            StorageUrl = serviceUrl + "storage/",
            ContentDir = content,
            DataDir = dataDir,
        };
        PlayboxGame.Compose(engine, settings);
        bool menuLogged = false;
        engine.SceneLoaded += scene =>
        {
            if (menuLogged || scene.Name != "MainScene") return;
            menuLogged = true;
            engine.Log.Info($"Main scene interactive {SinceStart.ElapsedMilliseconds} ms after start");
        };

        if (!o.Headless) engine.TextMeasurer = new RaylibTextMeasurer(Path.Combine(content, "fonts"));
        var automation = new Automation(engine);
        var runner = steps != null ? new ScriptRunner(automation, steps) : null;
        int code;
        try
        {
            engine.Start(0);
            if (o.Headless)
            {
                code = HeadlessHost.RunLoop(engine, _ => runner?.Tick() ?? true, o.MaxSeconds ?? (runner == null ? null : 600));
            }
            else
            {
                var host = new RaylibHostOptions
                {
                    Title = "Playbox",
                    Width = o.Window?.w,
                    Height = o.Window?.h,
                    Fullscreen = o.Fullscreen,
                    FontDir = Path.Combine(content, "fonts"),
                    SettingsPath = Path.Combine(dataDir, "window.json"),
                    IconPath = Path.Combine(content, "pictures", "gift.png"),
                    // Shapes are feathered by the renderer already; multisampling would only cost memory.
                    Msaa = false,
                };
                automation.Screenshot = path => engine.Window?.TakeScreenshot(path);
                code = RaylibHost.Run(engine, host, _ => runner?.Tick() ?? true);
            }
        }
        finally
        {
            running?.StopAsync().GetAwaiter().GetResult();
        }
        if (runner?.Failure != null)
        {
            Console.Error.WriteLine(runner.Failure);
            return 1;
        }
        if (runner != null) engine.Log.Info("Script finished.");
        return code;
    }

    private static Log? EngineLog;
}
