using Playbox.Platform;

namespace Velmora;

/// <summary>A set of toggles of which at most one is on; it keeps no selection of its own.</summary>
public sealed class ToggleButtonGroup : Component
{
    public List<ToggleButton> Buttons = new();

    public void SetToggle(ToggleButton toggledButton)
    {
        foreach (var b in Buttons) b.SetToggled(b == toggledButton);
    }

    /// <summary>Toggles the button at <paramref name="index"/>; an index outside the list leaves all off.</summary>
    public void SetToggle(int index)
    {
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].SetToggled(i == index);
    }
}
