using System.Buffers.Binary;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (hhea, hmtx, cmap, glyf), in the units raylib sizes fonts
/// by: one "pixel size" is the font's ascent minus its descent. Reading them costs a fraction of a millisecond,
/// where rasterising the glyphs to learn the same numbers cost tens.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] data;
    private readonly Dictionary<string, (int offset, int length)> tables = new();
    private int numberOfHMetrics, cmap, hmtx, loca, glyf, indexToLocFormat;

    private TrueTypeMetrics(byte[] data) => this.data = data;

    /// <summary>Ascent minus descent, in font units.</summary>
    public int Height { get; private set; }
    public int Ascent { get; private set; }

    public static TrueTypeMetrics? Read(byte[] data)
    {
        try
        {
            var m = new TrueTypeMetrics(data);
            return m.Parse() ? m : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    private bool Parse()
    {
        int n = U16(4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hm) || !tables.TryGetValue("cmap", out var cm)
            || !tables.TryGetValue("head", out var head)) return false;
        Ascent = S16(hhea.offset + 4);
        Height = Ascent - S16(hhea.offset + 6);
        numberOfHMetrics = U16(hhea.offset + 34);
        hmtx = hm.offset;
        indexToLocFormat = S16(head.offset + 50);
        if (tables.TryGetValue("loca", out var lo)) loca = lo.offset;
        if (tables.TryGetValue("glyf", out var gl)) glyf = gl.offset;
        // A Unicode BMP subtable in format 4: (3, 1) or (0, x).
        int count = U16(cm.offset + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cm.offset + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cm.offset + (int)U32(rec + 4);
            if (U16(sub) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) { cmap = sub; break; }
        }
        return Height > 0 && cmap != 0 && numberOfHMetrics > 0;
    }

    /// <summary>The glyph of a code point, 0 (the missing glyph) when the font has none.</summary>
    public int Glyph(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(cmap + 6);
        int ends = cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = U16(ends + s);
            if (codepoint > end) continue;
            int start = U16(starts + s);
            if (codepoint < start) return 0;
            int delta = S16(deltas + s), ro = U16(offsets + s);
            if (ro == 0) return (codepoint + delta) & 0xFFFF;
            int g = U16(offsets + s + ro + 2 * (codepoint - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    public bool HasGlyph(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>Advance of a code point in font units.</summary>
    public int Advance(int codepoint)
    {
        int g = Glyph(codepoint);
        return U16(hmtx + 4 * Math.Min(g, numberOfHMetrics - 1));
    }

    /// <summary>Vertical extent of a glyph in font units (y up), or null when it has no outline.</summary>
    public (int yMin, int yMax)? Extent(int codepoint)
    {
        if (loca == 0 || glyf == 0) return null;
        int g = Glyph(codepoint);
        int start, end;
        if (indexToLocFormat == 0) { start = U16(loca + 2 * g) * 2; end = U16(loca + 2 * g + 2) * 2; }
        else { start = (int)U32(loca + 4 * g); end = (int)U32(loca + 4 * g + 4); }
        if (end <= start) return null;
        int at = glyf + start;
        return (S16(at + 4), S16(at + 8));
    }
}
