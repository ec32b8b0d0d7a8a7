/*
 * Drives the engine without a window: each test registers scenes built in code, starts the engine,
 * advances it with Step and then looks at what small probe components recorded. Step takes the
 * frame's length in seconds, so game time is exact and independent of the machine; only background
 * loads, web requests and drawing holds depend on real time, and those tests sleep or poll against
 * a limit. The groups cover component callbacks, coroutines and scene loading, then web requests,
 * then the resting and held drawing that a host relies on.
 */
using System.Collections;
using Playbox.Platform;
using Xunit;

namespace Playbox.Platform.Tests;

/// <summary>Records the order in which the engine calls it.</summary>
internal sealed class Recorder : Component
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Set after AddComponent, yet it still prefixes the Awake entry, because Awake waits until the
    /// scene has been built.
    /// </summary>
    public string Tag = "";
    protected override void Awake() => Calls.Add(Tag + "Awake");
    protected override void OnEnable() => Calls.Add(Tag + "OnEnable");
    protected override void Start() => Calls.Add(Tag + "Start");
    protected override void Update() => Calls.Add(Tag + "Update");
    protected override void OnDisable() => Calls.Add(Tag + "OnDisable");
    protected override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
}

internal sealed class RoutineProbe : Component
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// Logs the frame number on both sides of a single wait. The wait comes from a delegate called
    /// inside the routine, so it is created when the routine reaches it.
    /// </summary>
    public IEnumerator Body(Func<object?> wait, string name)
    {
        Events.Add(name + ":start@" + Engine.Time.frameCount);
        yield return wait();
        Events.Add(name + ":resume@" + Engine.Time.frameCount);
    }
}

