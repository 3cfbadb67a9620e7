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
    private const int CheckWidth = 128;
    private const int FlowDetailBox = 15;
    private const int Cells = 4;
    /// <summary>A marker counts as in view when this much of it shows.</summary>
    private const double SeenShare = 0.6;

    /// <summary>
    /// Rescales <paramref name="drawing"/> in place to the mean and contrast of <paramref name="frame"/> under
    /// <paramref name="mask"/>, and returns the correlation of their detail there (NaN when the mask is empty or flat).
    /// </summary>
    public static double MatchAndCorrelate(Mat drawing, Mat frame, Mat mask)
    {
        if (Cv2.CountNonZero(mask) < 64) return double.NaN;
        Cv2.MeanStdDev(drawing, out var drawingMean, out var drawingDeviation, mask);
        Cv2.MeanStdDev(frame, out var frameMean, out var frameDeviation, mask);
        if (drawingDeviation.Val0 < 1 || frameDeviation.Val0 < 1) return double.NaN;
        var correlation = CorrelateDetail(drawing, frame, mask);
        var gain = frameDeviation.Val0 / drawingDeviation.Val0;
        drawing.ConvertTo(drawing, MatType.CV_8UC1, gain, frameMean.Val0 - gain * drawingMean.Val0);
        return correlation;
    }

    /// <summary>Detail correlation on copies at most <see cref="CheckWidth"/> wide: a check, not a measurement, so it can be coarse.</summary>
    private static double CorrelateDetail(Mat drawing, Mat frame, Mat mask)
    {
        var scale = Math.Min(1, (double)CheckWidth / drawing.Width);
        if (scale >= 1)
        {
            using var a = Detail(drawing);
            using var b = Detail(frame);
            return Correlate(a, b, mask);
        }
        var size = new Size(Math.Max(8, (int)Math.Round(drawing.Width * scale)), Math.Max(8, (int)Math.Round(drawing.Height * scale)));
        using var smallDrawing = new Mat();
        using var smallFrame = new Mat();
        using var smallMask = new Mat();
        Cv2.Resize(drawing, smallDrawing, size, 0, 0, InterpolationFlags.Linear);
        Cv2.Resize(frame, smallFrame, size, 0, 0, InterpolationFlags.Linear);
        Cv2.Resize(mask, smallMask, size, 0, 0, InterpolationFlags.Nearest);
        using var da = Detail(smallDrawing);
        using var db = Detail(smallFrame);
        return Correlate(da, db, smallMask);
    }

    private static Mat Detail(Mat grey)
    {
        var detail = new Mat();
        grey.ConvertTo(detail, MatType.CV_32FC1);
        using var smooth = new Mat();
        Cv2.GaussianBlur(detail, smooth, new Size(0, 0), DetailSigma);
        Cv2.Subtract(detail, smooth, detail);
        return detail;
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

    /// <summary>
    /// Correlation over the best-matching cells of a 4×4 grid that together hold <see cref="SeenShare"/> of the masked
    /// pixels: a hand or a glare over the rest of the picture does not make a marker that still shows look absent.
    /// </summary>
    private static double Correlate(Mat a, Mat b, Mat mask)
    {
        Cv2.MeanStdDev(a, out var meanA, out var deviationA, mask);
        Cv2.MeanStdDev(b, out var meanB, out var deviationB, mask);
        if (deviationA.Val0 < 1e-3 || deviationB.Val0 < 1e-3) return double.NaN;
        using var weight = new Mat();
        mask.ConvertTo(weight, MatType.CV_32FC1, 1 / 255.0);
        using var da = new Mat();
        using var db = new Mat();
        Cv2.Subtract(a, meanA, da);
        Cv2.Subtract(b, meanB, db);
        Cv2.Multiply(da, weight, da);
        Cv2.Multiply(db, weight, db);
        using var ab = da.Mul(db).ToMat();
        using var aa = da.Mul(da).ToMat();
        using var bb = db.Mul(db).ToMat();
        var cells = new List<(double Correlation, double Ab, double Aa, double Bb, double Pixels)>();
        for (var row = 0; row < Cells; row++)
        for (var column = 0; column < Cells; column++)
        {
            var x0 = a.Width * column / Cells;
            var y0 = a.Height * row / Cells;
            var cell = new Rect(x0, y0, a.Width * (column + 1) / Cells - x0, a.Height * (row + 1) / Cells - y0);
            double Sum(Mat m)
            {
                using var part = new Mat(m, cell);
                return Cv2.Sum(part).Val0;
            }
            var pixels = Sum(weight);
            if (pixels < 1) continue;
            var (sab, saa, sbb) = (Sum(ab), Sum(aa), Sum(bb));
            cells.Add((saa > 0 && sbb > 0 ? sab / Math.Sqrt(saa * sbb) : 0, sab, saa, sbb, pixels));
        }
        var wanted = SeenShare * cells.Sum(c => c.Pixels);
        double taken = 0, productSum = 0, aSum = 0, bSum = 0;
        foreach (var c in cells.OrderByDescending(c => c.Correlation))
        {
            if (taken >= wanted) break;
            taken += c.Pixels;
            productSum += c.Ab;
            aSum += c.Aa;
            bSum += c.Bb;
        }
        return aSum > 0 && bSum > 0 ? productSum / Math.Sqrt(aSum * bSum) : double.NaN;
    }
}
