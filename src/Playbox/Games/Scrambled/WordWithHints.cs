using Playbox.Platform;

namespace Playbox.Games.Scrambled;

/// <summary>One word of the list with its hints; the word becomes "" once it has been dealt.</summary>
public sealed class WordWithHints
{
    public string word = "";
    // The hints travel with the word but the game does not show them.
    public string textHint = "";
    public Sprite? imageHint;

    public WordWithHints() { }

    public WordWithHints(string word, string textHint = "", Sprite? imageHint = null)
    {
        this.word = word;
        this.textHint = textHint;
        this.imageHint = imageHint;
    }
}
