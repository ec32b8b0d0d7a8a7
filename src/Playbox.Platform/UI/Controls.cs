namespace Playbox.Platform.UI;

/// <summary>A control that can be pressed and focused: press feedback (scale 0.95), hover tint and a focus ring.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDrawable
{
    private float pressAnim;
    private bool held;
    private Vector2 baseScale = Vector2.One;
    private bool scaling;

    public bool Interactable { get; set; } = true;
    /// <summary>The picture tinted on hover and when disabled (the control's own image by default).</summary>
    public Image? TargetGraphic { get; set; }
    public bool PressScale { get; set; } = true;
    public bool Hovered { get; private set; }
    public bool IsSelected => Engine.Ui.Selected == this;
    /// <summary>The ring's colours when this control wants its own; null takes the canvas's <see cref="UiSystem.FocusRing"/>.</summary>
    public FocusRing? FocusColors { get; set; }
    /// <summary>What a disabled control's picture fades towards, so it reads as "not yet".</summary>
    public Color DisabledColor { get; set; } = Color.Hex("#CFCBE3");
    /// <summary>How far the disabled picture goes towards <see cref="DisabledColor"/> (1: all the way).</summary>
    public float DisabledBlend { get; set; } = 0.8f;
    /// <summary>Raised when the pointer clicks the control while it takes no input, so the screen can say what is missing.</summary>
    public UiEvent OnDisabledClick { get; } = new();
    public float FocusRadius { get; set; } = 44;
    /// <summary>False when the scene draws its own focus mark for this control (a cursor over a board).</summary>
    public bool DrawFocus { get; set; } = true;
    /// <summary>False lets only Space press the focused control, for windows where Enter has a meaning of its own.</summary>
    public bool SubmitOnEnter { get; set; } = true;
    /// <summary>Where an arrow (dx, dy) takes the focus from this control; null keeps the general order. A null result keeps the focus.</summary>
    public Func<int, int, Selectable?>? Navigate { get; set; }
    private Color? baseColor;

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Image>();
    }

    /// <summary>False when this control or a canvas group above it does not take input.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !Enabled) return false;
        for (var o = SceneObject; o != null; o = o.Parent)
            foreach (var c in o.components)
                if (c is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }

    public virtual void OnPointerDown(PointerEvent e) { held = true; }
    public virtual void OnPointerUp(PointerEvent e) { held = false; }
    public virtual void OnPointerEnter(PointerEvent e) => Hovered = true;
    public virtual void OnPointerExit(PointerEvent e) { Hovered = false; held = false; }
    public virtual void OnSubmit() { }
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }

    protected internal override void Update()
    {
        // Press feedback runs on real time so that it works in paused games too.
        float target = held && IsInteractable() ? 1 : 0;
        float step = Time.unscaledDeltaTime / 0.08f;
        pressAnim = target > pressAnim ? MathF.Min(target, pressAnim + step) : MathF.Max(target, pressAnim - step);
        if (PressScale)
        {
            if (!scaling && pressAnim > 0) { baseScale = SceneObject.LocalScale; scaling = true; }
            if (scaling)
            {
                float k = 1 - 0.05f * pressAnim;
                SceneObject.LocalScale = baseScale * k;
                if (pressAnim <= 0) { SceneObject.LocalScale = baseScale; scaling = false; }
            }
        }
        if (TargetGraphic != null)
        {
            baseColor ??= TargetGraphic.Color;
            var c = baseColor.Value;
            if (!IsInteractable()) c = Color.Lerp(c, DisabledColor, DisabledBlend);
            else if (Hovered) c = c.Darken(Engine.Ui.HoverDarken);
            TargetGraphic.Color = c;
        }
    }

    /// <summary>Changes the colour the hover and disabled tints start from.</summary>
    public void SetBaseColor(Color c)
    {
        baseColor = c;
        if (TargetGraphic != null) TargetGraphic.Color = c;
    }

    public void Draw(UiDrawContext ctx, RectF rect, float alpha)
    {
        if (!IsSelected || !Engine.Ui.ShowFocus || !DrawFocus) return;
        var ring = FocusColors ?? Engine.Ui.FocusRing;
        // Two bands, light outside and dark inside, so the ring reads on a white card and on the dark background alike;
        // never thinner than two pixels each, however small the window.
        float band = MathF.Max(2, ring.Width / 2 * ctx.Scale), gap = 4 * ctx.Scale;
        var inner = ctx.ToPixels(rect).Inset(-gap - band);
        float r = FocusRadius * ctx.Scale + gap + band;
        ctx.Renderer.StrokeRoundedRect(inner.Inset(-band), r + band, band, ring.Outer.WithAlpha(ring.Outer.A * alpha));
        ctx.Renderer.StrokeRoundedRect(inner, r, band, ring.Inner.WithAlpha(ring.Inner.A * alpha));
    }
}

