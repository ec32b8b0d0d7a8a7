/*
 * Plays the matching game through a scripted player and checks its hint by the clock and by which
 * cards are lit. One run covers a hint with nothing picked, then one with a word picked, then a
 * paused game, waiting out the flash in between so that lit cards of one step do not count in the
 * next.
 */
using Playbox.Games.Matching;
using Playbox.Scenes;
using Playbox.Tests.Matching;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The matching game's hint: one pair lights up, the clock pays 3 seconds.</summary>
public class MatchingHintTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Hint = GamePaths.GameScreen + "/Assist/" + GameAssist.HintButtonName;

    /// <summary>
    /// A card counts as lit when its animator is in the PairSelect state, whichever of the two
    /// groups it is in.
    /// </summary>
    private static List<SceneObject> Lit(TestApp app) =>
        ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Pictures).Concat(ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Words))
            .Where(c => c.GetComponent<Animator>()!.CurrentState == "PairSelect").ToList();

    [Fact]
    public void A_hint_lights_one_open_pair_for_3_seconds_of_clock_and_the_partner_of_a_picked_card_first()
    {
        using var app = MemoryStart.Menu(service);
        var player = MatchingStart.Play(app, "EasyButton", 11, pictures: 8);
        player.WaitForBoard();
        var game = player.Game;
        app.Host.Seconds(0.5f);

        float before = game.timeLeft;
        app.Host.Key(Key.H);
        // The tolerance covers the clock time that passes in the key's own frame.
        Assert.Equal(before - PDLGameController.HintClockCost, game.timeLeft, 0.1f);
        var lit = Lit(app);
        Assert.Equal(2, lit.Count);
        Assert.Equal(lit[0].Name, lit[1].Name);
        app.Host.Seconds(PDLGameController.HintFlashSeconds + 0.1f);
        Assert.Empty(Lit(app));

        // With a word picked, the hint shows that word's own picture.
        var word = ScriptedMatchingPlayer.Cards(app, ScriptedMatchingPlayer.Words)[^1];
        app.Host.Click(word);
        app.Host.Click(Hint);
        // The picked word may be lit itself, so it is left out and another card with the same name
        // must be found.
        Assert.Contains(Lit(app), c => c != word && c.Name == word.Name);
        app.Host.Seconds(PDLGameController.HintFlashSeconds + 0.1f);

        // Paused: nothing.
        app.Host.Click(GamePaths.PauseButton);
        before = game.timeLeft;
        app.Host.Key(Key.H);
        Assert.Equal(before, game.timeLeft);
    }
}
