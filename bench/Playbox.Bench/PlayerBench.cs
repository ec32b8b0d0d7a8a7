using System.Diagnostics;
using System.Globalization;
using static Playbox.Bench.Processes;

namespace Playbox.Bench;

/// <summary>
/// What a player gets, measured on an X server of the benchmark's own, three sides in one run: the published app,
/// the bare Raylib-cs window and sgt-fifteen (a small puzzle drawn with GTK that sleeps until an event). Start-up is
/// read from the server's pixels (first painted pixel, and the moment they stop changing); CPU is the side's process
/// plus the X server's own, while xdotool drives each side the same way; resident memory over many games.
/// </summary>
public static class PlayerBench
{
    private const int W = 540, H = 960;
    private const string Fifteen = "/usr/games/sgt-fifteen";

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static int Run(string[] args)
    {
        // An optional first word picks one part: startup, cpu or memory.
        string part = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : "all";
        if (part != "all") args = args[1..];
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        int games = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        if (!File.Exists(Fifteen)) Console.WriteLine($"{Fifteen} is missing (apt-get install sgt-puzzles): its column stays empty.");
        using var x = new XScreen();
        string lp = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } v ? v : "unset";
        Console.WriteLine(Inv($"display {x.Name}; Playbox {App()}; bare {Bare()}; {Environment.ProcessorCount} cores"));
        Console.WriteLine(Inv($"LP_NUM_THREADS {lp}: {(lp == "unset" ? $"Playbox starts 4 raster threads, the bare window Mesa's default ({Environment.ProcessorCount}, one a core)" : "every side")}; sgt-fifteen draws with cairo, no GL"));
        if (part is "all" or "startup") Startup(x, runs);
        if (part is "all" or "cpu") Cpu(x, seconds);
        if (part is "all" or "memory") Memory(games);
        return 0;
    }

    // ---- start-up

    private static void Startup(XScreen x, int runs)
    {
        var first = new Dictionary<string, List<double>> { ["bare"] = new(), ["sgt-fifteen"] = new(), ["Playbox"] = new() };
        var settled = new Dictionary<string, List<double>> { ["bare"] = new(), ["sgt-fifteen"] = new(), ["Playbox"] = new() };
        // Another build of the app beside this one, in the same alternation (a change measured before and after).
        string? before = Environment.GetEnvironmentVariable("PLAYBOX_BENCH_BEFORE") is { Length: > 0 } b ? b : null;
        if (before != null) { first["before"] = new(); settled["before"] = new(); }
        // PLAYBOX_BENCH_LAUNCH=second: each measured start is the app's second in its data folder (the menu, not the intro).
        bool second = Environment.GetEnvironmentVariable("PLAYBOX_BENCH_LAUNCH") == "second";
        for (int i = 0; i < runs; i++)
            foreach (var side in first.Keys)
            {
                if (side == "sgt-fifteen" && !File.Exists(Fifteen)) continue;
                string? dir = null;
                var clock = Stopwatch.StartNew();
                Run p;
                if (side is "Playbox" or "before")
                {
                    string script;
                    (dir, script) = Scripted("wait 30\nquit\n");
                    if (second)
                    {
                        FirstLaunch(side == "before" ? before! : App(), dir);
                        Thread.Sleep(300);
                        clock.Restart();
                    }
                    p = new Run(side == "before" ? before! : App(), Inv($"--window {W}x{H} --data-dir \"{dir}\" --script \"{script}\""));
                }
                else p = side == "bare" ? new Run(Bare(), "--seconds 30") : new Run(Fifteen, "");
                using (p)
                {
                    var (f, s) = x.WatchStart(clock, TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(20));
                    if (f is { } ff) first[side].Add(ff);
                    if (s is { } ss) settled[side].Add(ss);
                    if (Environment.GetEnvironmentVariable("PLAYBOX_BENCH_TRACE") != null)
                        Console.WriteLine(Inv($"{side}: pixels changed at {string.Join(", ", x.Changes.Select(c => c.ToString("0", CultureInfo.InvariantCulture)))} ms"));
                }
                if (dir != null) Remove(dir);
                Thread.Sleep(300);
            }
        double bare = Median(first["bare"]);
        if (second) Console.WriteLine("\nPlaybox: second launches (each data folder had one launch before: the menu shows, not the intro)");
        Console.WriteLine(Inv($"\nstart-up, read from the X server, medians of {runs} alternating runs (bar: first paint <= 1.0x, settled <= 1.5x bare's first paint)"));
        Console.WriteLine("| | bare | sgt-fifteen | Playbox | ratio to bare's first paint |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(Inv($"| first painted pixel | {Median(first["bare"]):0} ms | {Median(first["sgt-fifteen"]):0} ms | {Median(first["Playbox"]):0} ms | {Ratio(Median(first["Playbox"]), bare)} |"));
        Console.WriteLine(Inv($"| screen settled (pixels stop changing) | {Median(settled["bare"]):0} ms | {Median(settled["sgt-fifteen"]):0} ms | {Median(settled["Playbox"]):0} ms | {Ratio(Median(settled["Playbox"]), bare)} |"));
        if (before != null)
            Console.WriteLine(Inv($"before ({before}): first paint {Median(first["before"]):0} ms ({Ratio(Median(first["before"]), bare)}), settled {Median(settled["before"]):0} ms ({Ratio(Median(settled["before"]), bare)})"));
    }

    /// <summary>Runs the app once in <paramref name="dir"/> until its menu, so the next start there is a second launch.</summary>
    private static void FirstLaunch(string app, string dir)
    {
        var script = Path.Combine(dir, "first.txt");
        File.WriteAllText(script, "waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait 1\nquit\n");
        using var p = new Run(app, Inv($"--window {W}x{H} --data-dir \"{dir}\" --script \"{script}\""));
        for (int i = 0; i < 300 && !p.Exited; i++) Thread.Sleep(100);
    }

    // ---- CPU under input

    /// <summary>How a side is driven while it is measured: xdotool steps in the window's own coordinates (fractions of it).</summary>
    private enum Drive { None, Clicks, Drags, HeldDrag }

    private sealed record Scene(string Name, string Steps, Drive Drive, double SettleSeconds);

    private static string Into(string button, string difficulty, string ready) =>
        $"waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait 2\nclick {button}\nclick {difficulty}\nclick PlayButton\nwaitfor {ready} 10\n";

    private static readonly Scene[] Scenes =
    {
        new("still menu", "waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\n", Drive.None, 8),
        new("memory game clicked", Into("MemoryGameButton", "HardButton", "MemoryBoard/Cell3/Tile"), Drive.Clicks, 10),
        new("sliding piece dragged", Into("SlidingPuzzleButton", "HardButton", "Board/Cell3"), Drive.Drags, 10),
        new("word search line held", Into("WordSearchButton", "HardButton", "Grid/15"), Drive.HeldDrag, 10),
        new("trivia waiting on a question", "waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait 2\n"
            + "click TriviaQuizButton\nclick HardButton\nclick PlayButton\nclick StartButton\nclick NextButton\nwaitfor QuestionNumber 10\n", Drive.None, 12),
        new("memory game left sitting", Into("MemoryGameButton", "HardButton", "MemoryBoard/Cell3/Tile"), Drive.None, 10),
        new("sliding Hard left sitting", Into("SlidingPuzzleButton", "HardButton", "Board/Cell3"), Drive.None, 10),
        new("word search left sitting", Into("WordSearchButton", "HardButton", "Grid/15"), Drive.None, 10),
    };

    /// <summary>xdotool arguments for <paramref name="seconds"/> of input into a window at (x, y) of size (w, h).</summary>
    private static string XdotoolSteps(Drive drive, (int x, int y, int w, int h) win, double seconds)
    {
        var sb = new System.Text.StringBuilder();
        string At(double fx, double fy) => Inv($" mousemove --sync {win.x + (int)(fx * win.w)} {win.y + (int)(fy * win.h)}");
        switch (drive)
        {
            case Drive.Clicks:
            {
                // The memory board's twelve tiles, two clicks a second, in an order that turns pairs and misses.
                double[] xs = { 102 / 540.0, 270 / 540.0, 438 / 540.0 }, ys = { 272 / 960.0, 440 / 960.0, 608 / 960.0, 776 / 960.0 };
                int n = (int)(seconds * 2);
                for (int i = 0; i < n; i++)
                {
                    int k = i * 7 % 12;
                    sb.Append(At(xs[k % 3], ys[k / 3])).Append(" click 1 sleep 0.5");
                }
                break;
            }
            case Drive.Drags:
            {
                // The bottom row of the sliding board: a piece dragged into the gap and back, one drag a second, in steps.
                double y = 750 / 960.0, a = 331 / 540.0, b = 452 / 540.0;
                int n = (int)seconds;
                for (int i = 0; i < n; i++)
                {
                    double from = i % 2 == 0 ? a : b, to = i % 2 == 0 ? b : a;
                    sb.Append(At(from, y)).Append(" mousedown 1");
                    for (int s = 1; s <= 10; s++) sb.Append(At(from + (to - from) * s / 10, y)).Append(" sleep 0.03");
                    sb.Append(" mouseup 1 sleep 0.6");
                }
                break;
            }
            case Drive.HeldDrag:
            {
                // A word-search line held across the top row and back, the button never let go, a step every 50 ms.
                double y = 243 / 960.0, a = 62 / 540.0, b = 478 / 540.0;
                sb.Append(At(a, y)).Append(" mousedown 1");
                int n = (int)(seconds * 20);
                for (int i = 0; i < n; i++)
                {
                    double t = i % 40 / 20.0;
                    double fx = t <= 1 ? a + (b - a) * t : b - (b - a) * (t - 1);
                    sb.Append(At(fx, y)).Append(" sleep 0.05");
                }
                sb.Append(" mouseup 1");
                break;
            }
            default:
                sb.Append(Inv($" sleep {seconds}"));
                break;
        }
        return sb.ToString();
    }

    /// <summary>CPU of the process and of the X server over <paramref name="seconds"/> while xdotool drives it.</summary>
    private static (double app, double server) Measure(XScreen x, Run p, Drive drive, double seconds)
    {
        var win = x.Window() is { } w ? (w.x, w.y, w.w, w.h) : (0, 0, W, H);
        var steps = XdotoolSteps(drive, win, seconds);
        var server = new ServerCpu(x.ServerPid);
        double a0 = p.CpuSeconds(), s0 = server.Seconds();
        var clock = Stopwatch.StartNew();
        using (var xdo = Process.Start(new ProcessStartInfo("xdotool", steps.Trim()) { UseShellExecute = false, RedirectStandardError = true }))
        {
            xdo!.ErrorDataReceived += (_, _) => { };
            xdo.BeginErrorReadLine();
            if (!xdo.WaitForExit(TimeSpan.FromSeconds(seconds * 3 + 10))) xdo.Kill();
        }
        double rest = seconds - clock.Elapsed.TotalSeconds;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
        double t = clock.Elapsed.TotalSeconds;
        return ((p.CpuSeconds() - a0) / t, (server.Seconds() - s0) / t);
    }

    private sealed class ServerCpu(int pid)
    {
        public double Seconds()
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
    }

    private static void Cpu(XScreen x, double seconds)
    {
        // The floor and sgt-fifteen under each kind of input, once each.
        var bare = new Dictionary<Drive, (double app, double server)>();
        var fifteen = new Dictionary<Drive, (double app, double server)>();
        foreach (var drive in Enum.GetValues<Drive>())
        {
            using (var b = new Run(Bare(), Inv($"--seconds {seconds * 2 + 30}")))
            {
                Thread.Sleep(2500);
                bare[drive] = Measure(x, b, drive, seconds);
            }
            if (!File.Exists(Fifteen)) continue;
            using (var f = new Run(Fifteen, ""))
            {
                Thread.Sleep(2500);
                fifteen[drive] = Measure(x, f, drive, seconds);
            }
        }
        Console.WriteLine(Inv($"\nCPU over {seconds:0} s, % of a core: the process + the X server's own; xdotool drives each side alike (bars: rest <= 0.03x, clock running <= 0.3x, driven <= 1.0x)"));
        Console.WriteLine("| | bare | sgt-fifteen | Playbox | ratio to bare |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var scene in Scenes)
        {
            var (dir, script) = Scripted(scene.Steps + "wait 600\nquit\n");
            (double app, double server) ours;
            using (var a = new Run(App(), Inv($"--window {W}x{H} --data-dir \"{dir}\" --script \"{script}\"")))
            {
                a.WaitFor("Main scene interactive", 30);
                Thread.Sleep(TimeSpan.FromSeconds(scene.SettleSeconds));
                ours = Measure(x, a, scene.Drive, seconds);
            }
            Remove(dir);
            var b = bare[scene.Drive];
            string f = fifteen.TryGetValue(scene.Drive, out var ff) ? Cell(ff) : "";
            Console.WriteLine(Inv($"| {scene.Name} ({scene.Drive}) | {Cell(b)} | {f} | {Cell(ours)} | {Ratio(ours.app + ours.server, b.app + b.server)} |"));
        }
    }

    private static string Cell((double app, double server) c) =>
        Inv($"{(c.app + c.server) * 100:0.00} % ({c.app * 100:0.00} + X {c.server * 100:0.00})");

    // ---- memory

    private static void Memory(int games)
    {
        double bare;
        using (var b = new Run(Bare(), "--seconds 60"))
        {
            Thread.Sleep(4000);
            bare = b.ResidentMb();
        }
        // The menu is read while the app stands on it: the games start a few seconds after the reading.
        const double menuSeconds = 6;
        var steps = new System.Text.StringBuilder(Inv($"waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait {menuSeconds + 3}\n"));
        for (int i = 0; i < games; i++)
            steps.Append("click MemoryGameButton\nclick HardButton\nclick PlayButton\nwaitfor MemoryBoard/Cell3/Tile 10\nwait 0.6\n"
                + "click MemoryBoard/Cell0/Tile\nwait 0.3\nclick MemoryBoard/Cell1/Tile\nwait 0.6\n"
                + "click PauseButton\nclick PauseWindow/MainMenuButton\nwaitfor Menu 10\nwait 0.3\n");
        steps.Append("wait 600\nquit\n");
        var (dir, script) = Scripted(steps.ToString());
        double menu, peak = 0, after;
        using (var a = new Run(App(), Inv($"--window {W}x{H} --data-dir \"{dir}\" --script \"{script}\"")))
        {
            a.WaitFor("Main scene interactive", 30);
            Thread.Sleep(TimeSpan.FromSeconds(menuSeconds));
            menu = a.ResidentMb();
            // Games take about 3 s each; the memory is read as they go and once more at rest on the menu.
            var until = Stopwatch.StartNew();
            while (until.Elapsed.TotalSeconds < games * 3.5 + 10)
            {
                peak = Math.Max(peak, a.ResidentMb());
                Thread.Sleep(250);
            }
            Thread.Sleep(3000);
            after = a.ResidentMb();
        }
        Remove(dir);
        Console.WriteLine(Inv($"\nresident memory, the published app beside the bare window ({Bare()}) (bar <= 1.5x)"));
        Console.WriteLine("| | bare | Playbox | ratio to bare |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine(Inv($"| on the menu | {bare:0} MB | {menu:0} MB | {Ratio(menu, bare)} |"));
        Console.WriteLine(Inv($"| highest over {games} memory games | | {peak:0} MB | {Ratio(peak, bare)} |"));
        Console.WriteLine(Inv($"| on the menu after them | | {after:0} MB | {Ratio(after, bare)} |"));
    }
}