public class EngineTests
{
    /// <summary>
    /// Returns an engine whose scene 0 is already built but which has not been stepped. "Other" is
    /// there as a second scene for tests that load one.
    /// </summary>
    private static Engine NewEngine(Action<SceneBuildContext> build, string? dataDir = null)
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, DataDir = dataDir, Seed = 1 });
        e.Scenes.Register(new SceneDefinition { Name = "Test", BuildIndex = 0, Build = build });
        e.Scenes.Register(new SceneDefinition { Name = "Other", BuildIndex = 1, Build = ctx => ctx.Engine.CreateObject("OtherRoot") });
        e.Start(0);
        return e;
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_and_wait_for_the_scene_to_be_built()
    {
        Recorder? a = null, b = null;
        string? fieldSeenInAwake = null;
        var e = NewEngine(ctx =>
        {
            var root = ctx.Engine.CreateObject("Root");
            a = root.AddComponent<Recorder>(); a.Tag = "a.";
            var child = ctx.Engine.CreateObject("Child", root);
            b = child.AddComponent<Recorder>(); b.Tag = "b.";
            // An empty list here, after two AddComponent calls, proves that Awake did not run
            // inside them.
            fieldSeenInAwake = a.Calls.Count == 0 ? "deferred" : "immediate";
        });
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        Assert.Equal("deferred", fieldSeenInAwake);
        // Two steps add two Updates, while Awake, OnEnable and Start occur once.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, a!.Calls);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.Update" }, b!.Calls);

        b.SceneObject.SetActive(false);
        e.Step(1 / 60f);
        b.SceneObject.SetActive(true);
        e.Destroy(a.SceneObject);
        e.Step(1 / 60f);
        // Skips the five calls checked above. The step spent inactive adds no Update, and
        // reactivation brings OnEnable without a second Awake or Start. Destroying the parent
        // before the step still lets the child have that step's Update, and only then come
        // OnDisable and OnDestroy.
        Assert.Equal(new[] { "b.OnDisable", "b.OnEnable", "b.Update", "b.OnDisable", "b.OnDestroy" }, b.Calls.Skip(5));
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_loaded_scene_has_run_its_start_steps_before_anything_sees_it()
    {
        Recorder? r = null;
        var e = NewEngine(_ => { });
        // Scenes can be registered after the engine has started; the load below finds this one by
        // name.
        e.Scenes.Register(new SceneDefinition { Name = "Game", BuildIndex = 2, Build = ctx =>
        {
            r = ctx.Engine.CreateObject("Popup").AddComponent<Recorder>();
        } });
        // Only requests the load; the step that follows carries it out.
        e.Scenes.LoadScene("Game");
        e.Step(1 / 60f);
        // Between frames, where scripts and tests look, Start has run and Update has not.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, r!.Calls);
        e.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls);
    }

    [Fact]
    public void Routines_resume_at_their_wait_points_and_time_scale_zero_holds_timed_waits()
    {
        RoutineProbe? p = null;
        var e = NewEngine(ctx => p = ctx.Engine.CreateObject("P").AddComponent<RoutineProbe>());
        e.Step(1 / 60f);
        // A null wait means the next frame. Together the four routines cover a frame wait, a timed
        // wait, the end of a frame and a condition.
        p!.StartCoroutine(p.Body(() => null, "next"));
        p.StartCoroutine(p.Body(() => Wait.Seconds(0.5f), "secs"));
        p.StartCoroutine(p.Body(() => Wait.EndOfFrame, "eof"));
        bool flag = false;
        p.StartCoroutine(p.Body(() => Wait.Until(() => flag), "until"));
        long f0 = e.Time.frameCount;
        e.Step(1 / 60f);
        Assert.Contains($"next:resume@{f0 + 1}", p.Events);
        Assert.Contains($"eof:resume@{f0 + 1}", p.Events);

        e.Time.timeScale = 0;
        // Sixty frames are a full second of unscaled time, twice the length of the wait, so a wait
        // that ignored the time scale would have ended here.
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        Assert.DoesNotContain(p.Events, l => l.StartsWith("secs:resume"));
        e.Time.timeScale = 1;
        // 31 frames of 1/60 s make about 0.517 s, enough for the 0.5 s wait even without the one
        // frame counted before the pause.
        for (int i = 0; i < 31; i++) e.Step(1 / 60f);
        Assert.Contains(p.Events, l => l.StartsWith("secs:resume"));

        Assert.DoesNotContain(p.Events, l => l.StartsWith("until:resume"));
        // The condition is read again as frames run, so changing the captured variable is enough
        // to release the routine in the next step.
        flag = true;
        e.Step(1 / 60f);
        Assert.Contains(p.Events, l => l.StartsWith("until:resume"));
    }

    [Fact]
    public void Routines_end_with_their_object_and_a_failing_routine_is_logged_not_thrown()
    {
        RoutineProbe? p = null;
        var e = NewEngine(ctx => p = ctx.Engine.CreateObject("P").AddComponent<RoutineProbe>());
        var r = p!.StartCoroutine(p.Body(() => Wait.Seconds(1), "x"));
        p.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, with no step in between, and turning the object
        // back on does not revive it.
        Assert.True(r.IsDone);
        p.SceneObject.SetActive(true);
        p.StartCoroutine(Throwing());
        e.Step(1 / 60f);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));

        // The yield moves the exception into the following step, so it is Step that has to catch
        // and log it.
        static IEnumerator Throwing() { yield return null; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void Frame_time_is_capped_and_scaled()
    {
        var e = NewEngine(_ => { });
        e.Step(5f);
        // Five seconds are cut to the 0.1 s cap. The second step of 0.04 s lies under the cap, so
        // only the scale acts on it: 0.04 * 0.5 = 0.02.
        Assert.Equal(0.1f, e.Time.deltaTime, 4);
        e.Time.timeScale = 0.5f;
        e.Step(0.04f);
        Assert.Equal(0.02f, e.Time.deltaTime, 4);
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects_and_keeps_persistent_ones_across_loads()
    {
        var e = NewEngine(ctx =>
        {
            var canvas = ctx.Engine.CreateObject("Canvas");
            var safe = ctx.Engine.CreateObject("SafeArea", canvas);
            var win = ctx.Engine.CreateObject("Ranking", safe);
            win.Tag = "Window";
            var keeper = ctx.Engine.CreateObject("Keeper");
            ctx.Engine.DontDestroyOnLoad(keeper);
        });
        Assert.NotNull(e.Find("Canvas/SafeArea/Ranking"));
        // A path may begin at any object, not just at a root.
        Assert.NotNull(e.Find("SafeArea/Ranking"));
        Assert.NotNull(e.FindWithTag("Window"));
        e.Find("Ranking")!.SetActive(false);
        Assert.Null(e.Find("Canvas/SafeArea/Ranking"));
        // FindAny also sees inactive objects, which shows that the object still exists and was
        // only hidden from Find and FindWithTag.
        Assert.NotNull(e.FindAny("Canvas/SafeArea/Ranking"));
        Assert.Null(e.FindWithTag("Window"));

        e.Scenes.LoadScene("Other");
        e.Step(1 / 60f);
        // Asked through FindAny so that a canvas left behind inactive would be noticed too.
        Assert.Null(e.FindAny("Canvas"));
        Assert.NotNull(e.Find("Keeper"));
        Assert.NotNull(e.Find("OtherRoot"));
        Assert.Equal("Other", e.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_keeps_the_current_scene()
    {
        var e = NewEngine(_ => { });
        e.Scenes.LoadScene("Nope");
        e.Scenes.LoadScene((string?)null);
        e.Step(1 / 60f);
        Assert.Equal("Test", e.Scenes.ActiveScene!.Name);
        // One error for the unknown name and one for null; neither throws.
        Assert.Equal(2, e.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("couldn't be loaded")));
    }

    [Fact]
    public void A_background_load_reports_progress_and_replaces_the_scene_when_done()
    {
        // Holds the preload open until the test releases it, so the unfinished state can be
        // examined without racing.
        var gate = new TaskCompletionSource();
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition { Name = "Boot", BuildIndex = 0, Build = _ => { } });
        e.Scenes.Register(new SceneDefinition { Name = "Main", BuildIndex = 1, Build = ctx => ctx.Engine.CreateObject("M"), Preload = () => gate.Task });
        e.Start(0);
        var op = e.Scenes.LoadSceneAsync(1)!;
        for (int i = 0; i < 5; i++) e.Step(1 / 60f);
        // Progress has to leave zero while the preload is pending, but must stay well short of 1.
        Assert.InRange(op.Progress, 0.01f, 0.85f);
        Assert.False(op.IsDone);
        gate.SetResult();
        // The sleep gives background work time to finish between steps. The loop is bounded, so a
        // load that never ends fails the assertion below instead of hanging.
        for (int i = 0; i < 200 && !op.IsDone; i++) { Thread.Sleep(5); e.Step(1 / 60f); }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Main", e.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_prepared_scene_preloads_once_changes_nothing_and_its_load_shows_it_in_the_same_frame()
    {
        // Counted with Interlocked because the preload may run away from the test's thread.
        int preloads = 0;
        var gate = new TaskCompletionSource();
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition { Name = "Boot", BuildIndex = 0, Build = _ => { } });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "Main", BuildIndex = 1, Build = ctx => ctx.Engine.CreateObject("M"),
            Preload = () => { Interlocked.Increment(ref preloads); return gate.Task; },
        });
        e.Start(0);
        e.Scenes.Prepare(1);
        // A repeated Prepare joins the one under way; the count of 1 checked further down depends
        // on that.
        e.Scenes.Prepare(1);
        e.Scenes.Prepare(7); // unknown: nothing to do
        for (int i = 0; i < 3; i++) e.Step(1 / 60f);
        Assert.Equal("Boot", e.Scenes.ActiveScene!.Name);
        gate.SetResult();
        // Waits without stepping, so the preparation has to complete and clear BackgroundWork
        // without the help of any frame.
        for (int i = 0; i < 200 && e.BackgroundWork > 0; i++) Thread.Sleep(5);
        Assert.Equal("Boot", e.Scenes.ActiveScene!.Name);

        var op = e.Scenes.LoadSceneAsync(1)!;
        // A single step must be enough, since the slow part is already done.
        e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("Main", e.Scenes.ActiveScene!.Name);
        Assert.Equal(1, preloads);

        // A later load does its slow work again.
        var again = e.Scenes.LoadSceneAsync(1)!;
        for (int i = 0; i < 200 && !again.IsDone; i++) { Thread.Sleep(5); e.Step(1 / 60f); }
        Assert.True(again.IsDone);
        // The prepared result is used up by the first load, so this second one runs the preload
        // again.
        Assert.Equal(2, preloads);
    }

    [Fact]
    public void Random_draws_are_repeatable_with_a_seed_and_integer_draws_exclude_the_upper_bound()
    {
        var a = new GameRandom(42); var b = new GameRandom(42);
        // The list fixes the draws. Left lazy, the sequence would draw fresh numbers from the
        // generator each time it was read below.
        var xs = Enumerable.Range(0, 1000).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 1000).Select(_ => b.Range(0, 3)));
        Assert.Equal(new[] { 0, 1, 2 }, xs.Distinct().OrderBy(x => x));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => a.Value), v => Assert.InRange(v, 0f, 1f));
        // An empty range gives its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}

