using Playbox.Scenes;

namespace Playbox.Sound;

/// <summary>
/// The sound pictures, drawn in code as 256 × 256 RGBA: "UnmutedIcon" (a speaker with waves), "MutedIcon"
/// (the speaker with a cross), "MusicIcon" (two beamed notes) and "EffectsIcon" (sparkles).
/// Shapes are point tests sampled 4 × 4 in each edge pixel, which smooths their edges.
/// </summary>
public static class SoundIcons
{
    public const int Size = 256;
    public static readonly string[] Names = { "UnmutedIcon", "MutedIcon", "MusicIcon", "EffectsIcon" };

    // Drawn once per process, each on a worker thread, so that the boot screen does not wait for them.
    private static readonly Lazy<Dictionary<string, Task<byte[]>>> pixels = new(() => new()
    {
        ["UnmutedIcon"] = Task.Run(() => Draw(c => { Speaker(c, Theme.SecondaryText); Waves(c, Theme.SecondaryText); })),
        ["MutedIcon"] = Task.Run(() => Draw(c => { Speaker(c, Theme.SecondaryText); Cross(c, Theme.Error); })),
        ["MusicIcon"] = Task.Run(() => Draw(c => Notes(c, Theme.SecondaryText))),
        ["EffectsIcon"] = Task.Run(() => Draw(c => Sparkles(c, Theme.SecondaryText))),
    });

    /// <summary>Registers the pictures under their names, once per engine; they are drawn by the time they are first used.</summary>
    public static void Register(Engine e)
    {
        _ = pixels.Value;
        foreach (var name in Names)
        {
            var n = name;
            if (!e.Resources.Contains(n)) e.Resources.RegisterLazy(n, () => new Sprite(new Texture(Size, Size, Pixels(n), n), name: n));
        }
    }

    /// <summary>The RGBA bytes of one picture.</summary>
    public static byte[] Pixels(string name) => pixels.Value[name].GetAwaiter().GetResult();

    // ---- shapes, in the 256 × 256 picture's coordinates

    private static void Speaker(Painter p, Color c) =>
        p.Fill(c, (36, 54, 142, 202), (x, y) => InPolygon(x, y, SpeakerShape) || NearPolyline(x, y, SpeakerShape, 8));

    private static readonly (float x, float y)[] SpeakerShape =
        { (44, 102), (88, 102), (134, 62), (134, 194), (88, 154), (44, 154) };

    private static void Waves(Painter p, Color c)
    {
        p.Fill(c, (150, 70, 200, 186), (x, y) => OnArc(x, y, 140, 128, 46, 10, 48));
        p.Fill(c, (180, 40, 240, 216), (x, y) => OnArc(x, y, 140, 128, 84, 10, 48));
    }

    private static void Cross(Painter p, Color c) => p.Fill(c, (156, 86, 240, 170), (x, y) =>
        SegmentDistance(x, y, 170, 100, 226, 156) < 12 || SegmentDistance(x, y, 170, 156, 226, 100) < 12);

    private static void Notes(Painter p, Color c) => p.Fill(c, (48, 34, 228, 222), (x, y) =>
        InEllipse(x, y, 88, 188, 34, 25, -0.42f) || InEllipse(x, y, 188, 168, 34, 25, -0.42f)
        || InRect(x, y, 106, 70, 122, 186) || InRect(x, y, 206, 50, 222, 166)
        || InPolygon(x, y, Beam));

    private static readonly (float x, float y)[] Beam = { (106, 64), (222, 40), (222, 78), (106, 102) };

    private static void Sparkles(Painter p, Color c)
    {
        var big = Star(112, 140, 92, 20);
        var small = Star(198, 62, 40, 10);
        p.Fill(c, (16, 18, 242, 236), (x, y) => InPolygon(x, y, big) || InPolygon(x, y, small) || (x - 204) * (x - 204) + (y - 196) * (y - 196) < 16 * 16);
    }

