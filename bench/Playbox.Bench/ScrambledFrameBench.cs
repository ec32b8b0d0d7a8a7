using BenchmarkDotNet.Attributes;
using Playbox.Games.Scrambled;
using Playbox.Platform;
using Playbox.Shell;

namespace Playbox.Bench;

/// <summary>One headless frame of the scrambled word game on Hard with eight tiles on the row and two of them gliding: update and layout, no drawing.</summary>
[MemoryDiagnoser, MedianColumn]
public class ScrambledFrameBench
{
    private BenchApp app = null!;
    private RVNGameController game = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        // Hard deals the shortest length plus four: eight letters.
        var words = GameManager.Instance!.wordGames;
        words.Clear();
        words.AddRange(new[] { "bird", "elephant", "mushroom", "sandwich", "umbrella", "kangaroo", "dinosaur" });
        app.Host.Click("ScrambledWordButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("ScrabbleGame");
        game = app.Engine.FindObjectOfType<RVNGameController>()!;
        app.Host.WaitUntil(() => game.timeRunning && game.Tiles().Count == 8, "eight tiles");
        // Keep the clock from ending the game while the frame is measured.
        game.timeLeft = 1e9f;
        app.Host.Frames(60);
    }

    [Benchmark]
    public void ScrambledEightTilesSwapFrame()
    {
        if (!game.isSwapping)
        {
            var tiles = game.Tiles();
            if (tiles.Count == 8)
            {
                game.SelectLetter(tiles[0]);
                game.SelectLetter(tiles[7]);
            }
        }
        app.Engine.Step(1f / 60f, draw: false);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
