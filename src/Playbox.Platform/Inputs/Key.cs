namespace Playbox.Platform.Inputs;

public enum Key
{
    None, Enter, Escape, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    F11, M, P, R, V, C, A, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    // Appended so the values above keep their numbers; the quiz answers with 1-4, lists page with Page Up/Down.
    D1, D2, D3, D4, PageUp, PageDown,
    // Hint and undo.
    H, Z,
}
