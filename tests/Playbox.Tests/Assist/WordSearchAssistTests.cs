using Playbox.Games.WordSearch;
using Playbox.Scenes;
using Playbox.Tests.WordSearch;
using Xunit;

namespace Playbox.Tests.Assist;

/// <summary>The word search's hint (a word's first letter pulses, the word pays half) and Ctrl+Z on its Undo.</summary>
public class WordSearchAssistTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public void A_hinted_word_pays_half_an_unhinted_one_all_and_Ctrl_Z_takes_the_last_line_back()
    {
        using var app = WordSearchStart.Menu(service);
        var player = WordSearchStart.Play(app, "MediumButton");
        player.WaitForBoard();
        var game = player.Game;
        float full = WordSearchRules.WordPoints(2);

        var word = game.HintWord()!;
        var letter = game.characters[word.startPosition].label!.SceneObject;
        app.Host.Key(Key.H);
        app.Host.Seconds(Playbox.Games.WordSearch.WordSearch.HintPulseSeconds / 6);
        Assert.True(letter.LocalScale.X > 1.1f, "the first letter pulses");
        Assert.True(word.hinted);
        app.Host.Seconds(Playbox.Games.WordSearch.WordSearch.HintPulseSeconds);
        Assert.Equal(1f, letter.LocalScale.X);

        Assert.True(player.Find(word.word));
        app.Host.Seconds(1);
        Assert.Equal(full * Playbox.Games.WordSearch.WordSearch.HintShare, game.score);
        var other = game.allWordData.First(d => !d.found);
        Assert.True(player.Find(other.word));
        app.Host.Seconds(1);
        Assert.Equal(full * (1 + Playbox.Games.WordSearch.WordSearch.HintShare), game.score);

        // A line that finds nothing stays until Ctrl+Z takes it back, as the Undo button does.
        int lines = player.Lines.Count;
        Chords.Control(app, Key.Z);
        app.Host.Frame();
        Assert.Equal(lines - 1, player.Lines.Count);
        // Z alone does nothing.
        app.Host.Key(Key.Z);
        app.Host.Frame();
        Assert.Equal(lines - 1, player.Lines.Count);
    }
}
