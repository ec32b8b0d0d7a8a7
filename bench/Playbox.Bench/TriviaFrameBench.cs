using BenchmarkDotNet.Attributes;
using Velmora;

namespace Playbox.Bench;

/// <summary>One headless frame of the quiz with every kind in play (six views made) and its clock running: update and layout, no drawing.</summary>
[MemoryDiagnoser, MedianColumn]
public class TriviaFrameBench
{
    private BenchApp app = null!;
    private GameScreen game = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp();
        app.ToMenu();
        app.Engine.Prefs.SetInt("question_type", 3);
        app.Engine.Prefs.SetInt("category", -1);
        app.Host.Click("TriviaQuizButton");
        app.Host.Click("HardButton");
        app.Host.Click("PlayButton");
        app.Host.WaitScene("TriviaQuizSelectMode");
        app.Host.Click("StartButton");
        app.Host.WaitScene("CategorySelection");
        app.Host.Click("NextButton");
        app.Host.WaitScene("Game");
        game = app.Engine.FindObjectOfType<GameScreen>()!;
        app.Host.Frames(30);
        if (game.noQuestions || game.availableQuestionUis.Count != 6 || !game.countdownRunning)
            throw new InvalidOperationException("the quiz did not start with every kind in play");
    }

    [Benchmark]
    public void TriviaFrame()
    {
        // Keep the question on screen: the clock runs every frame but never reaches its time-out.
        if (game.clock.TimeRemaining < 1) game.clock.Start();
        app.Engine.Step(1f / 60f, draw: false);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}
