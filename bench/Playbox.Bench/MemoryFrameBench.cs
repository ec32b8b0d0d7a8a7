using BenchmarkDotNet.Attributes;
using Playbox.Games.Memory;
using Playbox.Platform;

namespace Playbox.Bench;

/// <summary>One headless frame of the memory game on Hard with its 4 × 4 board dealt: update and layout, no drawing.</summary>
[MemoryDiagnoser, MedianColumn]
public class MemoryFrameBench
{
    private BenchApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        app.Host.Click("MemoryGameButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("MemoryGame");
        var game = app.Engine.FindObjectOfType<MemoryGame>()!;
        // Clear the 3 × 4 level by pairs so that the bigger second level is the one measured.
        WaitForDeal(game, 12);
        foreach (var pair in Tiles(game).GroupBy(t => t.pairIndex).ToList())
            foreach (var t in pair)
            {
                app.Host.WaitUntil(() => t.TakesTap, "a tile to take a tap");
                t.flip();
            }
        app.Host.WaitUntil(() => app.Engine.Find("StartLevelButton") != null, "the second level");
        app.Host.Click("StartLevelButton");
        WaitForDeal(game, 16);
        // Keep the clock from ending the game while the frame is measured.
        game.timeLeft = 1e9f;
        app.Host.Frames(60);
    }

    private static List<MemoryTile> Tiles(MemoryGame game) =>
        game.SceneObject.Children.Where(c => c.ActiveSelf && c.ChildCount > 0)
            .Select(c => c.GetChild(0).GetComponent<MemoryTile>()).OfType<MemoryTile>().Where(t => !t.removing).ToList();

    private void WaitForDeal(MemoryGame game, int n) =>
        app.Host.WaitUntil(() => Tiles(game).Count == n && Tiles(game).All(t => t.TakesTap), $"{n} tiles to be dealt");

    [Benchmark]
    public void MemoryHardFrame() => app.Engine.Step(1f / 60f, draw: false);

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
