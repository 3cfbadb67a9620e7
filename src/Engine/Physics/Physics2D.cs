using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ray casts against the flat outlines (<see cref="PolygonCollider2D"/>): the ray meets each outline's
/// plane and hits when that point lies inside the outline. This is how the centre of the camera view
/// finds the hot-spot it rests on, however the picture is tilted.
/// </summary>
public static class Physics2D
{
    /// <summary>The nearest outline along the ray; a hit without a collider when there is none.</summary>
    public static RaycastHit Raycast(Ray ray, float maxDistance = float.PositiveInfinity) =>
        RayCasts.Nearest<PolygonCollider2D>(ray, maxDistance);

    public static RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), maxDistance);
}
