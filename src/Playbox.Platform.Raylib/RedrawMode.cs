namespace Playbox.Platform.Raylib;

/// <summary>How frames reach the window.</summary>
public enum RedrawMode
{
    /// <summary>Only what changed is drawn: into the back buffer where the driver keeps it between swaps, else into an off-screen target.</summary>
    Regions,
    /// <summary>Only what changed is drawn, always into an off-screen target copied to the window each frame.</summary>
    Offscreen,
    /// <summary>Every frame is drawn whole.</summary>
    Full,
}
