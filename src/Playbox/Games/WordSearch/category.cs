using Playbox.Platform;

namespace Playbox.Games.WordSearch;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>A difficulty's group of puzzles, in play order.</summary>
public sealed class category
{
    public string name = "";
    /// <summary>Optional text source of words, split at single spaces; only the text-file word source reads it.</summary>
    public string? words;
    public List<wordPuzzle> wordPuzzles = new();
}
#pragma warning restore CS8981
