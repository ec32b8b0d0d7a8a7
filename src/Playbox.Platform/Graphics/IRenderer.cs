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
