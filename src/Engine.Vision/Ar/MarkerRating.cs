using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// How well a picture will track, 0 to 100, with the reasons: how many features it has, how evenly
/// they cover it, how many look alike (repeated patterns), and its contrast.
/// </summary>
public sealed class MarkerRating : IDisposable
{
    private const int Columns = 8, Rows = 6;

    private MarkerRating(int score, IReadOnlyList<string> reasons, Mat heatmap)
    {
        Score = score;
        Reasons = reasons;
        Heatmap = heatmap;
    }

    public int Score { get; }

    public IReadOnlyList<string> Reasons { get; }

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
        using var orb = FeatureSearch.CreateOrb(1500, MarkerModel.FastThreshold);
        using var descriptors = new Mat();
        orb.DetectAndCompute(work, null, out var keyPoints, descriptors);

        var count = keyPoints.Length;
        var countScore = Math.Min(1, count / 800.0);
        var cells = new int[Columns * Rows];
        foreach (var k in keyPoints)
            cells[Math.Min(Rows - 1, (int)(k.Pt.Y * Rows / work.Height)) * Columns + Math.Min(Columns - 1, (int)(k.Pt.X * Columns / work.Width))]++;
        var spread = cells.Count(c => c >= 4) / (double)cells.Length;
        var repeated = RepeatedShare(descriptors, keyPoints);
        Cv2.MeanStdDev(work, out _, out var deviation);
        var contrast = Math.Min(1, deviation.Val0 / 50);

        // Repeats multiply: a picture made of one tile cannot be located however many features it has.
        var repeatPenalty = 1 - 0.8 * Math.Clamp((repeated - 0.55) / 0.4, 0, 1);
        var score = (int)Math.Round(100 * (0.4 * countScore + 0.35 * spread + 0.25 * contrast) * repeatPenalty);
        if (count < MarkerModel.MinFeatures) score = Math.Min(score, 10);
        var reasons = new List<string>
        {
            $"features: {count} ({Judge(countScore)}; 800 or more is best)",
            $"spread: {spread:P0} of the picture's {Columns}×{Rows} cells hold features ({Judge(spread)})",
            $"repeated patterns: {repeated:P0} of features look like another part of the picture ({Judge(1 - repeated)})",
            $"contrast: grey-level deviation {deviation.Val0:0} ({Judge(contrast)})",
        };
        if (count < MarkerModel.MinFeatures) reasons.Add($"too few features to be tracked at all (needs {MarkerModel.MinFeatures})");
        return new MarkerRating(score, reasons, DrawHeatmap(picture, keyPoints, scale));
    }

    private static string Judge(double share) => share >= 0.75 ? "good" : share >= 0.4 ? "fair" : "poor";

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
