using Playbox.Platform;

namespace Velmora;

/// <summary>One of a group of exclusive toggles: its picture shows whether it is the chosen one.</summary>
public sealed class ToggleButton : Component, IPointerDownHandler
{
    public ToggleButtonGroup? ToggleGroup;
    public Sprite? SelectedSprite;
    public Sprite? UnselectedSprite;
    public Image? image;
    /// <summary>Shown while toggled (a check mark), so the choice never rests on the picture alone.</summary>
    public SceneObject? SelectedMark;
    public bool IsToggled { get; private set; }
    /// <summary>Raised with the new state, for a look beyond the picture (colours, caption).</summary>
    public event Action<bool>? Changed;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void OnPointerDown(PointerEvent e) => ToggleGroup?.SetToggle(this);

    public void SetToggled(bool toggled)
    {
        IsToggled = toggled;
        image ??= GetComponent<Image>();
        if (image != null) image.Sprite = toggled ? SelectedSprite : UnselectedSprite;
        SelectedMark?.SetActive(toggled);
        Changed?.Invoke(toggled);
    }
}
