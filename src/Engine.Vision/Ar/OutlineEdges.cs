using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// The printed picture's own outline, seen against whatever lies around it: across each side of the picture, the frame's
/// step from the picture to its surroundings is searched for. A plain picture has few points inside that flow can follow,
/// and those leave its corners loose; its outline is a strong edge all round and pins them. A sample counts only where
/// the step is clear and sharp, the frame inside it looks like the picture there while outside it does not, and it lies
/// on one straight line with most of its side's: a table of the same colour, a picture that fills or leaves the frame,
/// a band printed along the picture's edge, motion blur or a line on the table beside the edge give no samples there.
/// </summary>
internal static class OutlineEdges
{
    private const int PerSide = 12;
    /// <summary>Weakest step taken (grey levels per pixel, across the edge): below it noise and print grain decide.</summary>
    private const double MinStep = 5;
    /// <summary>The frame just inside a step may differ from the picture there by at most this share of the step's contrast.</summary>
    private const double InnerMismatch = 0.4;
    /// <summary>The widest a step may rise over (its contrast over its steepest slope, pixels): sharper than motion blur leaves it.</summary>
    private const double MaxRamp = 4;
    /// <summary>Samples of one side must lie this close (pixels) to one straight line.</summary>
    private const double Straightness = 1;
    private const int MinPerSide = 3;
    /// <summary>The encoding of camera frames (sRGB's is close to this power).</summary>
    private const double Gamma = 2.2;
    /// <summary>Pixels off the step at which its two sides are compared with the picture.</summary>
    private const int SideOffset = 3;

    /// <summary>
    /// Outline samples of a <paramref name="width"/>×<paramref name="height"/> picture in <paramref name="region"/>: the picture
    /// point on its edge, where the step lies in the region and the unit direction across the edge there. Steps are searched
    /// up to <paramref name="reach"/> pixels either side of where <paramref name="pictureToRegion"/> puts the edge;
    /// <paramref name="drawing"/> is the picture drawn by <paramref name="drawn"/>, its brightness matched to the region.
    /// </summary>
    public static List<(Point2f Picture, Vector2 At, Vector2 Across)> Find(Mat region, double[,] pictureToRegion, Mat drawing, double[,] drawn, int width,
        int height, int reach)
    {
        var found = new List<(Point2f, Vector2, Vector2)>();
        (Vector2 From, Vector2 To, Vector2 Out)[] sides =
        [
            (new(0, 0), new(width, 0), new(0, -1)),
            (new(width, 0), new(width, height), new(1, 0)),
            (new(width, height), new(0, height), new(0, 1)),
            (new(0, height), new(0, 0), new(-1, 0)),
        ];
        var profile = new double[2 * reach + 5];
        var own = new double[2 * reach + 5];
        var side = new List<(Point2f Picture, Vector2 Searched, Vector2 Across, double Offset)>();
        foreach (var (from, to, outward) in sides)
        {
            side.Clear();
            for (var k = 0; k < PerSide; k++)
            {
                var p = Vector2.Lerp(from, to, (k + 0.5f) / PerSide);
                var q = Homographies.Apply(pictureToRegion, p.X, p.Y);
                var n = Homographies.AcrossEdge(pictureToRegion, new Point2f(p.X, p.Y), outward);
                var d = Homographies.Apply(drawn, p.X, p.Y);
                var dn = Homographies.AcrossEdge(drawn, new Point2f(p.X, p.Y), outward);
                if (!Sample(region, q, n, reach, profile) || !Sample(drawing, d, dn, reach, own)) continue;
                if (Step(profile, own, reach) is { } t) side.Add((new Point2f(p.X, p.Y), q, n, t));
            }
            found.AddRange(Straight(side).Select(e => (e.Picture, e.Searched + e.Across * (float)e.Offset, e.Across)));
        }
        return found;
    }

    /// <summary>
    /// The samples of one side that lie on one straight line, as the picture's edge does in the frame: the line through
    /// two of them that holds the most, nearest the searched edge among equals. A line on the table that runs close
    /// beside the edge gives steps drifting off it; none when no line holds half the side's samples.
    /// </summary>
    private static IEnumerable<(Point2f Picture, Vector2 Searched, Vector2 Across, double Offset)> Straight(
        List<(Point2f Picture, Vector2 Searched, Vector2 Across, double Offset)> side)
    {
        if (side.Count < MinPerSide) return [];
        var tangent = Vector2.Normalize(new Vector2(-side[0].Across.Y, side[0].Across.X));
        var along = side.Select(e => (double)Vector2.Dot(e.Searched - side[0].Searched, tangent)).ToArray();
        var (bestHeld, bestDistance, bestA, bestB) = (0, double.MaxValue, 0, 0);
        for (var a = 0; a < side.Count; a++)
        for (var b = a + 1; b < side.Count; b++)
        {
            if (Math.Abs(along[b] - along[a]) < 1e-6) continue;
            var (held, distance) = (0, 0.0);
            for (var i = 0; i < side.Count; i++)
            {
                var line = OnLine(side, along, a, b, i);
                if (Math.Abs(side[i].Offset - line) > Straightness) continue;
                held++;
                distance += Math.Abs(line);
            }
            if (held > bestHeld || held == bestHeld && distance < bestDistance) (bestHeld, bestDistance, bestA, bestB) = (held, distance, a, b);
        }
        if (2 * bestHeld < side.Count || bestHeld < MinPerSide) return [];
        return side.Where((e, i) => Math.Abs(e.Offset - OnLine(side, along, bestA, bestB, i)) <= Straightness);
    }

