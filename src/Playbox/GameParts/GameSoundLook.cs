namespace Playbox.GameParts;

/// <summary>Keeps the "Game sounds" switch showing the game's sound switch; flipping the switch flips the sound.</summary>
public sealed class GameSoundLook : Component
{
    public GameSoundSwitch? toggle;
    public Slider? slider;

    protected override void Start() => slider?.SetValueWithoutNotify(toggle != null && toggle.IsOn ? 1 : 0);

    public void Apply()
    {
        if (toggle == null || slider == null) return;
        bool wantOn = slider.Value >= slider.MaxValue;
        if (wantOn != toggle.IsOn) toggle.ToggleSound();
    }
}
