using System.Globalization;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// How well a picture will track, 0 to 100, with the reasons. It is judged the way the tracker meets it: the picture
/// shrunk and softened to how a camera commonly sees it, and smeared as by a quick pan. Measured there: how many
/// features the frame's search finds on it, how many of them a smear leaves, how evenly they cover it (empty areas
/// are held only by their surroundings), how many look like another part of it (repeated patterns), and how strong
/// its fine detail is (low contrast).
/// </summary>
public sealed class MarkerRating : IDisposable
{
    private const int Columns = 8, Rows = 6;

    /// <summary>A picture rated this or more tracks through every common way of holding the camera.</summary>
    public const int Good = 70;

    /// <summary>A picture rated below this fails some common way of holding the camera.</summary>
    public const int Poor = 50;

    /// <summary>Longer side, in pixels, of the picture in a common camera view (about half of a 640-pixel frame).</summary>
    private const double ViewSide = 350;

    /// <summary>Defocus of a common camera view, blur sigma in its pixels.</summary>
    private const double ViewDefocus = 0.8;

    /// <summary>Smear of a quick pan in that view, pixels.</summary>
    private const int PanStreak = 9;

    /// <summary>A cell holding fewer features than this counts as empty.</summary>
    private const int CellFeatures = 3;

    /// <summary>Features counted at most: far more than any picture shows, so the count measures rather than caps.</summary>
    private const int CountLimit = 100_000;

    private MarkerRating(int score, IReadOnlyList<string> reasons, IReadOnlyList<string> problems, int features, Mat heatmap)
    {
        Score = score;
        Reasons = reasons;
        Problems = problems;
        Features = features;
        Heatmap = heatmap;
    }

    public int Score { get; }

    /// <summary>One line per measure: its value, its judgement (good, fair, poor) and, where poor, what it costs.</summary>
    public IReadOnlyList<string> Reasons { get; }

    /// <summary>What is judged poor, by name: "few features", "blur", "empty areas", "low contrast".</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Features found on the picture at the size it is worked on.</summary>
    public int Features { get; }

    /// <summary>The picture, dimmed, with feature density in colour and every feature marked.</summary>
    public Mat Heatmap { get; }

    /// <summary>Rates the picture file at <paramref name="path"/>; null (logged) when it cannot be read.</summary>
    public static MarkerRating? Rate(string path)
    {
        using var picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : new Mat();
        if (picture.Empty())
        {
            Core.Log.Error($"Picture '{path}' cannot be read.");
            return null;
        }
        return Rate(picture);
    }

    public void SaveHeatmap(string path) => Heatmap.SaveImage(path);

    /// <summary>Rates a picture given as RGBA pixels, rows top to bottom.</summary>
    public static MarkerRating Rate(int width, int height, byte[] rgba)
    {
        using var wrapped = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
        using var bgr = new Mat();
        Cv2.CvtColor(wrapped, bgr, ColorConversionCodes.RGBA2BGR);
        return Rate(bgr);
    }

    /// <summary>Rates a BGR picture.</summary>
    public static MarkerRating Rate(Mat picture)
    {
        using var grey = new Mat();
        Cv2.CvtColor(picture, grey, ColorConversionCodes.BGR2GRAY);
        var scale = Math.Min(1, (double)MarkerModel.BaseSide / Math.Max(grey.Width, grey.Height));
        using var work = new Mat();
        Cv2.Resize(grey, work, new Size(0, 0), scale, scale, InterpolationFlags.Area);
        using var modelOrb = FeatureSearch.CreateOrb(CountLimit, MarkerModel.FastThreshold);
        var keyPoints = modelOrb.Detect(work);

        var viewScale = Math.Min(1, ViewSide / Math.Max(work.Width, work.Height));
        using var view = new Mat();
        Cv2.Resize(work, view, new Size(0, 0), viewScale, viewScale, InterpolationFlags.Area);
        Cv2.GaussianBlur(view, view, new Size(0, 0), ViewDefocus);
        using var frameOrb = FeatureSearch.CreateOrb(CountLimit, FeatureSearch.FrameFastThreshold);
        using var descriptors = new Mat();
        frameOrb.DetectAndCompute(view, null, out var seen, descriptors);
        var smeared = new[] { new Size(PanStreak, 1), new Size(1, PanStreak) }.Min(streak =>
        {
            using var smear = new Mat();
            Cv2.Blur(view, smear, streak);
            return frameOrb.Detect(smear).Length;
        });
        var cells = new int[Columns * Rows];
        foreach (var k in seen)
            cells[Math.Min(Rows - 1, (int)(k.Pt.Y * Rows / view.Height)) * Columns + Math.Min(Columns - 1, (int)(k.Pt.X * Columns / view.Width))]++;
        var spread = cells.Count(c => c >= CellFeatures) / (double)cells.Length;
        var repeated = RepeatedShare(descriptors, seen);
        // A wall of bricks matches itself a brick away, though its worn bricks give features of their own.
        var selfSimilarity = SelfSimilarity.Measure(work, 1 / scale);
        var repeatCorrelation = selfSimilarity.Repeats ? selfSimilarity.Correlations.Max() : 0;
        var detail = FineDetail(view);

        var aspects = new List<Aspect>
        {
            new("few features", Share(seen.Length, 100, 400), string.Create(CultureInfo.InvariantCulture,
                $"features: {keyPoints.Length} on the picture, {seen.Length} where a camera commonly sees it"), "too little for the search to find it"),
            new("blur", Share(smeared, 60, 250), $"motion blur: {smeared} features left under a quick pan",
                "lost while the camera moves or turns fast"),
            new("empty areas", Share(spread, 0.3, 0.6), $"spread: {spread:P0} of the picture's {Columns}×{Rows} cells hold features",
                "parts of it hold nothing for the tracker"),
            // Repeats alone leave a picture at the poor line, not under it: the tracker tells the copies apart by the
            // picture's edge and the detail of its own, which a view of part of it holds little of.
            new("repetition", Math.Max(PoorShare, Math.Min(1 - Share(repeated, 0.35, 0.7), 1 - Share(repeatCorrelation, 0.5, 0.75))),
                $"repeated patterns: {repeated:P0} of features look like another part of the picture" + (selfSimilarity.Repeats
                    ? string.Create(CultureInfo.InvariantCulture, $", and it matches itself {selfSimilarity.Shifts[0].Length():0} pixels away (correlation {repeatCorrelation:0.00})")
                    : ""),
                "places of it cannot be told apart"),
            new("low contrast", Share(detail, 1.2, 3), string.Create(CultureInfo.InvariantCulture, $"contrast: fine detail of {detail:0.0} grey levels"),
                "its detail drowns in the camera's noise and light"),
        };
        // The weakest aspect weighs most: a picture is held by everything together, but fails by its worst.
        var weakest = aspects.Min(a => a.Share);
        var score = (int)Math.Round(100 * (0.6 * weakest + 0.4 * aspects.Average(a => a.Share)));
        if (keyPoints.Length < MarkerModel.MinFeatures) score = Math.Min(score, 10);
        var reasons = aspects.Select(a => a.Share < PoorShare ? $"{a.Text} (poor: {a.Cost})" : $"{a.Text} ({(a.Share >= GoodShare ? "good" : "fair")})").ToList();
        if (keyPoints.Length < MarkerModel.MinFeatures) reasons.Add($"too few features to be tracked at all (needs {MarkerModel.MinFeatures})");
        var problems = aspects.Where(a => a.Share < PoorShare).Select(a => a.Name).ToList();
        return new MarkerRating(score, reasons, problems, keyPoints.Length, DrawHeatmap(picture, keyPoints, scale));
    }

