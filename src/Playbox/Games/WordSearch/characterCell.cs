using Playbox.Platform;

namespace Playbox.Games.WordSearch;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One grid cell; <see cref="character"/> is "" while nothing is written there.</summary>
public sealed class characterCell
{
    public Label? label;
    public string character = "";
    public int x;
    public int y;
}
#pragma warning restore CS8981
