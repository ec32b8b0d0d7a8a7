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
