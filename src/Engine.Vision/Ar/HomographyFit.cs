using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Homographies fitted to point pairs that are nearly all right, as flow of well-followed corners is:
/// a least-squares fit with the few pairs that miss it trimmed away, polished on the distance in the
/// target image. Random sampling (USAC) is run only when that does not hold nearly all pairs; it finds
/// the same fit in the common case at several times the cost.
/// </summary>
internal static class HomographyFit
{
    /// <summary>Below this share of pairs held by the direct fit, outliers may have bent it: sample instead.</summary>
    private const double MinDirectShare = 0.85;
    private const int TrimRounds = 3;
    private const int PolishRounds = 3;

    /// <summary>
    /// The homography taking <paramref name="from"/> onto <paramref name="to"/> and how many pairs land within
    /// <paramref name="threshold"/> pixels of it (its inliers); null when none is found. A pair with a non-zero
    /// entry in <paramref name="across"/> (a unit vector) lies on an edge: only its distance along that vector counts.
    /// </summary>
    public static double[,]? Fit(List<Point2f> from, List<Point2f> to, double threshold, out int inliers, IReadOnlyList<Vector2>? across = null)
    {
        var direct = Trimmed(from, to, threshold, across, MinDirectShare, out inliers, out var settled);
        if (settled) return direct;
        // Sampling needs whole pairs: edge pairs pin down one direction only.
        if (across == null) return FeatureSearch.FitHomography(from, to, threshold, HomographyMethods.USAC_FAST, out inliers);
        var whole = Enumerable.Range(0, from.Count).Where(i => across[i] == Vector2.Zero).ToList();
        return FeatureSearch.FitHomography(whole.Select(i => from[i]).ToList(), whole.Select(i => to[i]).ToList(), threshold, HomographyMethods.USAC_FAST, out inliers);
    }

    /// <summary>How far <paramref name="h"/> puts <paramref name="from"/> off <paramref name="to"/>: only along <paramref name="across"/> unless that is zero.</summary>
    public static double Miss(double[,] h, Point2f from, Point2f to, Vector2 across)
    {
        var miss = Homographies.Apply(h, from.X, from.Y) - new Vector2(to.X, to.Y);
        return across == Vector2.Zero ? miss.Length() : Math.Abs(Vector2.Dot(miss, across));
    }

    /// <summary>
    /// A fit without sampling, for pairs with no far-off ones whose whole set pins the mapping though no part of it
    /// does alone (points and edges seen across): least squares, refitted to the pairs it holds within
    /// <paramref name="threshold"/>. Null when fewer than eight pairs stay held.
    /// </summary>
    public static double[,]? FitTrimmed(List<Point2f> from, List<Point2f> to, double threshold, IReadOnlyList<Vector2> across, out int inliers)
    {
        var h = Trimmed(from, to, threshold, across, 0, out inliers, out _);
        return inliers >= 8 ? h : null;
    }

    /// <summary>
    /// Least squares refitted to the pairs within <paramref name="threshold"/> of the last fit, until they stop
    /// changing (<paramref name="settled"/>) or after <see cref="TrimRounds"/> rounds, while at least
    /// <paramref name="minShare"/> of the pairs are held. The last fit, and the pairs it holds.
    /// </summary>
    private static double[,]? Trimmed(List<Point2f> from, List<Point2f> to, double threshold, IReadOnlyList<Vector2>? across, double minShare,
        out int inliers, out bool settled)
    {
        var keep = new bool[from.Count];
        Array.Fill(keep, true);
        inliers = from.Count;
        settled = false;
        double[,]? h = null;
        for (var round = 0; round < TrimRounds && inliers >= 8 && inliers >= minShare * from.Count; round++)
        {
            var next = LeastSquares(from, to, keep, across);
            if (next == null) break;
            h = next;
            var held = 0;
            var changed = false;
            for (var i = 0; i < from.Count; i++)
            {
                var inside = Miss(h, from[i], to[i], across?[i] ?? Vector2.Zero) <= threshold;
                changed |= inside != keep[i];
                keep[i] = inside;
                if (inside) held++;
            }
            inliers = held;
            if (!changed)
            {
                settled = true;
                break;
            }
        }
        if (h == null) inliers = 0;
        return h;
    }

