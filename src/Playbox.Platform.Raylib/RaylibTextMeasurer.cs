using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playbox.Platform.Raylib;

/// <summary>
/// Glyph metrics of one font weight, read on the CPU (no window needed). Advances are in ems (fractions of the
/// pixel size), so measuring and drawing agree at every size whatever atlas the renderer picks.
/// </summary>
internal sealed class FontFace
{
    private readonly float[] asciiAdvance = new float[256];
    private readonly bool[] asciiKnown = new bool[256];
    private readonly Dictionary<int, float> otherAdvance = new();
    private readonly Dictionary<int, int> index = new();

    private FontFace(string? path, int[] codepoints)
    {
        Path = path;
        Codepoints = codepoints;
    }

    /// <summary>The TTF file, or null when this face is raylib's built-in font.</summary>
    public string? Path { get; }
    /// <summary>The file's bytes (glyphs are rasterised from them), or null for the built-in font.</summary>
    public byte[]? Data { get; private init; }
    public int[] Codepoints { get; }
    /// <summary>Extra advance after each glyph, in ems (the built-in font needs a little).</summary>
    public float Spacing { get; private set; }
    /// <summary>Centre of the capital letters below the em top, in ems.</summary>
    public float CapCenter { get; private set; } = 0.5f;
    /// <summary>Baseline below the em top, in ems.</summary>
    public float Baseline { get; private set; } = 0.8f;

    public static FontFace? FromFile(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var tt = TrueTypeMetrics.Read(data);
        if (tt == null) return null;
        var face = new FontFace(path, codepoints) { Data = data };
        float em = tt.Height;
        for (int i = 0; i < codepoints.Length; i++) face.Add(codepoints[i], i, tt.Advance(codepoints[i]) / em);
        if (tt.Extent('H') is { } h)
        {
            // raylib puts the em top at the ascent; y grows downwards from there.
            float top = (tt.Ascent - h.yMax) / em, bottom = (tt.Ascent - h.yMin) / em;
            face.CapCenter = (top + bottom) / 2;
            face.Baseline = bottom;
        }
        return face;
    }

    /// <summary>Metrics of raylib's built-in font; needs an open window.</summary>
    public static FontFace FromDefaultFont(Font font)
    {
        var cps = new int[font.GlyphCount];
        var face = new FontFace(null, cps) { Spacing = 1f / font.BaseSize, CapCenter = 0.35f, Baseline = 0.7f };
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                cps[i] = g.Value;
                float adv = g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX;
                face.Add(g.Value, i, adv / font.BaseSize);
            }
        }
        return face;
    }

    private void Add(int cp, int i, float advance)
    {
        index.TryAdd(cp, i);
        if (cp < 256) { asciiAdvance[cp] = advance; asciiKnown[cp] = true; }
        else otherAdvance.TryAdd(cp, advance);
    }

    /// <summary>Maps a code point to one the face has: the placeholder for the rest ('?' where the face lacks even that).</summary>
    public int Resolve(int cp)
    {
        if (Has(cp)) return cp;
        return Has(FontCoverage.Placeholder) ? FontCoverage.Placeholder : '?';
    }

    private bool Has(int cp) => cp >= 0 && (cp < 256 ? asciiKnown[cp] : otherAdvance.ContainsKey(cp));

    public float Advance(int cp)
    {
        if (FontCoverage.IsZeroWidth(cp)) return 0;
        cp = Resolve(cp);
        if (cp < 256) return asciiKnown[cp] ? asciiAdvance[cp] + Spacing : 0.5f;
        return otherAdvance.TryGetValue(cp, out var a) ? a + Spacing : 0.5f;
    }

    /// <summary>Index of the glyph in a font loaded with <see cref="Codepoints"/>, or -1.</summary>
    public int GlyphIndex(int cp) => !FontCoverage.IsZeroWidth(cp) && index.TryGetValue(Resolve(cp), out var i) ? i : -1;

    /// <summary>Width of one line in ems.</summary>
    public float LineWidth(ReadOnlySpan<char> line)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            w += Advance(cp);
        }
        if (line.Length > 0) w -= Spacing;
        return w;
    }

    /// <summary>Reads the code point at i (advancing i past a surrogate pair); tabs count as a space.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c == '\t' ? ' ' : c;
    }
}

/// <summary>
/// Measures text in the Quicksand fonts (Regular and Bold from a font directory) exactly as
/// <see cref="RaylibRenderer"/> draws it. Works before the window opens, so it can be set on the engine early.
/// Missing font files fall back to raylib's built-in font once a window exists, and to an estimate before.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Latin-1 plus the typographic marks the games' texts use, and the placeholder for the rest.</summary>
    internal static readonly int[] Codepoints = FontCoverage.Codepoints;

    private readonly FontFace? regular, bold;
    private FontFace? builtIn;
    private readonly ApproximateTextMeasurer estimate = new();

    public RaylibTextMeasurer(string? fontDirectory)
    {
        FontDirectory = fontDirectory;
        if (fontDirectory != null)
        {
            regular = Load(System.IO.Path.Combine(fontDirectory, "Quicksand-Regular.ttf"));
            bold = Load(System.IO.Path.Combine(fontDirectory, "Quicksand-Bold.ttf"));
        }
        regular ??= bold;
        bold ??= regular;
    }

    public string? FontDirectory { get; }

    /// <summary>True when at least one Quicksand file was loaded.</summary>
    public bool HasFonts => regular != null;

    private static FontFace? Load(string path) => File.Exists(path) ? FontFace.FromFile(path, Codepoints) : null;

    /// <summary>The face for a weight; the built-in font when no file loaded and a window is open; else null.</summary>
    internal FontFace? Face(FontWeight weight)
    {
        var f = weight == FontWeight.Bold ? bold : regular;
        if (f != null) return f;
        if (builtIn == null && RL.IsWindowReady()) builtIn = FontFace.FromDefaultFont(RL.GetFontDefault());
        return builtIn;
    }

    public Vector2 Measure(string text, float pixelSize, FontWeight weight)
    {
        var face = Face(weight);
        if (face == null) return estimate.Measure(text, pixelSize, weight);
        float w = 0;
        int lines = 1;
        var span = text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            w = MathF.Max(w, face.LineWidth(line));
            if (nl < 0) break;
            span = span[(nl + 1)..];
            lines++;
        }
        return new Vector2(w * pixelSize, lines * pixelSize * 1.25f);
    }
}
