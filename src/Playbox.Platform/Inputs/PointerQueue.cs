namespace Playbox.Platform.Inputs;

/// <summary>
/// Mouse button edges gathered between frames by a back end that sees each one, handed to the frames in order. One
/// frame shows per button a press, a release, or a press then a release (the UI reads presses before releases); an
/// edge that would change that order waits for the next frame, so a fast double click is two clicks, not one.
/// </summary>
public sealed class PointerQueue
{
    private readonly Queue<(int Button, bool Down)> pending = new();
    private readonly bool[] held = new bool[3];

    /// <summary>Whether the button is down once every queued edge has been applied.</summary>
    public bool Held(int button) => held[button];

    public int Count => pending.Count;

    public void Add(int button, bool down)
    {
        if (button < 0 || button >= held.Length || held[button] == down) return;
        held[button] = down;
        pending.Enqueue((button, down));
    }

    /// <summary>Applies as many edges as this frame can show without reordering them.</summary>
    public void ApplyTo(InputState state)
    {
        Span<bool> pressed = stackalloc bool[3], released = stackalloc bool[3];
        while (pending.TryPeek(out var e))
        {
            if (released[e.Button] || (e.Down && pressed[e.Button])) break;
            pending.Dequeue();
            if (e.Down) { state.MouseDown(e.Button); pressed[e.Button] = true; }
            else { state.MouseUp(e.Button); released[e.Button] = true; }
        }
    }
}
