using System.Text.Json;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>How <see cref="RaylibHost.Run"/> opens its window.</summary>
public sealed class RaylibHostOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 360, MinHeight = 640;

    public string Title { get; init; } = "Playbox";
    /// <summary>Window width in screen units; null uses the remembered size (or 540).</summary>
    public int? Width { get; init; }
    /// <summary>Window height in screen units; null uses the remembered size (or 960).</summary>
    public int? Height { get; init; }
    /// <summary>Start in borderless full screen.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Directory with Quicksand-Regular.ttf and Quicksand-Bold.ttf.</summary>
    public string? FontDir { get; init; }
    /// <summary>The engine's measurer of those fonts, when it was made before the window (its faces are the atlases' keys).</summary>
    public RaylibTextMeasurer? Measurer { get; init; }
    /// <summary>
    /// Text the first screen draws, in canvas units: its glyph atlases are queued as the window opens and rasterised
    /// in the background (<see cref="BackgroundScheduler"/>), so that screen's first frame finds them ready.
    /// </summary>
    public IReadOnlyList<(float Size, FontWeight Weight)>? PrepareText { get; init; }
    /// <summary>Small JSON file where the window size is remembered; null remembers nothing.</summary>
    public string? SettingsPath { get; init; }
    /// <summary>Optional PNG for the window icon.</summary>
    public string? IconPath { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>Ask for 4x multisampling.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Open the audio device; when false (or when there is none) the game runs silent.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>The colour of the first frame, shown as soon as the window exists.</summary>
    public Color Background { get; init; } = Color.Hex("#3A3F9E");
}

/// <summary>Runs an engine in a raylib window: input, window keys, resizing, frames, and cleanup.</summary>
public static class RaylibHost
{
    private const double SaveDelaySeconds = 1.0;
    private const double ShowAgainSeconds = 1.0;

    /// <summary>A window opened (and its first frame shown) before the engine that will run in it exists.</summary>
    public sealed class OpenedWindow
    {
        internal OpenedWindow(RaylibHostOptions options, WindowSettings? remembered, Task<RaylibAudioDevice>? audio, Task<Raylib_cs.Image?>? icon, Task<AtlasJobs> atlases)
        {
            Options = options; Remembered = remembered; Audio = audio; Icon = icon; Atlases = atlases;
        }
        /// <summary>The first screen's glyph atlases, rasterising since before the window opened.</summary>
        internal Task<AtlasJobs> Atlases { get; }
        public RaylibHostOptions Options { get; }
        /// <summary>The size and place remembered from the last run, if any.</summary>
        internal WindowSettings? Remembered { get; }
        /// <summary>The sound device, opening on a worker thread (it can take tens of milliseconds).</summary>
        internal Task<RaylibAudioDevice>? Audio { get; }
        internal Task<Raylib_cs.Image?>? Icon { get; }
    }

