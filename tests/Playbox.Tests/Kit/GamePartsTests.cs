/*
 * Tries the parts a game controller is built from, one at a time. The formulas for score,
 * countdown text and bar colour are checked by tables, while Countdown, GameEnd and GameNavigation
 * are driven through calls and judged by what they leave in preferences, analytics, log, labels
 * and time scale. xUnit makes a new instance of the class for each case, so each one gets its own
 * engine and no stored best or event carries over.
 */
using Playbox.GameParts;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Kit;

/// <summary>The controller parts on a bare engine: no scene, no service, just the part and what it touches.</summary>
public sealed class GamePartsTests : IDisposable
{
    /// <summary>
    /// GameEnd and GameNavigation need a component as owner; an empty one shows that they ask
    /// nothing else of the controller.
    /// </summary>
    private sealed class Owner : Component { }

    private readonly Engine engine = new(new EngineOptions { LogToConsole = false });
    private readonly Owner owner;

    public GamePartsTests() => owner = engine.CreateObject("Controller").AddComponent<Owner>();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(0f, 100f, 0.05f, 50f)]   // half the gap at 1/20 s
    [InlineData(0f, 100f, 0.2f, 100f)]   // the factor never passes 1
    [InlineData(90f, 100f, 0f, 90f)]     // a paused frame moves nothing
    [InlineData(100f, 100f, 0.1f, 100f)]
    public void The_rolling_score_moves_towards_the_score_by_ten_times_the_frame_time(float shown, float score, float dt, float next) =>
        Assert.Equal(next, RollingScore.Next(shown, score, dt), 3);

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.01f, "1")]
    [InlineData(1499.2f, "1500")]
    [InlineData(1500f, "1500")]
    public void The_rolling_score_shows_its_value_rounded_up(float shown, string text) => Assert.Equal(text, RollingScore.Format(shown));

    [Fact]
    public void The_rolling_score_label_catches_up_and_stops_at_the_score()
    {
        var label = engine.CreateObject("Score").AddComponent<Label>();
        var score = new RollingScore(label);
        score.Add(300);
        // Add alone leaves the label as it was; only Step moves it.
        Assert.Equal("0", label.Text);
        // Each step closes a sixth of the gap (10 × 1/60). The gap falls below 1 after about 32
        // steps, and rounding up then already shows 300, so 200 steps leave ample room.
        for (int i = 0; i < 200; i++) score.Step(1 / 60f);
        Assert.Equal("300", label.Text);
        Assert.True(score.Shown <= 300);
    }

    [Theory]
    [InlineData(2.5f, "2")]   // halves to even
    [InlineData(3.5f, "4")]
    [InlineData(59.4f, "59")]
    [InlineData(-0.4f, "0")]  // never below zero
    public void The_countdown_label_is_the_time_left_rounded_halves_to_even(float left, string text) => Assert.Equal(text, Countdown.Format(left));

    [Theory]
    [InlineData(1f, "#3CCB7F")]
    [InlineData(0.30f, "#3CCB7F")]
    [InlineData(0.29f, "#FFB22C")]
    [InlineData(0.15f, "#FFB22C")]
    [InlineData(0.149f, "#FF5C7A")]
    [InlineData(0f, "#FF5C7A")]
    public void The_timer_bar_turns_amber_below_30_percent_and_red_below_15(float fraction, string hex) =>
        Assert.Equal(Color.Hex(hex), Theme.TimerColor(fraction));

    /// <summary>
    /// With 1 s and 0.5 s frames, testing first sees 1, 0.5 and 0, so it signals on frame 3;
    /// decrementing first reaches 0 on frame 2. With 0.3 s frames it goes 0.7, 0.4, 0.1, -0.2 and
    /// signals on frame 4.
    /// </summary>
    [Theory]
    // (order, seconds, frame time, frame on which time runs out)
    [InlineData(CountdownOrder.TestThenDecrement, 1f, 0.5f, 3)]
    [InlineData(CountdownOrder.DecrementThenTest, 1f, 0.5f, 2)]
    [InlineData(CountdownOrder.DecrementThenTest, 1f, 0.3f, 4)]
    public void The_time_up_signal_comes_once_on_the_frame_the_order_gives(CountdownOrder order, float seconds, float dt, int frame)
    {
        var icon = engine.CreateObject("PlaceholderTimeIcon");
        var countdown = new Countdown(seconds, order, icon);
        // Collects the numbers of the frames on which Tick returned true. ToList runs the ten
        // ticks once, here; a lazy query would tick again each time it was read.
        var signals = Enumerable.Range(1, 10).Where(_ => countdown.Tick(dt)).ToList();
        Assert.Single(signals);
        Assert.Equal(frame, signals[0]);
        Assert.True(countdown.Expired);
    }

    [Fact]
    public void A_countdown_without_its_icon_or_stopped_keeps_its_time_and_a_bonus_adds_to_it()
    {
        // No icon is passed, so Tick takes no time off and gives no signal.
        var hidden = new Countdown(10, CountdownOrder.DecrementThenTest);
        Assert.False(hidden.Tick(1));
        Assert.Equal(10, hidden.TimeLeft);

        var bar = engine.CreateObject("Bar").AddComponent<Image>();
        var stopped = new Countdown(10, CountdownOrder.TestThenDecrement, engine.CreateObject("Icon"), bar) { Running = false };
        Assert.False(stopped.Tick(1));
        // A bonus counts even while the countdown is stopped: 10 + 5 = 15, and one second after
        // the restart leaves 14.
        stopped.AddBonus(5);
        stopped.Running = true;
        stopped.Tick(1);
        Assert.Equal(14, stopped.TimeLeft);
        // 14 s left of a 10 s limit fills the bar to 1, not 1.4.
        Assert.Equal(1f, bar.FillAmount);
    }

    /// <summary>
    /// Prepares an end step with a stored best. The preference has to be written before LoadBest,
    /// or the step would compare against an older value.
    /// </summary>
    private (GameEnd end, GameScreenParts screen) EndStep(float best)
    {
        engine.Prefs.SetInt("TestHighScore", (int)best);
        var screen = GameUi.Build(engine, Color.White, "Test");
        var end = new GameEnd(owner, "TestHighScore", "Test", EndTexts.YourScoreWas) { Window = screen.FinishedWindow };
        end.LoadBest();
        return (end, screen);
    }

    private static string LabelText(GameScreenParts screen, string path) => screen.FinishedWindow.Find(path)!.GetComponent<Label>()!.Text;

    [Theory]
    // (stored best, score, won, stored after, new best, the one event sent)
    [InlineData(1000, 1499.9f, true, 1499, true, "TestGameWon")]    // whole numbers, fraction cut off
    [InlineData(1500, 1500f, true, 1500, false, "TestGameWon")]     // an equal score is no new best
    [InlineData(1500, 700f, false, 1500, false, "TestGameLost")]
    [InlineData(0, 700f, false, 700, true, "TestGameLost")]         // a time-out keeps its score as a best too
    public void The_end_step_keeps_a_strictly_better_best_as_a_whole_number_and_sends_one_event(int best, float score, bool won, int stored,
        bool newBest, string eventName)
    {
        var (end, screen) = EndStep(best);
        bool? shown = null;
        end.Ended += (w, n) => shown = n;

        Assert.True(end.Run(score, won, 2, 12.5f));

        Assert.Equal(stored, engine.Prefs.GetInt("TestHighScore"));
        Assert.Equal(newBest, shown);
        Assert.True(screen.FinishedWindow.ActiveSelf);
        Assert.Equal($"Your score was {(int)score}", LabelText(screen, end.ScoreLabelPath));
        Assert.Equal($"Your highscore is {stored}", LabelText(screen, end.HighScoreLabelPath));
        var e = Assert.Single(engine.Analytics.Events);
        Assert.Equal(eventName, e.Name);
        // The event carries the score with its fraction, 1499.9 in the first case, although the
        // preference and the label hold 1499. Success is sent as 1 or 0.
        Assert.Equal((2, won ? 1 : 0, score, 12.5f), (e.Parameters["GameDifficulty"], e.Parameters["Success"], e.Parameters["Score"], e.Parameters["TimeLeft"]));
    }

    [Fact]
    public void The_end_step_runs_once_and_a_game_may_send_its_won_event_itself()
    {
        var (end, _) = EndStep(0);
        // With WonEvent null, Run sends no won event, so the one sent by SendWon stays the only
        // one.
        end.WonEvent = null;
        end.SendWon(1, 800, 3, "TestGameWon");
        Assert.True(end.Run(800, true, 1, 3));
        // The second call is refused as a whole: 900 would beat 800, yet nothing is stored and no
        // lost event goes out.
        Assert.False(end.Run(900, false, 1, 0));
        Assert.Equal(800, engine.Prefs.GetInt("TestHighScore"));
        Assert.Equal(new[] { "TestGameWon" }, engine.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_finished_window_the_end_step_says_so_and_stores_nothing()
    {
        var end = new GameEnd(owner, "TestHighScore", "Test", EndTexts.YourScoreWas);
        // Run still returns true and marks the step done, so a missing window does not make it run
        // again.
        Assert.True(end.Run(500, true, 1, 0));
        Assert.True(engine.Log.Contains("GameOverCanvasNotFound!"));
        Assert.False(engine.Prefs.HasKey("TestHighScore"));
        Assert.True(end.Done);
    }

    [Fact]
    public void Navigation_stops_time_for_the_pause_and_every_way_out_leaves_it_running()
    {
        // MainMenu loads this scene by name, so it must be registered first; an empty builder is
        // enough.
        engine.Scenes.Register(new SceneDefinition { Name = "MainScene", BuildIndex = 1, Build = _ => { } });
        var nav = new GameNavigation(owner);
        nav.Pause();
        Assert.Equal((true, 0f), (nav.IsPaused, engine.Time.timeScale));
        nav.Unpause();
        Assert.Equal((false, 1f), (nav.IsPaused, engine.Time.timeScale));
        nav.Pause();
        // Leaves straight from the pause. The time scale is back at 1 before the engine steps, and
        // the active scene is checked after one step.
        nav.MainMenu();
        Assert.Equal(1f, engine.Time.timeScale);
        engine.Step(1 / 60f);
        Assert.Equal("MainScene", engine.Scenes.ActiveScene?.Name);
    }
}
