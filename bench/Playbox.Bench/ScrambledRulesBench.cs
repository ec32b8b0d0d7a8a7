using BenchmarkDotNet.Attributes;
using Playbox.Games.Scrambled;
using Playbox.Platform;

namespace Playbox.Bench;

/// <summary>The scrambled word game's pure steps at their largest: an 8-letter deal, a long list, a search that finds nothing.</summary>
[MemoryDiagnoser, MedianColumn]
public class ScrambledRulesBench
{
    private sealed record Tile(string Label, bool Shown);

    private readonly GameRandom random = new(7);
    private Tile[] dealt = null!;
    private List<Tile> row = null!;
    private HashSet<string> blocked = null!;
    private string[] list400 = null!;
    private WordWithHints[] list10000 = null!;

    [GlobalSetup]
    public void Setup()
    {
        dealt = new[] { new Tile("", false) }.Concat("elephant".Select(c => new Tile(c.ToString(), true))).ToArray();
        row = new List<Tile>(dealt.Length);
        blocked = ScrambledRules.ParseBlocklist(string.Join('\n', "anal", "rape", "tits", "shit", "crap", "nude"));
        list400 = Enumerable.Range(0, 400).Select(i => "word" + i).ToArray();
        // Every word dealt but the short ones: the search for a longer word walks the whole list and finds none.
        list10000 = Enumerable.Range(0, 10000).Select(i => new WordWithHints(i % 3 == 0 ? "" : "cat")).ToArray();
    }

    [Benchmark]
    public string MixAndReadEightTiles()
    {
        row.Clear();
        row.AddRange(dealt);
        return ScrambledRules.MixWord(row, t => t.Shown, t => t.Label, "elephant", () => random.Value, blocked);
    }

    [Benchmark]
    public string[] ShuffleWords400() => ScrambledRules.ShuffleWords(list400, random.Range);

    [Benchmark]
    public (int, int) ExhaustedSearch10000() => ScrambledRules.NextLongerWord(list10000, 3, list10000.Length);
}
