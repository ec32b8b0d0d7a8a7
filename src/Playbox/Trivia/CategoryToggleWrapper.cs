using Playbox.Platform;
using Playbox.Sound;

namespace Velmora;

/// <summary>The parts of one category toggle: its look, its button and its toggle.</summary>
public sealed class CategoryToggleWrapper : Component
{
    public CategoryToggle? CategoryToggle;
    public FlatButton? FlatButton;
    public ToggleButton? ToggleButton;
}
