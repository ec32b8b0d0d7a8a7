using Playbox.Games.Scrambled;
using Playbox.Scenes;
using Playbox.Tests.Scrambled;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The scrambled word's hint (a letter to its place, the word pays half) and undo (the word's last swap).</summary>
public class ScrambledAssistTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Assist = GamePaths.GameScreen + "/Assist/";

    private static void Chord(TestApp app, Key key)
    {
        app.Engine.InputState.KeyDown(Key.LeftControl);
        app.Host.Key(key);
        app.Engine.InputState.KeyUp(Key.LeftControl);
    }

    private static void Land(TestApp app, ScriptedScramblePlayer p) => app.Host.WaitUntil(() => !p.Game.isSwapping, "the swap to land", 10);

    [Fact]
    public void Undo_takes_back_the_words_last_swaps_and_a_hinted_word_pays_half()
    {
        using var app = ScrambledStart.Menu(service);
        var player = ScrambledStart.Play(app, "EasyButton", ScrambledStart.ThreeToEight);
        Assert.True(player.WaitForWord());
        var game = player.Game;
        // A word that reads right as dealt would score at the first swap; play one word first if so.
        if (player.Row == game.currentWord) { player.Solve(); player.WaitForWord(); }
        string dealt = player.Row;

        // Two swaps (neither spells this seed's word), then the button takes the second back and Ctrl+Z the first.
        var tiles = player.Tiles;
        player.Swap(tiles[0], tiles[^1]);
        string afterOne = player.Row;
        Assert.NotEqual(game.currentWord, afterOne);
        tiles = player.Tiles;
        player.Swap(tiles[0], tiles[1]);
        Assert.NotEqual(game.currentWord, player.Row);
        app.Host.Click(Assist + GameAssist.UndoButtonName);
        Land(app, player);
        Assert.Equal(afterOne, player.Row);
        Chord(app, Key.Z);
        Land(app, player);
        Assert.Equal(dealt, player.Row);
        // Nothing left to take back in this word.
        Chord(app, Key.Z);
        Assert.False(game.isSwapping);

        // Ctrl+H puts the first wrong letter in place; H alone types.
        string word = game.currentWord;
        int wrong = Enumerable.Range(0, word.Length).First(k => player.Row[k] != word[k]);
        Chord(app, Key.H);
        Land(app, player);
        Assert.Equal(word[wrong], player.Row[wrong]);
        Assert.True(game.wordHinted);
        float before = game.score;
        var solved = player.Solve();
        Assert.Equal(ScrambledRules.WordPoints(game.scoreMultiplier, 1) * RVNGameController.HintShare, solved.Points, 0.01f);
        Assert.True(before <= game.score);

        // The next word pays in full.
        var next = player.Solve();
        Assert.Equal(ScrambledRules.WordPoints(game.scoreMultiplier, 1), next.Points, 0.01f);
    }
}