    private static (float x, float y)[] Star(float cx, float cy, float outer, float inner)
    {
        var pts = new (float, float)[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    // ---- point tests

    private static bool InRect(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry, float angle)
    {
        float dx = x - cx, dy = y - cy;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
        return u * u / (rx * rx) + v * v / (ry * ry) <= 1;
    }

    /// <summary>On a ring of radius <paramref name="r"/> and half-thickness <paramref name="half"/> within ±<paramref name="degrees"/> of the +X axis, with round ends.</summary>
    private static bool OnArc(float x, float y, float cx, float cy, float r, float half, float degrees)
    {
        float dx = x - cx, dy = y - cy;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Abs(MathF.Atan2(dy, dx)) * 180 / MathF.PI;
        if (a <= degrees && MathF.Abs(d - r) <= half) return true;
        float rad = degrees * MathF.PI / 180;
        float ex = cx + r * MathF.Cos(rad), ey = r * MathF.Sin(rad);
        return Hypot(x - ex, y - (cy + ey)) <= half || Hypot(x - ex, y - (cy - ey)) <= half;
    }

    private static float Hypot(float a, float b) => MathF.Sqrt(a * a + b * b);

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0, 1);
        return Hypot(x - (ax + t * vx), y - (ay + t * vy));
    }

    private static bool NearPolyline(float x, float y, (float x, float y)[] pts, float r)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            if (SegmentDistance(x, y, a.x, a.y, b.x, b.y) < r) return true;
        }
        return false;
    }

    private static bool InPolygon(float x, float y, (float x, float y)[] pts)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var (xi, yi) = pts[i];
            var (xj, yj) = pts[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    // ---- painting

    private static byte[] Draw(Action<Painter> paint)
    {
        var p = new Painter();
        paint(p);
        return p.ToBytes();
    }

    private sealed class Painter
    {
        private const int Samples = 4;
        private readonly float[] r = new float[Size * Size], g = new float[Size * Size], b = new float[Size * Size], a = new float[Size * Size];

        /// <summary>Paints a colour over what is there, weighted by how much of each pixel the shape covers; the shape lies within <paramref name="box"/>.</summary>
        public void Fill(Color c, (int x0, int y0, int x1, int y1) box, Func<float, float, bool> inside)
        {
            for (int py = Math.Max(0, box.y0); py < Math.Min(Size, box.y1); py++)
                for (int px = Math.Max(0, box.x0); px < Math.Min(Size, box.x1); px++)
                {
                    int hits = Coverage(inside, px, py);
                    if (hits == 0) continue;
                    float k = hits / (float)(Samples * Samples) * c.A;
                    int i = py * Size + px;
                    // Straight-alpha "over".
                    float outA = k + a[i] * (1 - k);
                    r[i] = (c.R * k + r[i] * a[i] * (1 - k)) / outA;
                    g[i] = (c.G * k + g[i] * a[i] * (1 - k)) / outA;
                    b[i] = (c.B * k + b[i] * a[i] * (1 - k)) / outA;
                    a[i] = outA;
                }
        }

        /// <summary>Samples inside a pixel that the shape covers. Shapes are large next to a pixel, so a pixel whose
        /// corners and centre agree is taken as wholly in or out and only edge pixels are sampled finely.</summary>
        private static int Coverage(Func<float, float, bool> inside, int px, int py)
        {
            bool c0 = inside(px + 0.5f, py + 0.5f);
            if (inside(px, py) == c0 && inside(px + 1, py) == c0 && inside(px, py + 1) == c0 && inside(px + 1, py + 1) == c0)
                return c0 ? Samples * Samples : 0;
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                    if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
            return hits;
        }

        public byte[] ToBytes()
        {
            var bytes = new byte[Size * Size * 4];
            for (int i = 0; i < Size * Size; i++)
            {
                bytes[i * 4] = (byte)MathF.Round(r[i] * 255);
                bytes[i * 4 + 1] = (byte)MathF.Round(g[i] * 255);
                bytes[i * 4 + 2] = (byte)MathF.Round(b[i] * 255);
                bytes[i * 4 + 3] = (byte)MathF.Round(a[i] * 255);
            }
            return bytes;
        }
    }
}
