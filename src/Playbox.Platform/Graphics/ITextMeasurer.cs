namespace Playbox.Platform.Graphics;

public interface ITextMeasurer
{
    /// <summary>Size in pixels of one line of text at the given pixel size.</summary>
    Vector2 Measure(string text, float pixelSize, FontWeight weight);
}
