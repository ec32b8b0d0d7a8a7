/*
 * Holds a number in a range and mirrors it into the fill amount and the handle's anchors. Pointer
 * presses, drags, arrow keys and code all go through Value, which limits the number, redraws and
 * then notifies. SetValueWithoutNotify takes the same steps without the event.
 */
namespace Playbox.Platform.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill and a handle.</summary>
public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler
{
    private float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();
    public Image? Fill { get; set; }
    public SceneObject? Handle { get; set; }
    /// <summary>Read-only sliders (progress bars) ignore the pointer.</summary>
    public bool ReadOnly { get; set; }
    /// <summary>An off/on switch: a press anywhere on it flips it, rather than setting the value under the pointer.</summary>
    public bool FlipsOnPress { get; set; }

    public float Value
    {
        get => value;
        set
        {
            // Here `value` is the incoming number and this.value the stored one. Math.Clamp throws
            // when MinValue is above MaxValue.
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value raises no event but still redraws, since the range, Fill or
            // Handle may have been set after the last refresh.
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(WholeNumbers ? MathF.Round(v) : v, MinValue, MaxValue);
        Refresh();
    }

    private void Refresh()
    {
        if (Fill != null) { Fill.FillMethod = FillMethod.Horizontal; Fill.FillAmount = NormalizedValue; }
        if (Handle != null)
        {
            // Both anchors get the same X, so the handle moves without stretching; their Y is
            // kept.
            Handle.AnchorMin = Handle.AnchorMin with { X = NormalizedValue };
            Handle.AnchorMax = Handle.AnchorMax with { X = NormalizedValue };
        }
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    private void SetFromPointer(Vector2 p)
    {
        if (ReadOnly || !IsInteractable()) return;
        var r = SceneObject.WorldRect;
        if (r.Width <= 0) return;
        // Pointer and WorldRect are both in canvas units: with X 100, width 200 and range 0 to 10,
        // a pointer at 150 gives 2.5. Positions past either end stop at that end.
        Value = MinValue + Math.Clamp((p.X - r.X) / r.Width, 0, 1) * (MaxValue - MinValue);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!FlipsOnPress) SetFromPointer(e.Position);
        else if (!ReadOnly && IsInteractable()) Value = Value >= MaxValue ? MinValue : MaxValue;
    }

    /// <summary>
    /// A switch ignores drags, which would otherwise overwrite the flip made by the press.
    /// </summary>
    public void OnDrag(PointerEvent e) { if (!FlipsOnPress) SetFromPointer(e.Position); }
    /// <summary>
    /// Nothing is left to do, as OnPointerDown has already set the value.
    /// </summary>
    public void OnPointerClick(PointerEvent e) { }
    public override void OnSubmit()
    {
        if (ReadOnly) return;
        // Only a whole-number slider spanning at most 1 flips on submit; others keep their value.
        Value = WholeNumbers && MaxValue - MinValue <= 1 ? (Value >= MaxValue ? MinValue : MaxValue) : Value;
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsSelected && !ReadOnly)
        {
            // Arrow keys move by 1 for whole numbers, otherwise by a tenth of the range.
            float step = WholeNumbers ? 1 : (MaxValue - MinValue) / 10;
            if (Input.GetKeyDown(Key.Right)) Value += step;
            if (Input.GetKeyDown(Key.Left)) Value -= step;
        }
    }
}
