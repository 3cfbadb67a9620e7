namespace Engine.Input;

/// <summary>Keys the system reads; scripted input names them as written here.</summary>
public enum Key
{
    Escape, Enter, Space, Backspace, Tab, Shift,
    Left, Right, Up, Down,
    A, D, E, M, Q, S, W,
    PageUp, PageDown,
    F1, F2, F3, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}
