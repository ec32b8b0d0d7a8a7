using System.Globalization;

namespace Playbox.Platform.Graphics;

/// <summary>A region of a texture with a name, as the games use pictures.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? region = null, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? Vector2.Zero;
        Name = name ?? texture.Name;
    }
    public Texture Texture { get; }
    public RectF Region { get; }
    public Vector2 Pivot { get; }
    public string Name { get; set; }
    public override string ToString() => Name;
}
