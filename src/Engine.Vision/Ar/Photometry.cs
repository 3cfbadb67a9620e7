using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Brightness matching and correlation of two grey pictures inside a mask. The correlation is taken
/// of the fine detail only (each picture minus a blurred copy): smooth shading correlates at almost
/// any offset, edges only where they line up.
/// </summary>
internal static class Photometry
{
    private const double DetailSigma = 1.5;
    /// <summary>Pixels either way that the detail of a pixel depends on (the reach of the Gaussian kernel OpenCV picks).</summary>
    public const int DetailReach = 6;
    private const int CheckWidth = 128;
    private const int FlowDetailBox = 15;
    /// <summary>Width (pixels) of the areas whose contrast <see cref="MatchLocalContrast"/> compares, and the least contrast it counts.</summary>
    private const int ContrastReach = 61;
    private const double MinContrast = 1;
    private static readonly byte[] DeviationFromMidGrey = Enumerable.Range(0, 256).Select(v => (byte)Math.Abs(v - 128)).ToArray();
    private const int Cells = 4;
    /// <summary>A marker counts as in view when this much of it shows.</summary>
    private const double SeenShare = 0.6;
    /// <summary>A frame that correlates this well with the sharp drawing is not looked at for motion blur.</summary>
    private const double SharpEnough = 0.8;
    /// <summary>Streak lengths (pixels of the small copies) first tried, and rounds of refining the best.</summary>
    private static readonly double[] ShortStreaks = [4, 9];
    private const int StreakSteps = 3;

    /// <summary>
    /// Rescales <paramref name="drawing"/> in place to the mean and contrast of <paramref name="frame"/> under
    /// <paramref name="mask"/>, and returns the correlation of their detail there (NaN when the mask is empty or flat).
    /// Both are measured on copies at most <see cref="CheckWidth"/> wide: a check and a brightness match need
    /// no fine pixels, and the copies cost a fraction of the full pictures. The correlation is that of the best-matching
    /// cells of a 4×4 grid that together hold <see cref="SeenShare"/> of the masked pixels: a hand or a glare over the rest
    /// of the picture does not make a marker that still shows look absent.
    /// A frame the sharp drawing matches poorly may be blurred by motion: the streak that makes the drawing match best is
    /// looked for near <paramref name="likely"/> when that blurs (as the camera's motion suggests, say), or all over when
    /// nothing hints at the blur (null), and returned in <paramref name="streak"/> (in the pictures'
    /// pixels; <paramref name="drawing"/> is left sharp: blurring commutes with the brightness match).
    /// With <paramref name="likelyMeasured"/> the frame's own motion gave <paramref name="likely"/>, which is taken as it is (or
    /// none, where the sharp drawing matches better): a turned streak can match a slightly misplaced drawing better than the
    /// true one, and so can a longer one, which also stands for the print's and the lens's own softness.
    /// </summary>
    public static double MatchAndCorrelate(Mat drawing, Mat frame, Mat mask, Streak? likely, out Streak streak, bool likelyMeasured = false)
    {
        streak = default;
        if (Cv2.CountNonZero(mask) < 64) return double.NaN;
        var scale = Math.Min(1, (double)CheckWidth / drawing.Width);
        var size = new Size(Math.Max(8, (int)Math.Round(drawing.Width * scale)), Math.Max(8, (int)Math.Round(drawing.Height * scale)));
        using var smallDrawing = Shrunk(drawing, size, InterpolationFlags.Linear);
        using var smallFrame = Shrunk(frame, size, InterpolationFlags.Linear);
        using var smallMask = Shrunk(mask, size, InterpolationFlags.Nearest);
        using var frameDetail = Detail(smallFrame);
        var best = Check(smallDrawing, smallFrame, frameDetail, smallMask, default);
        if (likelyMeasured && likely is { Blurs: true } along) best = Better(best, Check(smallDrawing, smallFrame, frameDetail, smallMask, along.ScaledBy(scale)));
        else if (!(best.Correlation >= SharpEnough))
        {
            if (likely is { Blurs: true } hint)
            {
                best = Better(best, Check(smallDrawing, smallFrame, frameDetail, smallMask, hint.ScaledBy(scale)));
                if (best.Streak.Blurs) best = NearerStreak(smallDrawing, smallFrame, frameDetail, smallMask, best);
            }
            else if (likely == null) best = BestStreak(smallDrawing, smallFrame, frameDetail, smallMask, best);
        }
        if (double.IsNaN(best.Correlation)) return double.NaN;
        streak = best.Streak.ScaledBy(1 / scale);
        var gain = best.Grey.DeviationB / best.Grey.DeviationA;
        drawing.ConvertTo(drawing, MatType.CV_8UC1, gain, best.Grey.MeanB - gain * best.Grey.MeanA);
        return best.Correlation;
    }

