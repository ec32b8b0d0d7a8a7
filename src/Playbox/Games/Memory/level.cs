namespace Playbox.Games.Memory;

#pragma warning disable CS8981 // small data records are lower-case by the project's naming rule
/// <summary>One level: tiles across and down, and the picture pool it draws from.</summary>
public sealed class level
{
    public int x;
    public int y;
    public List<Sprite> images;

    public level(int x, int y, List<Sprite> images)
    {
        this.x = x;
        this.y = y;
        this.images = images;
    }
}
#pragma warning restore CS8981
