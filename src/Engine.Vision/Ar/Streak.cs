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

    /// <summary>Pixels either way that a blurred pixel depends on.</summary>
    public int Reach => (int)Math.Ceiling(Length / 2 + 1);

    /// <summary>Blurs <paramref name="image"/> (any depth) in place by the streak.</summary>
    public void Apply(Mat image)
    {
        if (!Blurs) return;
        using var kernel = Kernel();
        Cv2.Filter2D(image, image, -1, kernel, borderType: BorderTypes.Replicate);
    }

    /// <summary>
    /// The path of a point moving evenly over the streak's length through the centre of an odd square, each step of it
    /// shared bilinearly among its four pixels; it sums to one.
    /// </summary>
    private Mat Kernel()
    {
        var side = 2 * Reach + 1;
        var weights = new float[side * side];
        var a = Degrees * Math.PI / 180;
        var c = (side - 1) / 2.0;
        var steps = (int)Math.Ceiling(Length * 4);
        for (var i = 0; i < steps; i++)
        {
            var t = ((i + 0.5) / steps - 0.5) * Length;
            var (x, y) = (c + t * Math.Cos(a), c + t * Math.Sin(a));
            var (x0, y0) = ((int)Math.Floor(x), (int)Math.Floor(y));
            var (fx, fy) = ((float)(x - x0), (float)(y - y0));
            weights[y0 * side + x0] += (1 - fx) * (1 - fy) / steps;
            weights[y0 * side + x0 + 1] += fx * (1 - fy) / steps;
            weights[(y0 + 1) * side + x0] += (1 - fx) * fy / steps;
            weights[(y0 + 1) * side + x0 + 1] += fx * fy / steps;
        }
        var kernel = new Mat(side, side, MatType.CV_32FC1);
        kernel.SetArray(weights);
        return kernel;
    }
}
