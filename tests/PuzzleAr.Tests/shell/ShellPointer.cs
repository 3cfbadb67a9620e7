using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace PuzzleAr.Tests.Shell;

/// <summary>A touch the test holds down, either by hand or on chosen frames.</summary>
public sealed class ShellPointer : IInputSource
{
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    /// <summary>When set, decides for each frame (the first is 1) whether the touch is down.</summary>
    public Func<int, bool>? HeldOnFrame { get; set; }

    public void Read(InputFrame frame)
    {
        var held = HeldOnFrame?.Invoke(Time.FrameCount) ?? Held;
        frame.Pointer = Position;
        frame.PointerHeld = held;
        frame.TouchCount = held ? 1 : 0;
        frame.Scroll = default;
        frame.KeysHeld.Clear();
    }
}
