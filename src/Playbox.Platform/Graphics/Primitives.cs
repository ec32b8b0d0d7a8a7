using System.Globalization;

namespace Playbox.Platform.Graphics;

public readonly record struct Vector2(float X, float Y)
{
    public static readonly Vector2 Zero = new(0, 0);
    public static readonly Vector2 One = new(1, 1);
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator *(Vector2 a, float k) => new(a.X * k, a.Y * k);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 operator /(Vector2 a, float k) => new(a.X / k, a.Y / k);
    public float Length => MathF.Sqrt(X * X + Y * Y);
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Length;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##})");
}

/// <summary>An axis-aligned rectangle; Y grows downwards everywhere in this engine.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
    public bool Contains(RectF inner) => inner.X >= X && inner.Y >= Y && inner.Right <= Right && inner.Bottom <= Bottom;
    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
    public RectF Inset(float d) => new(X + d, Y + d, MathF.Max(0, Width - 2 * d), MathF.Max(0, Height - 2 * d));
    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#}]");
}

public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Darken(float k) => new(R * (1 - k), G * (1 - k), B * (1 - k), A);
    public Color Lighten(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A);
}

public enum FontWeight { Regular, Bold }

/// <summary>
/// A picture: its size, and RGBA8 pixels (row-major from the top) made on demand. Downloaded pictures keep only
/// their encoded bytes until something needs the pixels, and the back end releases them after uploading,
/// so dozens of pictures cost little memory.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private readonly Func<byte[]?>? decode;
    private readonly object gate = new();

    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        Width = width; Height = height; pixels = rgba; Name = name;
    }

    /// <summary>A texture whose pixels are decoded when first asked for (and again after a release).</summary>
    public Texture(int width, int height, Func<byte[]?> decode, string name = "", byte[]? decoded = null)
    {
        Width = width; Height = height; this.decode = decode; Name = name; pixels = decoded;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8 pixels, row-major from the top; null when they cannot be had.</summary>
    public byte[]? Pixels
    {
        // Pictures may be scaled on a worker thread while the main thread asks for them too.
        get { lock (gate) return pixels ??= decode?.Invoke(); }
    }
    public string Name { get; set; }
    /// <summary>Back-end handle (a GPU texture); created lazily by the renderer.</summary>
    public object? Handle { get; set; }

    /// <summary>Drops decoded pixels that can be made again (after the back end uploaded them).</summary>
    public void ReleasePixels()
    {
        lock (gate) if (decode != null) pixels = null;
    }
}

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
