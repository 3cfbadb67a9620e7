using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// The printed picture's own outline, seen against whatever lies around it: across each side of the drawn picture,
/// the frame's strongest step is searched for. A plain picture has few points inside that flow can follow, and those
/// leave its corners loose; its outline is a strong edge all round and pins them. A sample counts only where the step
/// is clear and single, the picture itself is plain just inside its edge, and the step's inner side looks like the
/// picture while its outer side does not: a table of the same colour, a picture that fills or leaves the frame, or
/// a frame drawn into the picture along its edge give no samples there.
/// </summary>
internal static class OutlineEdges
{
    private const int PerSide = 12;
    /// <summary>Weakest step taken (grey levels per pixel, across the edge): below it noise and print grain decide.</summary>
    private const double MinStep = 5;
    /// <summary>A second step this strong within reach makes the sample ambiguous.</summary>
    private const double SecondStep = 0.6;
    /// <summary>The picture's own variation just inside its edge must stay below this share of the step found.</summary>
    private const double OwnEdge = 0.5;
    /// <summary>Pixels off the step at which its two sides are compared with the picture.</summary>
    private const int SideOffset = 3;

    /// <summary>
    /// Outline samples of the picture drawn into <paramref name="region"/> by <paramref name="pictureToRegion"/>
    /// (<paramref name="drawing"/>, its brightness matched to the region): the picture point on its edge, where the step
    /// lies in the region and the unit direction across the edge there. Steps are searched up to <paramref name="reach"/>
    /// pixels either side of the drawn edge.
    /// </summary>
    public static List<(Point2f Picture, Vector2 At, Vector2 Across)> Find(Mat region, Mat drawing, double[,] pictureToRegion, int width, int height, int reach)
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
        foreach (var (from, to, outward) in sides)
        for (var k = 0; k < PerSide; k++)
        {
            var p = Vector2.Lerp(from, to, (k + 0.5f) / PerSide);
            var q = Homographies.Apply(pictureToRegion, p.X, p.Y);
            var n = Homographies.AcrossEdge(pictureToRegion, new Point2f(p.X, p.Y), outward);
            if (!Sample(region, q, n, reach, profile) || !Sample(drawing, q, n, reach, own)) continue;
            if (Step(profile, own, reach) is not { } t) continue;
            found.Add((new Point2f(p.X, p.Y), q + n * (float)t, n));
        }
        return found;
    }

    /// <summary>
    /// Where across the edge (pixels outward from the drawn edge) the clear step of <paramref name="frame"/> lies, or
    /// null; both profiles run from −reach−2 to reach+2.
    /// </summary>
    private static double? Step(double[] frame, double[] picture, int reach)
    {
        var zero = reach + 2;
        double Slope(double[] v, int t) => (v[zero + t + 1] - v[zero + t - 1]) / 2;
        var best = 0;
        var strongest = 0.0;
        for (var t = -reach; t <= reach; t++)
        {
            var s = Math.Abs(Slope(frame, t));
            if (s > strongest) (best, strongest) = (t, s);
        }
        if (strongest < MinStep || best == -reach || best == reach) return null;
        for (var t = -reach; t <= reach; t++)
            if (Math.Abs(t - best) >= SideOffset && Math.Abs(Slope(frame, t)) > SecondStep * strongest) return null;
        for (var t = -reach; t <= -SideOffset; t++)
            if (Math.Abs(Slope(picture, t)) > OwnEdge * strongest) return null;
        var edge = picture[zero - SideOffset];
        if (Math.Abs(frame[zero + best - SideOffset] - edge) >= Math.Abs(frame[zero + best + SideOffset] - edge)) return null;
        // Parabola through the slope's peak and its neighbours.
        var (a, b, c) = (Math.Abs(Slope(frame, best - 1)), strongest, Math.Abs(Slope(frame, best + 1)));
        var curvature = a - 2 * b + c;
        return best + (curvature < 0 ? Math.Clamp(0.5 * (a - c) / curvature, -0.5, 0.5) : 0);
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
