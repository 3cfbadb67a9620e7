using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Says that everything below this node draws inside its rectangle grown by <see cref="Margin"/>
/// (its own units) on every side, shadows included. The painter and the ray caster skip the whole
/// subtree while that box lies outside the clip (the masks above it and the screen), and its
/// components skip Update and LateUpdate meanwhile, so the rows of a long list that are out of view
/// cost nothing to update, draw or hit. A row that comes into view is brought up to date before it
/// is drawn.
/// </summary>
public sealed class CullBounds : Component
{
    public float Margin { get; set; }

    /// <summary>Where nothing culls the part any more, nothing holds its components back either.</summary>
    protected internal override void OnDisable()
    {
        if (Node.OutOfView) World.SetInView(Node, true);
    }
}
