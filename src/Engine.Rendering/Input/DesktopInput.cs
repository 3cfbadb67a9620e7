using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Mouse, wheel, keyboard and touchscreen of the open window. The left button (or the first finger)
/// is the primary pointer. A desktop has no three-finger touch, so holding the right mouse button or
/// F3 stands in for it: the frame then reports three touches at the mouse position.
/// Read on the UI thread, after the window has polled its events.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    public const int ThreeFingerTouches = 3;

    public void Read(InputFrame frame)
    {
        var touches = Raylib.GetTouchPointCount();
        var mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        var threeFingers = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsKeyDown(KeyboardKey.F3);

        frame.Pointer = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.PointerHeld = mouseHeld || touches > 0;
        frame.TouchCount = threeFingers ? ThreeFingerTouches : Math.Max(touches, mouseHeld ? 1 : 0);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        frame.KeysHeld.Clear();
        foreach (var (key, keyboardKey) in DesktopKeys.Map)
            if (Raylib.IsKeyDown(keyboardKey)) frame.KeysHeld.Add(key);
    }
}
