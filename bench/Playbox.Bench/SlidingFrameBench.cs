using BenchmarkDotNet.Attributes;
using Playbox.Games.Sliding;
using Playbox.Platform;

namespace Playbox.Bench;

/// <summary>One headless frame of the sliding puzzle on Hard with its 4 × 4 board dealt, idle and with a piece held and dragged: update and layout, no drawing.</summary>
[MemoryDiagnoser, MedianColumn]
public class SlidingFrameBench
{
    private BenchApp app = null!;
    private SlidingPuzzle game = null!;
    private Vector2 from, to;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        app.Host.Click("SlidingPuzzleButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("SlidingPuzzle");
        game = app.Engine.FindObjectOfType<SlidingPuzzle>()!;
        app.Host.WaitUntil(() => game.boardReady, "the deal");
        app.Host.Frames(30);
        // Keep the clock from ending the game while the frame is measured.
        game.timeLeft = 1e9f;
        var k = app.Engine.Screen.CanvasToPixels;
        from = app.Engine.Find("Board/Cell14")!.WorldRect.Center * k;
        to = app.Engine.Find("Board/Cell15")!.WorldRect.Center * k;
    }

    [Benchmark]
    public void SlidingHardIdleFrame() => app.Engine.Step(1f / 60f, draw: false);

    [Benchmark]
    public void SlidingHardDragFrame()
    {
        var input = app.Engine.InputState;
        if (!game.canMove)
        {
            input.MouseUp(0);
            input.MouseMove(from);
            input.MouseDown(0);
        }
        else input.MouseMove(Vector2.Lerp(from, to, (step++ % 40) / 60f));
        app.Engine.Step(1f / 60f, draw: false);
        input.BeginFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