    private static double OnLine(List<(Point2f Picture, Vector2 Searched, Vector2 Across, double Offset)> side, double[] along, int a, int b, int i) =>
        side[a].Offset + (side[b].Offset - side[a].Offset) * (along[i] - along[a]) / (along[b] - along[a]);

    /// <summary>
    /// Where across the edge (pixels outward from the searched edge) the frame's step lies, or null: the strongest sharp
    /// slope of <paramref name="frame"/> whose inner side looks like <paramref name="picture"/> just inside its edge
    /// and whose outer side does not. A line on the table beside the picture fails: its inner side holds the picture's
    /// own step. Both profiles run from −reach−2 to reach+2.
    /// </summary>
    private static double? Step(double[] frame, double[] picture, int reach)
    {
        var zero = reach + 2;
        double Slope(double[] v, int t) => (v[zero + t + 1] - v[zero + t - 1]) / 2;
        int? best = null;
        var strongest = MinStep;
        for (var t = -reach + 1; t < reach; t++)
        {
            var s = Math.Abs(Slope(frame, t));
            if (s < strongest || s < Math.Abs(Slope(frame, t - 1)) || s < Math.Abs(Slope(frame, t + 1))) continue;
            // A step smeared by motion has no sharp place, and the check of its sides below would push it outward.
            if (Math.Abs(frame[zero + t + SideOffset] - frame[zero + t - SideOffset]) > MaxRamp * s) continue;
            var edge = picture[zero - SideOffset];
            var contrast = Math.Abs(frame[zero + t + SideOffset] - edge);
            double mismatch = 0;
            var count = 0;
            for (var u = Math.Max(-reach, -reach - 2 - t); u <= -2; u++, count++) mismatch += Math.Abs(frame[zero + t + u] - picture[zero + u]);
            if (mismatch / count > InnerMismatch * contrast) continue;
            (best, strongest) = (t, s);
        }
        return best is { } b ? HalfWay(frame, zero + b) - zero : null;
    }

    /// <summary>
    /// Where between the two sides of the step at index <paramref name="at"/> the frame is half-way between them in
    /// light: cameras store light gamma-encoded, so a blurred edge's steepest code value lies off its middle, toward its
    /// darker side.
    /// </summary>
    private static double HalfWay(double[] frame, int at)
    {
        static double Light(double v) => Math.Pow(Math.Max(v, 0) / 255, Gamma);
        var middle = (Light(frame[at - SideOffset]) + Light(frame[at + SideOffset])) / 2;
        var rising = frame[at + SideOffset] > frame[at - SideOffset];
        for (var i = at - SideOffset; i < at + SideOffset; i++)
        {
            var (a, b) = (Light(frame[i]) - middle, Light(frame[i + 1]) - middle);
            if (rising ? a <= 0 && b > 0 : a >= 0 && b < 0) return i + a / (a - b);
        }
        return at;
    }

    /// <summary>Bilinear samples of <paramref name="image"/> at unit steps along <paramref name="n"/> through <paramref name="q"/>; false when they leave it.</summary>
    private static unsafe bool Sample(Mat image, Vector2 q, Vector2 n, int reach, double[] values)
    {
        var half = reach + 2;
        var a = q - n * half;
        var b = q + n * half;
        if (Math.Min(a.X, b.X) < 0 || Math.Min(a.Y, b.Y) < 0 || Math.Max(a.X, b.X) > image.Width - 2 || Math.Max(a.Y, b.Y) > image.Height - 2) return false;
        var data = image.DataPointer;
        var step = image.Step();
        for (var i = 0; i < values.Length; i++)
        {
            var p = q + n * (i - half);
            var (x, y) = ((int)p.X, (int)p.Y);
            var (fx, fy) = (p.X - x, p.Y - y);
            var row = data + y * step + x;
            values[i] = (1 - fy) * ((1 - fx) * row[0] + fx * row[1]) + fy * ((1 - fx) * row[step] + fx * row[step + 1]);
        }
        return true;
    }
}
