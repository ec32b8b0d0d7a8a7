namespace Playbox.Platform.Graphics;

/// <summary>Pre-blurred alpha masks for soft shadows, drawn as nine-slices.</summary>
public static class ShadowMask
{
    /// <summary>Pixels around the rounded rectangle before the mask starts: half the blur, and one clear pixel.</summary>
    public static float Margin(float blur) => blur / 2 + 1;

    /// <summary>Width of the nine-slice border: from the mask's outer edge past the corner to where it is solid.</summary>
    public static int Border(float radius, float blur) => (int)MathF.Ceiling(blur / 2 + MathF.Max(radius, blur / 2)) + 1;

    /// <summary>Whether a rectangle is large enough for the nine-slice mask of this radius and blur.</summary>
    public static bool FitsNineSlice(RectF r, float radius, float blur)
    {
        float need = 2 * (Border(radius, blur) - Margin(blur));
        return r.Width >= need && r.Height >= need;
    }

    /// <summary>
    /// White RGBA pixels whose alpha is the shadow of a rounded rectangle of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels, <paramref name="margin"/> pixels in from every side of the picture:
    /// full inside, falling off along a smoothstep from half the blur inside the edge to half the blur outside.
    /// </summary>
    public static byte[] Render(int texWidth, int texHeight, float margin, float radius, float blur)
    {
        var px = new byte[texWidth * texHeight * 4];
        float half = blur / 2;
        float cx = texWidth / 2f, cy = texHeight / 2f;
        float hw = texWidth / 2f - margin, hh = texHeight / 2f - margin;
        radius = Math.Clamp(radius, 0, MathF.Min(hw, hh));
        for (int y = 0; y < texHeight; y++)
        {
            float qy = MathF.Abs(y + 0.5f - cy) - (hh - radius);
            for (int x = 0; x < texWidth; x++)
            {
                float qx = MathF.Abs(x + 0.5f - cx) - (hw - radius);
                float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float t = Math.Clamp((d + half) / blur, 0, 1);
                float a = 1 - t * t * (3 - 2 * t);
                int i = (y * texWidth + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        }
        return px;
    }
}
