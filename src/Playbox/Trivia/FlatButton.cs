using Playbox.Platform;

namespace Velmora;

/// <summary>
/// The trivia's push button: it sinks while held and fires when released over itself; a press released
/// elsewhere fires nothing. Enter on the focused button presses it too, with the same sink.
/// </summary>
public sealed class FlatButton : Selectable
{
    /// <summary>How far the button sinks while held, in canvas units.</summary>
    public float PressedDisplacement = 8f;
    /// <summary>How long a keyboard press holds the button down.</summary>
    public const float KeyPressSeconds = 0.08f;

    public Label? Text;
    public UiEvent OnPressedEvent { get; } = new();
    public bool isMouseInside;
    private bool sunk;
    private float keyRelease = -1;

    protected override void Awake()
    {
        base.Awake();
        PressScale = false;
    }

    public override void OnPointerEnter(PointerEvent e)
    {
        base.OnPointerEnter(e);
        isMouseInside = true;
    }

    public override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        isMouseInside = false;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // A toggle card is a button and a toggle at once; the toggle highlights on the same press.
        GetComponent<ToggleButton>()?.OnPointerDown(e);
        Sink(true);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        Sink(false);
        if (isMouseInside) OnPressedEvent.Invoke();
    }

    public override void OnSubmit()
    {
        if (!IsInteractable() || keyRelease >= 0) return;
        GetComponent<ToggleButton>()?.OnPointerDown(new PointerEvent());
        Sink(true);
        keyRelease = KeyPressSeconds;
    }

    /// <summary>Moves the button down (visually) while it is held, and back.</summary>
    private void Sink(bool down)
    {
        if (sunk == down) return;
        sunk = down;
        var p = SceneObject.AnchoredPosition;
        SceneObject.AnchoredPosition = p with { Y = p.Y + (down ? PressedDisplacement : -PressedDisplacement) };
    }

    protected override void Update()
    {
        base.Update();
        if (keyRelease < 0) return;
        // Real time, so a keyboard press works on a paused screen too.
        keyRelease -= Time.unscaledDeltaTime;
        if (keyRelease > 0) return;
        keyRelease = -1;
        Sink(false);
        OnPressedEvent.Invoke();
    }

    /// <summary>Shows a caption.</summary>
    public void SetText(string text)
    {
        if (Text != null) Text.Text = text;
    }
}
