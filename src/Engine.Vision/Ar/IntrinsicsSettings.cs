namespace Engine.Ar;

/// <summary>
/// How a camera's intrinsics are configured: explicit focal lengths and principal point (all four, or
/// none), else a horizontal field of view.
/// </summary>
public sealed record IntrinsicsSettings(double? Fx = null, double? Fy = null, double? Cx = null, double? Cy = null,
    double FieldOfView = CameraIntrinsics.DefaultFieldOfView)
{
    public static IntrinsicsSettings Default { get; } = new();

    public CameraIntrinsics Resolve(int width, int height)
    {
        if (Fx is { } fx && Fy is { } fy && Cx is { } cx && Cy is { } cy)
            return new CameraIntrinsics(fx, fy, cx, cy, width, height);
        if (Fx != null || Fy != null || Cx != null || Cy != null)
            Core.Log.Error("Camera intrinsics need all of fx, fy, cx and cy; using the field of view instead.");
        return CameraIntrinsics.FromFieldOfView(width, height, FieldOfView);
    }
}
