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

/// <summary>A set of toggles of which at most one is on; it keeps no selection of its own.</summary>
public sealed class ToggleButtonGroup : Component
{
    public List<ToggleButton> Buttons = new();

    public void SetToggle(ToggleButton toggledButton)
    {
        foreach (var b in Buttons) b.SetToggled(b == toggledButton);
    }

    /// <summary>Toggles the button at <paramref name="index"/>; an index outside the list leaves all off.</summary>
    public void SetToggle(int index)
    {
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].SetToggled(i == index);
    }
}
