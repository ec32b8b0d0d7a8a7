using StbImageSharp;

namespace Playbox.Platform;

/// <summary>Reads pictures shipped with the app.</summary>
public static class PictureFile
{
    public static Texture? Load(string path, Log? log = null)
    {
        try
        {
            using var f = File.OpenRead(path);
            var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data, System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warning($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static Sprite? LoadSprite(string path, Log? log = null, string? name = null) =>
        Load(path, log) is { } t ? new Sprite(t, name: name ?? t.Name) : null;
}
