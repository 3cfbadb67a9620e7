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
    /// Both are measured on copies at most <see cref="CheckWidth"/> wide: a check and a brightness match need
    /// no fine pixels, and the copies cost a fraction of the full pictures. The correlation is that of the best-matching
    /// cells of a 4×4 grid that together hold <see cref="SeenShare"/> of the masked pixels: a hand or a glare over the rest
    /// of the picture does not make a marker that still shows look absent.
    /// </summary>
    public static double MatchAndCorrelate(Mat drawing, Mat frame, Mat mask)
    {
        if (Cv2.CountNonZero(mask) < 64) return double.NaN;
        var scale = Math.Min(1, (double)CheckWidth / drawing.Width);
        var size = new Size(Math.Max(8, (int)Math.Round(drawing.Width * scale)), Math.Max(8, (int)Math.Round(drawing.Height * scale)));
        using var smallDrawing = Shrunk(drawing, size, InterpolationFlags.Linear);
        using var smallFrame = Shrunk(frame, size, InterpolationFlags.Linear);
        using var smallMask = Shrunk(mask, size, InterpolationFlags.Nearest);
        using var drawingDetail = Detail(smallDrawing);
        using var frameDetail = Detail(smallFrame);
        var (grey, cells) = Statistics(smallDrawing, smallFrame, drawingDetail, frameDetail, smallMask);
        var detail = BestCells(cells);
        if (grey.N == 0 || grey.DeviationA < 1 || grey.DeviationB < 1) return double.NaN;
        if (detail.DeviationA < 1e-3 || detail.DeviationB < 1e-3) return double.NaN;
        var gain = grey.DeviationB / grey.DeviationA;
        drawing.ConvertTo(drawing, MatType.CV_8UC1, gain, grey.MeanB - gain * grey.MeanA);
        return detail.Covariance / (detail.DeviationA * detail.DeviationB);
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
        var grey = new MomentSums();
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
                grey.Add(ga[x], gb[x]);
                cells[cellRow + cellOfColumn[x]].Add(da[x], db[x]);
            }
        }
        return (grey.Moments(), cells);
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

    private readonly record struct Moments(long N, double MeanA, double MeanB, double DeviationA, double DeviationB, double Covariance)
    {
        public double Correlation => DeviationA > 0 && DeviationB > 0 ? Covariance / (DeviationA * DeviationB) : 0;
    }

    private struct MomentSums
    {
        private long n;
        private double a, b, aa, bb, ab;

        public readonly long Count => n;

        public void Add(MomentSums other)
        {
            n += other.n;
            a += other.a;
            b += other.b;
            aa += other.aa;
            bb += other.bb;
            ab += other.ab;
        }

        public void Add(double x, double y)
        {
            n++;
            a += x;
            b += y;
            aa += x * x;
            bb += y * y;
            ab += x * y;
        }

        public readonly Moments Moments()
        {
            if (n == 0) return default;
            var (meanA, meanB) = (a / n, b / n);
            return new Moments(n, meanA, meanB, Math.Sqrt(Math.Max(0, aa / n - meanA * meanA)), Math.Sqrt(Math.Max(0, bb / n - meanB * meanB)),
                ab / n - meanA * meanB);
        }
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
}
