// The sample controller and builder of docs/adding-a-game.md, compiled and played so the guide stays true.
using Playbox.GameParts;
using Playbox.Scenes;
using Playbox.Shell;

namespace Playbox.Tests.Kit;

public sealed class SampleGame : GameController
{
    public int difficulty;

    /// <summary>
    /// The base constructor gets the parts that Start and Update drive; the countdown subtracts a
    /// step before testing for the end.
    /// </summary>
    public SampleGame() : base(new Countdown(60f, CountdownOrder.DecrementThenTest), "SampleHighScore", "Sample", new EndTexts("Score: {0}", "Best: {0}")) { }

    public bool gameOver => end.Done;

    protected override void Start()
    {
        var found = OpenGame();                                // header wired, best read, clock full, score and clock shown
        found.FinishedWindow?.SetActive(false);
        difficulty = gameManager?.GameDifficulty ?? 0;
        GameStarted();                                         // time running, "SampleGameStarted" with the difficulty
    }

    protected override void Update()
    {
        // Stepped outside the game-over check, so the shown score can go on rolling after the end.
        rolling.Step(Time.deltaTime);
        // Testing gameOver first keeps the countdown from ticking after the end, so a time-out
        // cannot run the ending a second time.
        if (!gameOver && countdown.Tick(Time.deltaTime)) end.Run(score, won: false, difficulty, countdown.TimeLeft);
    }

    public void Scored(float points) => rolling.Add(points);
    public void Won() => end.Run(score, won: true, difficulty, countdown.TimeLeft);
}

public static class SampleScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var row = GameTable.Of(e).BySceneName("SampleGame")!;
        var parts = GameUi.Build(e, row);                     // header, board area, popups; runs the modules' game-screen hooks
        var board = Ui.Obj(e, "SampleBoard", parts.GameScreen).Stretch();
        var game = board.AddComponent<SampleGame>();
        game.time = 2;
        game.Attach(parts);                                   // finished window at the end; pause button, Escape, every popup button
    }
}
