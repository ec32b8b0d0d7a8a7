/*
 * Turns script text into a list of steps that a runner can carry out later. Parse walks the lines,
 * Tokenize splits each into words, and Build checks the words and wraps the matching Automation
 * call in a step. Arguments are checked here, so a malformed line throws a FormatException with
 * its line number before any step has run. Paths and expected values are only looked up when the
 * step itself runs.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Playbox.Platform.Automation;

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
            // Skipped lines still count in i, so error messages give the line number in the
            // source. A '#' opens a comment only at the start of a line.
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
        // any records that a quote was seen, so "" yields an empty argument instead of nothing.
        bool quoted = false, any = false;
        foreach (var ch in line)
        {
            // Quotes are dropped and only switch whitespace splitting off and on: say "two words"
            // gives two tokens, say and two words.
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

    /// <summary>
    /// Uses the invariant culture, so 0.5 reads the same on every machine; negative numbers and NaN
    /// fail the v &gt;= 0 test.
    /// </summary>
    private static float Seconds(string s, int n) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new FormatException($"line {n}: '{s}' is not a number of seconds");

    private static ScriptStep Build(List<string> a, int n, string text)
    {
        // The count includes the step's own name, so Need(2) means one argument.
        void Need(int count) { if (a.Count != count) throw new FormatException($"line {n}: '{a[0]}' takes {count - 1} argument(s)"); }
        switch (a[0])
        {
            case "wait": Need(2); { var s = Seconds(a[1], n); return new(n, text, x => x.WaitSeconds(s)); }
            case "waitfor":
                if (a.Count is < 2 or > 3) throw new FormatException($"line {n}: waitfor PATH [SECONDS]");
                { var p = a[1]; float? s = a.Count == 3 ? Seconds(a[2], n) : null; return new(n, text, x => x.WaitFor(p, s)); }
            case "click": Need(2); { var p = a[1]; return new(n, text, x => x.Click(p)); }
            case "drag":
                // With hold as the fourth word the button stays down, until a later release step,
                // for example.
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
                // The or belongs to the pattern, so the count check covers both words.
                if (a.Count == 3 && a[2] is "active" or "inactive") { var p = a[1]; bool act = a[2] == "active"; return new(n, text, x => Once(() => x.ExpectActive(p, act))); }
                if (a.Count == 4 && a[2] == "text") { var p = a[1]; var t = a[3]; return new(n, text, x => Once(() => x.ExpectText(p, t))); }
                throw new FormatException($"line {n}: expect PATH active|inactive, or expect PATH text \"TEXT\"");
            case "expectscene": Need(2); { var s = a[1]; return new(n, text, x => Once(() => x.ExpectScene(s))); }
            case "expectpref": Need(3); { var k = a[1]; var v = a[2]; return new(n, text, x => Once(() => x.ExpectPref(k, v))); }
            case "expectclipboard": Need(2); { var v = a[1]; return new(n, text, x => Once(() => x.ExpectClipboard(v))); }
            case "shot": Need(2); { var f = a[1]; return new(n, text, x => Once(() => x.Shot(f))); }
            // Has no frames to run; IsQuit is what marks the step for the runner.
            case "quit": Need(1); return new(n, text, _ => Array.Empty<object>(), IsQuit: true);
            default: throw new FormatException($"line {n}: unknown step '{a[0]}'");
        }
    }

    /// <summary>
    /// Being an iterator, it runs the action at the first MoveNext, not when the step creates the
    /// routine, and it uses no frame.
    /// </summary>
    private static IEnumerable Once(Action a) { a(); yield break; }
}
