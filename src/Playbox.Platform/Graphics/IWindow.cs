namespace Playbox.Platform.Graphics;

/// <summary>What a host window offers the engine beyond drawing.</summary>
public interface IWindow
{
    int PixelWidth { get; }
    int PixelHeight { get; }
    /// <summary>Pixels per window unit (2 on a doubled high-DPI screen).</summary>
    float DpiScale { get; }
    bool IsFullscreen { get; }
    void ToggleFullscreen();
    bool ShouldClose { get; }
    void TakeScreenshot(string path);
    string GetClipboardText();
    void SetClipboardText(string text);
}
