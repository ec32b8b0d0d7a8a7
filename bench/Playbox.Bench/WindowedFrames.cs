/*
 * Run builds a list of phases, starts the service and the engine, and hands its local function
 * BeforeFrame to the window's loop, which calls it once a frame. BeforeFrame works as a state
 * machine over captured locals: it plays a phase's steps to their end, then takes that phase's
 * measurement and moves to the next phase. Figures gather in lists and are printed only after the
 * loop has ended without a failed step. All drawing, the bare floor frames included, happens on
 * the loop's thread, which is what makes the per-thread CPU figure meaningful.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Playbox.Platform;
using Playbox.Platform.Raylib;
using Playbox.Scenes;
using Playbox.Server;
using RL = Raylib_cs.Raylib;

namespace Playbox.Bench;

/// <summary>
/// The app in a real window (run under Xvfb), driven by automation steps: every frame of a measured stretch is
/// drawn in full (as if everything changed), and its CPU time, vertices, GL draw calls and native calls are reported
/// for the menu, a memory game on Hard and a popup over it. The floor is a bare frame (clear and one label) drawn
/// by raylib in the same window, in the same run. <c>games N</c> plays N memory games and reports resident memory.
/// </summary>
public static class WindowedFrames
{
    /// <summary>
    /// Length of each measured stretch and the divisor of every per-frame figure; floor and app
    /// stretches share it, so their ratios compare like with like.
    /// </summary>
    private const int Frames = 240;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);
    /// <summary>
    /// Passed to native code as raw memory, so field order and size matter: two 64-bit values,
    /// seconds then nanoseconds.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    /// <summary>CPU seconds of the calling thread.</summary>
    private static double ThreadCpu() => ClockGetTime(3, out var t) == 0 ? t.Sec + t.Nsec / 1e9 : 0;

    /// <summary>
    /// Steps is an automation script, one step a line, that must finish before Measure is taken; it
    /// may be empty.
    /// </summary>
    private sealed record Phase(string Name, string Steps, Measure Measure);
    private enum Measure { None, Frames, Floor, Memory }

    /// <summary>
    /// Averages for one frame: ProcessMs counts the CPU time of all threads in the process, the
    /// embedded service's included, while MainMs counts only the thread that runs the frame loop.
    /// </summary>
    private sealed class Result
    {
        public double ProcessMs, MainMs;
        public RenderStats Stats;
    }

    public static int Run(string[] args)
    {
        // Without "games" and a number, games is 0 and the frame phases run; a zero or negative
        // count does the same, and text that is no integer throws.
        int games = args.Length >= 2 && args[0] == "games" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        var phases = new List<Phase>
        {
            new("bare frame (floor)", "", Measure.Floor),
            new("intro", "waitfor IntroContinueButton 30\nclick IntroContinueButton\nwaitfor Menu 10\nwait 4", Measure.None),
        };
        if (games > 0)
        {
            phases.Add(new("menu", "wait 1", Measure.Memory));
            // Each round ends back at the menu, so every memory reading is taken on the same
            // screen and growth between readings comes from what the games left behind.
            for (int g = 1; g <= games; g++)
                phases.Add(new($"after game {g}",
                    "click MemoryGameButton\nclick HardButton\nclick PlayButton\nwaitfor MemoryBoard/Cell3/Tile 10\nwait 1\n" +
                    "click MemoryBoard/Cell0/Tile\nwait 0.4\nclick MemoryBoard/Cell1/Tile\nwait 0.6\n" +
                    "click PauseButton\nwait 0.3\nclick PauseWindow/MainMenuButton\nwaitfor Menu 10\nwait 1", Measure.Memory));
        }
        else
        {
            phases.Add(new("menu", "wait 0.5", Measure.Frames));
            phases.Add(new("memory Hard", "click MemoryGameButton\nclick HardButton\nclick PlayButton\nwaitfor MemoryBoard/Cell3/Tile 10\nwait 1.5", Measure.Frames));
            phases.Add(new("popup open (pause)", "click PauseButton\nwait 1", Measure.Frames));
            // A second floor at the end of the same run; the report divides by the median of both.
            phases.Add(new("bare frame (floor) again", "", Measure.Floor));
        }

        var content = BenchApp.ContentDir();
        var dataDir = Directory.CreateTempSubdirectory("playbox-frames-").FullName;
        // Declared before the engine, so it is disposed after it: the service is still listening
        // while the engine shuts down.
        using var server = new ServerScope(PlayboxServer.StartAsync(new ServerOptions { ContentRoot = content, DataDir = Path.Combine(dataDir, "service") }).GetAwaiter().GetResult());
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = 3 });
        engine.TextMeasurer = new RaylibTextMeasurer(Path.Combine(content, "fonts"));
        PlayboxGame.Compose(engine, new AppSettings
        {
            ServiceUrl = server.Server.BaseAddress, StorageUrl = server.Server.StorageBase, ContentDir = content, DataDir = dataDir,
        });
        engine.Start(0);
        var automation = new Automation(engine);

        var results = new List<(string name, Result r)>();
        var memory = new List<(string name, double rss)>();
        var heaps = new List<(double heap, double committed)>();
        // The index of the current phase, and the frames counted in its stretch; measured is -1
        // while the phase's steps are still playing.
        int phase = 0, measured = -1;
        ScriptRunner? runner = null;
        double cpu0 = 0, main0 = 0;
        long vertices = 0, draws = 0, natives = 0;
        string? failure = null;

        bool BeforeFrame(Engine e)
        {
            if (phase >= phases.Count) return false;
            var p = phases[phase];
            if (measured < 0)
            {
                // Created on the phase's first frame and kept over the following ones, since Tick
                // advances the script a little per frame and returns true while steps remain.
                runner ??= new ScriptRunner(automation, ScriptParser.Parse(p.Steps));
                if (runner.Tick()) return true;
                // Returning false ends the window loop; the message is kept and printed once the
                // loop has returned.
                if (runner.Failure != null) { failure = $"{p.Name}: {runner.Failure}"; return false; }
                runner = null;
                switch (p.Measure)
                {
                    case Measure.None: phase++; return true;
                    case Measure.Memory:
                        // Collects first, so that garbage waiting for collection does not count as
                        // memory held, and so that the heap figures read below describe this
                        // collection.
                        GC.Collect();
                        memory.Add((p.Name, Environment.WorkingSet / 1048576.0));
                        var gc = GC.GetGCMemoryInfo();
                        // Printed at the first memory reading only, before any game has been
                        // played.
                        if (memory.Count == 1) Console.WriteLine("font atlases: " + string.Join(", ", ((RaylibRenderer)e.Renderer!).Atlases) + "; pictures on the GPU: " + ((RaylibRenderer)e.Renderer!).Textures.Count + ", " + ((RaylibRenderer)e.Renderer!).Textures.Bytes / 1024 + " KB");
                        heaps.Add((gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0));
                        phase++;
                        return true;
                    case Measure.Floor:
                        // Runs its whole stretch inside this one callback, so the app draws no
                        // frames of its own meanwhile.
                        results.Add((p.Name, FloorFrames()));
                        phase++;
                        return true;
                }
                // Starts the stretch: the CPU clocks are read after the steps have finished, so
                // clicks and scene loading stay out of the figures.
                measured = 0;
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
                main0 = ThreadCpu();
                vertices = draws = natives = 0;
            }
            else
            {
                // The renderer's statistics describe the frame drawn since the previous call, so
                // the first call of a stretch has none to add.
                var s = ((RaylibRenderer)e.Renderer!).LastStats;
                vertices += s.Vertices; draws += s.DrawCalls; natives += s.NativeCalls;
            }
            // With 240 frames, the starting call leaves measured at 1 and the call that finds it
            // at 240 has just added the 240th frame's statistics, so sums and CPU time cover
            // exactly 240 frames.
            if (measured == Frames)
            {
                // CPU seconds become milliseconds a frame: 1.2 s over 240 frames is 5 ms. The
                // counts use integer division and drop the fraction.
                var r = new Result
                {
                    ProcessMs = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - cpu0) * 1000 / Frames,
                    MainMs = (ThreadCpu() - main0) * 1000 / Frames,
                    Stats = new RenderStats((int)(vertices / Frames), (int)(draws / Frames), (int)(natives / Frames), 0),
                };
                results.Add((p.Name, r));
                measured = -1;
                phase++;
                return true;
            }
            measured++;
            // Everything counts as changed, so every frame of the stretch is drawn in full.
            ((RaylibRenderer)e.Renderer!).Invalidate();
            return true;
        }

        RaylibHost.Run(engine, new RaylibHostOptions
        {
            Width = 540, Height = 960, FontDir = Path.Combine(content, "fonts"), Msaa = false, Audio = false,
        }, BeforeFrame);
        Processes.Remove(dataDir);
        if (failure != null) { Console.Error.WriteLine(failure); return 1; }

        // Floors are recognised by their name, so a floor phase must keep a name starting with
        // "bare" to be counted here.
        var floor = results.Where(r => r.name.StartsWith("bare", StringComparison.Ordinal)).Select(r => r.r.ProcessMs).ToList();
        double floorMs = Processes.Median(floor);
        foreach (var (name, r) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} CPU {r.ProcessMs:0.00} ms a frame (main thread {r.MainMs:0.00} ms) = {Processes.Ratio(r.ProcessMs, floorMs)} a bare frame; " +
                $"{r.Stats.Vertices} vertices, {r.Stats.DrawCalls} GL draw calls, {r.Stats.NativeCalls} native calls"));
        if (memory.Count > 0)
        {
            double first = memory[0].rss;
            for (int i = 0; i < memory.Count; i++)
            {
                // Prints the menu, the first game, every tenth and the last: 25 games give 26
                // readings, of which 0, 1, 10, 20 and 25 are shown.
                if (!(i <= 1 || i % 10 == 0 || i == memory.Count - 1)) continue;
                var (name, rss) = memory[i];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"resident memory {name,-14} {rss:0} MB = {Processes.Ratio(rss, first)} the first menu (managed heap {heaps[i].heap:0} MB, committed {heaps[i].committed:0} MB)"));
            }
            double peak = memory.Max(m => m.rss), low = memory.Min(m => m.rss);
            // Compares the last reading with the one after the first game, not with the menu, so
            // what the first game loads once does not count as growth.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"over {games} windowed memory games: {low:0}..{peak:0} MB, last {memory[^1].rss:0} MB = {Processes.Ratio(memory[^1].rss, memory[1 < memory.Count ? 1 : 0].rss)} after the first game (bar: within 10 %)"));
        }
        return 0;
    }

    /// <summary>Frames of a bare window (clear, one label) drawn by raylib in this window; CPU ms a frame.</summary>
    private static Result FloorFrames()
    {
        // As the bare window does: raylib keeps 60 fps itself (the app's host paces its frames on its own).
        RL.SetTargetFPS(60);
        // Both clocks are read just outside the loop, in the same way as for the app's stretches.
        double c0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, m0 = ThreadCpu();
        for (int i = 0; i < Frames; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(58, 63, 158, 255));
            RL.DrawText("Playbox", 24, 40, 40, Raylib_cs.Color.White);
            RL.EndDrawing();
        }
        double c1 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, m1 = ThreadCpu();
        // Lifts raylib's own limit again, since the phases that follow are paced by the host.
        RL.SetTargetFPS(0);
        // The counts are worked out, not measured: the seven letters of "Playbox" at four vertices
        // each make 28, in one draw call, with the four raylib calls of the loop body.
        return new Result
        {
            ProcessMs = (c1 - c0) * 1000 / Frames,
            MainMs = (m1 - m0) * 1000 / Frames,
            Stats = new RenderStats(4 * 7, 1, 4, 0),
        };
    }

    /// <summary>
    /// Lets a using declaration stop the server, whose stop is asynchronous, by blocking until it
    /// has finished.
    /// </summary>
    private sealed class ServerScope(RunningServer server) : IDisposable
    {
        public RunningServer Server { get; } = server;
        public void Dispose() => Server.StopAsync().GetAwaiter().GetResult();
    }
}
