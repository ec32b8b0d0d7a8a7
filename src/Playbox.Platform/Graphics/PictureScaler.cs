/*
 * Shrinks a picture in two passes, so that each output pixel is the average of the source area it
 * covers. Downscale gets the coverage weights of each axis from Spans, narrows the rows into a
 * float buffer, then merges that buffer's rows into the result. Colours stay multiplied by alpha
 * between the passes and are divided by it only at the end.
 */
namespace Playbox.Platform.Graphics;

/// <summary>Downscales RGBA8 pictures by area averaging, weighting colours by alpha so edges keep their colour.</summary>
public static class PictureScaler
{
    public static byte[] Downscale(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        // Hands back the caller's own array, not a copy, when neither side shrinks. If just one
        // side shrinks, the clamps hold the other at its source size: 100 × 50 asked for 200 × 25
        // gives 100 × 25.
        if (toWidth >= width && toHeight >= height) return rgba;
        toWidth = Math.Clamp(toWidth, 1, width);
        toHeight = Math.Clamp(toHeight, 1, height);
        // Rows first (width shrinks), then columns, on premultiplied floats.
        var tmp = new float[toWidth * height * 4];
        var (xStart, xWeights) = Spans(width, toWidth);
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4, orow = y * toWidth * 4;
            for (int ox = 0; ox < toWidth; ox++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                var w = xWeights[ox];
                for (int k = 0; k < w.Length; k++)
                {
                    int s = row + (xStart[ox] + k) * 4;
                    // Coverage times alpha; a sums the same factor, so r / a in the second pass is
                    // a weighted mean back in 0 to 255.
                    float wa = w[k] * rgba[s + 3];
                    r += rgba[s] * wa; g += rgba[s + 1] * wa; b += rgba[s + 2] * wa; a += wa;
                }
                int d = orow + ox * 4;
                tmp[d] = r; tmp[d + 1] = g; tmp[d + 2] = b; tmp[d + 3] = a;
            }
        }
        var result = new byte[toWidth * toHeight * 4];
        var (yStart, yWeights) = Spans(height, toHeight);
        for (int oy = 0; oy < toHeight; oy++)
        {
            var w = yWeights[oy];
            for (int ox = 0; ox < toWidth; ox++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < w.Length; k++)
                {
                    int s = ((yStart[oy] + k) * toWidth + ox) * 4;
                    r += tmp[s] * w[k]; g += tmp[s + 1] * w[k]; b += tmp[s + 2] * w[k]; a += tmp[s + 3] * w[k];
                }
                int d = (oy * toWidth + ox) * 4;
                // With zero alpha there is nothing to divide by, and the colour bytes stay 0.
                if (a > 0)
                {
                    result[d] = (byte)Math.Clamp(r / a + 0.5f, 0, 255);
                    result[d + 1] = (byte)Math.Clamp(g / a + 0.5f, 0, 255);
                    result[d + 2] = (byte)Math.Clamp(b / a + 0.5f, 0, 255);
                }
                result[d + 3] = (byte)Math.Clamp(a + 0.5f, 0, 255);
            }
        }
        return result;
    }

    /// <summary>For each output pixel, its first source pixel and the share of each source pixel it covers (summing to 1).</summary>
    private static (int[] start, float[][] weights) Spans(int from, int to)
    {
        var start = new int[to];
        var weights = new float[to][];
        double k = from / (double)to;
        for (int o = 0; o < to; o++)
        {
            // Output pixel o covers the source from a to b. For 3 pixels into 2, k is 1.5: the
            // first takes 0 to 1.5 with weights 2/3 and 1/3, the second 1.5 to 3 with 1/3 and 2/3.
            double a = o * k, b = (o + 1) * k;
            // The cap at from keeps a rounding error in b from reaching past the last source
            // pixel.
            int s = (int)Math.Floor(a), e = Math.Min(from, (int)Math.Ceiling(b));
            start[o] = s;
            var w = new float[Math.Max(1, e - s)];
            for (int i = s; i < e; i++) w[i - s] = (float)((Math.Min(b, i + 1) - Math.Max(a, i)) / k);
            weights[o] = w;
        }
        return (start, weights);
    }
}
