using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// What the tracker keeps of a marker picture: a grey pyramid for alignment, ORB features for search
/// and well-spread corners for frame-to-frame flow. Positions are in picture pixels.
/// </summary>
internal sealed class MarkerModel : IDisposable
{
    /// <summary>The picture is worked on at most this large (longer side); bigger ones are shrunk once.</summary>
    public const int BaseSide = 1024;
    public const int MinFeatures = 40;

    /// <summary>Lower than in frames: the picture is clean, and soft pictures need every feature they have.</summary>
    public const int FastThreshold = 7;
    private const int Features = 1000;
    private const int ViewFeatures = 400;
    private const double TiltedViewDegrees = 58;
    private const int TrackPointCount = 144;

    private MarkerModel(int width, int height, double baseScale, ImagePyramid levels, Point2f[] keyPoints, Mat descriptors, Point2f[] trackPoints)
    {
        using var white = new Mat(levels[0].Size(), MatType.CV_8UC1, Scalar.All(255));
        Coverage = new ImagePyramid(white);
        Width = width;
        Height = height;
        BaseScale = baseScale;
        Levels = levels;
        KeyPoints = keyPoints;
        Descriptors = descriptors;
        TrackPoints = trackPoints;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels of <see cref="Levels"/>[0] per picture pixel.</summary>
    public double BaseScale { get; }

    public ImagePyramid Levels { get; }

    /// <summary>White pictures of the levels' sizes: where a drawing of the picture has picture pixels.</summary>
    public ImagePyramid Coverage { get; }

    public Point2f[] KeyPoints { get; }

    public Mat Descriptors { get; }

    public Point2f[] TrackPoints { get; }

    /// <summary>Builds the model of a BGR or grey picture; null with a reason when it cannot be tracked.</summary>
    public static MarkerModel? Build(Mat picture, out string problem)
    {
        problem = "";
        using var grey = new Mat();
        if (picture.Channels() == 1) picture.CopyTo(grey);
        else Cv2.CvtColor(picture, grey, picture.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        var width = grey.Width;
        var height = grey.Height;
        if (Math.Min(width, height) < 32)
        {
            problem = $"picture of {width}×{height} pixels is too small";
            return null;
        }
        var baseScale = Math.Min(1, (double)BaseSide / Math.Max(width, height));
        using var baseImage = new Mat();
        if (baseScale < 1) Cv2.Resize(grey, baseImage, new Size(Math.Round(width * baseScale), Math.Round(height * baseScale)), 0, 0, InterpolationFlags.Area);
        else grey.CopyTo(baseImage);

        var (keyPoints, descriptors) = Detect(baseImage, baseScale);
        if (keyPoints.Length < MinFeatures)
        {
            descriptors.Dispose();
            problem = $"only {keyPoints.Length} features found (needs {MinFeatures})";
            return null;
        }
        var trackPoints = SpreadCorners(baseImage, TrackPointCount).Select(p => new Point2f((float)(p.X / baseScale), (float)(p.Y / baseScale))).ToArray();
        return new MarkerModel(width, height, baseScale, new ImagePyramid(baseImage), keyPoints, descriptors, trackPoints);
    }

    /// <summary>
    /// ORB features of the picture at its base size, plus of simulated views: squeezed as if seen at a
    /// steep tilt (sideways and lengthways) and at half size, so steep and distant views still match.
    /// ORB's own pyramid covers the scales in between. Positions are mapped back to picture pixels.
    /// </summary>
    private static (Point2f[] Points, Mat Descriptors) Detect(Mat baseImage, double baseScale)
    {
        var squeeze = Math.Cos(TiltedViewDegrees * Math.PI / 180);
        (double Sx, double Sy, int Features)[] views = [(1, 1, Features), (squeeze, 1, ViewFeatures), (1, squeeze, ViewFeatures), (0.5, 0.5, ViewFeatures)];
        var points = new List<Point2f>();
        var descriptors = new List<Mat>();
        foreach (var (sx, sy, count) in views)
        {
            using var view = new Mat();
            Cv2.Resize(baseImage, view, new Size(0, 0), sx, sy, InterpolationFlags.Area);
            using var orb = FeatureSearch.CreateOrb(count, FastThreshold);
            var found = new Mat();
            orb.DetectAndCompute(view, null, out var keyPoints, found);
            if (keyPoints.Length == 0)
            {
                found.Dispose();
                continue;
            }
            // Area resizing maps pixel centres as view = s·(base + ½) − ½.
            points.AddRange(keyPoints.Select(k => new Point2f(
                (float)(((k.Pt.X + 0.5) / sx - 0.5) / baseScale),
                (float)(((k.Pt.Y + 0.5) / sy - 0.5) / baseScale))));
            descriptors.Add(found);
        }
        var all = new Mat();
        if (descriptors.Count > 0) Cv2.VConcat(descriptors.ToArray(), all);
        foreach (var d in descriptors) d.Dispose();
        return (points.ToArray(), all);
    }

    /// <summary>
    /// Corners spread over the whole picture: the clear corners, plus the best few of every grid cell
    /// that has none, so flow and the homography fitted to it are held everywhere, not only where the
    /// picture is busiest.
    /// </summary>
    internal static Point2f[] SpreadCorners(Mat grey, int count)
    {
        const int columns = 8, rows = 6;
        var perCell = Math.Max(1, count / (columns * rows));
        var width = grey.Width;
        var height = grey.Height;
        var spacing = Math.Max(4, Math.Min(width / columns, height / rows) / 3);
        using var strength = new Mat();
        Cv2.CornerMinEigenVal(grey, strength, 5, 3);
        using var peaks = new Mat();
        Cv2.Dilate(strength, peaks, Cv2.GetStructuringElement(MorphShapes.Rect, new Size(spacing, spacing)));
        Cv2.MinMaxLoc(strength, out _, out double strongest);
        var floor = strongest * 0.002;
        var border = 6;
        var candidates = new List<(int Cell, float Strength, Point2f At)>();
        strength.GetArray(out float[] s);
        peaks.GetArray(out float[] p);
        for (var y = border; y < height - border; y++)
        for (var x = border; x < width - border; x++)
        {
            var v = s[y * width + x];
            if (v <= floor || v < p[y * width + x]) continue;
            var cell = Math.Min(rows - 1, y * rows / height) * columns + Math.Min(columns - 1, x * columns / width);
            candidates.Add((cell, v, new Point2f(x, y)));
        }
        // Clear corners first; cells without any get their best weaker ones, so no region is left unheld.
        var strong = Cv2.GoodFeaturesToTrack(grey, count, 0.01, spacing, null!, 5, false, 0.04);
        var covered = strong.Select(c => Math.Min(rows - 1, (int)c.Y * rows / height) * columns + Math.Min(columns - 1, (int)c.X * columns / width)).ToHashSet();
        return strong.Concat(candidates.Where(c => !covered.Contains(c.Cell)).GroupBy(c => c.Cell)
                .SelectMany(g => g.OrderByDescending(c => c.Strength).Take(perCell))
                .Select(c => c.At))
            .ToArray();
    }

    public void Dispose()
    {
        Levels.Dispose();
        Coverage.Dispose();
        Descriptors.Dispose();
    }
}