    /// <summary>
    /// Opens the window and shows a first frame in the background colour at once, so the player sees the app while
    /// it sets itself up. Returns null when no window could be opened (the reason goes to <paramref name="log"/>,
    /// or to the error output without one).
    /// </summary>
    public static OpenedWindow? Open(RaylibHostOptions options, Log? log = null)
    {
        void Error(string text) { if (log != null) log.Error(text); else Console.Error.WriteLine(text); }
        var settings = WindowSettings.Load(options.SettingsPath);
        bool explicitSize = options.Width.HasValue || options.Height.HasValue;
        int width = Math.Max(RaylibHostOptions.MinWidth, options.Width ?? settings?.Width ?? RaylibHostOptions.DefaultWidth);
        int height = Math.Max(RaylibHostOptions.MinHeight, options.Height ?? settings?.Height ?? RaylibHostOptions.DefaultHeight);

        if (!DisplayProbe.CanOpenWindow(out var why, keep: true))
        {
            Error(WindowCreation.FailurePrefix + why);
            return null;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window is CPU work on this thread and in the GL driver: the background work queued meanwhile (the
        // icon, the first screen's glyphs, whatever else is queued) waits for the first paint.
        using var paused = BackgroundScheduler.Pause();
        // Queued from workers: starting the background threads waits for each to run, which this thread need not;
        // queued after the pause began, the work waits for it to end. The window's pixels are its size in units until
        // it says otherwise (a high-DPI screen): checked once it is open.
        var icon = string.IsNullOrEmpty(options.IconPath) ? null : Task.Run(() => BackgroundScheduler.Run(() => LoadIcon(options.IconPath)));
        var atlases = Task.Run(() => PrepareText(new AtlasJobs(), options, width, height));
        try
        {
            SoftwareRasteriser.LimitThreads();
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
            if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            WindowCreation.InitWindow(width, height, options.Title, Error);
            if (!RL.IsWindowReady() && options.Msaa)
            {
                log?.Warning("Window with 4x MSAA failed; trying without.");
                RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
                WindowCreation.InitWindow(width, height, options.Title, Error);
            }
        }
        finally
        {
            DisplayProbe.Release();
        }
        if (!RL.IsWindowReady())
        {
            Error(WindowCreation.FailurePrefix + "no display");
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null);
        if (!explicitSize) FitToMonitor(width, height, remembered: settings != null, log);
        if (settings is { X: { } x, Y: { } y } && OnSomeMonitor(x, y)) RL.SetWindowPosition(x, y);
        RL.BeginDrawing();
        RL.ClearBackground(options.Background.ToRaylib());
        RL.EndDrawing();
        // The sound device opens on a worker while the engine sets itself up; not before the window: both load shared
        // libraries, one at a time, and the window would wait.
        var audio = options.Audio ? Task.Run(() => new RaylibAudioDevice()) : null;
        paused.Dispose();
        return new OpenedWindow(options, settings, audio, icon, atlases);
    }

    /// <summary>
    /// Opens the window, wires the engine's renderer, text measurer, window and audio device, and runs frames until
    /// the window is closed or <paramref name="beforeFrame"/> returns false. Escape never closes the window.
    /// Returns 0, or 1 when no window could be opened.
    /// </summary>
    public static int Run(Engine engine, RaylibHostOptions options, Func<Engine, bool>? beforeFrame = null) =>
        Open(options, engine.Log) is { } opened ? Run(engine, opened, beforeFrame) : 1;

    /// <summary>Runs the engine in a window opened by <see cref="Open"/>; closes the window at the end.</summary>
    public static int Run(Engine engine, OpenedWindow opened, Func<Engine, bool>? beforeFrame = null)
    {
        var options = opened.Options;
        var oldRenderer = engine.Renderer;
        var oldWindow = engine.Window;
        var oldDevice = engine.Audio.Device;
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        try
        {
            RaylibWindow.ApplyMinSize();
            // The loop keeps the frame rate itself: raylib's own frame wait ends in a busy loop, most of a millisecond
            // of CPU a frame.
            RL.SetTargetFPS(0);

            var measurer = options.Measurer ?? engine.TextMeasurer as RaylibTextMeasurer;
            if (measurer == null || measurer.FontDirectory != options.FontDir)
            {
                measurer = new RaylibTextMeasurer(options.FontDir);
                engine.TextMeasurer = measurer;
            }
            if (!measurer.HasFonts) engine.Log.Warning($"Quicksand fonts not found in {options.FontDir ?? "(no font directory)"}; using raylib's font.");
            renderer = new RaylibRenderer(measurer, engine.Log);
            var prepared = opened.Atlases.GetAwaiter().GetResult();
            renderer.Adopt(prepared);
            // A screen of more pixels than units (high DPI) draws its text larger than prepared for.
            renderer.Adopt(PrepareText(new AtlasJobs(), options, RL.GetRenderWidth(), RL.GetRenderHeight(), except: prepared));
            var window = new RaylibWindow(engine, renderer);
            engine.Renderer = renderer;
            engine.Window = window;
            if (options.Fullscreen) window.ToggleFullscreen();
            // The first frame is on screen already; the sound device and the scenes are set up behind it. The icon goes
            // up once the first screen stands still: setting it is a round trip to the display with the whole picture,
            // and it changes no pixel of the window.
            var icon = opened.Icon;

            renderer.Mode = RedrawModeFrom(Environment.GetEnvironmentVariable(RedrawVariable), engine.Log);
            renderer.CheckRegions = Environment.GetEnvironmentVariable(RedrawCheckVariable) == "1";
            // Read before anything is drawn over the first frame; nothing drawn from here on shows before a whole frame.
            if (renderer.Mode == RedrawMode.Regions) renderer.BackBufferKept = RedrawTarget.FirstFrameKept(options.Background);
            renderer.WarmUp();
            if (opened.Audio != null)
            {
                // Opened beside the engine's set-up and the warm-up; components load their clips in their first frame.
                audio = opened.Audio.GetAwaiter().GetResult();
                audio.Log = engine.Log;
                if (audio.Problem != null) engine.Log.Warning(audio.Problem);
                engine.Audio.Device = audio;
            }
            engine.Log.Info(renderer.Mode == RedrawMode.Full ? "Drawing whole frames."
                : $"Drawing changed regions into {(renderer.Mode == RedrawMode.Regions && renderer.BackBufferKept ? "the back buffer (the driver keeps it)" : "an off-screen target")}.");

            using var loop = new FrameLoop(engine, window);
            using var wake = X11Wake.TryOpen();
            if (wake != null) engine.HandedOver = wake.WakeNow;
            var restCollection = new RestCollection();
            var pacing = new FramePacing(options.TargetFps);
            var rest = new Rest();
            double saveAt = -1;
            var lastSaved = opened.Remembered;
            double movedCheckAt = 0;
            bool wasFocused = RL.IsWindowFocused(), wasVisible = true;
            double shownAt = 0;
            while (!RL.WindowShouldClose())
            {
                loop.PollInput();
                loop.HandleWindowKeys();
                bool focused = RL.IsWindowFocused(), resized = RL.IsWindowResized();
                bool visible = !RL.IsWindowMinimized() && !RL.IsWindowHidden();
                bool windowEvent = resized || focused != wasFocused || visible != wasVisible;
                if (resized || focused != wasFocused)
                {
                    // A resized or re-focused window may have lost what it showed.
                    renderer.Invalidate();
                    if (resized)
                    {
                        window.NoteWindowedSize();
                        saveAt = RL.GetTime() + SaveDelaySeconds;
                    }
                    wasFocused = focused;
                }
                // A minimised or hidden window draws nothing, but time and routines go on; shown again, it redraws.
                if (visible && !wasVisible) renderer.Invalidate();
                wasVisible = visible;
                bool stepped = false;
                if (!rest.Resting || rest.Wakes(loop.Active || windowEvent || window.HasPendingShots, engine, pacing.Now))
                {
                    bool rested = rest.Resting;
                    rest.Resting = false;
                    UpdateScreen(engine, window);
                    if (beforeFrame != null && !beforeFrame(engine)) break;
                    float delta = pacing.Delta();
                    if (rested) delta = engine.CatchUp(delta);
                    engine.Update(delta);
                    engine.EndFrame(draw: visible);
                    stepped = true;
                }
                else audio?.Update();
                bool presented = stepped && visible && (renderer.FrameChanged || window.HasPendingShots);
                if (presented)
                {
                    RL.BeginDrawing();
                    renderer.Present();
                    // EndDrawing without its frame wait (and its input poll, which comes after the rest below).
                    Rlgl.DrawRenderBatchActive();
                    RL.SwapScreenBuffer();
                    shownAt = pacing.Now;
                }
                else if (visible && pacing.Now - shownAt >= ShowAgainSeconds && renderer.ShowAgain())
                {
                    // raylib reports no exposure: a window whose frame stands still shows it again about once a second,
                    // from what the target keeps, in case something covered it. Every swap shows the whole frame.
                    RL.SwapScreenBuffer();
                    shownAt = pacing.Now;
                }
                if (icon is { IsCompleted: true } && shownAt > 0 && !presented && !renderer.FrameChanged)
                {
                    SetIcon(engine, options.IconPath, icon);
                    icon = null;
                }
                if (stepped) rest.AfterFrame(renderer.FrameChanged || loop.Active || windowEvent || !visible, engine, pacing.Now);
                if (restCollection.Due(presented || renderer.FrameChanged, renderer.PictureUploads, GC.GetTotalAllocatedBytes(), RL.GetTime())) RestCollection.Collect();
                // Rest until the next tick (a frame that showed nothing rests the whole tick), then look at the input;
                // at rest, until the next input or the next thing due.
                // A show-again still due here was declined (a target that keeps no frame): it wakes nothing.
                double showAgainAt = shownAt + ShowAgainSeconds > pacing.Now ? shownAt + ShowAgainSeconds : double.PositiveInfinity;
                double sleep = rest.Resting && visible && wake != null ? Math.Min(rest.WakeAt, showAgainAt) - pacing.Now : 0;
                if (saveAt >= 0) sleep = Math.Min(sleep, saveAt - RL.GetTime());
                if (audio?.StreamsMusic == true) sleep = Math.Min(sleep, RaylibAudioDevice.MusicRefillSeconds);
                if (sleep > pacing.Tick) WaitForEvents(wake!, sleep, () => rest.HandedOver(engine));
                else
                {
                    // Frames that draw nothing while the screen is held (a boot waiting for its load) come quickly, so
                    // the screen it leads to is built as soon as its work is done; a scene built at the end of this
                    // frame has not been drawn, so its first frame comes at once.
                    if (stepped && engine.DrawingHeld) Thread.Sleep(1);
                    else if (!stepped || engine.Scenes.LoadedAtFrame != engine.Time.frameCount) pacing.Rest(visible);
                    RL.PollInputEvents();
                }
                // A moved window is written too, so its place survives a crash; asking for it is a round trip to the
                // display, so twice a second is enough.
                if (RL.GetTime() >= movedCheckAt)
                {
                    movedCheckAt = RL.GetTime() + 0.5;
                    if (saveAt < 0 && window.NoteWindowedPlace()) saveAt = RL.GetTime() + SaveDelaySeconds;
                }
                if (saveAt >= 0 && RL.GetTime() >= saveAt)
                {
                    saveAt = -1;
                    lastSaved = Save(engine, options.SettingsPath, window, lastSaved);
                }
            }
            var (whole, inRegions, regionPixels) = renderer.Presents;
            long windowPixels = Math.Max(1L, (long)RL.GetRenderWidth() * RL.GetRenderHeight());
            engine.Log.Info($"Frames drawn: {whole} whole, {inRegions} in regions ({(inRegions == 0 ? 0 : 100.0 * regionPixels / inRegions / windowPixels):0.#} % of the window each on average), {engine.Time.frameCount} stepped.");
            if (renderer.CheckRegions)
            {
                var (compared, differing, first) = renderer.Checked;
                engine.Log.Info($"Redraw check: {compared} frames drawn in regions compared with whole frames, {differing} differ{(first != null ? "; first " + first : "")}.");
            }
            Save(engine, options.SettingsPath, window, lastSaved);
            return 0;
        }
        finally
        {
            engine.HandedOver = null;
            engine.Renderer = oldRenderer;
            engine.Window = oldWindow;
            if (audio != null)
            {
                if (engine.Audio.Device == audio) engine.Audio.Device = oldDevice;
                audio.Dispose();
            }
            renderer?.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Sleeps in raylib's event wait until input or a window event comes, work is handed over, or
    /// <paramref name="seconds"/> pass. Work handed over before the wake was armed is seen by <paramref name="handedOver"/>.
    /// </summary>
    private static void WaitForEvents(X11Wake wake, double seconds, Func<bool> handedOver)
    {
        wake.Arm(seconds);
        if (!handedOver())
        {
            RL.EnableEventWaiting();
            RL.PollInputEvents();
            RL.DisableEventWaiting();
        }
        else RL.PollInputEvents();
        wake.Disarm();
    }

    private static void UpdateScreen(Engine engine, RaylibWindow window)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w > 0 && h > 0) engine.Screen.Resize(w, h);
        engine.Screen.DpiScale = window.DpiScale;
    }

    /// <summary>
    /// Shrinks a size that does not fit the monitor, keeping its shape, and says so in the log. A size the player
    /// left last time is kept whenever the screen holds it; the first-run size also leaves a margin around it.
    /// </summary>
    private static void FitToMonitor(int width, int height, bool remembered, Log? log)
    {
        int m = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        float dpi = RaylibWindow.ContentScale();
        // Monitor sizes are in pixels; window sizes here are in DPI-independent units.
        float uw = mw / dpi, uh = mh / dpi;
        float room = remembered ? 1f : 0.9f;
        float k = MathF.Min(1f, MathF.Min(uw * (remembered ? 1f : 0.95f) / width, uh * room / height));
        if (k >= 1f) return;
        int w = Math.Max(RaylibHostOptions.MinWidth, (int)(width * k));
        int h = Math.Max(RaylibHostOptions.MinHeight, (int)(height * k));
        var line = $"The {(remembered ? "remembered" : "first")} window size {width}x{height} does not fit the screen ({(int)uw}x{(int)uh}); opened at {w}x{h}.";
        // The window opens before the engine and its log exist.
        if (log != null) log.Info(line); else Console.WriteLine(line);
        RaylibWindow.SetSizeInUnits(w, h);
        var pos = RL.GetMonitorPosition(m);
        float g = RaylibWindow.GlfwUnitsPerUnit();
        RL.SetWindowPosition((int)(pos.X + Math.Max(0, (uw - w) / 2) * g), (int)(pos.Y + Math.Max(0, (uh - h) / 2) * g));
    }

    private static AtlasJobs PrepareText(AtlasJobs atlases, RaylibHostOptions options, int pixelWidth, int pixelHeight, AtlasJobs? except = null)
    {
        if (options.Measurer is { } fonts && options.PrepareText is { } text && pixelWidth > 0 && pixelHeight > 0)
            atlases.Start(fonts, text, Screen.CanvasToPixelsAt(pixelWidth, pixelHeight), except);
        return atlases;
    }

    /// <summary>Reads the icon (on a worker: decoding is pure CPU); null when there is none or it does not decode.</summary>
    private static Raylib_cs.Image? LoadIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var img = RL.LoadImage(path);
        if (!RL.IsImageValid(img)) return null;
        unsafe { RL.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8); }
        return img;
    }

