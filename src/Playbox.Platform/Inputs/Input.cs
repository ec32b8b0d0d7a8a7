namespace Playbox.Platform.Inputs;

public enum Key
{
    None, Enter, Escape, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    F11, M, P, R, V, C, A, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    // Appended so the values above keep their numbers; the quiz answers with 1-4, lists page with Page Up/Down.
    D1, D2, D3, D4, PageUp, PageDown,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Raw input for one frame, in window pixels. A back end (or a script) writes it in <see cref="BeginFrame"/>;
/// components read it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    internal readonly HashSet<Key> Held = new();
    internal readonly HashSet<Key> Pressed = new();
    internal readonly HashSet<Key> Released = new();
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly bool[] MousePressed = new bool[3];
    internal readonly bool[] MouseReleased = new bool[3];
    internal readonly List<Touch> TouchList = new();
    internal readonly System.Text.StringBuilder Typed = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float WheelDelta { get; set; }
    public bool MousePresent { get; set; } = true;
    /// <summary>False while the window has lost the keyboard and mouse to another window.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Clears the per-frame edges; held state stays.</summary>
    public void BeginFrame()
    {
        Pressed.Clear(); Released.Clear(); Typed.Clear(); TouchList.Clear();
        Array.Clear(MousePressed); Array.Clear(MouseReleased);
        WheelDelta = 0; MouseDelta = Vector2.Zero;
    }

    public void KeyDown(Key k) { if (Held.Add(k)) Pressed.Add(k); }
    public void KeyUp(Key k) { if (Held.Remove(k)) Released.Add(k); }
    public void MouseMove(Vector2 p) { MouseDelta += p - MousePosition; MousePosition = p; }
    public void MouseDown(int button) { if (!MouseHeld[button]) { MouseHeld[button] = true; MousePressed[button] = true; } }
    public void MouseUp(int button) { if (MouseHeld[button]) { MouseHeld[button] = false; MouseReleased[button] = true; } }
    public void TypeText(string s) => Typed.Append(s);
    public void AddTouch(Touch t) => TouchList.Add(t);
}

/// <summary>The input view components use: keys, mouse, touch, virtual buttons and axes.</summary>
public sealed class Input
{
    private readonly InputState state;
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

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.Left) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.Down) ? 1 : 0),
        "Mouse X" => state.MouseDelta.X * 0.1f,
        "Mouse Y" => -state.MouseDelta.Y * 0.1f,
        _ => 0,
    };
}
