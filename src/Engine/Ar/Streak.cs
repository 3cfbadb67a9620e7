using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Motion blur along a straight line: the frame is the sharp view averaged over <see cref="Length"/> pixels in
/// direction <see cref="Degrees"/> (0 along x, 90 along y; a streak has no sign, so 0 ≤ degrees &lt; 180).
/// </summary>
internal readonly record struct Streak(double Degrees, double Length)
{
    /// <summary>Shorter streaks than this blur too little to matter.</summary>
    private const double Noticeable = 1.5;

    public bool Blurs => Length >= Noticeable;

    public Streak ScaledBy(double scale) => this with { Length = Length * scale };

    /// <summary>Blurs <paramref name="image"/> (any depth) in place by the streak.</summary>
    public void Apply(Mat image)
    {
        if (!Blurs) return;
        using var kernel = Kernel();
        Cv2.Filter2D(image, image, -1, kernel, borderType: BorderTypes.Replicate);
    }

    /// <summary>A line of the streak's length through the centre of an odd square, drawn smooth and summing to one.</summary>
    private Mat Kernel()
    {
        const int shift = 4;
        const int subpixels = 1 << shift;
        var side = 2 * (int)Math.Ceiling(Length / 2) + 1;
        using var line = new Mat(side, side, MatType.CV_8UC1, Scalar.All(0));
        var a = Degrees * Math.PI / 180;
        var (dx, dy) = (Math.Cos(a) * (Length - 1) / 2, Math.Sin(a) * (Length - 1) / 2);
        var c = (side - 1) / 2.0;
        Point At(double x, double y) => new((int)Math.Round(x * subpixels), (int)Math.Round(y * subpixels));
        Cv2.Line(line, At(c - dx, c - dy), At(c + dx, c + dy), Scalar.All(255), 1, LineTypes.AntiAlias, shift);
        var kernel = new Mat();
        line.ConvertTo(kernel, MatType.CV_32FC1, 1 / Math.Max(1, Cv2.Sum(line).Val0));
        return kernel;
    }
}
