namespace Playbox.Platform.Graphics;

/// <summary>What a back end does with pictures on the GPU.</summary>
public interface ITextureUploader
{
    /// <summary>Uploads RGBA8 pixels; returns the GPU texture, or 0 when it could not be made.</summary>
    uint Upload(byte[] rgba, int width, int height);
    void GenerateMipmaps(uint texture, int width, int height);
    void Release(uint texture);
}
