namespace Playbox.GameParts;

/// <summary>The finished window's two lines, as each game words them ("{0}" is the whole number).</summary>
public sealed record EndTexts(string Score, string HighScore)
{
    /// <summary>How the numbers are written; whole numbers unless a game words them otherwise.</summary>
    public Func<float, string> Number { get; init; } = GameEnd.WholeText;

    public static readonly EndTexts YourScoreWas = new("Your score was {0}", "Your highscore is {0}");
}
