using System.Diagnostics;
using Playbox.Platform;
using Playbox.Platform.Raylib;
using Playbox.Scenes;
using Playbox.Shell;
using Playbox.Server;

namespace Playbox.App;

/// <summary>Composition of the executable: data folder, service (embedded unless given), engine, window or headless run.</summary>
public static class PlayboxApp
{
    /// <summary>Milliseconds since the process started (read when it is logged, after the moment it marks).</summary>
    private static long SinceStart() => (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static int Run(AppOptions o)
    {
        using var signals = new ShutdownSignals();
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

        // The embedded service starts on a worker thread while the window opens; its address is fixed first (on the
        // worker too), so everything can be set up at once, and the first request waits for the service.
        Task<string>? urlTask = null;
        Task<RunningServer>? serverTask = null;
        if (o.Server == null)
        {
            // Reference types only here: generic code over them is precompiled, so the window waits for no JIT.
            urlTask = Task.Run(() => "http://127.0.0.1:" + ServiceGate.FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
            serverTask = Task.Run(async () =>
            {
                var server = await PlayboxServer.StartAsync(new ServerOptions
                {
                    ContentRoot = content,
                    DataDir = Path.Combine(dataDir, "service"),
                    Urls = (await urlTask).TrimEnd('/'),
                    LogSink = line => EngineLog?.Write(ServiceLevel(line), "[service] " + line),
                    // The table's fields, not the service's default: a game's row alone makes its score accepted and ranked.
                    ScoreFields = PlayboxGame.ScoreFields(GameRows.All),
                });
                // Not awaited: requests may go as soon as the service listens.
                _ = ServiceGate.WarmUpAsync(server.BaseAddress);
                return server;
            });
        }

        // The window opens first, so the player sees the app while the engine and the scenes are set up; the glyphs
        // the first screen draws are rasterised meanwhile, with the fonts' measurer made now (its faces key them).
        var fonts = Path.Combine(content, "fonts");
        var measurer = o.Headless ? null : new RaylibTextMeasurer(fonts);
        RaylibHost.OpenedWindow? window = null;
        if (!o.Headless)
        {
            window = RaylibHost.Open(new RaylibHostOptions
            {
                Title = "Playbox",
                Width = o.Window?.w,
                Height = o.Window?.h,
                Fullscreen = o.Fullscreen,
                FontDir = fonts,
                Measurer = measurer,
                PrepareText = BootScene.FirstScreenText,
                SettingsPath = Path.Combine(dataDir, "window.json"),
                IconPath = Path.Combine(content, "pictures", "gift.png"),
                // Shapes are feathered by the renderer already; multisampling would only cost memory.
                Msaa = false,
            });
            if (window == null) return StopService(serverTask, 1);
            Console.WriteLine($"Window shown {SinceStart()} ms after start");
        }
        NativeHeap.ReturnLargeBlocks();

        var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = o.Seed,
            Platform = o.Platform ?? AppOptions.DefaultPlatform(),
        });
        EngineLog = engine.Log;
        engine.Log.Lifecycle($"Playbox starting: data {dataDir}, content {content}, platform {engine.Platform}, seed {engine.Random.Seed}");
        if (serverTask != null)
        {
            var log = engine.Log;
            _ = serverTask.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) log.Lifecycle($"Embedded service listening at {t.Result.BaseAddress}");
                else log.Error($"The embedded service could not start: {t.Exception?.GetBaseException().Message}");
            }, TaskScheduler.Default);
            engine.Http.UseHandler(new ServiceGate(serverTask));
            engine.Cloud.ServiceHandler = () => new ServiceGate(serverTask);
        }

        string serviceUrl = urlTask != null ? urlTask.GetAwaiter().GetResult()
            : o.Server!.EndsWith('/') ? o.Server : o.Server + "/";
        var settings = new AppSettings
        {
            ServiceUrl = serviceUrl,
            StorageUrl = serviceUrl + "storage/",
            ContentDir = content,
            DataDir = dataDir,
        };
        bool menuLogged = false;
        engine.SceneLoaded += scene =>
        {
            if (menuLogged || scene.Name != "MainScene") return;
            menuLogged = true;
            engine.Log.Lifecycle($"Main scene interactive {SinceStart()} ms after start");
        };
        void SetUp()
        {
            PlayboxGame.Compose(engine, settings);
            if (o.GameId != null) Daily.DailyChallenges.Of(engine).IdAtMenu = o.GameId;
            engine.Start(0);
        }

        if (measurer != null) engine.TextMeasurer = measurer;
        var automation = new Automation(engine);
        var runner = steps != null ? new ScriptRunner(automation, steps) : null;
        // A signal ends the frame loop as the window's close button does.
        var focusPause = runner == null && !o.Headless ? new Playbox.GameParts.FocusPause() : null;
        signals.Notify = () => engine.Post(static () => { });
        bool NextFrame(Engine e)
        {
            focusPause?.Frame(e, automation);
            return signals.Requested == null && (runner?.Tick() ?? true);
        }
        int code;
        try
        {
            if (o.Headless)
            {
                SetUp();
                float? maxSeconds = o.MaxSeconds ?? (runner == null ? null : 600);
                if (!HeadlessHost.RunLoop(engine, NextFrame, maxSeconds))
                    runner?.Abandon(FormattableString.Invariant($"the run's {maxSeconds} s of game time (--max-seconds) ran out"));
                code = 0;
            }
            else
            {
                automation.Screenshot = path => engine.Window?.TakeScreenshot(path);
                SetUp();
                code = RaylibHost.Run(engine, window!, NextFrame);
            }
            if (signals.Requested is { } signal) engine.Log.Lifecycle($"Closing on {signal}.");
            else if (runner is { Failure: null }) engine.Log.Lifecycle("Script finished.");
        }
        finally
        {
            // Preferences and the analytics still queued are written while the service still listens; then it stops.
            engine.Dispose();
            StopService(serverTask, 0);
        }
        if (runner?.Failure != null && signals.Requested == null)
        {
            Console.Error.WriteLine(runner.Failure);
            return 1;
        }
        return code;
    }

    /// <summary>The service's lines start with their level ("level=warn msg=…"): its warnings and errors reach the console.</summary>
    private static LogLevel ServiceLevel(string line) =>
        line.StartsWith("level=error", StringComparison.Ordinal) ? LogLevel.Error
        : line.StartsWith("level=warn", StringComparison.Ordinal) ? LogLevel.Warning
        : LogLevel.Info;

    /// <summary>Requests still in flight get a moment, not the default seconds: the player is waiting for the window to go.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(200);

    private static int StopService(Task<RunningServer>? serverTask, int code)
    {
        if (serverTask == null) return code;
        try { serverTask.GetAwaiter().GetResult().StopAsync(StopGrace).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* it never started; that was logged */ }
        return code;
    }

    private static Log? EngineLog;
}
