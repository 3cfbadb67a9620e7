using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A shape on a node that ray casts can hit while it is enabled and its node is active.</summary>
public abstract class Collider : Component
{
    /// <summary>The distance along <paramref name="ray"/> (world space) to the first point of the shape, if any.</summary>
    public bool Raycast(in Ray ray, out float distance)
    {
        distance = 0;
        var world = Node.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        // In local space the shape is simple; the local hit goes back to world space for the distance,
        // so scaled and rotated nodes measure like any other.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!RaycastLocal(origin, direction, out var t)) return false;
        distance = Vector3.Distance(Vector3.Transform(origin + direction * t, world), ray.Origin);
        return true;
    }

    /// <summary>
    /// The ray parameter t ≥ 0 of the first point of the shape on origin + t · direction, all in the
    /// node's local space (the direction is not of unit length there).
    /// </summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t);
}