    /// <summary>
    /// The fit to the kept pairs minimising the squared distances in the target image: a linear (DLT) fit,
    /// then Gauss-Newton steps. Both point sets are centred and scaled first, which keeps the equations well conditioned.
    /// </summary>
    internal static double[,]? LeastSquares(List<Point2f> from, List<Point2f> to, bool[] keep, IReadOnlyList<Vector2>? across = null)
    {
        var a = Normalizer(from, keep);
        var b = Normalizer(to, keep);
        if (a == null || b == null) return null;
        var n = from.Count;
        var x = new double[n];
        var y = new double[n];
        var u = new double[n];
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            (x[i], y[i]) = Map(a, from[i]);
            (u[i], v[i]) = Map(b, to[i]);
        }

        // h = (h0 … h7) with h8 = 1: u = (h0 x + h1 y + h2) / w, v = (h3 x + h4 y + h5) / w, w = h6 x + h7 y + 1.
        var h = new double[8];
        for (var round = 0; round <= PolishRounds; round++)
        {
            var normal = new double[8, 8];
            var rhs = new double[8];
            for (var i = 0; i < n; i++)
            {
                if (!keep[i]) continue;
                var edge = across?[i] ?? Vector2.Zero;
                if (round == 0)
                {
                    // Linear: u·w = h0 x + h1 y + h2, likewise v, which is exact for a perfect fit.
                    AddPair(normal, rhs, [x[i], y[i], 1, 0, 0, 0, -u[i] * x[i], -u[i] * y[i]], u[i], [0, 0, 0, x[i], y[i], 1, -v[i] * x[i], -v[i] * y[i]], v[i], edge);
                    continue;
                }
                var w = h[6] * x[i] + h[7] * y[i] + 1;
                var pu = (h[0] * x[i] + h[1] * y[i] + h[2]) / w;
                var pv = (h[3] * x[i] + h[4] * y[i] + h[5]) / w;
                AddPair(normal, rhs, [x[i] / w, y[i] / w, 1 / w, 0, 0, 0, -pu * x[i] / w, -pu * y[i] / w], u[i] - pu,
                    [0, 0, 0, x[i] / w, y[i] / w, 1 / w, -pv * x[i] / w, -pv * y[i] / w], v[i] - pv, edge);
            }
            if (!DenseSolver.Solve(normal, rhs)) return null;
            for (var k = 0; k < 8; k++) h[k] = round == 0 ? rhs[k] : h[k] + rhs[k];
        }
        var fitted = new[,] { { h[0], h[1], h[2] }, { h[3], h[4], h[5] }, { h[6], h[7], 1 } };
        return Homographies.Multiply(Homographies.Multiply(Homographies.InvertScaleShift(b), fitted), a);
    }

    /// <summary>The equations of one pair: both coordinates, or for an edge pair only their combination along <paramref name="edge"/>.</summary>
    private static void AddPair(double[,] normal, double[] rhs, ReadOnlySpan<double> rowU, double valueU, ReadOnlySpan<double> rowV, double valueV, Vector2 edge)
    {
        if (edge == Vector2.Zero)
        {
            DenseSolver.Accumulate(normal, rhs, rowU, valueU);
            DenseSolver.Accumulate(normal, rhs, rowV, valueV);
            return;
        }
        Span<double> row = stackalloc double[rowU.Length];
        for (var k = 0; k < row.Length; k++) row[k] = edge.X * rowU[k] + edge.Y * rowV[k];
        DenseSolver.Accumulate(normal, rhs, row, edge.X * valueU + edge.Y * valueV);
    }

    /// <summary>The similarity moving the kept points' centroid to the origin at a mean distance of √2 (Hartley).</summary>
    private static double[,]? Normalizer(List<Point2f> points, bool[] keep)
    {
        double sx = 0, sy = 0;
        var count = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (!keep[i]) continue;
            sx += points[i].X;
            sy += points[i].Y;
            count++;
        }
        if (count < 4) return null;
        var (cx, cy) = (sx / count, sy / count);
        double spread = 0;
        for (var i = 0; i < points.Count; i++)
            if (keep[i]) spread += Math.Sqrt((points[i].X - cx) * (points[i].X - cx) + (points[i].Y - cy) * (points[i].Y - cy));
        if (spread < 1e-9) return null;
        var s = Math.Sqrt(2) * count / spread;
        return new[,] { { s, 0, -s * cx }, { 0, s, -s * cy }, { 0, 0, 1 } };
    }

    private static (double X, double Y) Map(double[,] similarity, Point2f p) =>
        (similarity[0, 0] * p.X + similarity[0, 2], similarity[1, 1] * p.Y + similarity[1, 2]);
}