/// <summary>The keyboard focus ring: an outer and an inner band of <see cref="Width"/> canvas units together.</summary>
public readonly record struct FocusRing(Color Outer, Color Inner, float Width)
{
    public static readonly FocusRing Default = new(Color.White, Color.Hex("#2E2A4F"), 8);
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public int ClickCount { get; private set; }

    public void OnPointerClick(PointerEvent e) => Press();
    public override void OnSubmit() => Press();

    private void Press()
    {
        if (!IsInteractable()) return;
        ClickCount++;
        Engine.Ui.Clicked?.Invoke(this);
        OnClick.Invoke();
    }
}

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
        if (Knob != null) Knob.AnchoredPosition = Knob.AnchoredPosition with { X = isOn ? MathF.Abs(Knob.AnchoredPosition.X) : -MathF.Abs(Knob.AnchoredPosition.X) };
    }

    private void SetBaseColorSafe(Color c)
    {
        if (Track == TargetGraphic) SetBaseColor(c); else if (Track != null) Track.Color = c;
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable()) IsOn = !IsOn; }
    public override void OnSubmit() { if (IsInteractable()) IsOn = !IsOn; }
}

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

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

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
        Value = MinValue + Math.Clamp((p.X - r.X) / r.Width, 0, 1) * (MaxValue - MinValue);
    }

    public override void OnPointerDown(PointerEvent e) { base.OnPointerDown(e); SetFromPointer(e.Position); }
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);
    public void OnPointerClick(PointerEvent e) { }
    public override void OnSubmit()
    {
        if (ReadOnly) return;
        Value = WholeNumbers && MaxValue - MinValue <= 1 ? (Value >= MaxValue ? MinValue : MaxValue) : Value;
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsSelected && !ReadOnly)
        {
            float step = WholeNumbers ? 1 : (MaxValue - MinValue) / 10;
            if (Input.GetKeyDown(Key.Right)) Value += step;
            if (Input.GetKeyDown(Key.Left)) Value -= step;
        }
    }
}

/// <summary>A one-line text field: click to focus, type, Backspace, Ctrl+V pastes, Enter or Escape ends editing.</summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string text = "";
    public Label? TextLabel { get; set; }
    public Label? PlaceholderLabel { get; set; }
    public int CharacterLimit { get; set; } = 64;
    public bool IsFocused { get; private set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    private float blink;

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) { Refresh(); return; }
            text = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    private void Refresh()
    {
        if (TextLabel != null) TextLabel.Text = text + (IsFocused && blink < 0.5f ? "|" : "");
        PlaceholderLabel?.SceneObject.SetActive(text.Length == 0 && !IsFocused);
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }

    public void OnPointerClick(PointerEvent e) { if (IsInteractable()) Focus(); }
    public override void OnSubmit() => Focus();

    public void Focus()
    {
        Engine.Ui.SetSelected(this);
        IsFocused = true;
        blink = 0;
        Refresh();
    }

    public override void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    internal void HandleKeys(Input input)
    {
        var typed = input.TypedText;
        if (typed.Length > 0) Text = text + Filter(typed);
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) Text = text[..^1];
        if (input.ControlHeld && input.GetKeyDown(Key.V) && Engine.Window != null) Text = text + Filter(Engine.Window.GetClipboardText());
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab)) EndEdit();
    }

    private static string Filter(string s) => new(s.Where(ch => !char.IsControl(ch)).ToArray());

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused)
        {
            blink = (blink + Time.unscaledDeltaTime) % 1f;
            Refresh();
            if (!IsSelected) EndEdit();
        }
    }
}
