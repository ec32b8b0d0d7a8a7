using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

/// <summary>
/// Player-like actions on a live engine: each one is a routine of frames that drives the same pointer and key
/// input a player would use. Scripts and tests share them.
/// </summary>
public sealed class Automation
{
    private readonly Engine engine;

    public Automation(Engine engine) => this.engine = engine;

    /// <summary>How long a step waits for its object to appear, in seconds of unscaled time.</summary>
    public float StepTimeout { get; set; } = 10f;

    /// <summary>Called when a screenshot is asked for; null in the headless host.</summary>
    public Action<string>? Screenshot { get; set; }

    private double Now => engine.Time.realtimeSinceStartup;

    /// <summary>A deadline that has passed only when both game time and wall-clock time have run out,
    /// so that fast headless frames do not cut short a wait for real work (downloads, loading).</summary>
    private readonly struct Deadline
    {
        private readonly double engineEnd;
        private readonly long wallEnd;
        public Deadline(Automation a, float seconds)
        {
            engineEnd = a.Now + seconds;
            wallEnd = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        }
        public bool Passed(Automation a) => GameTimePassed(a) && System.Diagnostics.Stopwatch.GetTimestamp() >= wallEnd;
        public bool GameTimePassed(Automation a) => a.Now >= engineEnd;
    }

    public SceneObject? Resolve(string path) => engine.FindAny(path);

    private static string Describe(SceneObject? o) => o == null ? "nothing" : $"'{o.Path}'";

    /// <summary>True when a click at the object's centre reaches it (nothing covers it, it takes input).</summary>
    public bool IsClickable(SceneObject o, out string why)
    {
        why = "";
        if (!o.ActiveInHierarchy) { why = $"'{o.Path}' is inactive"; return false; }
        var hit = engine.Ui.HitTest(o.WorldRect.Center);
        for (var x = hit; x != null; x = x.Parent)
        {
            if (x == o)
            {
                var sel = o.GetComponent<Selectable>();
                if (sel != null && !sel.IsInteractable()) { why = $"'{o.Path}' is not interactable"; return false; }
                return true;
            }
        }
        why = $"a click at the centre of '{o.Path}' reaches {Describe(hit)}";
        return false;
    }

    private IEnumerable WaitForObject(string path, Func<SceneObject, bool> ready, string what, float? timeout = null)
    {
        var end = new Deadline(this, timeout ?? StepTimeout);
        while (true)
        {
            var o = Resolve(path);
            if (o != null && ready(o)) yield break;
            if (end.Passed(this))
                throw new StepFailedException($"expected {path} to be {what} within {timeout ?? StepTimeout:0.#} s, found {(o == null ? "no such object" : Status(o))}");
            yield return null;
        }
    }

    private static string Status(SceneObject o) => o.ActiveInHierarchy ? $"'{o.Path}' active" : $"'{o.Path}' inactive";

    private Vector2 ToPixels(Vector2 canvas) => canvas * engine.Screen.CanvasToPixels;

    public IEnumerable Click(string path) => Click(path, () => Resolve(path));

    /// <summary>Clicks this very object (for objects that share a name, such as the clones of one template).</summary>
    public IEnumerable Click(SceneObject o) => Click(o.Path, () => o.IsDestroyed ? null : o);

    private IEnumerable Click(string path, Func<SceneObject?> resolve)
    {
        string why = "";
        var end = new Deadline(this, StepTimeout);
        SceneObject? target = null;
        RectF last = default;
        while (true)
        {
            target = resolve();
            // A player aims at a control that holds still; one that is still opening or moving is waited for.
            if (target != null && IsClickable(target, out why) && target.WorldRect == last) break;
            if (target != null) last = target.WorldRect;
            if (end.Passed(this)) throw new StepFailedException($"expected {path} to be clickable, found {(target == null ? "no such object" : why.Length > 0 ? why : $"'{target.Path}' still moving")}");
            yield return null;
        }
        var p = ToPixels(target.WorldRect.Center);
        PointAt(p);
        engine.InputState.MouseDown(0);
        yield return null;
        engine.InputState.MouseUp(0);
        yield return null;
    }

    /// <summary>Drags from one object's centre to another's; with <paramref name="release"/> false the button stays down (a screenshot mid-drag).</summary>
    public IEnumerable Drag(string fromPath, string toPath, int frames = 12, bool release = true)
    {
        foreach (var f in WaitForObject(fromPath, o => o.ActiveInHierarchy, "active")) yield return f;
        foreach (var f in WaitForObject(toPath, o => o.ActiveInHierarchy, "active")) yield return f;
        var a = ToPixels(Resolve(fromPath)!.WorldRect.Center);
        var b = ToPixels(Resolve(toPath)!.WorldRect.Center);
        foreach (var f in DragPixels(a, b, frames, release)) yield return f;
    }

