using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// The keyboard keys behind each <see cref="Key"/>; both shift keys are <see cref="Key.Shift"/>, and a
/// digit is its key in the top row or on the keypad.
/// </summary>
internal static class DesktopKeys
{
    public static readonly (Key Key, KeyboardKey KeyboardKey)[] Map =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E), (Key.M, KeyboardKey.M),
        (Key.Q, KeyboardKey.Q), (Key.S, KeyboardKey.S), (Key.W, KeyboardKey.W),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        .. Enumerable.Range(0, 10).SelectMany(d => new[]
        {
            (Key.Digit0 + d, KeyboardKey.Zero + d),
            (Key.Digit0 + d, KeyboardKey.Kp0 + d),
        }),
    ];
}
