using Engine.Core;
using Engine.Drawing;

namespace Engine.Ar;

/// <summary>Something drawn in the 3D world, through the AR camera, while it is active and enabled.</summary>
public abstract class WorldGraphic : Component
{
    /// <summary>Adds the graphic's quads; <paramref name="camera"/> projects its node's points.</summary>
    public abstract void Paint(DrawList list, ArCamera camera);
}
