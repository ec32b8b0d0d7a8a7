namespace Playbox.Platform.Graphics;

/// <summary>Immediate-mode drawing in window pixels. The UI renderer maps canvas units to pixels before calling it.</summary>
public interface IRenderer
{
    void BeginFrame(int pixelWidth, int pixelHeight, Color clear);
    void FillRect(RectF r, Color c);
    void FillVerticalGradient(RectF r, Color top, Color bottom);
    void FillRoundedRect(RectF r, float radius, Color c);
    void StrokeRoundedRect(RectF r, float radius, float thickness, Color c);
    /// <summary>A soft shadow under a rounded rectangle: <paramref name="blur"/> pixels of falloff.</summary>
    void DrawShadow(RectF r, float radius, float blur, Color c);
    void DrawTexture(Texture texture, RectF source, RectF dest, Color tint, float rotationDegrees = 0);
    void DrawText(string text, Vector2 topLeft, float pixelSize, FontWeight weight, Color c);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    void PushClip(RectF r);
    void PopClip();
    void EndFrame();
}

public interface ITextMeasurer
{
    /// <summary>Size in pixels of one line of text at the given pixel size.</summary>
    Vector2 Measure(string text, float pixelSize, FontWeight weight);
}

/// <summary>Estimates text size without a font, so that the headless host lays out text like a window would, roughly.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float pixelSize, FontWeight weight)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.27f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.26f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.53f,
            };
        return new Vector2(w * pixelSize * (weight == FontWeight.Bold ? 1.04f : 1f), pixelSize * 1.25f);
    }
}

/// <summary>A sound loaded by the audio device; <see cref="Length"/> is in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null)
    {
        Name = name; Length = length; Handle = handle;
    }
    public string Name { get; }
    public float Length { get; }
    public object? Handle { get; }
    public override string ToString() => Name;
}

public interface IAudioDevice
{
    bool Available { get; }
    AudioClip? LoadClip(string path, string name);
    /// <summary>Starts a voice; returns a handle for the other calls.</summary>
    int Play(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame so streamed music keeps playing.</summary>
    void Update();
}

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
