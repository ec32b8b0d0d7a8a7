/*
 * Loads the real fonts and checks how one face maps code points to glyphs: characters it has,
 * characters it lacks and variation selectors.
 */
using Playbox.Platform.Raylib;
using Xunit;

namespace Playbox.Platform.Tests;

public class FontCoverageTests
{
    /// <summary>
    /// Five steps up lead from the build output, three levels below the project, to the repository
    /// root.
    /// </summary>
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "fonts");

    [Fact]
    public void What_the_font_lacks_draws_as_one_visible_placeholder_and_selectors_draw_as_nothing()
    {
        var measurer = new RaylibTextMeasurer(Fonts);
        Assert.True(measurer.HasFonts);
        var face = measurer.Face(FontWeight.Bold)!;
        Assert.Equal('é', face.Resolve('é'));
        Assert.Equal(FontCoverage.Placeholder, face.Resolve(0x1F600));
        Assert.Equal(FontCoverage.Placeholder, face.Resolve(0x0410));
        Assert.True(face.GlyphIndex(0x1F600) >= 0);
        Assert.Equal(face.GlyphIndex(FontCoverage.Placeholder), face.GlyphIndex(0x1F600));
        Assert.NotEqual(face.GlyphIndex('?'), face.GlyphIndex(0x1F600));
        // An emoji with its variation selector is one placeholder wide, not two.
        Assert.Equal(face.LineWidth("a\U0001F600"), face.LineWidth("a\U0001F600\uFE0F"), 4);
        // A selector has no glyph at all, hence the equal widths above.
        Assert.Equal(-1, face.GlyphIndex(0xFE0F));
        Assert.False(FontCoverage.CanDraw(0x1F600));
        Assert.False(FontCoverage.CanDraw(FontCoverage.Placeholder));
        Assert.True(FontCoverage.CanDraw('ñ'));
    }
}
