using System.Numerics;

namespace Engine.Physics;

/// <summary>Ray casts against the 3D colliders (boxes).</summary>
public static class Physics
{
    /// <summary>The nearest 3D collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = RayCasts.Nearest<BoxCollider>(ray, maxDistance);
        return hit.Hit;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);
}
