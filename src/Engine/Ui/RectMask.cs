using Engine.Core;

namespace Engine.Ui;

/// <summary>Clips the node's descendants to its rectangle (its screen bounds when rotated), for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
