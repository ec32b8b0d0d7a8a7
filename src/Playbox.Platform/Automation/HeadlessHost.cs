using System.Collections;

namespace Playbox.Platform.Automation;

/// <summary>
/// Runs an engine without a window in fixed 1/60 s frames, and drives it with player-like actions.
/// Tests read as steps: act, then assert or wait until.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        Automation = new Automation(engine);
    }

    public Engine Engine { get; }
    public Automation Automation { get; }

    /// <summary>Real work other threads hand back (downloads) gets this much wall time per frame when waiting.</summary>
    public TimeSpan IdleWait { get; set; } = TimeSpan.FromMilliseconds(1);

    public void Frame()
    {
        Engine.Step(FrameTime, draw: false);
        // Edges injected between frames were seen by this frame; clear them for the next.
        Engine.InputState.BeginFrame();
        if (Engine.BackgroundWork > 0) Thread.Sleep(IdleWait);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / FrameTime));

    /// <summary>Appended to a failed step's message: what the engine saw (its log, say), since a wait that ran out says why there.</summary>
    public Func<string>? FailureDetail { get; set; }

    /// <summary>Runs an automation routine to its end, one frame per step.</summary>
    public void Run(IEnumerable steps)
    {
        var it = steps.GetEnumerator();
        while (true)
        {
            bool more;
            try { more = it.MoveNext(); }
            catch (StepFailedException e) when (FailureDetail != null) { throw new StepFailedException(e.Message + FailureDetail()); }
            if (!more) return;
            Frame();
        }
    }

    public void Click(string path) => Run(Automation.Click(path));
    public void Click(SceneObject o) => Run(Automation.Click(o));
    public void Key(Key k) => Run(Automation.Key(k));
    public void WaitFor(string path, float? timeout = null) => Run(Automation.WaitFor(path, timeout));
    public void WaitScene(string name, float? timeout = null) => Run(Automation.WaitScene(name, timeout));
    public void WaitUntil(Func<bool> condition, string what, float? timeout = null) => Run(Automation.WaitUntil(condition, what, timeout));
    public void Type(string path, string text) => Run(Automation.Type(path, text));

    /// <summary>Runs script text (the same steps as a script file) and throws on the first failing step.</summary>
    public void Script(string text)
    {
        var runner = new ScriptRunner(Automation, ScriptParser.Parse(text));
        while (runner.Tick()) Frame();
        if (runner.Failure != null) throw new StepFailedException(runner.Failure + FailureDetail?.Invoke());
    }

    /// <summary>Runs frames until <paramref name="beforeFrame"/> returns false (true) or <paramref name="maxSeconds"/> of game time run out (false).</summary>
    public static bool RunLoop(Engine engine, Func<Engine, bool> beforeFrame, float? maxSeconds = null)
    {
        long maxFrames = maxSeconds is { } s ? (long)(s / FrameTime) : long.MaxValue;
        for (long f = 0; f < maxFrames; f++)
        {
            if (!beforeFrame(engine)) return true;
            engine.Step(FrameTime, draw: false);
            engine.InputState.BeginFrame();
            if (engine.BackgroundWork > 0) Thread.Sleep(1);
        }
        return false;
    }
}