/// <summary>
/// Covers how web requests end, with the message handler replaced so that nothing goes over the
/// network. The engine must be stepped while a request is pending, so each test alternates short
/// sleeps with steps until the request is done or a limit passes.
/// </summary>
public class HttpServiceTests
{
    private sealed class Throwing(Exception e) : HttpMessageHandler
    {
        /// <summary>
        /// Returns a failed task instead of throwing, as a real handler does when sending fails
        /// asynchronously.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) => Task.FromException<HttpResponseMessage>(e);
    }

    [Theory]
    [InlineData(typeof(ObjectDisposedException))]
    [InlineData(typeof(InvalidOperationException))]
    [InlineData(typeof(System.Net.Sockets.SocketException))]
    public void A_request_that_fails_in_an_unexpected_way_still_ends_with_a_network_error(Type failure)
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        e.Scenes.Register(new SceneDefinition { Name = "Test", BuildIndex = 0, Build = _ => { } });
        e.Start(0);
        // ObjectDisposedException has no public parameterless constructor, so it is built by hand;
        // the other types go through Activator.
        e.Http.UseHandler(new Throwing(failure == typeof(ObjectDisposedException) ? new ObjectDisposedException("handler") : (Exception)Activator.CreateInstance(failure)!));
        var text = e.Http.GetText("http://127.0.0.1:1/words.txt");
        var picture = e.Http.GetTexture("http://127.0.0.1:1/apple.png");
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((!text.IsDone || !picture.IsDone) && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            e.Step(0.016f);
        }
        Assert.True(text.IsDone && picture.IsDone);
        Assert.Equal(WebErrorKind.Network, text.ErrorKind);
        Assert.Equal(WebErrorKind.Network, picture.ErrorKind);
        // Both counters must return to zero after a failure too, or the engine would go on looking
        // busy.
        Assert.Equal(0, e.Http.InFlight);
        Assert.Equal(0, e.BackgroundWork);
    }

    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>
    /// Answers at once with the same bytes, so any delay comes from the decode queue and not from
    /// the transfer.
    /// </summary>
    private sealed class Picture(byte[] png) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(png) });
    }

    [Fact]
    public void A_picture_that_arrived_is_not_timed_out_while_it_queues_for_decoding()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        e.Scenes.Register(new SceneDefinition { Name = "Test", BuildIndex = 0, Build = _ => { } });
        e.Start(0);
        e.Http.UseHandler(new Picture(OnePixelPng));
        e.Http.Timeout = TimeSpan.FromMilliseconds(100);
        // Every decode slot taken, as when other downloads keep the machine busy, for three times the time-out.
        var gate = (SemaphoreSlim)typeof(HttpService).GetField("decodeGate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        // Wait(0) returns false immediately when no slot is free, so the loop takes all that are
        // left and counts them. The gate is static and shared by the whole process, hence the
        // exact release in the finally block. It is looked up by its private name, so renaming the
        // field breaks this test.
        var held = 0;
        while (gate.Wait(0)) held++;
        WebRequest picture;
        try
        {
            picture = e.Http.GetTexture("http://127.0.0.1:1/apple.png");
            var until = DateTime.UtcNow.AddMilliseconds(300);
            // Stepping throughout gives the time-out its chance to strike if it wrongly counted
            // the time spent in the queue.
            while (DateTime.UtcNow < until) { Thread.Sleep(5); e.Step(0.016f); }
        }
        finally { gate.Release(held); }
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!picture.IsDone && DateTime.UtcNow < end) { Thread.Sleep(5); e.Step(0.016f); }
        Assert.True(picture.Success, picture.Error);
        Assert.NotNull(picture.Texture);
    }
}

