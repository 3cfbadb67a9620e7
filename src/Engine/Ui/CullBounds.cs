using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Says that everything below this node draws inside its rectangle grown by <see cref="Margin"/>
/// (its own units) on every side, shadows included. The painter and the ray caster skip the whole
/// subtree while that box lies outside the clip (the masks above it and the screen), so the rows of
/// a long list that are out of view cost nothing to draw or to hit.
/// </summary>
public sealed class CullBounds : Component
{
    public float Margin { get; set; }
}
