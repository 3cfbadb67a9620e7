using System.Numerics;
using Engine.Input;

namespace TestSupport;

/// <summary>A mouse and keyboard driven by the test: position, button, fingers, and one frame of wheel and keys.</summary>
public sealed class TestPointer : IInputSource
{
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    /// <summary>Wheel movement for the next frame only.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Keys held for the next frame only.</summary>
    public HashSet<Key> Keys { get; } = new();

    /// <summary>Fingers on the screen; without them, one while the button is held.</summary>
    public int? Touches { get; set; }

    public void Read(InputFrame frame)
    {
        frame.Pointer = Position;
        frame.PointerHeld = Held;
        frame.TouchCount = Touches ?? (Held ? 1 : 0);
        frame.Scroll = Scroll;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(Keys);
        Keys.Clear();
        Scroll = default;
    }
}
