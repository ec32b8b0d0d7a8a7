using Playbox.Platform.Inputs;
using Xunit;

namespace Playbox.Platform.Tests;

public class AltEnterChordTests
{
    /// <summary>
    /// Frames as the back end reads them, "|" between frames; each frame is what is held at its poll (A: Alt held)
    /// and the presses queued since the last one, in order (a: Alt, e: Enter). Expected: per frame, whether Enter is
    /// kept from the game and whether full screen toggles.
    /// </summary>
    [Theory]
    [InlineData("A a | A e", "alt -|alt chord")] // Alt held, then Enter
    [InlineData("- ae", "alt chord")] // the whole chord inside one frame
    [InlineData("A a | - e", "alt -|alt chord")] // Enter pressed and Alt released inside one frame
    [InlineData("- e", "- -")] // plain Enter reaches the game
    [InlineData("- ea", "- -")] // Enter before Alt, both released: not the chord
    [InlineData("A a | - - | - e", "alt -|alt -|- -")] // Alt released a frame before Enter
    [InlineData("A a | A e | A e", "alt -|alt chord|alt chord")] // Alt held, Enter twice
    public void Alt_counts_when_held_now_at_the_last_frame_or_pressed_before_enter(string frames, string expected)
    {
        var chord = new AltEnterChord();
        var got = new List<string>();
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var parts = frame.Split(' ');
            string presses = parts.Length > 1 ? parts[1] : "-";
            var (alt, toggle) = chord.Next(parts[0] == "A", presses.IndexOf('a'), presses.IndexOf('e'));
            got.Add((alt ? "alt" : "-") + " " + (toggle ? "chord" : "-"));
        }
        Assert.Equal(expected, string.Join("|", got));
    }
}