    private static void SetIcon(Engine engine, string? path, Task<Raylib_cs.Image?>? icon)
    {
        if (icon == null) return;
        if (icon.GetAwaiter().GetResult() is not { } img) { engine.Log.Warning($"Window icon {path} not found or unreadable."); return; }
        RL.SetWindowIcon(img);
        RL.UnloadImage(img);
    }

    /// <summary>True when the window's top edge (where it is dragged from) lies on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0, n = RL.GetMonitorCount(); m < n; m++)
        {
            var p = RL.GetMonitorPosition(m);
            int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
            if (x + 100 > p.X && x + 100 < p.X + mw && y >= p.Y - 8 && y + 40 < p.Y + mh) return true;
        }
        return false;
    }

    private static WindowSettings? Save(Engine engine, string? path, RaylibWindow window, WindowSettings? lastSaved)
    {
        window.NoteWindowedSize();
        window.NoteWindowedPlace();
        var size = window.WindowedSize;
        var place = window.WindowedPlace;
        var now = new WindowSettings { Width = size.Width, Height = size.Height, X = place?.X, Y = place?.Y };
        if (path == null || size.Width <= 0 || size.Height <= 0 || now == lastSaved) return lastSaved;
        try
        {
            WindowSettings.Save(path, now);
            return now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Window settings could not be saved: {e.Message}");
            return lastSaved;
        }
    }

    /// <summary>Chooses how frames reach the window: "full" draws every frame whole, "offscreen" draws regions into an off-screen target.</summary>
    public const string RedrawVariable = "PLAYBOX_REDRAW";
    /// <summary>"1" draws every frame drawn in regions whole too and compares them (for tests).</summary>
    public const string RedrawCheckVariable = "PLAYBOX_REDRAW_CHECK";

    private static RedrawMode RedrawModeFrom(string? value, Log log)
    {
        switch (value)
        {
            case null or "" or "regions": return RedrawMode.Regions;
            case "full": return RedrawMode.Full;
            case "offscreen": return RedrawMode.Offscreen;
            default:
                log.Warning($"{RedrawVariable}={value} is not one of regions, offscreen, full; drawing changed regions.");
                return RedrawMode.Regions;
        }
    }

    /// <summary>
    /// Frame times from a clock of our own, since frames that show nothing skip raylib's EndDrawing (which keeps its
    /// frame time); and the short waits between ticks. raylib's event wait cannot be woken from another thread nor
    /// given a time-out, so the loop ticks instead: input, downloads and other threads' results are seen within a tick.
    /// At rest, an <see cref="X11Wake"/> gives the wait its time-out where there is one.
    /// </summary>
    private sealed class FramePacing
    {
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private readonly double tick;
        private double lastUpdate, lastTick;

        public FramePacing(int targetFps) => tick = 1.0 / (targetFps > 0 ? targetFps : 60);

        public double Tick => tick;

        public double Now => clock.Elapsed.TotalSeconds;

        /// <summary>Real seconds since the last frame stepped.</summary>
        public float Delta()
        {
            double now = Now;
            float d = (float)(now - lastUpdate);
            lastUpdate = now;
            return d;
        }

        public void Rest(bool visible)
        {
            // A hidden window looks at its input less often, but within the engine's longest frame (0.1 s), so
            // game clocks lose nothing while it is minimised.
            double period = visible ? tick : Time.MaxFrameTime / 2;
            double until = lastTick + period;
            // Whole milliseconds, rounded: the tick rate comes out right on average.
            int ms = (int)Math.Round((until - Now) * 1000);
            if (ms > 0) Thread.Sleep(ms);
            // A tick that ran late starts the next one from now rather than hurrying to catch up.
            lastTick = Now - until < period ? until : Now;
        }
    }

    /// <summary>
    /// Skips whole frames (update, layout, recording) while nothing changes: once no frame has looked different and no
    /// input came for a while, the loop only looks at the input each tick until something is due: input, a window
    /// event, work handed over by another thread, a routine's wake time, or a look every so often for what game code
    /// changes by itself. The first wait is longer than a clock's one-second step, so a running clock keeps its frames.
    /// </summary>
    internal sealed class Rest
    {
        public const double QuietBeforeRest = 1.2;
        public const double LookEvery = 0.5;
        private double quietSince, wakeAt;
        private int backgroundWork;

        public bool Resting { get; set; }

        /// <summary>While resting: when the next look is due, on the loop's clock.</summary>
        public double WakeAt => wakeAt;

        /// <summary>Whether another thread handed work over since the rest began.</summary>
        public bool HandedOver(Engine engine) => engine.HasPostedWork || engine.BackgroundWork != backgroundWork;

        /// <summary>After a stepped frame: whether it changed something (or input came), and whether to rest from now.</summary>
        public void AfterFrame(bool busy, Engine engine, double now)
        {
            if (busy || engine.HasPostedWork || engine.Scenes.IsLoading) { quietSince = now; return; }
            if (now - quietSince < QuietBeforeRest) return;
            Resting = true;
            backgroundWork = engine.BackgroundWork;
            wakeAt = now + Math.Min(LookEvery, engine.Routines.SecondsToNextWake());
        }

        /// <summary>While resting, once a tick: true when the next frame is due.</summary>
        public bool Wakes(bool input, Engine engine, double now)
        {
            if (!input && !HandedOver(engine) && now < wakeAt) return false;
            // Input starts a new quiet stretch; a look that finds nothing keeps resting after the frame.
            if (input) quietSince = now;
            return true;
        }
    }

    /// <summary>Turns raylib's input into engine input, one frame at a time.</summary>
    private sealed class FrameLoop : IDisposable
    {
        // Made with the first frame loop, not before the window opens (the grouping is not precompiled).
        private static readonly (KeyboardKey raylib, Key key)[] KeyMap =
        {
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
            (KeyboardKey.V, Key.V), (KeyboardKey.C, Key.C), (KeyboardKey.A, Key.A), (KeyboardKey.H, Key.H), (KeyboardKey.Z, Key.Z),
            (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
            (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3), (KeyboardKey.Kp4, Key.D4),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        };

        private static readonly (Key key, KeyboardKey[] raylib)[] KeyGroups =
            KeyMap.GroupBy(e => e.key).Select(g => (g.Key, g.Select(e => e.raylib).ToArray())).ToArray();

        /// <summary>Keys that repeat while held, for editing text.</summary>
        private static readonly Key[] Repeating = { Key.Backspace };

        private readonly Engine engine;
        private readonly RaylibWindow window;
        private readonly Dictionary<Key, bool> rawHeld = new();
        private readonly PointerQueue buttons = new();
        private readonly X11RawButtons? rawButtons = X11RawButtons.TryOpen();
        private readonly bool[] rawSeen = new bool[3];
        private float rawWheel;
        private readonly HashSet<int> queued = new();
        private System.Numerics.Vector2 lastMouse = new(float.NaN, float.NaN);
        private bool? lastOnScreen;
        private bool suppressedSubmit;
        private bool altEnter;
        private readonly AltEnterChord chord = new();

        public FrameLoop(Engine engine, RaylibWindow window)
        {
            this.engine = engine;
            this.window = window;
        }

        private static bool AltDown => RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        private static bool ControlDown => RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);

        /// <summary>Whether the last poll saw input: a move, a button or key pressed, held or let go, text, the wheel.</summary>
        public bool Active { get; private set; }

        /// <summary>Only changes are passed on, so a script that writes the input state is not overwritten.</summary>
        public void PollInput()
        {
            var st = engine.InputState;
            bool active = false;
            st.BeginFrame();
            if (suppressedSubmit) { engine.Input.SubmitSuppressed = false; suppressedSubmit = false; }

            var p = RaylibWindow.MouseInRenderPixels();
            if (p != lastMouse)
            {
                active = true;
                if (float.IsNaN(lastMouse.X)) st.MousePosition = new Vector2(p.X, p.Y);
                else st.MouseMove(new Vector2(p.X, p.Y));
                lastMouse = p;
            }
            bool onScreen = RL.IsCursorOnScreen();
            if (onScreen != lastOnScreen) { st.MousePresent = onScreen; lastOnScreen = onScreen; active = true; }
            st.WindowFocused = RL.IsWindowFocused();
            active |= ReadButtons(st, onScreen);

            // Keys: the press queue also catches taps shorter than a frame.
            queued.Clear();
            int altAt = -1, enterAt = -1, n = 0;
            for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed(), n++)
            {
                queued.Add(k);
                if (altAt < 0 && k is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) altAt = n;
                if (enterAt < 0 && k is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) enterAt = n;
            }
            (bool alt, altEnter) = chord.Next(AltDown, altAt, enterAt);
            foreach (var (key, raylibKeys) in KeyGroups)
            {
                bool down = false, tapped = false, repeat = false;
                foreach (var rk in raylibKeys)
                {
                    down |= RL.IsKeyDown(rk);
                    tapped |= queued.Contains((int)rk);
                    repeat |= RL.IsKeyPressedRepeat(rk);
                }
                bool was = rawHeld.GetValueOrDefault(key);
                rawHeld[key] = down;
                active |= down || was || tapped;
                // Alt+Enter is the full screen key: Enter never reaches the game with Alt held.
                bool blocked = key == Key.Enter && alt;
                if (was && (!down || tapped)) st.KeyUp(key);
                if (blocked) continue;
                if ((!was || tapped) && (down || tapped)) st.KeyDown(key);
                if (!down && tapped) st.KeyUp(key);
                if (down && was && !tapped && repeat && Array.IndexOf(Repeating, key) >= 0) { st.KeyUp(key); st.KeyDown(key); }
            }

            var typed = new System.Text.StringBuilder();
            for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
                if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
            if (typed.Length > 0) { st.TypeText(typed.ToString()); active = true; }
            Active = active;
        }

        /// <summary>
        /// Buttons and wheel from the X server's own events where there are any (raylib's poll merges a press and
        /// release that arrive together into nothing, and wheel steps into one), else from raylib's state. A button
        /// raylib holds differently with no raw event to say why (a grab elsewhere, no XInput 2) follows raylib.
        /// </summary>
        private bool ReadButtons(InputState st, bool onScreen)
        {
            Array.Clear(rawSeen);
            rawWheel = 0;
            rawButtons?.Drain(OnRawButton);
            bool any = buttons.Count > 0;
            for (int b = 0; b < 3; b++)
            {
                bool down = RL.IsMouseButtonDown((MouseButton)b);
                if (!rawSeen[b] && down != buttons.Held(b)) buttons.Add(b, down);
                any |= down || buttons.Held(b);
            }
            any |= buttons.Count > 0;
            buttons.ApplyTo(st);
            float wheel = RL.GetMouseWheelMove();
            // Both see the same steps when both see any: the larger count is the true one.
            if (MathF.Abs(rawWheel) >= MathF.Abs(wheel)) wheel = rawWheel;
            if (wheel != 0) st.WheelDelta += wheel;
            return wheel != 0 || any;

            void OnRawButton(int xButton, bool down)
            {
                // A release always counts (the press was ours); a press only when the pointer is over the window.
                if (down && !onScreen) return;
                int b = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b >= 0)
                {
                    if (!down && !buttons.Held(b)) return;
                    rawSeen[b] = true;
                    buttons.Add(b, down);
                }
                else if (down && xButton is 4 or 5) rawWheel += xButton == 4 ? 1 : -1;
            }
        }

        public void Dispose() => rawButtons?.Dispose();

        public void HandleWindowKeys()
        {
            bool f11 = queued.Contains((int)KeyboardKey.F11);
            if (altEnter)
            {
                engine.Input.SubmitSuppressed = true;
                suppressedSubmit = true;
            }
            if (f11 || altEnter) window.ToggleFullscreen();
            if (queued.Contains((int)KeyboardKey.M) && !AltDown && !ControlDown && !engine.Ui.TakesTyping)
                engine.Audio.ToggleMasterMute();
        }
    }

    /// <summary>The remembered window size (DPI-independent units) and place (the desktop's coordinates).</summary>
    internal sealed record WindowSettings
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public int? X { get; set; }
        public int? Y { get; set; }

        public static WindowSettings? Load(string? path)
        {
            if (path == null || !File.Exists(path)) return null;
            try
            {
                // Read before the window opens: a document reader is ready at once, the serializer has to warm up.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return null;
                var s = new WindowSettings { Width = Int(root, nameof(Width)), Height = Int(root, nameof(Height)) };
                return s.Width > 0 && s.Height > 0 ? s : null;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return null; }
        }

        private static int Int(JsonElement o, string name) =>
            o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;

        public static void Save(string path, WindowSettings s)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var fs = File.Create(tmp))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(Width), s.Width);
                w.WriteNumber(nameof(Height), s.Height);
                if (s.X is { } x) w.WriteNumber(nameof(X), x);
                if (s.Y is { } y) w.WriteNumber(nameof(Y), y);
                w.WriteEndObject();
            }
            File.Move(tmp, path, overwrite: true);
        }
    }
}
