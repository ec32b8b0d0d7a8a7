/*
 * Turns encoded picture files into RGBA8 textures and sprites. Load reads and decodes the file at
 * once, and LoadSprite wraps its result. The listed read and decode failures become null, with a
 * warning from Load if it was given a log; other exceptions pass through.
 */
using StbImageSharp;

namespace Playbox.Platform.Core;

/// <summary>Reads pictures shipped with the app.</summary>
public static class PictureFile
{
    public static Texture? Load(string path, Log? log = null)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            // The callback captures the encoded bytes, so the pixels can be decoded again without
            // the file; the bytes stay in memory as long as the callback is referenced.
            return new Texture(img.Width, img.Height, () => Decode(bytes), System.IO.Path.GetFileNameWithoutExtension(path), img.Data);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warning($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>RGBA8 pixels of an encoded picture, or null when it does not decode.</summary>
    public static byte[]? Decode(byte[] encoded)
    {
        try { return ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha).Data; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException) { return null; }
    }

    public static Sprite? LoadSprite(string path, Log? log = null, string? name = null) =>
        Load(path, log) is { } t ? new Sprite(t, name: name ?? t.Name) : null;
}
