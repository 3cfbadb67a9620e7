using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Projects pictures lying on the desk plane (z = 0) into the virtual camera.</summary>
internal static class PlaneProjection
{
    /// <summary>World-to-camera rotation (rows) and translation for <paramref name="pose"/>; camera x right, y down, z forward.</summary>
    public static (double[,] R, double[] T) Extrinsics(VirtualCameraPose pose)
    {
        var a = pose.Azimuth * Math.PI / 180;
        var t = pose.Tilt * Math.PI / 180;
        var r = pose.Roll * Math.PI / 180;
        double[,] turnDesk = { { Math.Cos(a), Math.Sin(a), 0 }, { -Math.Sin(a), Math.Cos(a), 0 }, { 0, 0, 1 } };
        double[,] lookDown = { { 1, 0, 0 }, { 0, -1, 0 }, { 0, 0, -1 } };
        double[,] tilt = { { 1, 0, 0 }, { 0, Math.Cos(t), -Math.Sin(t) }, { 0, Math.Sin(t), Math.Cos(t) } };
        double[,] roll = { { Math.Cos(r), -Math.Sin(r), 0 }, { Math.Sin(r), Math.Cos(r), 0 }, { 0, 0, 1 } };
        var rotation = Homographies.Multiply(roll, Homographies.Multiply(tilt, Homographies.Multiply(lookDown, turnDesk)));
        var center = new double[3];
        for (var i = 0; i < 3; i++) center[i] = (i == 0 ? pose.TargetX : i == 1 ? pose.TargetY : 0) - pose.Distance * rotation[2, i];
        var translation = new double[3];
        for (var i = 0; i < 3; i++)
            translation[i] = -(rotation[i, 0] * center[0] + rotation[i, 1] * center[1] + rotation[i, 2] * center[2]);
        return (rotation, translation);
    }

    /// <summary>Homography from the pixels of a <paramref name="width"/>×<paramref name="height"/> picture placed on the desk to frame pixels.</summary>
    public static double[,] PictureToFrame(CameraIntrinsics k, VirtualCameraPose pose, int width, int height,
        double centerX, double centerY, double worldWidth, double turnDegrees)
    {
        var (r, t) = Extrinsics(pose);
        var s = worldWidth / width;
        var c = Math.Cos(turnDegrees * Math.PI / 180);
        var n = Math.Sin(turnDegrees * Math.PI / 180);
        double[,] place =
        {
            { s * c, s * n, centerX - s * c * width / 2 - s * n * height / 2 },
            { s * n, -s * c, centerY - s * n * width / 2 + s * c * height / 2 },
            { 0, 0, 1 },
        };
        double[,] planeToCamera = { { r[0, 0], r[0, 1], t[0] }, { r[1, 0], r[1, 1], t[1] }, { r[2, 0], r[2, 1], t[2] } };
        return Homographies.Multiply(k.ToMatrix(), Homographies.Multiply(planeToCamera, place));
    }

    /// <summary>Share of the quad's area inside a frame of the given size.</summary>
    public static double VisibleShare(Vector2[] quad, int width, int height)
    {
        var polygon = quad.Select(p => new Point2f(p.X, p.Y)).ToArray();
        var area = Math.Abs(Cv2.ContourArea(polygon));
        if (area < 1e-6) return 0;
        Point2f[] frame = [new(0, 0), new(width, 0), new(width, height), new(0, height)];
        var inside = Cv2.IntersectConvexConvex(polygon, frame, out _);
        return Math.Clamp(inside / area, 0, 1);
    }
}
