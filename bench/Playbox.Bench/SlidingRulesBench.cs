using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Playbox.Games.Sliding;
using Playbox.Platform;

namespace Playbox.Bench;

/// <summary>The sliding puzzle's deal on 4 × 4 and the par of the hardest 3 × 3 deals (gap home, 30 moves), each computed at a deal.</summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
public class SlidingRulesBench
{
    private readonly GameRandom random = new(1);
    private int[][] hardest = null!;

    [GlobalSetup]
    public void Setup() => hardest = HardestDeals();

    /// <summary>Every 3 × 3 board with the gap on the last cell at the greatest distance from the solved one.</summary>
    public static int[][] HardestDeals()
    {
        var solved = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 0 };
        var distance = new Dictionary<string, int> { [string.Concat(solved)] = 0 };
        var layer = new List<int[]> { solved };
        var last = layer;
        while (layer.Count > 0)
        {
            var next = new List<int[]>();
            foreach (var board in layer)
            {
                int gap = Array.IndexOf(board, 0);
                foreach (int offset in SlidingBoard.Offsets(3))
                {
                    if (!SlidingBoard.Borders(3, gap, offset)) continue;
                    var moved = SlidingBoard.Slide(board, gap + offset, gap);
                    string key = string.Concat(moved);
                    if (distance.ContainsKey(key)) continue;
                    distance[key] = distance[string.Concat(board)] + 1;
                    next.Add(moved);
                }
            }
            var homeGap = next.Where(b => b[8] == 0).ToList();
            if (homeGap.Count > 0) last = homeGap;
            layer = next;
        }
        return last.ToArray();
    }

    [Benchmark]
    public int[] Deal4x4() => SlidingBoard.Deal(4, random);

    /// <summary>A timed Hard deal: walks from the solved board until one needs at most 40 moves, each checked by the solver.</summary>
    [Benchmark]
    public int HardWalkDeal() => SlidingWalkDeal.Deal(4, random)!.Value.par;

    /// <summary>
    /// The timed Hard deal over many seeds, as the game's worker runs it: median, p99 and the largest time, for the
    /// whole deal (walks tried until one is kept) and for the solver on each walk tried.
    /// </summary>
    public static int Survey(string[] args)
    {
        int seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        for (int s = 0; s < 50; s++) SlidingWalkDeal.Deal(4, new GameRandom(1_000_000 + s));
        var deals = new double[seeds];
        var solves = new List<double>();
        var pars = new int[seeds];
        for (int s = 0; s < seeds; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pars[s] = SlidingWalkDeal.Deal(4, new GameRandom(s))!.Value.par;
            deals[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var walk = SlidingWalkDeal.Walk(4, new GameRandom(s), SlidingWalkDeal.Steps);
            t0 = Stopwatch.GetTimestamp();
            SlidingSolver.FewestMoves(walk, SlidingWalkDeal.MaxPar);
            solves.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Array.Sort(deals);
        solves.Sort();
        Array.Sort(pars);
        Console.WriteLine($"timed Hard deal  median {deals[seeds / 2]:0.000} ms  p99 {deals[seeds * 99 / 100]:0.000} ms  max {deals[^1]:0.000} ms");
        Console.WriteLine($"one walk solved  median {solves[seeds / 2]:0.000} ms  p99 {solves[seeds * 99 / 100]:0.000} ms  max {solves[^1]:0.000} ms");
        Console.WriteLine($"par              median {pars[seeds / 2]}  p10 {pars[seeds / 10]}  least {pars[0]}  most {pars[^1]}");
        return 0;
    }

    [Benchmark]
    public int? HardestPar()
    {
        int? worst = 0;
        foreach (var board in hardest) worst = Math.Max(worst ?? 0, SlidingPar.Of(board, 3) ?? 0);
        return worst;
    }
}
