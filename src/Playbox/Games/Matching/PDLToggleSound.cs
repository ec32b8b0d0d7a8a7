using Playbox.GameParts;

namespace Pendrel.Types;

/// <summary>
/// The matching game's own sound switch (see <see cref="GameSoundSwitch"/>); its picture shows half faded while off,
/// and a label beside it says "On" or "Off".
/// </summary>
public sealed class PDLToggleSound : GameSoundSwitch
{
    /// <summary>Says "On" or "Off" beside the picture, so the state reads without comparing shades.</summary>
    public Label? stateLabel;

    protected override void ShowState(bool on)
    {
        if (GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(on ? 1f : 0.5f);
        if (stateLabel != null) stateLabel.Text = on ? "On" : "Off";
    }
}
