using System.Globalization;
using static Playbox.Bench.Processes;

namespace Playbox.Bench;

/// <summary>
/// The real app in its window beside a bare Raylib-cs window, in the same run, so that a busy machine moves both:
/// start-up, CPU on the still menu and in a running memory game, and resident memory. Each prints its ratio.
/// Run under a display (for example xvfb-run -a -s "-screen 0 1280x1024x24").
/// </summary>
public static class Compare
{
    private const string Window = "--window 540x960";

    /// <summary>First visible window and main scene interactive, the median of several alternating runs.</summary>
    public static int Startup(int runs)
    {
        var bare = new List<double>();
        var window = new List<double>();
        var menu = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            using (var b = new Run(Bare(), "--seconds 3"))
                if (b.WaitFor("Window shown") is { } t) bare.Add(t);
            var (dir, script) = Scripted("waitfor IntroContinueButton 30\nquit\n");
            using (var a = new Run(App(), $"{Window} --data-dir \"{dir}\" --script \"{script}\""))
            {
                if (a.WaitFor("Window shown") is { } w) window.Add(w);
                if (a.WaitFor("Main scene interactive") is { } m) menu.Add(m);
                a.WaitFor("Script finished", 20);
            }
            Remove(dir);
        }
        double fb = Median(bare), fw = Median(window), fm = Median(menu);
        Console.WriteLine($"first visible window: bare {fb:0} ms, Playbox {fw:0} ms = {Ratio(fw, fb)} bare (bar 1.2x) [{runs} runs each]");
        Console.WriteLine($"main scene interactive: Playbox {fm:0} ms = {Ratio(fm, fb)} bare's first window (bar 2.5x)");
        return 0;
    }

    /// <summary>CPU over <paramref name="seconds"/> on the still menu, and resident memory there, beside the bare window.</summary>
    public static int Idle(double seconds)
    {
        var (bareCpu, bareRss) = MeasureBare(seconds);
        var (dir, script) = Scripted($"waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait {seconds + 60}\nquit\n");
        using var a = new Run(App(), $"{Window} --data-dir \"{dir}\" --script \"{script}\"");
        a.WaitFor("Main scene interactive");
        // The intro closes, the menu comes in and the catalogue downloads: let it settle first.
        Thread.Sleep(6000);
        double cpu = a.CpuShare(seconds), rss = a.ResidentMb();
        a.Dispose();
        Remove(dir);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU on the still menu over {seconds:0} s: bare {bareCpu * 100:0.0} %, Playbox {cpu * 100:0.0} % of a core = {Ratio(cpu, bareCpu)} bare (bar 0.2x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory on the menu, with the embedded service: bare {bareRss:0} MB, Playbox {rss:0} MB = {Ratio(rss, bareRss)} bare (bar 1.5x)"));
        return 0;
    }

    /// <summary>CPU while a memory game on Hard runs (the clock and its bar move; two tiles turned) beside the bare window.</summary>
    public static int Game(double seconds)
    {
        var (bareCpu, _) = MeasureBare(seconds);
        var (dir, script) = Scripted(
            "waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait 3\n" +
            "click MemoryGameButton\nclick HardButton\nclick PlayButton\nwaitfor MemoryBoard/Cell3/Tile 10\nwait 1\n" +
            $"click MemoryBoard/Cell0/Tile\nwait 0.4\nclick MemoryBoard/Cell1/Tile\nwait {seconds + 30}\nquit\n");
        using var a = new Run(App(), $"{Window} --data-dir \"{dir}\" --script \"{script}\"");
        a.WaitFor("Main scene interactive");
        // Past the menu, into the game and two tiles turned.
        Thread.Sleep(12000);
        double cpu = a.CpuShare(seconds);
        a.Dispose();
        Remove(dir);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU in a memory game (Hard, clock running) over {seconds:0} s: bare {bareCpu * 100:0.0} %, Playbox {cpu * 100:0.0} % = {Ratio(cpu, bareCpu)} bare (bar 1.0x)"));
        return 0;
    }

    private static (double cpu, double rss) MeasureBare(double seconds)
    {
        using var b = new Run(Bare(), $"--seconds {seconds + 10}");
        b.WaitFor("Window shown");
        Thread.Sleep(2000);
        double cpu = b.CpuShare(seconds);
        return (cpu, b.ResidentMb());
    }
}
