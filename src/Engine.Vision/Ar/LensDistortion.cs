using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A lens's distortion in the usual radial-tangential form, on normalised image coordinates (x, y) of the ideal
/// pinhole view: r² = x² + y², seen x = x·(1 + k1 r² + k2 r⁴) + 2 p1 x y + p2 (r² + 2 x²), seen y likewise with
/// p1 and p2 swapped. Negative <see cref="K1"/> is barrel distortion (straight edges bow outward).
/// </summary>
public readonly record struct LensDistortion(double K1, double K2 = 0, double P1 = 0, double P2 = 0)
{
    private const int UndistortRounds = 20;

    public static LensDistortion None => default;

    public bool IsNone => K1 == 0 && K2 == 0 && P1 == 0 && P2 == 0;

    /// <summary>Where the ideal normalised point (x, y) is seen through the lens.</summary>
    public (double X, double Y) Distort(double x, double y)
    {
        var r2 = x * x + y * y;
        var radial = 1 + r2 * (K1 + r2 * K2);
        return (x * radial + 2 * P1 * x * y + P2 * (r2 + 2 * x * x), y * radial + P1 * (r2 + 2 * y * y) + 2 * P2 * x * y);
    }

    /// <summary>The ideal normalised point that the lens shows at (x, y): <see cref="Distort"/> undone by fixed-point rounds.</summary>
    public (double X, double Y) Undistort(double x, double y)
    {
        var (ux, uy) = (x, y);
        for (var i = 0; i < UndistortRounds; i++)
        {
            var r2 = ux * ux + uy * uy;
            var radial = 1 + r2 * (K1 + r2 * K2);
            var (tx, ty) = (2 * P1 * ux * uy + P2 * (r2 + 2 * ux * ux), P1 * (r2 + 2 * uy * uy) + 2 * P2 * ux * uy);
            (ux, uy) = ((x - tx) / radial, (y - ty) / radial);
        }
        return (ux, uy);
    }

    /// <summary>OpenCV's distortion vector (k1, k2, p1, p2).</summary>
    internal Mat ToMat() => Mat.FromArray(new[] { K1, K2, P1, P2 });
}
