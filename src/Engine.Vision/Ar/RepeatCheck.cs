using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Tells a place of a repeating picture from the same place shifted by one of its repeats, or turned onto itself. Most
/// of the picture lies on a copy of itself either way, so only where the two places differ counts: the strip that one
/// puts picture on and the other leaves off. At the right place the frame shows the picture's own end there; at a wrong
/// one the table beside it. A place is kept only when it is clearly better than each of its neighbours, and moved to a
/// neighbour that is clearly better; a place that cannot be told apart from a neighbour is not reported at all.
/// </summary>
internal static class RepeatCheck
{
    /// <summary>The picture is compared this large (longer side, pixels): the strips span a repeat, several pixels here.</summary>
    private const double CheckSide = 200;
    /// <summary>How much better one strip must correlate than the other to tell the places apart.</summary>
    private const double Margin = 0.2;
    /// <summary>
    /// What a strip outside the frame counts as: nothing is known of it, so it condemns no place, and clears one only
    /// where the other place's strip shows plainly no picture.
    /// </summary>
    private const double Unseen = 0.35;
    /// <summary>A strip with fewer pixels in view (at the check's size) is not seen.</summary>
    private const int MinPixels = 40;
    /// <summary>Moves to a neighbour at most per check: a place found further off comes back over a few frames, or is dropped.</summary>
    private const int MaxMoves = 3;
    /// <summary>Pixels of each strip's rim left out: there the drawing and the frame differ by the picture's edge itself.</summary>
    private const int Rim = 1;

    /// <summary>
    /// The place among <paramref name="place"/> and its repeats (picture to full-frame pixels) that the frame tells apart
    /// from all of its neighbours, or null when none is clearly better than its neighbours. <paramref name="work"/> is the
    /// grey frame shrunk by <paramref name="workScale"/>; <paramref name="blur"/> the motion blur the place was aligned with.
    /// </summary>
    public static double[,]? Settle(MarkerModel model, Mat work, double workScale, double[,] place, Streak blur)
    {
        var moves = model.Repeats.Neighbours.Select(s => Homographies.Shift(s.X, s.Y)).Concat(model.Repeats.Turns).ToArray();
        for (var move = 0; move <= MaxMoves; move++)
        {
            var scores = Scores(model, work, workScale, place, moves, blur);
            if (scores == null) return null;
            var (worse, best) = scores.Select((s, i) => (-s, i)).Max();
            if (worse > Margin)
            {
                place = Homographies.Multiply(place, moves[best]);
                continue;
            }
            return scores.All(s => s >= Margin) ? place : null;
        }
        return null;
    }

    /// <summary>The place of the picture when what <paramref name="place"/> puts at a point is shown <paramref name="shift"/> further on.</summary>
    public static double[,] Shifted(double[,] place, Vector2 shift) => Homographies.Multiply(place, Homographies.Shift(shift.X, shift.Y));

