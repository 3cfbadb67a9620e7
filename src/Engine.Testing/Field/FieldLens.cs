namespace Engine.Testing.Field;

/// <summary>
/// The field camera's lens distortion, on normalised coordinates of the ideal view (x, y), r² = x² + y²: seen x =
/// x·(1 + k1 r² + k2 r⁴) + 2 p1 x y + p2 (r² + 2 x²), seen y = y·(1 + k1 r² + k2 r⁴) + p1 (r² + 2 y²) + 2 p2 x y, the
/// form camera calibrations report. Negative <see cref="K1"/> is barrel distortion.
/// </summary>
public readonly record struct FieldLens(double K1, double K2 = 0, double P1 = 0, double P2 = 0)
{
    public static FieldLens None => default;

    public (double X, double Y) Seen(double x, double y)
    {
        var r2 = x * x + y * y;
        var radial = 1 + K1 * r2 + K2 * r2 * r2;
        return (x * radial + 2 * P1 * x * y + P2 * (r2 + 2 * x * x), y * radial + P1 * (r2 + 2 * y * y) + 2 * P2 * x * y);
    }

    /// <summary>The ideal point seen at (x, y): Newton steps on <see cref="Seen"/>, from (x, y).</summary>
    public (double X, double Y) Ideal(double x, double y)
    {
        var (ix, iy) = (x, y);
        for (var i = 0; i < 10; i++)
        {
            var (sx, sy) = Seen(ix, iy);
            var (ex, ey) = (sx - x, sy - y);
            if (ex * ex + ey * ey < 1e-24) break;
            var r2 = ix * ix + iy * iy;
            var radial = 1 + K1 * r2 + K2 * r2 * r2;
            var slope = 2 * K1 + 4 * K2 * r2;
            var xx = radial + slope * ix * ix + 2 * P1 * iy + 6 * P2 * ix;
            // Both cross derivatives are the same.
            var cross = slope * ix * iy + 2 * P1 * ix + 2 * P2 * iy;
            var yy = radial + slope * iy * iy + 6 * P1 * iy + 2 * P2 * ix;
            var det = xx * yy - cross * cross;
            ix -= (yy * ex - cross * ey) / det;
            iy -= (xx * ey - cross * ex) / det;
        }
        return (ix, iy);
    }
}
