using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Playbox.Games.WordSearch;

namespace Playbox.Bench;

/// <summary>
/// Word-search generation from the shipped word list, a new seed every run: each of the five puzzles as a level start
/// builds it (pool shuffle, buckets, words, placement, fill letters).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WordSearchGenerationBench
{
    private static readonly List<string> Shipped = ShippedWords();
    private int seed;

    [Params("Easy 1 (4x4)", "Easy 2 (5x5)", "Medium 1 (6x6)", "Medium 2 (7x7)", "Hard (8x8)")]
    public string Puzzle { get; set; } = "";

    public static List<string> ShippedWords() =>
        File.ReadAllText(Path.Combine(BenchApp.ContentDir(), "words", "words.txt")).Split(',').ToList();

    public static (int category, int level) PuzzleOf(string name) => name[..name.IndexOf(' ', StringComparison.Ordinal)] switch
    {
        "Easy" => (0, name.Contains('1', StringComparison.Ordinal) ? 0 : 1),
        "Medium" => (1, name.Contains('1', StringComparison.Ordinal) ? 0 : 1),
        _ => (2, 0),
    };

    /// <summary>One level start's generation; the restarts it took, or -1 when it hit the bound.</summary>
    public static int Generate(int seed, int category, int level, bool[]? directions = null)
    {
        var gen = new WordSearchGenerator(new List<string>(Shipped), new GameRandom(seed));
        if (directions != null) gen.enabledDirections = directions;
        gen.ShuffleList();
        gen.PopulateWordLists();
        gen.CreateCategories();
        gen.ChooseWords(category, level);
        gen.SetDirections();
        if (!gen.BuildGrid()) return -1;
        for (int i = 0; i < gen.characters.Count; i++) gen.FillCell(i);
        return gen.resetCount;
    }

    [Benchmark]
    public int Level()
    {
        var (c, l) = PuzzleOf(Puzzle);
        return Generate(++seed, c, l);
    }

    /// <summary>
    /// Times each puzzle over many seeds, one generation at a time, and prints median, p99, maximum and the largest
    /// restart count: `dotnet run -c Release --project bench/Playbox.Bench -- wordsearch [seeds]`.
    /// </summary>
    public static int Survey(string[] args)
    {
        int seeds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10000;
        foreach (var name in new[] { "Easy 1 (4x4)", "Easy 2 (5x5)", "Medium 1 (6x6)", "Medium 2 (7x7)", "Hard (8x8)" })
        {
            var (c, l) = PuzzleOf(name);
            for (int s = 0; s < 200; s++) Generate(1_000_000 + s, c, l);
            var times = new double[seeds];
            int maxRestarts = 0, failures = 0;
            for (int s = 0; s < seeds; s++)
            {
                long t0 = Stopwatch.GetTimestamp();
                int r = Generate(s, c, l);
                times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (r < 0) failures++;
                else maxRestarts = Math.Max(maxRestarts, r);
            }
            Array.Sort(times);
            Console.WriteLine($"{name,-16} median {times[seeds / 2]:0.000} ms  p99 {times[seeds * 99 / 100]:0.000} ms  max {times[^1]:0.000} ms  " +
                $"largest restart count {maxRestarts}  failures {failures} of {seeds}");
        }
        return 0;
    }
}

/// <summary>The worst case: diagonals only on 8 × 8, where five seven-letter words rarely fit, so the visit's whole restart bound is spent.</summary>
[MemoryDiagnoser, MedianColumn]
public class WordSearchWorstCaseBench
{
    private static readonly bool[] Diagonals = { false, true, false, true, false, true, false, true };
    private int seed;

    [Benchmark]
    public int DiagonalsOnly8x8IntoTheBound()
    {
        int r;
        // Seeds that happen to place all five words are skipped so that the figure is the bound's cost.
        while ((r = WordSearchGenerationBench.Generate(++seed, 2, 0, Diagonals)) >= 0) { }
        return r;
    }
}

/// <summary>
/// One headless frame of the word search on Hard (8 × 8) mid-drag: four words found and their lines kept, a fifth
/// line being drawn back and forth between two cells; update and layout, no drawing.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WordSearchFrameBench
{
    private BenchApp app = null!;
    private WordSearch game = null!;
    private Vector2 a, b;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        app.Host.WaitUntil(() => Playbox.Shell.GameManager.Instance!.wordGames.Count > 500 && app.Engine.BackgroundWork == 0, "the word list");
        app.Host.Click("WordSearchButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("WordSearch");
        game = app.Engine.FindObjectOfType<WordSearch>()!;
        app.Host.WaitUntil(() => game.characters.Count == 64 && game.characters.All(c => c.label != null), "the board");
        app.Host.Seconds(1.5f);
        string Cell(int i) => $"Grid/{i}";
        foreach (var w in game.allWordData.Take(4)) app.Host.Run(app.Host.Automation.Drag(Cell(w.startPosition), Cell(w.endPosition), 6));
        if (game.lineInput!.lines.Count != 4) throw new InvalidOperationException($"{game.lineInput.lines.Count} lines kept");
        var last = game.allWordData[4];
        float k = app.Engine.Screen.CanvasToPixels;
        a = app.Engine.Find(Cell(last.startPosition))!.WorldRect.Center * k;
        b = app.Engine.Find(Cell(last.endPosition == 0 ? 1 : 0))!.WorldRect.Center * k;
        app.Engine.InputState.MouseMove(a);
        app.Engine.InputState.MouseDown(0);
        app.Host.Frame();
        // Keep the clock from ending the game while the frame is measured.
        game.timeLeft = 1e9f;
        app.Host.Frames(30);
    }

    [Benchmark]
    public void WordSearchHardFrameMidDrag()
    {
        app.Engine.InputState.MouseMove(++frame % 2 == 0 ? a : b);
        app.Engine.Step(1f / 60f, draw: false);
        app.Engine.InputState.BeginFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
