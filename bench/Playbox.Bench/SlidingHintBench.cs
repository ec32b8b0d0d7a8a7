using System.Diagnostics;
using System.Globalization;
using Playbox.Games.Sliding;
using Playbox.Platform;
using Playbox.Scenes;

namespace Playbox.Bench;

/// <summary>
/// The sliding hint on mid-game 4 × 4 boards: the time to the hint (median, p99, largest) for timed Hard deals a
/// few moves on and for uniform deals far from solved, and the frames of a running Hard game while hints are
/// worked out off the main thread (the longest, and how many took over 16.7 ms).
/// </summary>
public static class SlidingHintBench
{
    public static int Survey(string[] args)
    {
        int positions = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var near = new List<double>();
        var far = new List<double>();
        for (int s = 0; s < 20; s++) SlidingHint.Next(SlidingWalkDeal.Walk(4, new GameRandom(s), 30), SlidingHint.Deadline);
        for (int s = 0; s < positions; s++)
        {
            var random = new GameRandom(5_000 + s);
            // A timed Hard deal after ten moves of the player's own.
            var board = SlidingWalkDeal.Walk(4, random, SlidingWalkDeal.Steps);
            for (int m = 0; m < 10; m++)
            {
                int gap = Array.IndexOf(board, 0);
                var around = SlidingBoard.Offsets(4).Where(o => SlidingBoard.Borders(4, gap, o)).ToArray();
                board = SlidingBoard.Slide(board, gap + around[random.Range(0, around.Length)], gap);
            }
            near.Add(SlidingHint.Timed(board, SlidingHint.Deadline).Milliseconds);
            far.Add(SlidingHint.Timed(SlidingBoard.Arrange(SlidingBoard.Deal(4, random)), SlidingHint.Deadline).Milliseconds);
        }
        Report("hint, Hard deal + 10 moves", near);
        Report("hint, uniform 4 × 4 deal  ", far);
        Frames(Math.Max(10, positions / 10));
        return 0;
    }

    private static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}  median {ms[ms.Count / 2]:0.0} ms  p99 {ms[ms.Count * 99 / 100]:0.0} ms  max {ms[^1]:0.0} ms  ({ms.Count} boards)"));
    }

    /// <summary>Frames (update and layout) of a Hard game while each of <paramref name="hints"/> hints is worked out.</summary>
    private static void Frames(int hints)
    {
        using var app = new BenchApp();
        app.ToMenu();
        app.Host.Click("SlidingPuzzleButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("SlidingPuzzle");
        var game = app.Engine.FindObjectOfType<SlidingPuzzle>()!;
        app.Host.WaitUntil(() => game.boardReady, "the deal");
        game.timeLeft = 1e9f;
        game.score = 1e9f;
        var assist = app.Engine.FindObjectOfType<GameAssist>()!;
        var frames = new List<double>();
        var toHint = new List<double>();
        for (int h = 0; h < hints; h++)
        {
            int before = game.HintedCell;
            game.Unpause();
            long asked = Stopwatch.GetTimestamp();
            assist.PressHint();
            for (int guard = 0; guard < 600 && game.Busy; guard++)
            {
                long t0 = Stopwatch.GetTimestamp();
                app.Engine.Step(1f / 60f, draw: false);
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                Thread.Sleep(1);
            }
            toHint.Add(Stopwatch.GetElapsedTime(asked).TotalMilliseconds);
            _ = before;
            // A move between hints, so each asks about another board.
            app.Engine.InputState.KeyDown(h % 2 == 0 ? Key.Left : Key.Right);
            app.Engine.Step(1f / 60f, draw: false);
            app.Engine.InputState.KeyUp(h % 2 == 0 ? Key.Left : Key.Right);
            app.Engine.InputState.BeginFrame();
        }
        frames.Sort();
        Report("hint in a Hard game, asked to shown", toHint);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames meanwhile  median {frames[frames.Count / 2]:0.000} ms  max {frames[^1]:0.000} ms  over 16.7 ms: {frames.Count(f => f > 1000.0 / 60)} of {frames.Count}"));
    }
}
