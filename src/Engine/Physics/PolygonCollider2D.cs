using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A closed outline in the node's local XY plane (the node's scale scales it): a hot-spot drawn on a
/// marker picture. Rays hit the inside of the outline, concave or not, from either side of the plane.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    private Vector2[] points = [];

    /// <summary>The outline's corners in order; the last one joins the first.</summary>
    public Vector2[] Points
    {
        get => points;
        set => points = value ?? [];
    }

    /// <summary>Inside by the even-odd rule, so concave outlines work; points on an edge may fall either way.</summary>
    public bool Contains(Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t)
    {
        t = 0;
        if (points.Length < 3 || MathF.Abs(direction.Z) < 1e-9f) return false;
        t = -origin.Z / direction.Z;
        if (t < 0) return false;
        var hit = origin + direction * t;
        return Contains(new Vector2(hit.X, hit.Y));
    }
}
