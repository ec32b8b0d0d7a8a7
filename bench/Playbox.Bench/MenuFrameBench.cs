using BenchmarkDotNet.Attributes;

namespace Playbox.Bench;

/// <summary>One headless frame of the main menu: update and layout, no drawing.</summary>
[MemoryDiagnoser, MedianColumn]
public class MenuFrameBench
{
    private BenchApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
    }

    [Benchmark]
    public void MainMenuFrame() => app.Engine.Step(1f / 60f, draw: false);

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
