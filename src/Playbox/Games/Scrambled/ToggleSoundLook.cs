using Ruvanet.Types;

namespace Playbox.Games.Scrambled;

/// <summary>Keeps the "Game sounds" switch showing the toggle's state; flipping the switch flips the toggle.</summary>
public sealed class ToggleSoundLook : Component
{
    public RVNToggleSound? toggle;
    public Slider? slider;

    protected override void Start() => slider?.SetValueWithoutNotify(toggle != null && toggle.currentState == toggle.volumeOn ? 1 : 0);

    public void Apply()
    {
        if (toggle == null || slider == null) return;
        bool wantOn = slider.Value >= slider.MaxValue;
        if (wantOn != (toggle.currentState == toggle.volumeOn)) toggle.ToggleSound();
    }
}
