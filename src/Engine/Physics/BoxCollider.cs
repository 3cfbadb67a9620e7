using System.Numerics;

namespace Engine.Physics;

/// <summary>A box in the node's local space: <see cref="Center"/> and <see cref="Size"/> along the local axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    // Slab test; a ray that starts inside the box hits it at once.
    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t)
    {
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        var near = 0f;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            var t0 = (min[axis] - o) / d;
            var t1 = (max[axis] - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
        }
        t = near;
        return near <= far;
    }
}
