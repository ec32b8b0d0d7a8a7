namespace Playbox.Platform.Inputs;

/// <summary>
/// Tells Alt+Enter (the full screen key) from the key presses a back end reads once a frame. Alt counts when it is
/// held now, when it was held at the end of the last frame (a quick chord: Enter pressed and Alt released inside one
/// frame, so neither poll sees both down), or when it was pressed before Enter within this frame.
/// </summary>
public sealed class AltEnterChord
{
    private bool altBefore;

    /// <param name="altHeld">Alt is down now.</param>
    /// <param name="altAt">Where Alt is in this frame's presses, or -1.</param>
    /// <param name="enterAt">Where Enter is in this frame's presses, or -1.</param>
    /// <returns>Whether Alt counts as held this frame (Enter then never reaches the game), and whether Alt+Enter was pressed.</returns>
    public (bool alt, bool chord) Next(bool altHeld, int altAt, int enterAt)
    {
        bool alt = altHeld || altBefore || (altAt >= 0 && enterAt > altAt);
        altBefore = altHeld;
        return (alt, alt && enterAt >= 0);
    }
}
