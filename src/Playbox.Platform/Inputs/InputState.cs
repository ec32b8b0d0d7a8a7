namespace Playbox.Platform.Inputs;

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
