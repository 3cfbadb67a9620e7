using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Camera model of a frame: focal lengths and principal point in pixels (pinhole), and the lens's
/// <see cref="Distortion"/>. "Ideal" pixels are where the pinhole camera would show a point, "seen" pixels
/// where the lens shows it.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    public const double DefaultFieldOfView = 60;

    public LensDistortion Distortion { get; init; }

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
        // Distortion acts on normalised coordinates, which scaling leaves alone.
        return new CameraIntrinsics(Fx * sx, Fy * sy, (Cx + 0.5) * sx - 0.5, (Cy + 0.5) * sy - 0.5, width, height) { Distortion = Distortion };
    }

    /// <summary>Where the lens shows the point that the pinhole camera shows at <paramref name="ideal"/>.</summary>
    public Vector2 Distort(Vector2 ideal)
    {
        if (Distortion.IsNone) return ideal;
        var (x, y) = Distortion.Distort((ideal.X - Cx) / Fx, (ideal.Y - Cy) / Fy);
        return new Vector2((float)(x * Fx + Cx), (float)(y * Fy + Cy));
    }

    /// <summary>Where the pinhole camera would show the point that the lens shows at <paramref name="seen"/>.</summary>
    public Vector2 Undistort(Vector2 seen)
    {
        if (Distortion.IsNone) return seen;
        var (x, y) = Distortion.Undistort((seen.X - Cx) / Fx, (seen.Y - Cy) / Fy);
        return new Vector2((float)(x * Fx + Cx), (float)(y * Fy + Cy));
    }

    public double[,] ToMatrix() => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };

    internal Mat ToMat() => Mat.FromArray(ToMatrix());
}
