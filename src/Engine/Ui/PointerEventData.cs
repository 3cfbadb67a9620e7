using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>The primary pointer as the event system saw it this frame. Screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The node that took the press (its down or click handler), or null.</summary>
    public Node? PressedObject { get; internal set; }

    /// <summary>The node of the graphic under the pointer, or null.</summary>
    public Node? Hovered { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>A drag starts only after the pointer moved this far; a handler may turn it off on a potential drag.</summary>
    public bool UseDragThreshold { get; set; } = true;
}
