namespace Playbox.Platform.Graphics;

/// <summary>The pixel sizes glyph atlases are rasterised at: text uses the smallest one not below its size.</summary>
public static class AtlasSizes
{
    private static readonly int[] Sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 200 };

    public static int For(float pixelSize)
    {
        foreach (var s in Sizes) if (s >= pixelSize - 0.01f) return s;
        return Sizes[^1];
    }
}
