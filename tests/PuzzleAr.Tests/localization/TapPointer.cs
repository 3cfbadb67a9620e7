/*
 * Hands each input frame the position and button state the test last set, with one touch while
 * held and neither scroll nor keys.
 */
using System.Numerics;
using Engine.Input;

namespace PuzzleAr.Tests.Localization;

/// <summary>A mouse the test moves and presses.</summary>
internal sealed class TapPointer : IInputSource
{
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    public void Read(InputFrame frame)
    {
        frame.Pointer = Position;
        frame.PointerHeld = Held;
        frame.TouchCount = Held ? 1 : 0;
        frame.Scroll = default;
        frame.KeysHeld.Clear();
    }
}
