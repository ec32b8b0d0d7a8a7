using BenchmarkDotNet.Attributes;
using Playbox.Games.Matching;
using Playbox.Platform;

namespace Playbox.Bench;

/// <summary>
/// The matching game on Hard with an eight-pair board: one headless frame (update and layout, no drawing), and
/// dealing the board (16 cards cloned and the columns mixed) followed by the frame that clears it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MatchingFrameBench
{
    private BenchApp app = null!;
    private PDLGameController game = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        app.Host.Click("MatchingGameButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MatchingGame");
        game = app.Engine.FindObjectOfType<PDLGameController>()!;
        Clear();
        Deal();
        // Keep the clock from ending the game while the frame is measured.
        game.timeLeft = 1e9f;
        app.Host.Frames(60);
    }

    private void Clear()
    {
        foreach (var card in game.pairsArray) app.Engine.Destroy(card);
        app.Engine.Step(1f / 60f, draw: false);
    }

    private void Deal()
    {
        (game.currentPair, game.pairsCount, game.pairsLeft) = (0, 8, 0);
        game.UpdateLevel();
    }

    [Benchmark]
    public void MatchingHardFrame() => app.Engine.Step(1f / 60f, draw: false);

    [Benchmark]
    public void DealEightPairsAndClearThem()
    {
        Clear();
        Deal();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