    /// <summary>For each move, by how much the strip only the place covers matches the frame better than the strip only the moved place covers.</summary>
    private static double[]? Scores(MarkerModel model, Mat work, double workScale, double[,] place, double[][,] moves, Streak blur)
    {
        var places = moves.Select(m => Homographies.Multiply(place, m)).Prepend(place)
            .Select(p => Homographies.Multiply(Homographies.Scale(workScale), p)).ToArray();
        var all = places.SelectMany(p => Homographies.Corners(p, model.Width, model.Height)).ToArray();
        var x0 = (int)Math.Max(0, Math.Floor(all.Min(c => c.X)));
        var y0 = (int)Math.Max(0, Math.Floor(all.Min(c => c.Y)));
        var x1 = (int)Math.Min(work.Width, Math.Ceiling(all.Max(c => c.X)));
        var y1 = (int)Math.Min(work.Height, Math.Ceiling(all.Max(c => c.Y)));
        if (x1 - x0 < 8 || y1 - y0 < 8) return null;
        var drawnWidth = Homographies.ScaleAt(places[0], model.Width / 2.0, model.Height / 2.0) * Math.Max(model.Width, model.Height);
        if (!(drawnWidth > 8)) return null;
        var shrink = Math.Min(1, CheckSide / drawnWidth);
        var toRegion = Homographies.Multiply(Homographies.Scale(shrink), Homographies.Shift(-x0, -y0));
        var size = new Size(Math.Max(1, (int)Math.Round((x1 - x0) * shrink)), Math.Max(1, (int)Math.Round((y1 - y0) * shrink)));
        using var frame = new Mat();
        using (var part = new Mat(work, new Rect(x0, y0, x1 - x0, y1 - y0)))
            Cv2.Resize(part, frame, size, 0, 0, shrink < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
        using var frameDetail = Photometry.Detail(frame);
        var level = 0;
        while (level + 1 < model.Levels.Count && model.Levels.WidthAt(level + 1) >= drawnWidth * shrink) level++;
        var regionBlur = blur.ScaledBy(workScale * shrink);
        var drawings = new (Mat Detail, Mat Mask)[places.Length];
        try
        {
            for (var i = 0; i < places.Length; i++) drawings[i] = Draw(model, level, Homographies.Multiply(toRegion, places[i]), size, regionBlur);
            var scores = new double[moves.Length];
            using var area = new Mat();
            using var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(2 * Rim + 1, 2 * Rim + 1));
            for (var i = 0; i < moves.Length; i++)
            {
                var (own, other) = (drawings[0], drawings[i + 1]);
                Cv2.Subtract(own.Mask, other.Mask, area);
                Cv2.Erode(area, area, kernel);
                var ownStrip = Correlation(own.Detail, frameDetail, area);
                Cv2.Subtract(other.Mask, own.Mask, area);
                Cv2.Erode(area, area, kernel);
                var otherStrip = Correlation(other.Detail, frameDetail, area);
                scores[i] = ownStrip - otherStrip;
            }
            return scores;
        }
        finally
        {
            foreach (var (detail, mask) in drawings.Where(d => d.Mask != null))
            {
                detail.Dispose();
                mask.Dispose();
            }
        }
    }

    /// <summary>The detail of the picture drawn by <paramref name="pictureToRegion"/>, blurred as the frame is, and where it covers.</summary>
    private static (Mat Detail, Mat Mask) Draw(MarkerModel model, int level, double[,] pictureToRegion, Size size, Streak blur)
    {
        using var drawing = new Mat();
        var levelToRegion = Homographies.Multiply(pictureToRegion, Homographies.Scale(Math.Pow(2, level) / model.BaseScale));
        using (var h = Homographies.ToMat(levelToRegion, MatType.CV_64FC1))
            Cv2.WarpPerspective(model.Levels[level], drawing, h, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        blur.Apply(drawing);
        var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        var quad = Homographies.Corners(pictureToRegion, model.Width, model.Height);
        Cv2.FillConvexPoly(mask, quad.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(255));
        return (Photometry.Detail(drawing), mask);
    }

    /// <summary>Correlation of a drawing with the frame in <paramref name="area"/>; <see cref="Unseen"/> when too little of it shows.</summary>
    private static double Correlation(Mat drawing, Mat frame, Mat area)
    {
        if (Cv2.CountNonZero(area) < MinPixels) return Unseen;
        Cv2.MeanStdDev(drawing, out var meanA, out var deviationA, area);
        Cv2.MeanStdDev(frame, out var meanB, out var deviationB, area);
        if (deviationA.Val0 < 1e-3 || deviationB.Val0 < 1e-3) return 0;
        using var product = new Mat();
        Cv2.Multiply(drawing, frame, product);
        var covariance = Cv2.Mean(product, area).Val0 - meanA.Val0 * meanB.Val0;
        return covariance / (deviationA.Val0 * deviationB.Val0);
    }
}
