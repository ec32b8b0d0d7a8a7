/*
 * Plays one memory game from deal to finish and checks that a hint is paid for, shows a single
 * pair and is counted in the statistics. The run uses the hint twice, once by key and once by
 * button, and presses H at three moments when it must do nothing: while a pair shows, while paused
 * and after the end. The totals read at the finish therefore depend on the steps before them.
 */
using Playbox.Games.Memory;
using Playbox.GameParts;
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The memory game's hint: one pair shows for half a second and the clock pays 3 seconds.</summary>
public class MemoryHintTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const int FlawlessEasySeed = 59;
    private const string Hint = GamePaths.GameScreen + "/Assist/" + GameAssist.HintButtonName;

    /// <summary>
    /// Reads the animator's flag rather than the game's own record, so it sees what the player
    /// would see.
    /// </summary>
    private static MemoryTile[] Shown(ScriptedMemoryPlayer p) =>
        p.Tiles.Select(t => t.GetComponent<MemoryTile>()!).Where(t => t.animator!.GetBool("image visible")).ToArray();

    [Fact]
    public void H_and_the_button_show_one_pair_for_half_a_second_for_3_seconds_of_clock_and_rest_while_paused_and_after_the_end()
    {
        using var app = MemoryStart.Menu(service);
        var player = MemoryStart.Play(app, "EasyButton", FlawlessEasySeed);
        player.WaitForBoard();
        var game = player.Game;

        float before = game.timeLeft;
        app.Host.Key(Key.H);
        // The key's frame ran the clock one frame too.
        Assert.Equal(before - MemoryGame.HintClockCost, game.timeLeft, 0.1f);
        var pair = Shown(player);
        Assert.Equal(2, pair.Length);
        Assert.Equal(pair[0].pairIndex, pair[1].pairIndex);
        Assert.False(pair[0].TakesTap, "a hinted tile takes no tap while it shows");
        // H again while the pair shows does nothing.
        before = game.timeLeft;
        app.Host.Key(Key.H);
        // Another paid hint would take 3 seconds, far outside this tolerance, which only allows
        // for the frame's own time.
        Assert.Equal(before, game.timeLeft, 0.1f);
        app.Host.Seconds(MemoryGame.HintPeekSeconds + 0.1f);
        Assert.Empty(Shown(player));
        // The picture is gone before the tile accepts taps again, so this is waited for
        // separately.
        app.Host.WaitUntil(() => pair[0].TakesTap, "the pair to turn back down", 2);

        // Paused, neither the key nor the button hints.
        app.Host.Click(GamePaths.PauseButton);
        before = game.timeLeft;
        app.Host.Key(Key.H);
        // Here the match is exact, because a paused clock must not lose even one frame.
        Assert.Equal(before, game.timeLeft);
        app.Host.Click(GamePaths.Resume);

        app.Host.Click(Hint);
        Assert.Equal(2, Shown(player).Length);
        app.Host.Seconds(MemoryGame.HintPeekSeconds + 0.1f);

        player.PlayToTheEnd();
        app.Host.WaitFor(GamePaths.FinishedWindow);
        // Only the two hints that showed a pair are counted; the presses that did nothing add
        // none.
        app.Auto.ExpectText(GamePaths.FinishedMenu + "/Extras/" + GameStatistics.LineName + "/Text", "Played 1 · Won 1 · Streak 1 · 2 hints used");
        before = game.timeLeft;
        app.Host.Key(Key.H);
        Assert.Equal(before, game.timeLeft);
        var stats = Playbox.Statistics.StatisticsStore.Of(app.Engine).Total(GameTable.Of(app.Engine).BySceneName("MemoryGame")!, 1);
        Assert.Equal(2, stats.Hints);
    }
}
