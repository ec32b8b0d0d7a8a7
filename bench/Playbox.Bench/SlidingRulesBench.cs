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

    [Benchmark]
    public int? HardestPar()
    {
        int? worst = 0;
        foreach (var board in hardest) worst = Math.Max(worst ?? 0, SlidingPar.Of(board, 3) ?? 0);
        return worst;
    }
}
