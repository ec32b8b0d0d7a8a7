using System.Globalization;

namespace Playbox.Platform.Graphics;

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
