using System.Collections.Concurrent;
using System.Diagnostics;

namespace Playbox.Platform.Core;

/// <summary>
/// Owns the scenes and steps frames in a fixed order:
/// 1. input is polled and main-thread work handed over by other threads runs; frame time is measured,
///    capped at 0.1 s and scaled by the time scale;
/// 2. fixed steps (0.02 s of scaled time each) resume routines waiting for one;
/// 3. UI pointer and key events are dispatched; Start runs before a component's first Update, then Update
///    runs for every active component in hierarchy order (Awake and OnEnable run when components come alive);
/// 4. routines waiting for the next frame, seconds of scaled time, a condition or an operation resume;
/// 5. layout, then drawing; routines waiting for the end of the frame resume;
/// 6. destroyed objects go, a requested scene load replaces the scene (and runs its Start steps at once, so no
///    script step, input event or drawing sees it before them), preferences are flushed.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private readonly ConcurrentQueue<Action> mainThread = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<Type, object> statics = new();
    private double fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        current = this;
        Log = new Log { WriteToConsole = options.LogToConsole };
        if (options.DataDir != null) Log.OpenFile(System.IO.Path.Combine(options.DataDir, "logs"));
        Prefs = new Preferences(options.DataDir == null ? null : System.IO.Path.Combine(options.DataDir, "preferences.json"), Log);
        Random = new GameRandom(options.Seed);
        Deals = new DealSource(Random);
        Time = new Time();
        Index = new ObjectIndex();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Resources = new Resources();
        InputState = new InputState();
        Screen = new Screen();
        Input = new Input(InputState, () => Screen.PixelsToCanvas);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Http = new HttpService(this);
        Links = new LinkHandler(Log);
        Analytics = new Analytics("custom", options.DataDir);
        Cloud = new CloudClient(this);
        Platform = options.Platform;
    }

    /// <summary>The engine of the calling thread (each test host has its own).</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine on this thread.");
    public static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public string Platform { get; }
    public Log Log { get; }
    public Preferences Prefs { get; }
    public GameRandom Random { get; }
    /// <summary>Each deal's own generator (a daily or a game ID pins its seed).</summary>
    public DealSource Deals { get; }
    public Time Time { get; }
    public ObjectIndex Index { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public InputState InputState { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public HttpService Http { get; }
    /// <summary>Opens web links with the system's handler.</summary>
    public LinkHandler Links { get; }
    /// <summary>Custom events with parameters, as the games send them.</summary>
    public Analytics Analytics { get; }
    public CloudClient Cloud { get; }
    public IFacebookSdk Facebook { get; set; } = new UnavailableFacebookSdk();
    public IPlayGamesPlatform PlayGames { get; set; } = new UnavailablePlayGames();
    public IRenderer? Renderer { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public IWindow? Window { get; set; }
    /// <summary>Hooks the back end runs after input is polled (window keys such as full screen).</summary>
    public event Action<Engine>? FramePolled;
    /// <summary>Raised after a scene load replaced the scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Per-engine storage for the app-wide "static instance" fields of components.</summary>
    public T? GetStatic<T>() where T : class => statics.TryGetValue(typeof(T), out var o) ? (T)o : null;
    public void SetStatic<T>(T? value) where T : class
    {
        if (value == null) statics.Remove(typeof(T)); else statics[typeof(T)] = value;
    }

    private int backgroundWork;
    /// <summary>Work running on other threads that will hand results back (downloads, scene preloads, service calls).</summary>
    public int BackgroundWork => Volatile.Read(ref backgroundWork);
    public void BeginBackgroundWork() { Interlocked.Increment(ref backgroundWork); HandedOver?.Invoke(); }
    public void EndBackgroundWork() { Interlocked.Decrement(ref backgroundWork); HandedOver?.Invoke(); }

    /// <summary>Queues work for the main thread; it runs at the start of the next frame.</summary>
    public void Post(Action a)
    {
        mainThread.Enqueue(a);
        HandedOver?.Invoke();
    }

    /// <summary>
    /// Called on the calling thread, after work was posted or background work began or ended: a host asleep until its
    /// next event wakes here to look at it.
    /// </summary>
    public Action? HandedOver { get; set; }

    /// <summary>True when work handed over by another thread waits for the next frame.</summary>
    public bool HasPostedWork => !mainThread.IsEmpty;

    // ---- objects

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        Index.Add(o);
        if (parent != null) o.SetParent(parent);
        else if (Scenes.ActiveScene != null) { Scenes.ActiveScene.roots.Add(o); o.scene = Scenes.ActiveScene; }
        else { Scenes.Persistent.roots.Add(o); o.scene = Scenes.Persistent; }
        return o;
    }

    public SceneObject Instantiate(Template t, SceneObject? parent = null) => t.Instantiate(this, parent);

    public void Destroy(SceneObject? o) { if (o != null) Lifecycle.Destroy(o); }

    public void DontDestroyOnLoad(SceneObject o) => Scenes.DontDestroyOnLoad(o);

    /// <summary>
    /// Finds an active object by name, or by a path of names ("Canvas/SafeArea/Ranking") whose first name
    /// may be any object. Inactive objects are not found, as the game code expects.
    /// </summary>
    public SceneObject? Find(string pathOrName)
    {
        int slash = pathOrName.IndexOf('/');
        string first = slash < 0 ? pathOrName : pathOrName[..slash];
        foreach (var candidate in Index.Named(first))
        {
            if (candidate.destroyed) continue;
            var o = slash < 0 ? candidate : candidate.Find(pathOrName[(slash + 1)..]);
            if (o != null && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects (for scripts and tests).</summary>
    public SceneObject? FindAny(string pathOrName)
    {
        int slash = pathOrName.IndexOf('/');
        string first = slash < 0 ? pathOrName : pathOrName[..slash];
        SceneObject? fallback = null;
        foreach (var candidate in Index.Named(first))
        {
            if (candidate.destroyed || candidate.Scene == null) continue;
            var o = slash < 0 ? candidate : candidate.Find(pathOrName[(slash + 1)..]);
            if (o == null) continue;
            if (o.ActiveInHierarchy) return o;
            fallback ??= o;
        }
        return fallback;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var c in Index.OfType<T>()) if (!c.removed && c.SceneObject.ActiveInHierarchy) return c;
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in Scenes.Persistent.roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
        if (Scenes.ActiveScene != null)
            foreach (var r in Scenes.ActiveScene.roots.ToArray())
                foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    // ---- frames

    /// <summary>Starts the first scene (build index 0).</summary>
    public void Start(int buildIndex = 0)
    {
        current = this;
        Scenes.LoadScene(buildIndex);
        ApplySceneLoad();
    }

    public void Start(string sceneName)
    {
        current = this;
        Scenes.LoadScene(sceneName);
        ApplySceneLoad();
    }

    /// <summary>The update part of a frame (phases 1–4 and layout), without drawing.</summary>
    public void Update(float realDelta)
    {
        current = this;
        // 1
        FramePolled?.Invoke(this);
        while (mainThread.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Main-thread work failed: {e}"); }
        }
        Time.frameCount++;
        Time.unscaledDeltaTime = Math.Clamp(realDelta, 0, Time.MaxFrameTime);
        Time.deltaTime = Time.unscaledDeltaTime * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.realtimeSinceStartup += Time.unscaledDeltaTime;
        // 2
        fixedAccumulator += Time.deltaTime;
        while (fixedAccumulator >= Time.FixedStepLength)
        {
            fixedAccumulator -= Time.FixedStepLength;
            Routines.ResumeFixedStep();
        }
        // 3 (hit tests use the rectangles the player saw last frame)
        Ui.DispatchInput();
        Lifecycle.RunUpdate();
        Audio.Update();
        // 4
        Routines.ResumeFrame();
        Scenes.UpdateAsync();
        // 5 (layout)
        Ui.Layout();
    }

    private double holdDrawingUntil = double.NegativeInfinity;

    /// <summary>
    /// Frames go on without being drawn for up to <paramref name="seconds"/> of real time, or until
    /// <see cref="ReleaseDrawing"/> or the next scene load: a screen whose work may end at once (a boot screen) is then
    /// never shown for a moment only. What was on screen before stays.
    /// </summary>
    public void HoldDrawing(double seconds) => holdDrawingUntil = RealSeconds + seconds;
    public void ReleaseDrawing() => holdDrawingUntil = double.NegativeInfinity;
    public bool DrawingHeld => holdDrawingUntil > double.NegativeInfinity && RealSeconds < holdDrawingUntil;

    /// <summary>Drawing and the end of the frame (phases 5–6).</summary>
    public void EndFrame(bool draw)
    {
        current = this;
        if (draw && Renderer != null && !DrawingHeld) Ui.Draw(Renderer);
        Routines.ResumeEndOfFrame();
        Lifecycle.ApplyDestroys();
        ApplySceneLoad();
        Prefs.Flush();
    }

    /// <summary>
    /// After a host skipped frames while nothing was due, runs the time it owes the game as whole frames of the
    /// longest frame time, without drawing, so game clocks keep exact time; returns the remainder, under one frame's
    /// worth, for the frame that follows.
    /// </summary>
    public float CatchUp(double realSeconds)
    {
        while (realSeconds > Time.MaxFrameTime)
        {
            Step(Time.MaxFrameTime, draw: false);
            realSeconds -= Time.MaxFrameTime;
        }
        return (float)Math.Max(0, realSeconds);
    }

    /// <summary>One whole frame.</summary>
    public void Step(float realDelta, bool draw = true)
    {
        Update(realDelta);
        EndFrame(draw);
    }

    private void ApplySceneLoad()
    {
        if (!Scenes.LoadRequested) return;
        // Released before the new scene is built: its own Start may hold it again.
        ReleaseDrawing();
        Scenes.ApplyPending();
        Ui.OnSceneChanged();
        Ui.Layout();
        SceneLoaded?.Invoke(Scenes.ActiveScene!);
    }

    public double RealSeconds => clock.Elapsed.TotalSeconds;

    public void Dispose()
    {
        Prefs.Flush();
        Cloud.Dispose();
        Audio.Dispose();
        Http.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
