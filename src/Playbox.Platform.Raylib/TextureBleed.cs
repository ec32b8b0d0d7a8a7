using System.Runtime.InteropServices;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours (push-pull over a mip pyramid),
/// so mipmaps and bilinear filtering do not pull dark fringes into the edges of pictures.
/// </summary>
internal static unsafe class TextureBleed
{
    /// <summary>
    /// The picture with its transparent pixels filled, in native memory the caller frees with
    /// <see cref="NativeMemory.Free"/> once uploaded; null when there is nothing to fill (upload the input as it is).
    /// The pyramid and the result live outside the managed heap: they are megabytes for a large picture, used once,
    /// and as garbage they would stay in the large-object heap until a collection that an app at rest may not make.
    /// </summary>
    public static byte* FillTransparent(byte[] rgba, int width, int height)
    {
        int n = width * height;
        bool any = false, anyVisible = false;
        for (int i = 0; i < n; i++)
        {
            if (rgba[i * 4 + 3] == 0) any = true; else anyVisible = true;
            if (any && anyVisible) break;
        }
        if (!any || !anyVisible) return null;

        // Level 0: colour weighted by alpha; coarser levels sum 2x2 blocks. All levels share one block.
        var levels = new List<(int offset, int w, int h)> { (0, width, height) };
        long floats = (long)n * 4;
        while (levels[^1].w > 1 || levels[^1].h > 1)
        {
            var (_, pw, ph) = levels[^1];
            int w = (pw + 1) / 2, h = (ph + 1) / 2;
            levels.Add(((int)floats, w, h));
            floats += (long)w * h * 4;
        }
        float* block = (float*)NativeMemory.AllocZeroed((nuint)floats, sizeof(float));
        try
        {
            float* c0 = block;
            for (int i = 0; i < n; i++)
            {
                float a = rgba[i * 4 + 3] / 255f;
                c0[i * 4] = rgba[i * 4] * a; c0[i * 4 + 1] = rgba[i * 4 + 1] * a; c0[i * 4 + 2] = rgba[i * 4 + 2] * a; c0[i * 4 + 3] = a;
            }
            for (int l = 1; l < levels.Count; l++)
            {
                var (po, pw, ph) = levels[l - 1];
                var (co, w, _) = levels[l];
                float* pc = block + po, c = block + co;
                for (int y = 0; y < ph; y++)
                    for (int x = 0; x < pw; x++)
                    {
                        int s = (y * pw + x) * 4, d = ((y / 2) * w + x / 2) * 4;
                        c[d] += pc[s]; c[d + 1] += pc[s + 1]; c[d + 2] += pc[s + 2]; c[d + 3] += pc[s + 3];
                    }
            }
            // Pull: a pixel without weight takes the normalised colour of its parent, coarse to fine.
            for (int l = levels.Count - 2; l >= 0; l--)
            {
                var (co, w, h) = levels[l];
                var (po, pw, _) = levels[l + 1];
                float* c = block + co, pc = block + po;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int d = (y * w + x) * 4;
                        if (c[d + 3] > 0) continue;
                        int s = ((y / 2) * pw + x / 2) * 4;
                        float pa = pc[s + 3];
                        if (pa <= 0) continue;
                        // Keep a tiny weight so the colour is stored in the same weighted form.
                        const float eps = 1e-6f;
                        c[d] = pc[s] / pa * eps; c[d + 1] = pc[s + 1] / pa * eps; c[d + 2] = pc[s + 2] / pa * eps; c[d + 3] = eps;
                    }
            }
            byte* result = (byte*)NativeMemory.Alloc((nuint)n * 4);
            rgba.AsSpan(0, n * 4).CopyTo(new Span<byte>(result, n * 4));
            for (int i = 0; i < n; i++)
            {
                if (rgba[i * 4 + 3] != 0 || c0[i * 4 + 3] <= 0) continue;
                float a = c0[i * 4 + 3];
                result[i * 4] = (byte)Math.Clamp(c0[i * 4] / a + 0.5f, 0, 255);
                result[i * 4 + 1] = (byte)Math.Clamp(c0[i * 4 + 1] / a + 0.5f, 0, 255);
                result[i * 4 + 2] = (byte)Math.Clamp(c0[i * 4 + 2] / a + 0.5f, 0, 255);
            }
            return result;
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }
}
