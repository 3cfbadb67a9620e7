using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>The 3D pose of a flat picture from its four corners and the camera intrinsics (planar PnP).</summary>
internal static class PoseSolver
{
    public static MarkerPose? Solve(Vector2[] corners, int pictureWidth, int pictureHeight, CameraIntrinsics intrinsics)
    {
        var half = 0.5f * pictureHeight / pictureWidth;
        Point3f[] model = [new(-0.5f, half, 0), new(0.5f, half, 0), new(0.5f, -half, 0), new(-0.5f, -half, 0)];
        var image = corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
        using var objectPoints = InputArray.Create(model);
        using var imagePoints = InputArray.Create(image);
        using var camera = intrinsics.ToMat();
        using var distortion = new Mat();
        using var rvec = new Mat();
        using var tvec = new Mat();
        Cv2.SolvePnP(objectPoints, imagePoints, camera, distortion, rvec, tvec, false, SolvePnPMethod.IPPE);
        if (rvec.Empty() || tvec.Empty()) return null;
        using var rotation = new Mat();
        Cv2.Rodrigues(rvec, rotation);
        var r = Homographies.FromMat(rotation);
        using var t64 = new Mat();
        tvec.ConvertTo(t64, MatType.CV_64FC1);
        var t = new[] { t64.At<double>(0), t64.At<double>(1), t64.At<double>(2) };
        if (t[2] <= 0) return null;
        // Row-vector convention: p_camera = p_marker × M, so M holds Rᵀ with the translation in its last row.
        var m = new Matrix4x4(
            (float)r[0, 0], (float)r[1, 0], (float)r[2, 0], 0,
            (float)r[0, 1], (float)r[1, 1], (float)r[2, 1], 0,
            (float)r[0, 2], (float)r[1, 2], (float)r[2, 2], 0,
            (float)t[0], (float)t[1], (float)t[2], 1);
        return new MarkerPose(m);
    }
}
