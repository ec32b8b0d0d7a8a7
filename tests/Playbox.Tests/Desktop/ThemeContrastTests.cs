/*
 * Holds every text and background pair of the theme, with the games' accents fed in, to
 * Theme.MinContrast. Pairs works out each ratio while the cases are listed, so the theory only
 * compares it and prints it on failure.
 */
using Playbox.Scenes;
using Xunit;

namespace Playbox.Tests.Desktop;

public class ThemeContrastTests
{
    public static IEnumerable<object[]> Pairs() =>
        Theme.TextPairs(GameRows.All.Select(g => (g.Title, g.Accent)))
            .Select(p => new object[] { p.name, p.text.ToString(), p.background.ToString(), Theme.Contrast(p.text, p.background) });

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_of_the_theme_reads_at_four_and_a_half_to_one_on_its_background(string pair, string text, string background, float ratio) =>
        Assert.True(ratio >= Theme.MinContrast, $"{pair}: {text} on {background} is {ratio:0.00}:1");

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21. The last argument compares at one
    /// decimal, so 3.68 stands for about 3.7.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#FFB22C", 1.8)]
    [InlineData("#2E2A4F", "#8E6CFF", 3.68)]
    public void The_contrast_ratio_matches_the_usual_definition(string a, string b, double expected) =>
        Assert.Equal(expected, Theme.Contrast(Color.Hex(a), Color.Hex(b)), 1);

    [Fact]
    public void An_accent_too_dark_for_the_dark_text_is_lightened_and_one_that_reads_is_kept()
    {
        foreach (var g in GameRows.All)
        {
            var fill = Theme.AccentFill(g.Accent);
            Assert.True(Theme.Contrast(Theme.Text, fill) >= Theme.MinContrast, g.Title);
            Assert.True(Theme.Contrast(Theme.Text, fill.Darken(Theme.HoverDarken)) >= Theme.MinContrast, g.Title + " under the pointer");
            // Judged on the darkened hover shade, so an accent that reads only at rest may still
            // be changed.
            if (Theme.Contrast(Theme.Text, g.Accent.Darken(Theme.HoverDarken)) >= Theme.MinContrast) Assert.Equal(g.Accent, fill);
        }
    }
}
