using System.CommandLine;
using System.Globalization;
using Playbox.App;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, log, cache, session and the embedded database" };
var server = new Option<string?>("--server") { Description = "Use the service at this address instead of the embedded one" };
var content = new Option<string?>("--content") { Description = "Content folder (default: ./content)" };
var window = new Option<string?>("--window") { Description = "Window size, WIDTHxHEIGHT (default 540x960, then the last size)" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for repeatable runs" };
var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames, as fast as they run" };
var script = new Option<string?>("--script") { Description = "Run the automation steps of this file, then quit" };
var platform = new Option<string?>("--platform") { Description = "Platform identity: IPhonePlayer, Android, WindowsEditor, LinuxPlayer, ..." };
var maxSeconds = new Option<float?>("--max-seconds") { Description = "Quit a headless run after this many seconds of game time" };

var root = new RootCommand("Playbox: six little games in one box")
{
    dataDir, server, content, window, fullscreen, seed, headless, script, platform, maxSeconds,
};

root.SetAction(parse =>
{
    var o = new AppOptions
    {
        DataDir = parse.GetValue(dataDir),
        Server = parse.GetValue(server),
        Content = parse.GetValue(content),
        Fullscreen = parse.GetValue(fullscreen),
        Seed = parse.GetValue(seed),
        Headless = parse.GetValue(headless),
        Script = parse.GetValue(script),
        Platform = parse.GetValue(platform),
        MaxSeconds = parse.GetValue(maxSeconds),
    };
    var w = parse.GetValue(window);
    if (w != null)
    {
        var parts = w.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var hh) || ww < 100 || hh < 100)
        {
            Console.Error.WriteLine($"--window takes WIDTHxHEIGHT, for example 540x960; got '{w}'.");
            return 2;
        }
        o.Window = (ww, hh);
    }
    return PlayboxApp.Run(o);
});

return root.Parse(args).Invoke();
