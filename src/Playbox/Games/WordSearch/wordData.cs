using Playbox.Platform;

namespace Playbox.Games.WordSearch;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One word of the current level and where it lies.</summary>
public sealed class wordData
{
    public string word = "";
    public bool found;
    public int startPosition;
    public int endPosition;
    public SceneObject? labelCheckmark;
    public bool scored;
    /// <summary>A hint showed its first letter: the word pays half.</summary>
    public bool hinted;
}
#pragma warning restore CS8981
