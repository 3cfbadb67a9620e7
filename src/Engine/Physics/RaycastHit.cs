using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the collider, the world point, and the distance along the ray. No collider: no hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, float Distance)
{
    public bool Hit => Collider != null;
}
