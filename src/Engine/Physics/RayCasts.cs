/*
 * Tests the colliders the world returns for one type against a ray, one by one, and keeps the
 * closest.
 */
using Engine.Core;

namespace Engine.Physics;

/// <summary>The nearest hit among the live colliders of one kind.</summary>
internal static class RayCasts
{
    public static RaycastHit Nearest<T>(in Ray ray, float maxDistance) where T : Collider
    {
        RaycastHit best = default;
        foreach (var collider in World.FindObjectsOfType<T>())
        {
            if (!collider.IsActiveAndEnabled || !collider.Raycast(ray, out var distance) || distance > maxDistance) continue;
            // Strictly less, so the first of equally distant colliders wins; with no hit, the
            // default result keeps a null collider.
            if (best.Collider == null || distance < best.Distance) best = new RaycastHit(collider, ray.GetPoint(distance), distance);
        }
        return best;
    }
}
