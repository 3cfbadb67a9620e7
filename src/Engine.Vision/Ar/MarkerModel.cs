using System.Numerics;
using System.Runtime.InteropServices;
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
    private const double TiltedViewDegrees = 60;
    /// <summary>Directions the tilted views are squeezed along, spread over half a turn (a squeeze has no sign).</summary>
    private const int TiltDirections = 4;
    /// <summary>
    /// Tilted views at half size, squeezed along more directions: a steep view seen from the usual distance shows the
    /// picture small, where ORB's pyramid over the full-size tilted views holds few features, and the squeeze direction
    /// matters more the smaller the picture is. Without them a photo at 60° was missed from half the directions.
    /// </summary>
    private const int FarTiltDirections = 8;
    private const double FarTiltSize = 0.5;
    private const int FarTiltFeatures = 300;
    /// <summary>
    /// Directions of the motion-blurred views, over half a turn, and their streak as a share of the picture's longer
    /// side: a swing of the camera smears a frame's corners, and the sharp picture's descriptors stop matching.
    /// </summary>
    private const int BlurDirections = 4;
    private const double BlurShare = 0.03;
    /// <summary>Features closer than this share of the picture's longer side are one spot seen in two views.</summary>
    public const double SameSpot = 0.012;
    /// <summary>A view's feature this few bits from one kept at the same spot repeats it.</summary>
    private const int RepeatBits = 16;
    /// <summary>Pixels of the picture's edge in a turned view where no feature is taken.</summary>
    private const int EdgeRim = 10;
    private const int TrackPointCount = 144;
    /// <summary>
    /// The close-up grid is this many times finer each way, with as many points per cell: a close-up shows a quarter
    /// or less of the picture, and the part in view must still hold enough points to pin the mapping.
    /// </summary>
    private const int CloseFineness = 2;
    /// <summary>The grid over which track points are spread.</summary>
    private const int Columns = 8, Rows = 6;
    /// <summary>Edges weaker than this share of the picture's strongest are too faint to follow.</summary>
    private const double EdgeFloor = 0.2;
    /// <summary>
    /// The rim kept around each level of the picture, as a share of its width: an aligned drawing covers the picture's
    /// bounding box and a margin, whose pixels off the picture the warp then draws without its slow border path.
    /// </summary>
    private const double DrawingRim = 0.125;

    private MarkerModel(int width, int height, double baseScale, ImagePyramid levels, Point2f[] keyPoints, KeyShape[] keyShapes, Mat descriptors,
        Point2f[] trackPoints, Point2f[] closeTrackPoints, (Point2f At, Vector2 Normal)[] edgePoints, SelfSimilarity repeats)
    {
        Repeats = repeats;
        KeyShapes = keyShapes;
        using var white = new Mat(levels[0].Size(), MatType.CV_8UC1, Scalar.All(255));
        Coverage = new ImagePyramid(white);
        Width = width;
        Height = height;
        BaseScale = baseScale;
        Levels = levels;
        KeyPoints = keyPoints;
        Descriptors = descriptors;
        DescriptorWords = DescriptorIndex.ToWords(descriptors);
        TrackPoints = trackPoints;
        CloseTrackPoints = closeTrackPoints;
        EdgePoints = edgePoints;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels of <see cref="Levels"/>[0] per picture pixel.</summary>
    public double BaseScale { get; }

    public ImagePyramid Levels { get; }

    /// <summary>White pictures of the levels' sizes: where a drawing of the picture has picture pixels.</summary>
    public ImagePyramid Coverage { get; }

    public Point2f[] KeyPoints { get; }

    /// <summary>Each key point's orientation and size in the simulated view it was found in, and how that view maps back to the picture.</summary>
    public KeyShape[] KeyShapes { get; }

    public Mat Descriptors { get; }

    /// <summary><see cref="Descriptors"/> as four 64-bit words a row.</summary>
    public ulong[] DescriptorWords { get; }

    public Point2f[] TrackPoints { get; }

    /// <summary>Corners spread over a finer grid than <see cref="TrackPoints"/>, for close-ups.</summary>
    public Point2f[] CloseTrackPoints { get; }

    /// <summary>
    /// Points on clear edges, with the edge's normal, where the picture has no corners: flow there is sure only
    /// across the edge, but that still holds the mapping over parts of a plain picture that corners leave unheld.
    /// </summary>
    public (Point2f At, Vector2 Normal)[] EdgePoints { get; }

    /// <summary>Where the picture matches itself (picture pixels): a place found there may be a repeat of the right one.</summary>
    public SelfSimilarity Repeats { get; }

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

        var (keyPoints, keyShapes, descriptors) = Detect(baseImage, baseScale);
        if (keyPoints.Length < MinFeatures)
        {
            descriptors.Dispose();
            problem = $"only {keyPoints.Length} features found (needs {MinFeatures})";
            return null;
        }
        var corners = SpreadCorners(baseImage, TrackPointCount);
        var closeCorners = SpreadCorners(baseImage, TrackPointCount * CloseFineness * CloseFineness, CloseFineness);
        var edges = SpreadEdges(baseImage, corners, TrackPointCount);
        Point2f ToPicture(Point2f p) => new((float)(p.X / baseScale), (float)(p.Y / baseScale));
        return new MarkerModel(width, height, baseScale, new ImagePyramid(baseImage, rimShare: DrawingRim), keyPoints, keyShapes, descriptors, corners.Select(ToPicture).ToArray(),
            closeCorners.Select(ToPicture).ToArray(), edges.Select(e => (ToPicture(e.At), e.Normal)).ToArray(), SelfSimilarity.Measure(baseImage, 1 / baseScale));
    }

    /// <summary>
    /// ORB features of the picture at its base size, plus of simulated views: squeezed as if seen at a
    /// steep tilt from several directions (near and far), and at half size, so steep and distant views still match.
    /// ORB's own pyramid covers the scales in between, and its orientation the turns. Positions are
    /// mapped back to picture pixels.
    /// </summary>
    private static (Point2f[] Points, KeyShape[] Shapes, Mat Descriptors) Detect(Mat baseImage, double baseScale)
    {
        var squeeze = Math.Cos(TiltedViewDegrees * Math.PI / 180);
        var views = new List<(double Direction, double Sx, double Sy, double Blur, int Features)> { (0, 1, 1, 0, Features), (0, 0.5, 0.5, 0, ViewFeatures) };
        for (var i = 0; i < TiltDirections; i++) views.Add((180.0 * i / TiltDirections, squeeze, 1, 0, ViewFeatures));
        for (var i = 0; i < FarTiltDirections; i++)
            views.Add((180.0 * i / FarTiltDirections, squeeze * FarTiltSize, FarTiltSize, 0, FarTiltFeatures));
        for (var i = 0; i < BlurDirections; i++) views.Add((180.0 * i / BlurDirections, 0.5, 0.5, BlurShare, ViewFeatures));
        var points = new List<Point2f>();
        var shapes = new List<KeyShape>();
        var descriptors = new List<Mat>();
        foreach (var (direction, sx, sy, blur, count) in views)
        {
            using var turned = Turned(baseImage, direction, out var toBase, out var inside);
            var streak = (int)Math.Round(blur * Math.Max(baseImage.Width, baseImage.Height));
            if (streak > 1) Cv2.Blur(turned, turned, new Size(streak, 1));
            using var view = new Mat();
            using var viewInside = new Mat();
            Cv2.Resize(turned, view, new Size(0, 0), sx, sy, InterpolationFlags.Area);
            Cv2.Resize(inside, viewInside, view.Size(), 0, 0, InterpolationFlags.Nearest);
            inside.Dispose();
            using var orb = FeatureSearch.CreateOrb(count, FastThreshold);
            var found = new Mat();
            orb.DetectAndCompute(view, viewInside, out var keyPoints, found);
            if (keyPoints.Length == 0)
            {
                found.Dispose();
                continue;
            }
            // Area resizing maps pixel centres as view = s·(turned + ½) − ½.
            points.AddRange(keyPoints.Select(k =>
            {
                var p = Homographies.Apply(toBase, (k.Pt.X + 0.5) / sx - 0.5, (k.Pt.Y + 0.5) / sy - 0.5);
                return new Point2f((float)(p.X / baseScale), (float)(p.Y / baseScale));
            }));
            var (l00, l01, l10, l11) = (toBase[0, 0] / sx / baseScale, toBase[0, 1] / sy / baseScale, toBase[1, 0] / sx / baseScale, toBase[1, 1] / sy / baseScale);
            shapes.AddRange(keyPoints.Select(k => new KeyShape(k.Angle, k.Size, (float)l00, (float)l01, (float)l10, (float)l11)));
            descriptors.Add(found);
        }
        using var all = new Mat();
        if (descriptors.Count > 0) Cv2.VConcat(descriptors.ToArray(), all);
        foreach (var d in descriptors) d.Dispose();
        return DropRepeats(points, shapes, all, SameSpot * Math.Max(baseImage.Width, baseImage.Height) / baseScale);
    }

    /// <summary>
    /// Most spots of the picture look alike in several views (a squeeze along a line changes little
    /// across it); a view's feature that nearly repeats one already kept at the same spot only makes the
    /// search compare it twice.
    /// </summary>
    private static (Point2f[] Points, KeyShape[] Shapes, Mat Descriptors) DropRepeats(List<Point2f> points, List<KeyShape> shapes, Mat descriptors, double radius)
    {
        const int rowBytes = 32;
        if (descriptors.Empty()) return ([], [], new Mat());
        descriptors.GetArray(out byte[] bytes);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
        var cells = new Dictionary<(int, int), List<int>>();
        var kept = new List<int>();
        (int, int) Cell(Point2f p, int dx = 0, int dy = 0) => ((int)Math.Floor(p.X / radius) + dx, (int)Math.Floor(p.Y / radius) + dy);
        for (var i = 0; i < points.Count; i++)
        {
            var repeat = false;
            for (var dy = -1; dy <= 1 && !repeat; dy++)
            for (var dx = -1; dx <= 1 && !repeat; dx++)
            {
                if (!cells.TryGetValue(Cell(points[i], dx, dy), out var near)) continue;
                repeat = near.Any(j => Hamming(words.AsSpan(i * 4, 4), words.AsSpan(j * 4, 4)) < RepeatBits &&
                                       Math.Abs(points[i].X - points[j].X) <= radius && Math.Abs(points[i].Y - points[j].Y) <= radius);
            }
            if (repeat) continue;
            kept.Add(i);
            var cell = Cell(points[i]);
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        var keptBytes = new byte[kept.Count * rowBytes];
        for (var k = 0; k < kept.Count; k++) Array.Copy(bytes, kept[k] * rowBytes, keptBytes, k * rowBytes, rowBytes);
        var result = new Mat(kept.Count, rowBytes, MatType.CV_8UC1);
        result.SetArray(keptBytes);
        return (kept.Select(i => points[i]).ToArray(), kept.Select(i => shapes[i]).ToArray(), result);
    }

    public static int Hamming(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    /// <summary>
    /// The picture turned by <paramref name="degrees"/> on a canvas that holds all of it, so that a squeeze along
    /// the canvas's x axis squeezes the picture along that direction; <paramref name="inside"/> marks where
    /// features see only picture (ORB's patches must not reach over the canvas's empty corners).
    /// </summary>
    private static Mat Turned(Mat image, double degrees, out double[,] toImage, out Mat inside)
    {
        var turned = new Mat();
        if (degrees == 0)
        {
            image.CopyTo(turned);
            inside = new Mat(image.Size(), MatType.CV_8UC1, Scalar.All(255));
            toImage = Homographies.Scale(1);
            return turned;
        }
        var a = degrees * Math.PI / 180;
        var (c, s) = (Math.Cos(a), Math.Sin(a));
        var (w, h) = (image.Width, image.Height);
        var size = new Size(Math.Ceiling(Math.Abs(w * c) + Math.Abs(h * s)), Math.Ceiling(Math.Abs(w * s) + Math.Abs(h * c)));
        // Image centre to canvas centre, turned.
        double[,] toCanvas =
        {
            { c, s, size.Width / 2.0 - c * w / 2.0 - s * h / 2.0 },
            { -s, c, size.Height / 2.0 + s * w / 2.0 - c * h / 2.0 },
            { 0, 0, 1 },
        };
        using var m = Homographies.ToMat(toCanvas, MatType.CV_64FC1);
        using var affine = new Mat(m, new Rect(0, 0, 3, 2));
        Cv2.WarpAffine(image, turned, affine, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var white = new Mat(image.Size(), MatType.CV_8UC1, Scalar.All(255));
        using var covered = new Mat();
        Cv2.WarpAffine(white, covered, affine, size, InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(2 * EdgeRim + 1, 2 * EdgeRim + 1));
        inside = new Mat();
        Cv2.Erode(covered, inside, kernel);
        var (tx, ty) = (toCanvas[0, 2], toCanvas[1, 2]);
        toImage = new[,] { { c, -s, -c * tx + s * ty }, { s, c, -s * tx - c * ty }, { 0, 0, 1 } };
        return turned;
    }

    /// <summary>
    /// Corners spread over the whole picture: the clear corners, plus the best few of every grid cell
    /// that has none, so flow and the homography fitted to it are held everywhere, not only where the
    /// picture is busiest. The grid is <paramref name="fineness"/> times finer each way than the usual one.
    /// </summary>
    internal static Point2f[] SpreadCorners(Mat grey, int count, int fineness = 1)
    {
        var perCell = Math.Max(1, count / (Columns * Rows * fineness * fineness));
        var width = grey.Width;
        var height = grey.Height;
        var spacing = Spacing(width, height, fineness);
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
            candidates.Add((CellOf(x, y, width, height, fineness), v, new Point2f(x, y)));
        }
        // Clear corners first; cells without any get their best weaker ones, so no region is left unheld.
        var strong = Cv2.GoodFeaturesToTrack(grey, count, 0.01, spacing, null!, 5, false, 0.04);
        var covered = strong.Select(c => CellOf(c.X, c.Y, width, height, fineness)).ToHashSet();
        return strong.Concat(candidates.Where(c => !covered.Contains(c.Cell)).GroupBy(c => c.Cell)
                .SelectMany(g => g.OrderByDescending(c => c.Strength).Take(perCell))
                .Select(c => c.At))
            .ToArray();
    }

    /// <summary>
    /// The strongest edge points (gradient peaks along the gradient, well apart) of every grid cell that holds
    /// no corner, with the edge normal.
    /// </summary>
    internal static (Point2f At, Vector2 Normal)[] SpreadEdges(Mat grey, Point2f[] corners, int count)
    {
        var perCell = Math.Max(1, count / (Columns * Rows));
        var width = grey.Width;
        var height = grey.Height;
        var covered = corners.Select(c => CellOf(c.X, c.Y, width, height)).ToHashSet();
        if (covered.Count == Columns * Rows) return [];
        var spacing = Spacing(width, height);
        using var smooth = new Mat();
        Cv2.GaussianBlur(grey, smooth, new Size(0, 0), 1.5);
        using var gx = new Mat();
        using var gy = new Mat();
        Cv2.Sobel(smooth, gx, MatType.CV_32F, 1, 0);
        Cv2.Sobel(smooth, gy, MatType.CV_32F, 0, 1);
        using var magnitude = new Mat();
        Cv2.Magnitude(gx, gy, magnitude);
        using var peaks = new Mat();
        Cv2.Dilate(magnitude, peaks, Cv2.GetStructuringElement(MorphShapes.Rect, new Size(spacing, spacing)));
        Cv2.MinMaxLoc(magnitude, out _, out double strongest);
        var floor = strongest * EdgeFloor;
        magnitude.GetArray(out float[] m);
        peaks.GetArray(out float[] p);
        gx.GetArray(out float[] dx);
        gy.GetArray(out float[] dy);
        var border = 6;
        var found = new List<(int Cell, float Strength, Point2f At, Vector2 Normal)>();
        for (var y = border; y < height - border; y++)
        for (var x = border; x < width - border; x++)
        {
            var i = y * width + x;
            if (m[i] <= floor || m[i] < p[i]) continue;
            var cell = CellOf(x, y, width, height);
            if (!covered.Contains(cell)) found.Add((cell, m[i], new Point2f(x, y), new Vector2(dx[i], dy[i]) / m[i]));
        }
        return found.GroupBy(e => e.Cell).SelectMany(g => g.OrderByDescending(e => e.Strength).Take(perCell)).Select(e => (e.At, e.Normal)).ToArray();
    }

    private static int CellOf(float x, float y, int width, int height, int fineness = 1)
    {
        var (columns, rows) = (Columns * fineness, Rows * fineness);
        return Math.Min(rows - 1, (int)y * rows / height) * columns + Math.Min(columns - 1, (int)x * columns / width);
    }

    /// <summary>How far apart track points are kept: a third of a grid cell.</summary>
    private static int Spacing(int width, int height, int fineness = 1) => Math.Max(4, Math.Min(width / (Columns * fineness), height / (Rows * fineness)) / 3);

    public void Dispose()
    {
        Levels.Dispose();
        Coverage.Dispose();
        Descriptors.Dispose();
    }
}
