using Playbox.Games.Scrambled;
using Playbox.Scenes;
using Playbox.Tests.Scrambled;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The scrambled word's hint (a letter to its place, the word pays half) and undo (the word's last swap).</summary>
public class ScrambledAssistTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Assist = GamePaths.GameScreen + "/Assist/";

    private static string Swapped(string row, (int i, int j) p)
    {
        var c = row.ToCharArray();
        (c[p.i], c[p.j]) = (c[p.j], c[p.i]);
        return new string(c);
    }

    private static void Land(TestApp app, ScriptedScramblePlayer p) => app.Host.WaitUntil(() => !p.Game.isSwapping, "the swap to land", 10);

    [Fact]
    public void Undo_takes_back_the_words_last_swaps_and_a_hinted_word_pays_half()
    {
        using var app = ScrambledStart.Menu(service);
        var player = ScrambledStart.Play(app, "EasyButton", ScrambledStart.ThreeToEight);
        Assert.True(player.WaitForWord());
        var game = player.Game;
        // A word with two swaps in a row that spell nothing yet (the first words may be too short for that).
        (int, int)? Harmless(string row, string word, params string[] avoid) =>
            Enumerable.Range(0, row.Length).SelectMany(i => Enumerable.Range(i + 1, row.Length - i - 1).Select(j => (i, j)))
                .Where(p => row[p.i] != row[p.j] && Swapped(row, p) != word && !avoid.Contains(Swapped(row, p)))
                .Select(p => ((int, int)?)p).FirstOrDefault();
        while (player.Row == game.currentWord || Harmless(player.Row, game.currentWord) is not { } first ||
               Harmless(Swapped(player.Row, first), game.currentWord, player.Row) == null)
        {
            player.Solve();
            Assert.True(player.WaitForWord());
        }
        string dealt = player.Row;

        // Two swaps, then the button takes the second back and Ctrl+Z the first.
        var (a, b) = Harmless(dealt, game.currentWord)!.Value;
        player.Swap(player.Tiles[a], player.Tiles[b]);
        string afterOne = player.Row;
        var (c, d) = Harmless(afterOne, game.currentWord, dealt)!.Value;
        player.Swap(player.Tiles[c], player.Tiles[d]);
        Assert.NotEqual(afterOne, player.Row);
        app.Host.Click(Assist + GameAssist.UndoButtonName);
        Land(app, player);
        Assert.Equal(afterOne, player.Row);
        Chords.Control(app, Key.Z);
        Land(app, player);
        Assert.Equal(dealt, player.Row);
        // Nothing left to take back in this word.
        Chords.Control(app, Key.Z);
        Assert.False(game.isSwapping);

        // Ctrl+H puts the first wrong letter in place; H alone types.
        string word = game.currentWord;
        int wrong = Enumerable.Range(0, word.Length).First(k => player.Row[k] != word[k]);
        float before = game.score;
        int dealtWords = game.wordsDealt;
        Chords.Control(app, Key.H);
        Land(app, player);
        Assert.True(game.wordHinted || game.wordsDealt > dealtWords);
        if (game.currentWord == word && player.Row != word)
        {
            Assert.Equal(word[wrong], player.Row[wrong]);
            player.Solve();
        }
        // The hint may have spelled the word itself; either way it paid half.
        app.Host.WaitUntil(() => game.score > before, "the word to score", 10);
        Assert.Equal(ScrambledRules.WordPoints(game.scoreMultiplier, 1) * RVNGameController.HintShare, game.score - before, 0.01f);

        // The next word pays in full.
        var next = player.Solve();
        Assert.Equal(ScrambledRules.WordPoints(game.scoreMultiplier, 1), next.Points, 0.01f);
    }
}
