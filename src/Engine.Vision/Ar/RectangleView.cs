using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// Whether four corners can be a flat rectangle of the picture's shape seen through a camera: the picture's two axes,
/// taken back through the camera (K⁻¹·H), must be about at right angles and about as long as each other. A homography
/// fitted to points on one part of a picture can put its far corners anywhere; such a quad is often convex and
/// plausible on screen, but no camera sees a rectangle that way. The camera's focal length is rarely known well, so
/// any within a span around the assumed one will do.
/// </summary>
internal static class RectangleView
{
    /// <summary>Largest cosine of the angle between the axes (about 2.3° off a right angle).</summary>
    private const double MaxSkew = 0.04;
    /// <summary>Largest ratio of the axes' lengths, beyond one.</summary>
    private const double MaxStretch = 1.05;
    /// <summary>Focal lengths tried, as shares of the assumed one: from half to twice, evenly in steps of about 7 %.</summary>
    private static readonly double[] Focals = Enumerable.Range(-10, 21).Select(i => Math.Pow(2, i / 10.0)).ToArray();

    public static bool Plausible(Vector2[] corners, int pictureWidth, int pictureHeight, CameraIntrinsics camera)
    {
        Vector2[] picture = [new(0, 0), new(pictureWidth, 0), new(pictureWidth, pictureHeight), new(0, pictureHeight)];
        var centred = corners.Select(c => new Vector2((float)(c.X - camera.Cx), (float)(c.Y - camera.Cy))).ToArray();
        var h = Homographies.FromCorners(picture, centred);
        return Focals.Any(share => Rectangular(h, camera.Fx * share, camera.Fy * share));
    }

    private static bool Rectangular(double[,] h, double fx, double fy)
    {
        var (a1, b1, c1) = (h[0, 0] / fx, h[1, 0] / fy, h[2, 0]);
        var (a2, b2, c2) = (h[0, 1] / fx, h[1, 1] / fy, h[2, 1]);
        var n1 = Math.Sqrt(a1 * a1 + b1 * b1 + c1 * c1);
        var n2 = Math.Sqrt(a2 * a2 + b2 * b2 + c2 * c2);
        if (!(n1 > 0 && n2 > 0)) return false;
        var skew = Math.Abs(a1 * a2 + b1 * b2 + c1 * c2) / (n1 * n2);
        return skew <= MaxSkew && Math.Max(n1, n2) / Math.Min(n1, n2) <= MaxStretch;
    }
}
