using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// A tracked picture's place in front of the camera. Marker space: the picture in the XY plane,
/// centred, x right, y up, one unit wide. Camera space: x right, y down, z forward (the view direction).
/// <see cref="MarkerToCamera"/> maps marker points to camera points in the row-vector convention
/// (p_camera = p_marker × M) used by the engine's node matrices.
/// </summary>
public readonly record struct MarkerPose(Matrix4x4 MarkerToCamera)
{
    public Vector3 Position => MarkerToCamera.Translation;

    /// <summary>Distance from the camera to the picture centre, in picture widths.</summary>
    public float Distance => Position.Length();

    /// <summary>Angle in degrees between the picture's normal and the view direction to its centre.</summary>
    public float TiltDegrees
    {
        get
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, MarkerToCamera));
            var toCenter = Vector3.Normalize(Position);
            return MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(normal, toCenter)), 0, 1)) * 180 / MathF.PI;
        }
    }
}