    private const double GoodShare = 0.75, PoorShare = 0.4;

    /// <summary>One thing measured: its name as a problem, how good it is (0 to 1), what was measured, and what a poor one costs.</summary>
    private sealed record Aspect(string Name, double Share, string Text, string Cost);

    /// <summary>0 at or below <paramref name="poor"/>, 1 at or above <paramref name="good"/>, in between in proportion.</summary>
    private static double Share(double value, double poor, double good) => Math.Clamp((value - poor) / (good - poor), 0, 1);

    /// <summary>Mean grey-level difference between the picture and itself softened (blur sigma 3): how strong its fine detail is.</summary>
    private static double FineDetail(Mat view)
    {
        using var soft = new Mat();
        Cv2.GaussianBlur(view, soft, new Size(0, 0), 3);
        using var difference = new Mat();
        Cv2.Absdiff(view, soft, difference);
        return Cv2.Mean(difference).Val0;
    }

    /// <summary>
    /// Share of features that have a near twin elsewhere in the picture (the same corner found at
    /// another scale does not count): such features cannot say where in the picture they are.
    /// </summary>
    private static double RepeatedShare(Mat descriptors, KeyPoint[] keyPoints)
    {
        if (descriptors.Rows < 3) return 0;
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var matches = matcher.KnnMatch(descriptors, descriptors, 5);
        var alike = matches.Count(candidates => candidates.Any(m =>
            m.TrainIdx != m.QueryIdx && m.Distance < 24 &&
            keyPoints[m.TrainIdx].Pt.DistanceTo(keyPoints[m.QueryIdx].Pt) > Math.Max(keyPoints[m.TrainIdx].Size, keyPoints[m.QueryIdx].Size)));
        return alike / (double)matches.Length;
    }

    private static Mat DrawHeatmap(Mat picture, KeyPoint[] keyPoints, double scale)
    {
        using var density = new Mat(picture.Size(), MatType.CV_32FC1, Scalar.All(0));
        foreach (var k in keyPoints)
        {
            var x = Math.Clamp((int)(k.Pt.X / scale), 0, picture.Width - 1);
            var y = Math.Clamp((int)(k.Pt.Y / scale), 0, picture.Height - 1);
            density.At<float>(y, x) += 1;
        }
        Cv2.GaussianBlur(density, density, new Size(0, 0), Math.Max(picture.Width, picture.Height) / 40.0);
        Cv2.Normalize(density, density, 0, 255, NormTypes.MinMax);
        using var density8 = new Mat();
        density.ConvertTo(density8, MatType.CV_8UC1);
        using var colours = new Mat();
        Cv2.ApplyColorMap(density8, colours, ColormapTypes.Jet);
        var heatmap = new Mat();
        Cv2.AddWeighted(picture, 0.45, colours, 0.55, 0, heatmap);
        foreach (var k in keyPoints)
            Cv2.Circle(heatmap, new Point((int)(k.Pt.X / scale), (int)(k.Pt.Y / scale)), 2, Scalar.White, -1, LineTypes.AntiAlias);
        return heatmap;
    }

    public void Dispose() => Heatmap.Dispose();
}
