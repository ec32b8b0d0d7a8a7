using System.Runtime.InteropServices;
using Playbox.Platform.Raylib;
using Xunit;

namespace Playbox.Platform.Tests;

public unsafe class TextureBleedTests
{
    private static byte[] Picture(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return px;
    }

    [Theory]
    [InlineData(255)]
    [InlineData(0)]
    public void A_picture_all_visible_or_all_clear_is_uploaded_as_it_is(byte alpha)
    {
        var px = Picture(5, 3, (_, _) => (10, 20, 30, alpha));
        Assert.True(TextureBleed.FillTransparent(px, 5, 3) == null);
    }

    [Fact]
    public void Clear_pixels_take_the_colour_of_the_visible_ones_near_them_and_nothing_else_changes()
    {
        // Red on the left edge, half-transparent blue on the right, clear between; odd height for the pyramid's edges.
        const int w = 8, h = 3;
        var px = Picture(w, h, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : x == 7 ? ((byte)0, (byte)0, (byte)255, (byte)128) : ((byte)0, (byte)0, (byte)0, (byte)0));
        var before = (byte[])px.Clone();
        byte* filled = TextureBleed.FillTransparent(px, w, h);
        Assert.True(filled != null);
        try
        {
            var result = new ReadOnlySpan<byte>(filled, w * h * 4).ToArray();
            Assert.Equal(before, px);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    Assert.Equal(before[i + 3], result[i + 3]);
                    if (before[i + 3] != 0) Assert.Equal(before.AsSpan(i, 4).ToArray(), result.AsSpan(i, 4).ToArray());
                }
                Assert.Equal(new byte[] { 255, 0, 0 }, result.AsSpan((y * w + 1) * 4, 3).ToArray());
                Assert.Equal(new byte[] { 0, 0, 255 }, result.AsSpan((y * w + 6) * 4, 3).ToArray());
            }
        }
        finally
        {
            NativeMemory.Free(filled);
        }
    }
}

public class BackEndMemoryTests
{
    [Theory]
    [InlineData(20, 24, 1)]
    [InlineData(24, 24, 1)]
    [InlineData(25, 24, 2)]
    [InlineData(27, 24, 3)]
    [InlineData(70, 64, 4)]
    public void Glyph_rows_keep_two_clear_texels_between_them(int tallest, int size, int padding)
    {
        int p = RaylibRenderer.AtlasPadding(tallest, size);
        Assert.Equal(padding, p);
        // Rows are the size plus twice the padding apart; a tallest glyph leaves this much clear below it.
        Assert.True(size + 2 * p - tallest >= 2);
    }

    [Fact]
    public void Garbage_is_collected_once_pictures_went_up_or_a_game_left_garbage_and_the_loop_rested()
    {
        var rest = new RestCollection();
        double q = RestCollection.QuietSeconds, gap = RestCollection.MinInterval;
        long g = RestCollection.GarbageWorthCollecting;
        // (drawing, picture uploads so far, bytes allocated so far, time, due)
        var steps = new (bool drawing, long uploads, long allocated, double now, bool due)[]
        {
            (true, 0, 0, 0, false),
            (false, 0, g / 2, 10, false),             // at rest, but nothing was uploaded and little allocated
            (true, 3, g / 2, 10.1, false),            // pictures going up while frames are drawn
            (false, 3, g / 2, 10.1 + q / 2, false),   // not quiet long enough
            (false, 3, g / 2, 10.2 + q, true),
            (false, 3, g, 11, false),                 // once per batch of uploads
            (true, 5, g, 11.5, false),
            (false, 5, g, 12.1, false),               // new pictures, but too soon after the last collection
            (false, 5, g, 10.2 + q + gap, true),
            (true, 5, 3 * g, 21, false),              // a game played: garbage, no pictures
            (false, 5, 3 * g, 21 + q, true),
            (false, 5, 3 * g + g / 2, 31, false),     // a little more since: not worth it
        };
        foreach (var (drawing, uploads, allocated, now, due) in steps)
            Assert.True(due == rest.Due(drawing, uploads, allocated, now), $"at {now}");
    }
}