    /// <summary>
    /// The streak (in pixels of the small copies) that best explains the frame: a coarse look over four directions and two
    /// lengths, then nearer ones around the best.
    /// </summary>
    private static Match BestStreak(Mat drawing, Mat frame, Mat frameDetail, Mat mask, Match sharp)
    {
        var best = sharp;
        foreach (var degrees in new[] { 0.0, 45, 90, 135 })
        foreach (var length in ShortStreaks)
            best = Better(best, Check(drawing, frame, frameDetail, mask, new Streak(degrees, length)));
        return best.Streak.Blurs ? NearerStreak(drawing, frame, frameDetail, mask, best) : best;
    }

    /// <summary>The streak of <paramref name="best"/> turned, then stretched, in ever smaller steps, to where it matches best.</summary>
    private static Match NearerStreak(Mat drawing, Mat frame, Mat frameDetail, Mat mask, Match best)
    {
        for (var step = 0; step < StreakSteps; step++)
        {
            var turn = 22.5 / (1 << step);
            var streak = best.Streak;
            foreach (var degrees in new[] { streak.Degrees + turn, streak.Degrees + 180 - turn })
                best = Better(best, Check(drawing, frame, frameDetail, mask, streak with { Degrees = degrees % 180 }));
            var stretch = 1 + 0.4 / (1 << step);
            streak = best.Streak;
            foreach (var length in new[] { streak.Length * stretch, streak.Length / stretch })
                best = Better(best, Check(drawing, frame, frameDetail, mask, streak with { Length = length }));
        }
        return best;
    }

    private static Match Better(Match a, Match b) => b.Correlation > a.Correlation || double.IsNaN(a.Correlation) ? b : a;

    /// <summary>The drawing blurred by <paramref name="streak"/>, measured against the frame.</summary>
    private static Match Check(Mat drawing, Mat frame, Mat frameDetail, Mat mask, Streak streak)
    {
        using var blurred = streak.Blurs ? drawing.Clone() : null;
        if (blurred != null) streak.Apply(blurred);
        var seen = blurred ?? drawing;
        using var detail = Detail(seen);
        var (grey, cells) = Statistics(seen, frame, detail, frameDetail, mask);
        return new Match(streak, grey, BestCells(cells));
    }

    private readonly record struct Match(Streak Streak, Moments Grey, Moments Detail)
    {
        public double Correlation => Grey.N == 0 || Grey.DeviationA < 1 || Grey.DeviationB < 1 || Detail.DeviationA < Moments.FlatDeviation || Detail.DeviationB < Moments.FlatDeviation
            ? double.NaN
            : Detail.Covariance / (Detail.DeviationA * Detail.DeviationB);
    }

    private static Mat Shrunk(Mat image, Size size, InterpolationFlags interpolation)
    {
        if (image.Size() == size) return image.Clone();
        var small = new Mat();
        Cv2.Resize(image, small, size, 0, 0, interpolation);
        return small;
    }

    /// <summary>
    /// Means, deviations and covariance of two pairs of pictures (grey bytes, detail floats) under a mask, in one pass:
    /// of the grey over the whole mask, of the detail in each cell of a <see cref="Cells"/>² grid.
    /// </summary>
    private static unsafe (Moments Grey, MomentSums[] DetailCells) Statistics(Mat greyA, Mat greyB, Mat detailA, Mat detailB, Mat mask)
    {
        // Sums of bytes and of their products are whole numbers: added as integers, they are exact and come out as the sums in doubles would.
        long n = 0, a = 0, b = 0, aa = 0, bb = 0, ab = 0;
        var cells = new MomentSums[Cells * Cells];
        var (rows, cols) = (mask.Rows, mask.Cols);
        var cellOfColumn = Enumerable.Range(0, cols).Select(x => x * Cells / cols).ToArray();
        var (mStep, gaStep, gbStep, daStep, dbStep) = (mask.Step(), greyA.Step(), greyB.Step(), detailA.Step(), detailB.Step());
        byte* m0 = mask.DataPointer, ga0 = greyA.DataPointer, gb0 = greyB.DataPointer, da0 = detailA.DataPointer, db0 = detailB.DataPointer;
        for (var y = 0; y < rows; y++)
        {
            var m = m0 + y * mStep;
            var ga = ga0 + y * gaStep;
            var gb = gb0 + y * gbStep;
            var da = (float*)(da0 + y * daStep);
            var db = (float*)(db0 + y * dbStep);
            var cellRow = y * Cells / rows * Cells;
            for (var x = 0; x < cols; x++)
            {
                if (m[x] == 0) continue;
                int u = ga[x], v = gb[x];
                n++;
                a += u;
                b += v;
                aa += u * u;
                bb += v * v;
                ab += u * v;
                cells[cellRow + cellOfColumn[x]].Add(da[x], db[x]);
            }
        }
        return (new MomentSums(n, a, b, aa, bb, ab).Moments(), cells);
    }

