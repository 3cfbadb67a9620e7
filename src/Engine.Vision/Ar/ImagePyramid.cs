using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A picture and its halvings down to a small size; level n is 2^n times smaller. Each level may be kept inside a rim of
/// its edge pixels repeated outward (see <see cref="Warp"/>).
/// </summary>
internal sealed class ImagePyramid : IDisposable
{
    /// <summary>The levels with their rims, and the levels themselves (views inside them).</summary>
    private readonly List<Mat> padded = new();
    private readonly List<Mat> levels = new();
    private readonly List<int> widths = new();
    private readonly List<int> rims = new();

    /// <param name="rimShare">The rim around each level, as a share of its width (0: none).</param>
    public ImagePyramid(Mat image, int smallestSide = 32, double rimShare = 0)
    {
        var level = image.Clone();
        while (true)
        {
            var side = Math.Min(level.Width, level.Height);
            var next = side / 2 >= smallestSide ? new Mat() : null;
            if (next != null) Cv2.PyrDown(level, next);
            Add(level, rimShare);
            if (next == null) break;
            level = next;
        }
    }

    /// <summary>Keeps <paramref name="level"/>, framed by its rim (the level itself when there is none).</summary>
    private void Add(Mat level, double rimShare)
    {
        var rim = (int)Math.Ceiling(level.Width * rimShare);
        var framed = level;
        if (rim > 0)
        {
            framed = new Mat();
            Cv2.CopyMakeBorder(level, framed, rim, rim, rim, rim, BorderTypes.Replicate);
            level.Dispose();
        }
        padded.Add(framed);
        levels.Add(rim > 0 ? new Mat(framed, new Rect(rim, rim, framed.Width - 2 * rim, framed.Height - 2 * rim)) : framed);
        widths.Add(levels[^1].Width);
        rims.Add(rim);
    }

    public int Count => levels.Count;

    public Mat this[int level] => levels[level];

    public int WidthAt(int level) => widths[level];

    /// <summary>The level whose pixels best match a drawing at <paramref name="scale"/> times the full size.</summary>
    public int LevelFor(double scale) =>
        scale >= 1 || scale <= 0 ? 0 : Math.Clamp((int)Math.Floor(Math.Log2(1 / scale)), 0, levels.Count - 1);

    /// <summary>
    /// Draws <paramref name="level"/> into <paramref name="drawing"/> (<paramref name="size"/>) where <paramref name="toDrawing"/>
    /// maps it, bilinearly, its edge pixels repeated outward: what a perspective warp of the level with a replicated border
    /// gives. Drawn from inside the rim, where the warp's pixels need no border, it costs less: the mapping is inverted as the
    /// warp inverts it and shifted by the rim, which moves the sampled places by whole pixels and so leaves the weights as they were.
    /// </summary>
    public void Warp(int level, double[,] toDrawing, Mat drawing, Size size)
    {
        using var forward = Homographies.ToMat(toDrawing, MatType.CV_64FC1);
        using var back = new Mat();
        Cv2.Invert(forward, back, DecompTypes.LU);
        var inverse = Homographies.FromMat(back);
        var rim = rims[level];
        for (var c = 0; c < 3; c++)
        {
            inverse[0, c] += rim * inverse[2, c];
            inverse[1, c] += rim * inverse[2, c];
        }
        using var h = Homographies.ToMat(inverse, MatType.CV_64FC1);
        Cv2.WarpPerspective(padded[level], drawing, h, size, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
    }

    public void Dispose()
    {
        foreach (var level in levels.Concat(padded).Distinct()) level.Dispose();
        levels.Clear();
        padded.Clear();
    }
}
