/*
 * Tests the script language that drives the app: how lines are parsed, how failed expectations
 * read, and how a wait passes. The parser is called directly for malformed lines. The other tests
 * start an engine with one small scene and feed script text to a HeadlessHost, which throws
 * StepFailedException when a step does not hold.
 */
using Playbox.Platform;
using Xunit;

namespace Playbox.Platform.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("jump Foo", "unknown step 'jump'")]
    [InlineData("click", "'click' takes 1 argument")]
    [InlineData("wait soon", "not a number of seconds")]
    [InlineData("key Hyper", "unknown key")]
    [InlineData("expect A sideways", "expect PATH active|inactive")]
    [InlineData("type A \"unclosed", "unclosed quote")]
    public void Malformed_lines_are_refused_with_their_line_number(string line, string message)
    {
        // A comment and a blank line come first, so the bad line is the third: the parser must
        // count the lines it skips.
        var ex = Assert.Throws<FormatException>(() => ScriptParser.Parse("# comment\n\n" + line));
        Assert.Contains("line 3", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_failing_expect_names_what_it_expected_and_what_it_found()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition
        {
            Name = "S", BuildIndex = 0,
            Build = ctx =>
            {
                var o = ctx.Engine.CreateObject("Score");
                o.AddComponent<Label>().Text = "100";
                ctx.Engine.CreateObject("Hidden").SetActive(false);
            },
        });
        e.Start(0);
        var host = new HeadlessHost(e);
        // These steps must pass first, so that the failures below come from the wrong expected
        // values and not from a scene that never started.
        host.Script("expect Score text \"100\"\nexpect Hidden inactive\nexpectscene S\nwait 0.1");
        var ex = Assert.Throws<StepFailedException>(() => host.Script("expect Score text \"200\""));
        Assert.Contains("expected Score to show \"200\", found \"100\"", ex.Message);
        ex = Assert.Throws<StepFailedException>(() => host.Script("expectscene MainScene"));
        Assert.Contains("expected scene MainScene, found S", ex.Message);
        // The preference was never set, so even the wildcard, which takes any non-empty value, has
        // to fail.
        ex = Assert.Throws<StepFailedException>(() => host.Script("expectpref FirstTimeIntro *"));
        Assert.Contains("expected preference FirstTimeIntro = any non-empty value, found nothing", ex.Message);
    }

    [Fact]
    public void A_wait_runs_game_time_headless_and_gives_work_in_flight_up_to_a_steps_time_out()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false });
        e.Scenes.Register(new SceneDefinition { Name = "S", BuildIndex = 0, Build = _ => { } });
        e.Start(0);
        var host = new HeadlessHost(e);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Script("wait 2");
        // Two seconds of game time must pass in under 1.5 s of wall time, so an idle wait may not
        // sleep in real time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"an idle wait took {clock.ElapsedMilliseconds} ms");

        // A download that takes 600 ms of wall time is waited out by a wait of 2 s, which is over in far fewer.
        e.BeginBackgroundWork();
        var done = false;
        // The flag is set before the work is ended; the other way round, the wait could return
        // while the flag was still false.
        _ = Task.Delay(600).ContinueWith(_ => { Volatile.Write(ref done, true); e.EndBackgroundWork(); });
        host.Script("wait 2");
        Assert.True(Volatile.Read(ref done));

        // So is one that takes longer than the wait itself, as on a loaded machine.
        e.BeginBackgroundWork();
        var slow = false;
        _ = Task.Delay(800).ContinueWith(_ => { Volatile.Write(ref slow, true); e.EndBackgroundWork(); });
        host.Script("wait 0.2");
        Assert.True(Volatile.Read(ref slow));

        // Work that never ends holds a wait no longer than a step's time-out.
        e.BeginBackgroundWork();
        // Nothing ends this work, so only the time-out of 1 s can release the wait. The lower
        // bound below shows that it was held past its own 0.5 s, the upper one leaves room for a
        // slow machine.
        host.Automation.StepTimeout = 1;
        clock.Restart();
        host.Script("wait 0.5");
        Assert.InRange(clock.Elapsed.TotalSeconds, 1, 5);
    }
}
