/*
 * Turns the command line into an AppOptions by way of one table of rules, which drives both the
 * parsing and the help text. Parse walks the arguments from left to right, looks up each option's
 * rule by exact name and hands its value to the rule's Apply, which stores it or returns an error
 * message. The first mistake ends the parse. Options not given stay null or false, and
 * PlayboxApp.Run then falls back on the default folder, default platform and content search at the
 * end of the class.
 */
using System.Globalization;

namespace Playbox.App;

/// <summary>The command line, parsed.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; set; }
    /// <summary>
    /// Null makes Run start the embedded service; a given address gets a trailing slash there if it
    /// lacks one.
    /// </summary>
    public string? Server { get; set; }
    public string? Content { get; set; }
    public (int w, int h)? Window { get; set; }
    public bool Fullscreen { get; set; }
    public int? Seed { get; set; }
    /// <summary>A game ID to deal once the menu is up.</summary>
    public string? GameId { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// A headless script run without MaxSeconds is still stopped after 600 seconds of game time.
    /// </summary>
    public string? Script { get; set; }
    public string? Platform { get; set; }
    /// <summary>Stops a headless run after this many seconds of game time (a guard for scripts).</summary>
    public float? MaxSeconds { get; set; }

    /// <summary>
    /// Apply returns null once it has stored the value, or the message to show the user. A switch's
    /// Apply receives an empty string.
    /// </summary>
    private sealed record OptionRule(string Name, string? Value, string Description, Func<AppOptions, string, string?> Apply);

    /// <summary>Every option: its name, the name of its value (null for a switch), its help, and how it is taken.</summary>
    private static readonly OptionRule[] Rules =
    {
        new("--data-dir", "DIR", "Folder for preferences, log, cache, session and the embedded database", (o, v) => { o.DataDir = v; return null; }),
        new("--server", "URL", "Use the service at this address instead of the embedded one", (o, v) => { o.Server = v; return null; }),
        new("--content", "DIR", "Content folder (default: ./content)", (o, v) => { o.Content = v; return null; }),
        new("--window", "WxH", "Window size, WIDTHxHEIGHT (default 540x960, then the last size)", (o, v) =>
        {
            // Lower-casing first lets 540X960 pass too. "540x" fails because its second part is
            // empty, and NumberStyles.None refuses signs and spaces.
            var parts = v.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 100 || h < 100)
                return $"--window takes WIDTHxHEIGHT, for example 540x960; got '{v}'.";
            o.Window = (w, h);
            return null;
        }),
        new("--fullscreen", null, "Start in full screen", (o, _) => { o.Fullscreen = true; return null; }),
        new("--seed", "N", "Seed of the random source, for repeatable runs", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return $"--seed takes a whole number; got '{v}'.";
            o.Seed = n;
            return null;
        }),
        new("--game", "ID", "Play the deal of this game ID (a daily's plays as practice)", (o, v) => { o.GameId = v; return null; }),
        new("--headless", null, "No window: fixed 1/60 s frames, as fast as they run", (o, _) => { o.Headless = true; return null; }),
        new("--script", "FILE", "Run the automation steps of this file, then quit", (o, v) => { o.Script = v; return null; }),
        new("--platform", "NAME", "Platform identity: IPhonePlayer, Android, WindowsEditor, LinuxPlayer, ...", (o, v) => { o.Platform = v; return null; }),
        new("--max-seconds", "S", "Quit a headless run after this many seconds of game time", (o, v) =>
        {
            // float.TryParse accepts "NaN" and "Infinity", and NaN < 0 is false, so the range test
            // alone would let NaN through.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
                return $"--max-seconds takes a number of seconds; got '{v}'.";
            o.MaxSeconds = s;
            return null;
        }),
    };

    /// <summary>
    /// Reads the command line (--name value or --name=value). Returns null when the program should stop at once:
    /// after the help (exit code 0) or a mistake, which is written to <paramref name="error"/> (exit code 2).
    /// </summary>
    public static AppOptions? Parse(string[] args, Func<TextWriter> output, Func<TextWriter> error, out int exitCode)
    {
        exitCode = 0;
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Help counts only where an option name is expected: in "--script --help" it is taken
            // as the script's file name.
            if (arg is "-h" or "--help" or "-?")
            {
                var help = output();
                help.WriteLine("Playbox: six little games in one box\n\nOptions:");
                foreach (var s in Rules) help.WriteLine($"  {s.Name + (s.Value == null ? "" : " " + s.Value),-22} {s.Description}");
                return null;
            }
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". An argument
            // starting with '=' is kept whole and ends up as an unknown option.
            int eq = arg.IndexOf('=');
            string name = eq > 0 ? arg[..eq] : arg;
            var rule = Array.Find(Rules, s => s.Name == name);
            // A value after '=' may be empty: "--seed=" is then refused by its rule, while
            // "--data-dir=" stores an empty string. Without '=', the next argument is consumed
            // whatever it looks like, and ++i keeps the loop from reading it again as an option.
            string? problem;
            if (rule == null) problem = $"Unknown option '{arg}' (--help lists them).";
            else if (rule.Value == null) problem = eq > 0 ? $"{name} takes no value." : rule.Apply(o, "");
            else if (eq > 0) problem = rule.Apply(o, arg[(eq + 1)..]);
            else if (i + 1 < args.Length) problem = rule.Apply(o, args[++i]);
            else problem = $"{name} needs a value ({rule.Value}).";
            if (problem != null)
            {
                error().WriteLine(problem);
                exitCode = 2;
                return null;
            }
        }
        return o;
    }

    public static string DefaultPlatform() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>
    /// The Create option matters because GetFolderPath otherwise returns an empty string for a
    /// missing folder, which would leave a path relative to the working folder.
    /// </summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Playbox");

    /// <summary>The content folder: the one given, else "content" in the working folder or above the program.</summary>
    public static string? FindContent(string? given)
    {
        // A given folder that does not exist yields null rather than starting the search.
        if (given != null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        // The working folder and all its parents are tried before the program's own folder and its
        // parents.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // The name alone is not enough: an unrelated "content" folder on the way up is
                // passed over.
                if (File.Exists(Path.Combine(candidate, "catalogue.json")) || Directory.Exists(Path.Combine(candidate, "pictures")))
                    return candidate;
            }
        }
        return null;
    }
}
