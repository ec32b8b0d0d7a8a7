namespace Playbox.Games.Sliding;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One piece: its home cell, the object on the board and its 1-based home number.</summary>
public sealed class tile
{
    public SceneObject originalBaseTile;
    public SceneObject mainTile;
    public int number;

    public tile(SceneObject originalBaseTile, SceneObject mainTile, int number)
    {
        this.originalBaseTile = originalBaseTile;
        this.mainTile = mainTile;
        this.number = number;
    }
}
#pragma warning restore CS8981
