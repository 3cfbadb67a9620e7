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
        var own = Homographies.Multiply(toRegion, places[0]);
        var whole = new Rect(0, 0, size.Width, size.Height);
        using var ownDetail = Draw(model, level, own, whole, whole, regionBlur);
        using var ownMask = Cover(own, model, size);
        var picture = new Rect2d(0, 0, model.Width, model.Height);
        var scores = new double[moves.Length];
        for (var i = 0; i < moves.Length; i++)
        {
            // In the place's own picture pixels the moved place covers the picture's rectangle moved: the strips are what
            // the two rectangles do not share, a band or two along the picture's sides.
            var other = Homographies.Multiply(toRegion, places[i + 1]);
            using var otherMask = Cover(other, model, size);
            var moved = Bounds(Homographies.Corners(moves[i], model.Width, model.Height));
            var ownStrip = StripCorrelation(frameDetail, Boxes(own, Outside(picture, moved), whole), ownMask, otherMask, box => ownDetail[box]);
            var otherStrip = StripCorrelation(frameDetail, Boxes(own, Outside(moved, picture), whole), otherMask, ownMask,
                box => Draw(model, level, other, box, whole, regionBlur));
            scores[i] = ownStrip - otherStrip;
        }
        return scores;
    }

    /// <summary>
    /// Correlation of a drawing with the frame where the mask <paramref name="inside"/> covers and <paramref name="outside"/>
    /// does not, taken box by box (region pixels) over <paramref name="boxes"/>, which hold all of it; <see cref="Unseen"/> when
    /// too little of it shows. <paramref name="drawn"/> gives the drawing's detail in a box.
    /// </summary>
    private static double StripCorrelation(Mat frameDetail, List<Rect> boxes, Mat inside, Mat outside, Func<Rect, Mat> drawn)
    {
        var sums = new MomentSums();
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(2 * Rim + 1, 2 * Rim + 1));
        for (var k = 0; k < boxes.Count; k++)
        {
            var box = boxes[k];
            // Eroded with the pixels around the box, so that it is the same as eroded over the whole region.
            var around = Rect.FromLTRB(box.Left - Rim, box.Top - Rim, box.Right + Rim, box.Bottom + Rim) & new Rect(0, 0, inside.Width, inside.Height);
            using var wide = new Mat();
            using (var a = inside[around])
            using (var b = outside[around])
                Cv2.Subtract(a, b, wide);
            Cv2.Erode(wide, wide, kernel);
            using var area = wide[box - around.TopLeft];
            // Boxes overlap where the bands meet; each pixel counts once.
            foreach (var earlier in boxes.Take(k))
            {
                var shared = earlier & box;
                if (shared.Width > 0 && shared.Height > 0) area[shared - box.TopLeft].SetTo(Scalar.All(0));
            }
            if (Cv2.CountNonZero(area) == 0) continue;
            using var drawing = drawn(box);
            using var seen = frameDetail[box];
            sums.Add(drawing, seen, area);
        }
        return sums.Count < MinPixels ? Unseen : sums.Correlation;
    }

    /// <summary>The parts of rectangle <paramref name="a"/> outside rectangle <paramref name="b"/>: up to four rectangles (picture pixels).</summary>
    private static List<Rect2d> Outside(Rect2d a, Rect2d b)
    {
        var parts = new List<Rect2d>();
        var (top, bottom) = (Math.Max(a.Top, b.Top), Math.Min(a.Bottom, b.Bottom));
        if (b.Left >= a.Right || b.Right <= a.Left || top >= bottom)
        {
            parts.Add(a);
            return parts;
        }
        if (b.Left > a.Left) parts.Add(new Rect2d(a.Left, a.Top, b.Left - a.Left, a.Height));
        if (b.Right < a.Right) parts.Add(new Rect2d(b.Right, a.Top, a.Right - b.Right, a.Height));
        var (left, right) = (Math.Max(a.Left, b.Left), Math.Min(a.Right, b.Right));
        if (b.Top > a.Top) parts.Add(new Rect2d(left, a.Top, right - left, b.Top - a.Top));
        if (b.Bottom < a.Bottom) parts.Add(new Rect2d(left, b.Bottom, right - left, a.Bottom - b.Bottom));
        return parts;
    }

    /// <summary>
    /// The boxes of the region (clipped to <paramref name="region"/>) that hold the parts (picture pixels) where
    /// <paramref name="pictureToRegion"/> draws them, with a few pixels to spare for the rounding of the drawn outlines.
    /// </summary>
    private static List<Rect> Boxes(double[,] pictureToRegion, List<Rect2d> parts, Rect region)
    {
        const int spare = 4;
        var boxes = new List<Rect>();
        foreach (var part in parts)
        {
            // A sliver (repeats are measured to a fraction of a pixel) holds no pixel once the strip's rim is left out.
            if (Math.Min(part.Width, part.Height) * Homographies.ScaleAt(pictureToRegion, part.X + part.Width / 2, part.Y + part.Height / 2) < Rim) continue;
            var corners = new[] { (part.Left, part.Top), (part.Right, part.Top), (part.Right, part.Bottom), (part.Left, part.Bottom) }
                .Select(c => Homographies.Apply(pictureToRegion, c.Item1, c.Item2)).ToArray();
            var box = Rect.FromLTRB((int)Math.Floor(corners.Min(c => c.X)) - spare, (int)Math.Floor(corners.Min(c => c.Y)) - spare,
                (int)Math.Ceiling(corners.Max(c => c.X)) + spare, (int)Math.Ceiling(corners.Max(c => c.Y)) + spare) & region;
            if (box.Width > 0 && box.Height > 0) boxes.Add(box);
        }
        return boxes;
    }

    /// <summary>The axis-aligned rectangle spanned by <paramref name="corners"/>.</summary>
    private static Rect2d Bounds(Vector2[] corners)
    {
        var (left, top) = (corners.Min(c => c.X), corners.Min(c => c.Y));
        return new Rect2d(left, top, corners.Max(c => c.X) - left, corners.Max(c => c.Y) - top);
    }

    /// <summary>Where <paramref name="pictureToRegion"/> draws the picture in a region of <paramref name="size"/>.</summary>
    private static Mat Cover(double[,] pictureToRegion, MarkerModel model, Size size)
    {
        var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        var quad = Homographies.Corners(pictureToRegion, model.Width, model.Height);
        Cv2.FillConvexPoly(mask, quad.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(255));
        return mask;
    }

    /// <summary>
    /// The detail of the picture drawn by <paramref name="pictureToRegion"/>, blurred as the frame is, in <paramref name="box"/>
    /// of <paramref name="region"/>: drawn with a margin for the blur and the detail's smoothing, so that it is the same as
    /// when drawn over the whole region.
    /// </summary>
    private static Mat Draw(MarkerModel model, int level, double[,] pictureToRegion, Rect box, Rect region, Streak blur)
    {
        var margin = Photometry.DetailReach + (blur.Blurs ? blur.Reach : 0);
        var drawn = Rect.FromLTRB(box.Left - margin, box.Top - margin, box.Right + margin, box.Bottom + margin) & region;
        using var drawing = new Mat();
        var levelToDrawn = Homographies.Multiply(Homographies.Multiply(Homographies.Shift(-drawn.X, -drawn.Y), pictureToRegion),
            Homographies.Scale(Math.Pow(2, level) / model.BaseScale));
        using (var h = Homographies.ToMat(levelToDrawn, MatType.CV_64FC1))
            Cv2.WarpPerspective(model.Levels[level], drawing, h, drawn.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        blur.Apply(drawing);
        using var detail = Photometry.Detail(drawing);
        return detail[box - drawn.TopLeft].Clone();
    }

}
