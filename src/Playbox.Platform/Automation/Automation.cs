using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

/// <summary>A failed automation step: what was expected and what was found.</summary>
public sealed class StepFailedException(string message) : Exception(message);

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

    public void Shot(string file)
    {
        if (Screenshot == null) { engine.Log.Lifecycle($"shot {file} skipped: no window"); return; }
        var full = System.IO.Path.GetFullPath(file);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        Screenshot(full);
        engine.Log.Lifecycle($"Screenshot saved to {full}");
    }
}

/// <summary>One step of a script file.</summary>
public sealed record ScriptStep(int Line, string Text, Func<Automation, IEnumerable> Run, bool IsQuit = false);

/// <summary>Parses script files: one step per line, '#' starts a comment.</summary>
public static class ScriptParser
{
    public static List<ScriptStep> Parse(string source)
    {
        var steps = new List<ScriptStep>();
        var lines = source.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var args = Tokenize(raw, i + 1);
            steps.Add(Build(args, i + 1, raw));
        }
        return steps;
    }

    private static List<string> Tokenize(string line, int n)
    {
        var result = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        foreach (var ch in line)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (!quoted && char.IsWhiteSpace(ch))
            {
                if (sb.Length > 0 || any) { result.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(ch);
        }
        if (quoted) throw new FormatException($"line {n}: unclosed quote");
        if (sb.Length > 0 || any) result.Add(sb.ToString());
        return result;
    }

    private static float Seconds(string s, int n) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new FormatException($"line {n}: '{s}' is not a number of seconds");

    private static ScriptStep Build(List<string> a, int n, string text)
    {
        void Need(int count) { if (a.Count != count) throw new FormatException($"line {n}: '{a[0]}' takes {count - 1} argument(s)"); }
        switch (a[0])
        {
            case "wait": Need(2); { var s = Seconds(a[1], n); return new(n, text, x => x.WaitSeconds(s)); }
            case "waitfor":
                if (a.Count is < 2 or > 3) throw new FormatException($"line {n}: waitfor PATH [SECONDS]");
                { var p = a[1]; float? s = a.Count == 3 ? Seconds(a[2], n) : null; return new(n, text, x => x.WaitFor(p, s)); }
            case "click": Need(2); { var p = a[1]; return new(n, text, x => x.Click(p)); }
            case "drag":
                if (a.Count is not (3 or 4) || (a.Count == 4 && a[3] != "hold")) throw new FormatException($"line {n}: drag PATH PATH [hold]");
                { var p = a[1]; var q = a[2]; bool release = a.Count == 3; return new(n, text, x => x.Drag(p, q, release: release)); }
            case "release": Need(1); return new(n, text, x => x.Release());
            case "type": Need(3); { var p = a[1]; var t = a[2]; return new(n, text, x => x.Type(p, t)); }
            case "key":
                Need(2);
                {
                    if (!Enum.TryParse<Key>(a[1], ignoreCase: true, out var k) || k == Key.None)
                        throw new FormatException($"line {n}: unknown key '{a[1]}'");
                    return new(n, text, x => x.Key(k));
                }
            case "expect":
                if (a.Count == 3 && a[2] is "active" or "inactive") { var p = a[1]; bool act = a[2] == "active"; return new(n, text, x => Once(() => x.ExpectActive(p, act))); }
                if (a.Count == 4 && a[2] == "text") { var p = a[1]; var t = a[3]; return new(n, text, x => Once(() => x.ExpectText(p, t))); }
                throw new FormatException($"line {n}: expect PATH active|inactive, or expect PATH text \"TEXT\"");
            case "expectscene": Need(2); { var s = a[1]; return new(n, text, x => Once(() => x.ExpectScene(s))); }
            case "expectpref": Need(3); { var k = a[1]; var v = a[2]; return new(n, text, x => Once(() => x.ExpectPref(k, v))); }
            case "shot": Need(2); { var f = a[1]; return new(n, text, x => Once(() => x.Shot(f))); }
            case "quit": Need(1); return new(n, text, _ => Array.Empty<object>(), IsQuit: true);
            default: throw new FormatException($"line {n}: unknown step '{a[0]}'");
        }
    }

    private static IEnumerable Once(Action a) { a(); yield break; }
}

/// <summary>Runs a parsed script one frame at a time from a host's before-frame hook.</summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> steps;
    private readonly Automation automation;
    private int index;
    private IEnumerator? current;

    public ScriptRunner(Automation automation, List<ScriptStep> steps)
    {
        this.automation = automation;
        this.steps = steps;
    }

    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public int ExitCode => Failure == null ? 0 : 1;

    /// <summary>Advances the script by one frame; false when the host should stop.</summary>
    public bool Tick()
    {
        if (Finished) return false;
        try
        {
            while (true)
            {
                if (current == null)
                {
                    if (index >= steps.Count) { Finished = true; return false; }
                    var step = steps[index];
                    if (step.IsQuit) { Finished = true; return false; }
                    current = step.Run(automation).GetEnumerator();
                }
                if (current.MoveNext()) return true;
                current = null;
                index++;
            }
        }
        catch (StepFailedException e)
        {
            var step = steps[index];
            Failure = $"Script failed at line {step.Line} ({step.Text}): {e.Message}";
            Finished = true;
            return false;
        }
    }

    /// <summary>The host stopped before the script ended (its time guard ran out): a failure naming the step it was on.</summary>
    public void Abandon(string why)
    {
        if (Finished) return;
        Finished = true;
        if (index >= steps.Count) return;
        var step = steps[index];
        Failure = $"Script stopped at line {step.Line} ({step.Text}) with steps left: {why}";
    }
}
