/*
 * Stores an on/off state and shows it through a graphic, a track colour and the side the knob sits
 * on. Click and submit flip IsOn, which redraws before it notifies, so listeners find the visuals
 * up to date.
 */
namespace Playbox.Platform.UI;

public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark or the knob).</summary>
    public SceneObject? Graphic { get; set; }
    /// <summary>The track colour while on and off.</summary>
    public Color OnColor { get; set; } = Color.Hex("#3CCB7F");
    public Color OffColor { get; set; } = Color.Hex("#B8B4CC");
    public Image? Track { get; set; }
    public SceneObject? Knob { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the same state redraws without an event.
            if (isOn == value) { Refresh(); return; }
            isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shows a value without firing the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) { isOn = value; Refresh(); }

    private void Refresh()
    {
        Graphic?.SetActive(isOn);
        if (Track != null) SetBaseColorSafe(isOn ? OnColor : OffColor);
        // The knob's distance from its anchor is kept and only the sign changes: 24 while on, -24
        // while off.
        if (Knob != null) Knob.AnchoredPosition = Knob.AnchoredPosition with { X = isOn ? MathF.Abs(Knob.AnchoredPosition.X) : -MathF.Abs(Knob.AnchoredPosition.X) };
    }

    private void SetBaseColorSafe(Color c)
    {
        // Selectable.Update rewrites the target graphic's colour from its base colour, so a direct
        // write to it would be lost. Any other track image is coloured directly.
        if (Track == TargetGraphic) SetBaseColor(c); else if (Track != null) Track.Color = c;
    }

    /// <summary>
    /// The base call comes first because it may fill TargetGraphic, which Refresh compares with
    /// Track.
    /// </summary>
    protected internal override void Awake() { base.Awake(); Refresh(); }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable()) IsOn = !IsOn; }
    public override void OnSubmit() { if (IsInteractable()) IsOn = !IsOn; }
}
