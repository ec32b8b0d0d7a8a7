namespace Playbox.Platform.Graphics;

/// <summary>
/// The characters the app's text can draw: the code points its font atlases are built with. Anything else draws as
/// <see cref="Placeholder"/>, and text a player enters is kept to this set.
/// </summary>
public static class FontCoverage
{
    /// <summary>What a character outside the set draws as: a lozenge, which the font has and no text uses.</summary>
    public const int Placeholder = 0x25CA;

    /// <summary>Latin-1, the typographic marks the games' texts use, and the placeholder.</summary>
    public static readonly int[] Codepoints = Build();

    private static readonly HashSet<int> Set = new(Codepoints);

    /// <summary>Whether the code point draws as itself (a line break is not text to draw).</summary>
    public static bool CanDraw(int codepoint) => Set.Contains(codepoint) && codepoint != Placeholder;

    /// <summary>
    /// Code points that only shape their neighbours (variation selectors, joiners): they draw as nothing, not as a
    /// placeholder, so an emoji with its selector still shows as one mark.
    /// </summary>
    public static bool IsZeroWidth(int codepoint) =>
        codepoint is >= 0xFE00 and <= 0xFE0F or 0x200C or 0x200D or >= 0xE0100 and <= 0xE01EF;

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x2022, Placeholder });
        return list.ToArray();
    }
}