    public IEnumerable DragPixels(Vector2 a, Vector2 b, int frames = 12, bool release = true)
    {
        PointAt(a);
        engine.InputState.MouseDown(0);
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            engine.InputState.MouseMove(Vector2.Lerp(a, b, i / (float)frames));
            yield return null;
        }
        if (!release) yield break;
        foreach (var f in Release()) yield return f;
    }

    /// <summary>The scripted pointer is over the window wherever the desktop's pointer is.</summary>
    private void PointAt(Vector2 pixels)
    {
        engine.InputState.MousePresent = true;
        engine.InputState.MouseMove(pixels);
    }

    /// <summary>Lets go of the mouse button where the pointer is.</summary>
    public IEnumerable Release()
    {
        engine.InputState.MouseUp(0);
        yield return null;
    }

    public IEnumerable Type(string path, string text)
    {
        foreach (var f in Click(path)) yield return f;
        engine.InputState.TypeText(text);
        yield return null;
        foreach (var f in Key(Inputs.Key.Enter)) yield return f;
    }

    public IEnumerable Key(Key key)
    {
        engine.InputState.KeyDown(key);
        yield return null;
        engine.InputState.KeyUp(key);
        yield return null;
    }

    /// <summary>
    /// Lets the app run for this much game time. Real work still in flight when it has passed (a download the
    /// script waits out) may then end, for as long as a step waits for its object: fast headless frames do not
    /// outrun it, and neither does a loaded machine.
    /// </summary>
    public IEnumerable WaitSeconds(float seconds)
    {
        var end = new Deadline(this, seconds);
        while (!end.GameTimePassed(this)) yield return null;
        var settled = new Deadline(this, Math.Max(seconds, StepTimeout));
        while (engine.BackgroundWork > 0 && !settled.Passed(this)) yield return null;
    }

    public IEnumerable WaitFor(string path, float? timeout = null) =>
        WaitForObject(path, o => o.ActiveInHierarchy, "active", timeout);

    public IEnumerable WaitUntil(Func<bool> condition, string what, float? timeout = null)
    {
        var end = new Deadline(this, timeout ?? StepTimeout);
        while (!condition())
        {
            if (end.Passed(this)) throw new StepFailedException($"expected {what} within {timeout ?? StepTimeout:0.#} s");
            yield return null;
        }
    }

    public void ExpectActive(string path, bool active)
    {
        var o = Resolve(path);
        bool isActive = o != null && o.ActiveInHierarchy;
        if (isActive != active)
            throw new StepFailedException($"expected {path} {(active ? "active" : "inactive")}, found {(o == null ? "no such object" : Status(o))}");
    }

    /// <summary>The text an object shows: its label, its text input, or its first label below it.</summary>
    public string? TextOf(SceneObject o) =>
        o.GetComponent<TextInput>()?.Text ?? o.GetComponent<Label>()?.Text ?? o.GetComponentInChildren<Label>(true)?.Text;

    public void ExpectText(string path, string text)
    {
        var o = Resolve(path) ?? throw new StepFailedException($"expected {path} to show \"{text}\", found no such object");
        var found = TextOf(o);
        if (found != text) throw new StepFailedException($"expected {path} to show \"{text}\", found \"{found ?? "(no text)"}\"");
    }

    public void ExpectScene(string name)
    {
        var found = engine.Scenes.ActiveScene?.Name;
        if (found != name) throw new StepFailedException($"expected scene {name}, found {found ?? "none"}");
    }

    public IEnumerable WaitScene(string name, float? timeout = null) =>
        WaitUntil(() => engine.Scenes.ActiveScene?.Name == name, $"scene {name} (the active scene was {engine.Scenes.ActiveScene?.Name})", timeout);

    public string PrefText(string key)
    {
        var snap = engine.Prefs.Snapshot();
        if (!snap.TryGetValue(key, out var v)) return "";
        return v switch
        {
            float f => f.ToString(CultureInfo.InvariantCulture),
            int i => i.ToString(CultureInfo.InvariantCulture),
            _ => (string)v,
        };
    }

    public void ExpectPref(string key, string value)
    {
        var found = PrefText(key);
        bool ok = value == "*" ? found.Length > 0 : found == value;
        if (!ok) throw new StepFailedException($"expected preference {key} = {(value == "*" ? "any non-empty value" : value)}, found {(found.Length == 0 ? "nothing" : found)}");
    }

    /// <summary>What was last copied (the window's clipboard, or the headless run's own); "*" for any non-empty text.</summary>
    public void ExpectClipboard(string value)
    {
        var found = UI.Clipboard.Of(engine).Text;
        bool ok = value == "*" ? found.Length > 0 : found == value;
        if (!ok) throw new StepFailedException($"expected the clipboard to hold {(value == "*" ? "some text" : value)}, found {(found.Length == 0 ? "nothing" : found)}");
    }

    public void Shot(string file)
    {
        if (Screenshot == null) { engine.Log.Lifecycle($"shot {file} skipped: no window"); return; }
        var full = System.IO.Path.GetFullPath(file);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        Screenshot(full);
        engine.Log.Lifecycle($"Screenshot saved to {full}");
    }
}
