namespace Playbox.Games.Sliding;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>A picture the puzzle can cut up.</summary>
public sealed class puzzle
{
    public Texture image;
    /// <summary>Kept for the record's shape; the grid size comes from the difficulty.</summary>
    public int size = 2;

    public puzzle(Texture image) => this.image = image;
}
#pragma warning restore CS8981
