using System.Globalization;
using BenchmarkDotNet.Running;
using Playbox.Bench;

// Measures that compare with a bare Raylib-cs window in the same run (run them under a display, e.g. Xvfb):
//   -- startup [runs]     first visible window and main scene interactive (the real app, published build first)
//   -- idle [seconds]     CPU on the still menu, and resident memory there
//   -- game [seconds]     CPU in a running memory game
//   -- frames             the windowed frame benchmark: CPU, vertices, GL draw calls and native calls a frame
//   -- frames games N     resident memory over N windowed memory games
//   -- player [runs] [seconds] [games]  what a player gets, on an X server of its own: first paint and settled screen
//                         read from its pixels, CPU driven by xdotool beside the bare window and sgt-fifteen, memory
//   -- wordsearch [seeds] word-search generation of each puzzle over many seeds: median, p99, largest restart count
//   -- sliding [seeds]    the timed Hard sliding deal and its par solver over many seeds: median, p99, largest
//   -- hint [boards]      the sliding hint on mid-game 4 × 4 boards: time to the hint, and the frames meanwhile
// Anything else goes to BenchmarkDotNet (for example `-- --filter *MenuFrame*`), which steps frames headless.
static int Arg(string[] a, int i, int fallback) => a.Length > i ? int.Parse(a[i], CultureInfo.InvariantCulture) : fallback;
return args.FirstOrDefault() switch
{
    "startup" => Compare.Startup(Arg(args, 1, 7)),
    "idle" => Compare.Idle(Arg(args, 1, 20)),
    "game" => Compare.Game(Arg(args, 1, 20)),
    "frames" => WindowedFrames.Run(args.Skip(1).ToArray()),
    "player" => PlayerBench.Run(args.Skip(1).ToArray()),
    "wordsearch" => WordSearchGenerationBench.Survey(args.Skip(1).ToArray()),
    "sliding" => SlidingRulesBench.Survey(args.Skip(1).ToArray()),
    "hint" => SlidingHintBench.Survey(args.Skip(1).ToArray()),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(BenchApp).Assembly).Run(args);
    return 0;
}