/// <summary>What a host needs to skip frames while nothing changes and still keep game time exact.</summary>
public class RestTests
{
    /// <summary>
    /// Sums the frame times the game sees and keeps the longest, so a test can check both the total
    /// and the cap.
    /// </summary>
    private sealed class Clock : Component
    {
        public double Elapsed;
        public float Longest;
        protected override void Update() { Elapsed += Time.deltaTime; Longest = MathF.Max(Longest, Time.deltaTime); }
    }

    /// <summary>
    /// Runs one step first, so the clock has already counted a frame; tests therefore compare with
    /// a reading taken beforehand.
    /// </summary>
    private static (Engine e, Clock clock, RoutineProbe probe) Started()
    {
        Clock? clock = null;
        RoutineProbe? probe = null;
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "Test", BuildIndex = 0,
            Build = ctx =>
            {
                var o = ctx.Engine.CreateObject("Clock");
                clock = o.AddComponent<Clock>();
                probe = o.AddComponent<RoutineProbe>();
            },
        });
        e.Scenes.Register(new SceneDefinition { Name = "Other", BuildIndex = 1, Build = ctx => ctx.Engine.CreateObject("OtherRoot") });
        e.Start(0);
        e.Step(1 / 60f);
        return (e, clock!, probe!);
    }

    [Theory]
    [InlineData(0.35)]
    [InlineData(1.0)]
    [InlineData(2.49)]
    public void Time_skipped_while_resting_reaches_the_game_in_whole_frames_no_longer_than_the_cap(double rested)
    {
        var (e, clock, _) = Started();
        double before = clock.Elapsed;
        // CatchUp runs the earlier frames itself and returns the remainder, which the caller must
        // pass to Step or that time is lost. With the 0.1 s cap, 0.35 s needs at least four frames
        // in all.
        float rest = e.CatchUp(rested);
        e.Step(rest);
        Assert.Equal(rested, clock.Elapsed - before, 4);
        Assert.True(clock.Longest <= Time.MaxFrameTime + 1e-6f, $"a frame of {clock.Longest} s");
        // Without the catch-up the cap would have lost the rest of it.
        var (e2, clock2, _) = Started();
        before = clock2.Elapsed;
        e2.Step((float)rested);
        // One plain step of 0.35 s advances the game by only 0.1 s and loses 0.25 s. The first
        // condition excuses times within the cap, where nothing would be lost.
        Assert.True(rested <= Time.MaxFrameTime || clock2.Elapsed - before < rested - 0.01);
        e.Dispose(); e2.Dispose();
    }

    [Fact]
    public void The_next_wake_is_the_first_timed_wait_in_real_seconds_and_none_while_game_time_stands_still()
    {
        var (e, _, probe) = Started();
        // With no timed wait pending the answer is infinity, so a host may rest without a
        // deadline.
        Assert.True(double.IsPositiveInfinity(e.Routines.SecondsToNextWake()));
        probe.StartCoroutine(probe.Body(() => Wait.Seconds(2), "game"));
        probe.StartCoroutine(probe.Body(() => Wait.RealSeconds(3), "real"));
        Assert.Equal(2, e.Routines.SecondsToNextWake(), 3);
        e.Time.timeScale = 0.5f;
        // At half speed the 2 s game wait takes 4 real seconds, so the 3 s real-time wait comes
        // first.
        Assert.Equal(3, e.Routines.SecondsToNextWake(), 3);
        e.Time.timeScale = 0;
        // With the time scale at zero the game wait never falls due, and only the real-time one
        // counts.
        Assert.Equal(3, e.Routines.SecondsToNextWake(), 3);
        e.Time.timeScale = 1;
        e.Step(0.1f);
        Assert.Equal(1.9, e.Routines.SecondsToNextWake(), 3);
        e.Dispose();
    }

    /// <summary>
    /// Counts the frames begun and ignores the drawing itself, so Count tells whether a step drew
    /// anything.
    /// </summary>
    private sealed class Frames : IRenderer
    {
        public int Count;
        public void BeginFrame(int pixelWidth, int pixelHeight, Color clear) => Count++;
        public void FillRect(RectF r, Color c) { }
        public void FillVerticalGradient(RectF r, Color top, Color bottom) { }
        public void FillRoundedRect(RectF r, float radius, Color c) { }
        public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c) { }
        public void DrawShadow(RectF r, float radius, float blur, Color c) { }
        public void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0) { }
        public void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void PushClip(RectF r) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    /// <summary>
    /// Sixty seconds is far longer than the test runs, so the hold cannot lapse by itself.
    /// </summary>
    private sealed class HoldsInStart : Component
    {
        protected override void Start() => Engine.HoldDrawing(60);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_holds_its_drawing_as_it_starts_stays_unseen_whether_it_is_the_first_or_a_later_one(bool first)
    {
        // The boot screen holds itself in its Start: the load that builds it must not release that hold.
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition { Name = "Plain", BuildIndex = 0, Build = ctx => ctx.Engine.CreateObject("Root") });
        e.Scenes.Register(new SceneDefinition { Name = "Held", BuildIndex = 1, Build = ctx => ctx.Engine.CreateObject("Boot").AddComponent<HoldsInStart>() });
        var frames = new Frames();
        e.Renderer = frames;
        e.Start(first ? 1 : 0);
        if (!first)
        {
            e.Step(1 / 60f);
            Assert.Equal(1, frames.Count);
            e.Scenes.LoadScene(1);
            e.Step(1 / 60f);
        }
        // Read after the loading step, so the comparison covers only the two steps that follow the
        // scene's Start.
        int before = frames.Count;
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        Assert.Equal(before, frames.Count);
        Assert.True(e.DrawingHeld);
        e.Dispose();
    }

    [Fact]
    public void A_held_screen_is_not_drawn_until_released_or_replaced_by_the_next_scene()
    {
        var (e, _, _) = Started();
        var frames = new Frames();
        // Attached after the step inside Started, so the count begins at zero.
        e.Renderer = frames;
        e.HoldDrawing(60);
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        Assert.Equal(0, frames.Count);
        e.ReleaseDrawing();
        e.Step(1 / 60f);
        Assert.Equal(1, frames.Count);
        e.HoldDrawing(60);
        e.Step(1 / 60f);
        Assert.Equal(1, frames.Count);
        e.Scenes.LoadScene(1);
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        // Only one of the two steps drew, taking the count from 1 to 2. The load lifted the hold,
        // with no call to ReleaseDrawing.
        Assert.Equal(2, frames.Count);
        e.HoldDrawing(0.05);
        // No step runs during the sleep, so the 0.05 s limit has to be measured in real time for
        // the next step to draw.
        Thread.Sleep(120);
        e.Step(1 / 60f);
        Assert.Equal(3, frames.Count);
        e.Dispose();
    }
}
