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

/// <summary>One level: the grid side and the words to hide.</summary>
public sealed class wordPuzzle
{
    public int size;
    public List<string> words = new();
    public int numberOfWords;
}

/// <summary>One grid cell; <see cref="character"/> is "" while nothing is written there.</summary>
public sealed class characterCell
{
    public Label? label;
    public string character = "";
    public int x;
    public int y;
}

/// <summary>One word of the current level and where it lies.</summary>
public sealed class wordData
{
    public string word = "";
    public bool found;
    public int startPosition;
    public int endPosition;
    public SceneObject? labelCheckmark;
    public bool scored;
}
#pragma warning restore CS8981
