using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Pinhole camera model of a frame: focal lengths and principal point in pixels, no distortion.</summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    public const double DefaultFieldOfView = 60;

    /// <summary>Square pixels, centred principal point, <paramref name="horizontalFovDegrees"/> across the width.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalFovDegrees = DefaultFieldOfView)
    {
        if (horizontalFovDegrees is <= 0 or >= 180)
            throw new ArgumentOutOfRangeException(nameof(horizontalFovDegrees), $"Field of view {horizontalFovDegrees}°.");
        var f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360);
        return new CameraIntrinsics(f, f, (width - 1) / 2.0, (height - 1) / 2.0, width, height);
    }

    /// <summary>The same camera for frames scaled to another size.</summary>
    public CameraIntrinsics ScaledTo(int width, int height)
    {
        var sx = (double)width / Width;
        var sy = (double)height / Height;
        return new CameraIntrinsics(Fx * sx, Fy * sy, (Cx + 0.5) * sx - 0.5, (Cy + 0.5) * sy - 0.5, width, height);
    }

    public double[,] ToMatrix() => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };

    internal Mat ToMat() => Mat.FromArray(ToMatrix());
}
