/*
 * Answers queries about the current frame's input by reading an InputState that others fill. Key
 * and mouse queries look straight into its sets and arrays, so an edge query turns false once
 * InputState.BeginFrame clears the edges, while held queries carry on. Named buttons and axes are
 * worked out from those same queries on each call. SubmitSuppressed is set from outside and is not
 * reset here.
 */
namespace Playbox.Platform.Inputs;

/// <summary>The input view components use: keys, mouse, touch, virtual buttons and axes.</summary>
public sealed class Input
{
    private readonly InputState state;
    /// <summary>
    /// Called on each read of MouseCanvasPosition, so a changed scale takes effect at once.
    /// </summary>
    private readonly Func<float> pixelsToCanvas;

    internal Input(InputState state, Func<float> pixelsToCanvas)
    {
        this.state = state;
        this.pixelsToCanvas = pixelsToCanvas;
    }

    public InputState State => state;

    /// <summary>Set while Alt+Enter was used for full screen, so that it never also counts as "Submit".</summary>
    public bool SubmitSuppressed { get; set; }

    public bool GetKey(Key k) => state.Held.Contains(k);
    public bool GetKeyDown(Key k) => state.Pressed.Contains(k);
    public bool GetKeyUp(Key k) => state.Released.Contains(k);
    /// <summary>
    /// The state's mouse arrays have three slots, so an index outside 0 to 2 throws, here and in
    /// the two queries below.
    /// </summary>
    public bool GetMouseButton(int b) => state.MouseHeld[b];
    public bool GetMouseButtonDown(int b) => state.MousePressed[b];
    public bool GetMouseButtonUp(int b) => state.MouseReleased[b];
    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition => state.MousePosition;
    /// <summary>Mouse position in canvas units of the root canvas.</summary>
    public Vector2 MouseCanvasPosition => state.MousePosition * pixelsToCanvas();
    public float MouseWheel => state.WheelDelta;
    public string TypedText => state.Typed.ToString();
    public int TouchCount => state.TouchList.Count;
    public Touch GetTouch(int i) => state.TouchList[i];
    public bool AltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);
    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>
    /// Names match exactly, case included; an unknown name gives false rather than an error.
    /// </summary>
    public bool GetButtonDown(string name) => name switch
    {
        "Submit" => !SubmitSuppressed && !AltHeld && (GetKeyDown(Key.Enter) || GetKeyDown(Key.Space)),
        "Cancel" => GetKeyDown(Key.Escape),
        _ => false,
    };

    public bool GetButton(string name) => name switch
    {
        "Submit" => !SubmitSuppressed && !AltHeld && (GetKey(Key.Enter) || GetKey(Key.Space)),
        "Cancel" => GetKey(Key.Escape),
        _ => false,
    };

    /// <summary>
    /// Opposite keys cancel out: Left and Right together give 1 - 1 = 0. Mouse axes are scaled and
    /// Y is negated, so a MouseDelta.Y of 20 gives -2.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.Left) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.Down) ? 1 : 0),
        "Mouse X" => state.MouseDelta.X * 0.1f,
        "Mouse Y" => -state.MouseDelta.Y * 0.1f,
        _ => 0,
    };
}
