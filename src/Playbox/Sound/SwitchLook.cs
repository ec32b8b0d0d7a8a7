/*
 * Draws a slider's value as a switch: Apply runs on enable and every frame, turning the value into
 * the fill's opacity and the knob's X.
 */
namespace Playbox.Sound;

/// <summary>Moves a switch's knob and track colour towards its slider's value over 0.12 s of real time.</summary>
public sealed class SwitchLook : Component
{
    public Slider? slider;
    public Image? fill;
    public SceneObject? knob;
    public float travel = 36;
    /// <summary>
    /// Negative until a slider has been read, so the first reading snaps instead of sliding.
    /// </summary>
    private float shown = -1;

    protected override void OnEnable() => Apply(snap: true);
    protected override void Update() => Apply(snap: false);

    private void Apply(bool snap)
    {
        if (slider == null) return;
        float target = slider.NormalizedValue;
        shown = snap || shown < 0 ? target : MoveTowards(shown, target, Time.unscaledDeltaTime / 0.12f);
        float eased = Easing.Apply(Ease.OutQuad, shown);
        if (fill != null) fill.Color = fill.Color.WithAlpha(eased);
        // With a travel of 36, eased 0 gives X −36, 0.5 gives 0 and 1 gives 36.
        if (knob != null) knob.AnchoredPosition = knob.AnchoredPosition with { X = -travel + 2 * travel * eased };
    }

    private static float MoveTowards(float a, float b, float step) => a < b ? MathF.Min(b, a + step) : MathF.Max(b, a - step);
}
