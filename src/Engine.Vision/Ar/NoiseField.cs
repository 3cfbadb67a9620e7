using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Smooth random fields made by enlarging random grids of several sizes and summing them.</summary>
internal static class NoiseField
{
    /// <summary>A single-channel float field in [0, 1]; <paramref name="stretchX"/> above 1 draws streaks along x.</summary>
    public static Mat Fractal(Size size, int seed, int octaves = 5, int coarsest = 4, double persistence = 0.55, double stretchX = 1)
    {
        var rng = new RNG((ulong)seed * 7919 + 17);
        var sum = new Mat(size, MatType.CV_32FC1, Scalar.All(0));
        var amplitude = 1.0;
        var total = 0.0;
        for (var o = 0; o < octaves; o++)
        {
            var cells = coarsest << o;
            var gridW = Math.Max(2, (int)(cells / stretchX));
            var gridH = Math.Max(2, cells * size.Height / Math.Max(1, size.Width));
            using var grid = new Mat(gridH, gridW, MatType.CV_32FC1);
            rng.Fill(grid, DistributionType.Uniform, Scalar.All(0), Scalar.All(1));
            using var layer = new Mat();
            Cv2.Resize(grid, layer, size, 0, 0, InterpolationFlags.Cubic);
            Cv2.AddWeighted(sum, 1, layer, amplitude, 0, sum);
            total += amplitude;
            amplitude *= persistence;
        }
        Cv2.Normalize(sum, sum, 0, 1, NormTypes.MinMax);
        return sum;
    }

    /// <summary>Maps a [0, 1] field onto a colour ramp from <paramref name="low"/> to <paramref name="high"/> (BGR, 8 bits).</summary>
    public static Mat Colorize(Mat field, Scalar low, Scalar high)
    {
        using var inverse = new Mat();
        Cv2.Subtract(Scalar.All(1), field, inverse);
        var channels = new Mat[3];
        for (var c = 0; c < 3; c++)
        {
            channels[c] = new Mat();
            Cv2.AddWeighted(field, high[c], inverse, low[c], 0, channels[c]);
        }
        using var merged = new Mat();
        Cv2.Merge(channels, merged);
        foreach (var channel in channels) channel.Dispose();
        var result = new Mat();
        merged.ConvertTo(result, MatType.CV_8UC3);
        return result;
    }
}
