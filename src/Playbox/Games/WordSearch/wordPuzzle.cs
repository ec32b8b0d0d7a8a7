using Playbox.Platform;

namespace Playbox.Games.WordSearch;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One level: the grid side and the words to hide.</summary>
public sealed class wordPuzzle
{
    public int size;
    public List<string> words = new();
    public int numberOfWords;
}
#pragma warning restore CS8981