    /// <summary>The moments of the best-correlated cells that together hold <see cref="SeenShare"/> of the pixels.</summary>
    private static Moments BestCells(MomentSums[] cells)
    {
        var wanted = SeenShare * cells.Sum(c => c.Count);
        var best = new MomentSums();
        foreach (var cell in cells.Where(c => c.Count > 0).OrderByDescending(c => c.Moments().Correlation))
        {
            if (best.Count >= wanted) break;
            best.Add(cell);
        }
        return best.Moments();
    }

    /// <summary>The picture minus a blurred copy of itself, as floats.</summary>
    public static Mat Detail(Mat grey)
    {
        var detail = new Mat();
        grey.ConvertTo(detail, MatType.CV_32FC1);
        using var smooth = new Mat();
        Cv2.GaussianBlur(detail, smooth, new Size(0, 0), DetailSigma);
        Cv2.Subtract(detail, smooth, detail);
        return detail;
    }

    /// <summary>
    /// Dims <paramref name="drawingDetail"/> (detail around mid-grey, as <see cref="Detail8"/> gives) wherever
    /// <paramref name="frameDetail"/> has less contrast, to the frame's contrast there: a shade over part of the picture, or
    /// a blur the streak does not quite model. Flow between a strong and a faint copy of the same detail is pulled towards
    /// where the strong one is weaker, which puts points that the frame shows dimly pixels off. The contrast is the mean
    /// deviation from mid-grey over about <see cref="ContrastReach"/> pixels, measured on quarter-size copies, since a shade
    /// varies slowly; the drawing is never made stronger, where the frame's noise or a hand would pass for contrast.
    /// </summary>
    public static void MatchLocalContrast(Mat drawingDetail, Mat frameDetail)
    {
        using var drawingContrast = LocalContrast(drawingDetail);
        using var frameContrast = LocalContrast(frameDetail);
        using var gain = Gain(frameContrast, drawingContrast);
        Cv2.Resize(gain, gain, drawingDetail.Size(), 0, 0, InterpolationFlags.Linear);
        using var deviation = new Mat();
        drawingDetail.ConvertTo(deviation, MatType.CV_32FC1, 1, -128);
        Cv2.Multiply(deviation, gain, deviation);
        deviation.ConvertTo(drawingDetail, MatType.CV_8UC1, 1, 128);
    }

    /// <summary>The frame's contrast over the drawing's, at most 1: on maps this small a loop costs a fraction of OpenCV's calls.</summary>
    private static unsafe Mat Gain(Mat frameContrast, Mat drawingContrast)
    {
        var gain = new Mat(frameContrast.Size(), MatType.CV_32FC1);
        var f = (float*)frameContrast.DataPointer;
        var d = (float*)drawingContrast.DataPointer;
        var g = (float*)gain.DataPointer;
        var count = (int)frameContrast.Total();
        for (var i = 0; i < count; i++) g[i] = Math.Min(f[i] / d[i], 1f);
        return gain;
    }

    /// <summary>The mean deviation of <paramref name="detail"/> from mid-grey around each place, at a quarter of its size (floats).</summary>
    private static Mat LocalContrast(Mat detail)
    {
        using var deviation = new Mat();
        // A table look-up: a difference with a constant costs several times as much.
        Cv2.LUT(detail, DeviationFromMidGrey, deviation);
        using var floats = new Mat();
        deviation.ConvertTo(floats, MatType.CV_32FC1);
        var small = new Mat();
        Cv2.Resize(floats, small, new Size(Math.Max(1, detail.Width / 4), Math.Max(1, detail.Height / 4)), 0, 0, InterpolationFlags.Area);
        Cv2.Blur(small, small, new Size(ContrastReach / 4, ContrastReach / 4));
        // Flat parts of either picture: no contrast to compare.
        small.ConvertTo(small, MatType.CV_32FC1, 1, MinContrast);
        return small;
    }

    /// <summary>The picture minus a blurred copy of itself, around mid-grey, in 8 bits.</summary>
    public static Mat Detail8(Mat grey)
    {
        using var smooth = new Mat();
        // A box blur costs the same at any width, and its detail is as good for flow as a Gaussian one.
        Cv2.Blur(grey, smooth, new Size(FlowDetailBox, FlowDetailBox));
        var detail = new Mat();
        Cv2.AddWeighted(grey, 2, smooth, -2, 128, detail);
        return detail;
    }
}
