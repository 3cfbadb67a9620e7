using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>This frame's pointer, touches and keys, with the changes since the last frame.</summary>
public static class Input
{
    private static InputFrame Current => S.Current;

    private static InputFrame Previous => S.Previous;

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Primary pointer position in screen pixels, origin top-left, y down.</summary>
    public static Vector2 PointerPosition => Current.Pointer;

    public static bool PointerHeld => Current.PointerHeld;

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerPressed => Current.PointerHeld && !Previous.PointerHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => !Current.PointerHeld && Previous.PointerHeld;

    public static int TouchCount => Current.TouchCount;

    public static Vector2 ScrollDelta => Current.Scroll;

    public static bool GetKey(Key key) => Current.KeysHeld.Contains(key);

    public static bool GetKeyDown(Key key) => Current.KeysHeld.Contains(key) && !Previous.KeysHeld.Contains(key);

    public static bool GetKeyUp(Key key) => !Current.KeysHeld.Contains(key) && Previous.KeysHeld.Contains(key);

    /// <summary>
    /// Something is held, scrolled or changed since the last frame: the next frame must come at once,
    /// for a hold to be timed and a change to be seen by everything that compares two frames.
    /// </summary>
    internal static bool NeedsFrames =>
        Current.PointerHeld || Current.TouchCount > 0 || Current.KeysHeld.Count > 0 || Current.Scroll != Vector2.Zero ||
        !Current.SameAs(Previous);

    /// <summary>Whether <paramref name="frame"/> holds what this frame read from its devices.</summary>
    internal static bool IsCurrent(InputFrame frame) => Current.SameAs(frame);

    /// <summary>Takes the new frame's state from <paramref name="source"/>.</summary>
    public static void Poll(IInputSource source)
    {
        Previous.CopyFrom(Current);
        source.Read(Current);
    }

    public static void Reset()
    {
        new NoInput().Read(Current);
        Current.Pointer = default;
        Previous.CopyFrom(Current);
    }

    private sealed class State
    {
        public readonly InputFrame Current = new();
        public readonly InputFrame Previous = new();
    }
}
