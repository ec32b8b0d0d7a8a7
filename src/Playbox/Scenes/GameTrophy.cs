namespace Playbox.Scenes;

/// <summary>
/// One trophy of a game's row, in the window's order: the trophy-progress key the game stores 1 under, the goal
/// shown after the slash, and the texts as the window shows them.
/// </summary>
/// <param name="Key">The trophy-progress key ("Memory Easy"); the game's "… Easy", "… Medium" and "… Hard" keys also count towards the app-wide mode trophies.</param>
/// <param name="Threshold">The goal shown after the slash: 1 for a key, the score to reach for a best-score trophy.</param>
public sealed record GameTrophy(string Key, int Threshold, string Name, string Text, Cup Cup)
{
    /// <summary>Shows the game's best score against the threshold, while the key (set when the best first got there) decides it.</summary>
    public bool ShowsBestScore { get; init; }

    /// <summary>A trophy won by its key, shown as "key / 1".</summary>
    public static GameTrophy Reached(string key, string name, string text, Cup cup) => new(key, 1, name, text, cup);

    /// <summary>A trophy that shows the best score against <paramref name="threshold"/> and is won by its key.</summary>
    public static GameTrophy BestScore(string key, int threshold, string name, string text, Cup cup) =>
        new(key, threshold, name, text, cup) { ShowsBestScore = true };
}
