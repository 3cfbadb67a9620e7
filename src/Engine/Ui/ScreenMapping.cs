using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Maps a node's local UI coordinates (y up) to screen pixels (y down): an origin and the images of
/// the local x and y unit vectors. Rotation and scale of the node and its ancestors are folded in.
/// </summary>
public readonly record struct ScreenMapping(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    /// <summary>From a world (canvas) matrix, the canvas scale factor and the screen height.</summary>
    public static ScreenMapping FromWorld(in Matrix4x4 world, float scaleFactor, float screenHeight) =>
        new(new Vector2(world.M41 * scaleFactor, screenHeight - world.M42 * scaleFactor),
            new Vector2(world.M11 * scaleFactor, -world.M12 * scaleFactor),
            new Vector2(world.M21 * scaleFactor, -world.M22 * scaleFactor));

    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;

    public Vector2 Map(Vector2 local) => Map(local.X, local.Y);

    /// <summary>The local point that lands on <paramref name="screen"/>; false when the mapping is degenerate.</summary>
    public bool TryUnmap(Vector2 screen, out Vector2 local)
    {
        var det = AxisX.X * AxisY.Y - AxisX.Y * AxisY.X;
        if (MathF.Abs(det) < 1e-9f)
        {
            local = default;
            return false;
        }
        var d = screen - Origin;
        local = new Vector2((d.X * AxisY.Y - d.Y * AxisY.X) / det, (AxisX.X * d.Y - AxisX.Y * d.X) / det);
        return true;
    }

    /// <summary>The axis-aligned screen bounds of a local rectangle.</summary>
    public Rect Bounds(Rect local)
    {
        var a = Map(local.XMin, local.YMin);
        var b = Map(local.XMin, local.YMax);
        var c = Map(local.XMax, local.YMax);
        var d = Map(local.XMax, local.YMin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
