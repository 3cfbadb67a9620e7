using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Means, deviations and covariance of two pictures over the same pixels.</summary>
internal readonly record struct Moments(long N, double MeanA, double MeanB, double DeviationA, double DeviationB, double Covariance)
{
    /// <summary>Less deviation than this (grey levels) is a flat patch whose correlation would be rounding noise: 0.</summary>
    public const double FlatDeviation = 1e-3;

    public double Correlation => DeviationA >= FlatDeviation && DeviationB >= FlatDeviation ? Covariance / (DeviationA * DeviationB) : 0;
}

/// <summary>Sums over pixels of two pictures (a drawing and the frame) from which their <see cref="Moments"/> follow.</summary>
internal struct MomentSums
{
    private long n;
    private double a, b, aa, bb, ab;

    public MomentSums(long n, double a, double b, double aa, double bb, double ab) => (this.n, this.a, this.b, this.aa, this.bb, this.ab) = (n, a, b, aa, bb, ab);

    public readonly long Count => n;

    public readonly double Correlation => Moments().Correlation;

    public void Add(MomentSums other)
    {
        n += other.n;
        a += other.a;
        b += other.b;
        aa += other.aa;
        bb += other.bb;
        ab += other.ab;
    }

    public void Add(double x, double y)
    {
        n++;
        a += x;
        b += y;
        aa += x * x;
        bb += y * y;
        ab += x * y;
    }

    /// <summary>Adds the pixels of <paramref name="x"/> and <paramref name="y"/> (floats) where <paramref name="area"/> is set.</summary>
    public void Add(Mat x, Mat y, Mat area)
    {
        var count = Cv2.CountNonZero(area);
        Cv2.MeanStdDev(x, out var meanX, out var deviationX, area);
        Cv2.MeanStdDev(y, out var meanY, out var deviationY, area);
        using var product = new Mat();
        Cv2.Multiply(x, y, product);
        var meanXY = Cv2.Mean(product, area).Val0;
        n += count;
        a += count * meanX.Val0;
        b += count * meanY.Val0;
        aa += count * (deviationX.Val0 * deviationX.Val0 + meanX.Val0 * meanX.Val0);
        bb += count * (deviationY.Val0 * deviationY.Val0 + meanY.Val0 * meanY.Val0);
        ab += count * meanXY;
    }

    public readonly Moments Moments()
    {
        if (n == 0) return default;
        var (meanA, meanB) = (a / n, b / n);
        return new Moments(n, meanA, meanB, Math.Sqrt(Math.Max(0, aa / n - meanA * meanA)), Math.Sqrt(Math.Max(0, bb / n - meanB * meanB)),
            ab / n - meanA * meanB);
    }
}
