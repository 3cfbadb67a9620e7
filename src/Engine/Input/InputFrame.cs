using System.Numerics;

namespace Engine.Input;

/// <summary>The raw state of the devices at one frame, as a source reports it.</summary>
public sealed class InputFrame
{
    /// <summary>Primary pointer position in screen pixels, origin top-left, y down.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Primary pointer (left mouse button or first touch) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Fingers on the screen; a mouse counts 1 while its button is held.</summary>
    public int TouchCount { get; set; }

    /// <summary>Wheel movement this frame; y &gt; 0 scrolls content down (wheel turned away from the user).</summary>
    public Vector2 Scroll { get; set; }

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>The same pointer, touches, wheel and keys as <paramref name="other"/>.</summary>
    public bool SameAs(InputFrame other) =>
        Pointer == other.Pointer && PointerHeld == other.PointerHeld && TouchCount == other.TouchCount &&
        Scroll == other.Scroll && KeysHeld.SetEquals(other.KeysHeld);

    public void CopyFrom(InputFrame other)
    {
        Pointer = other.Pointer;
        PointerHeld = other.PointerHeld;
        TouchCount = other.TouchCount;
        Scroll = other.Scroll;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
    }
}

/// <summary>Fills in the device state for a new frame: the desktop, a script, or nothing.</summary>
public interface IInputSource
{
    void Read(InputFrame frame);
}

/// <summary>No pointer, no keys: headless runs without a script.</summary>
public sealed class NoInput : IInputSource
{
    public void Read(InputFrame frame)
    {
        frame.PointerHeld = false;
        frame.TouchCount = 0;
        frame.Scroll = default;
        frame.KeysHeld.Clear();
    }
}
