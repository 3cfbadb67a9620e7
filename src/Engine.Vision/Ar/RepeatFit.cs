using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Fits where a repeating picture lies from feature matches that each may point at any repeat of the right spot: a
/// brick's corner in the frame matches the same corner of whichever brick of the picture looks most alike. Such matches
/// agree only up to whole repeats, so they are brought onto one copy of the pattern step by step. From one match, whose
/// key points' turn and size (and the squeezed view of the picture it was found in) give the view near it, the matches
/// nearby are moved to the repeat nearest to where that view puts them; a mapping fitted to those reaches further, and so
/// on out to the whole frame. The place
/// found is then moved by whole repeats to where the matched features lie inside the picture; the repeat check decides
/// the rest from the picture's ends.
/// </summary>
internal static class RepeatFit
{
    /// <summary>Matches tried as the first of a fit, spread over all that can be; few are needed when the matches are good.</summary>
    private const int MaxSeeds = 12;
    /// <summary>Rounds of reaching further (twice as far each), from a repeat and a half around the first match.</summary>
    private const int Rounds = 6;
    private const double FirstReach = 1.5;
    /// <summary>A match counts when its nearest repeat lies within this share of the shortest repeat of where the mapping puts it.</summary>
    private const double Tolerance = 0.25;
    /// <summary>A fit that holds this share of the matches is not bettered by trying more first matches.</summary>
    private const double GoodShare = 0.5;
    /// <summary>Whole repeats either way the place is moved at most to bring the matched features inside the picture.</summary>
    private const int MaxOffset = 12;

    /// <summary>
    /// The picture-to-frame homography of a repeating picture and its number of inliers, or null. <paramref name="picture"/>
    /// and <paramref name="frame"/> are the matched points (picture and full-frame pixels); <paramref name="seeds"/> the
    /// matches with the linear part of the mapping from the frame onto the picture about them, as their key points tell it.
    /// </summary>
    public static double[,]? Fit(MarkerModel model, List<Point2f> picture, List<Point2f> frame, List<(int Match, double[,] AboutIt)> seeds,
        double threshold, int iterations, out int inliers)
    {
        inliers = 0;
        var repeats = model.Repeats;
        var step = repeats.Basis[0].Length();
        var tolerance = Tolerance * step;
        var from = frame.Select(f => new Vector2(f.X, f.Y)).ToArray();
        var to = picture.Select(p => new Vector2(p.X, p.Y)).ToArray();
        (double[,] Map, int Count)? best = null;
        var every = Math.Max(1, seeds.Count / MaxSeeds);
        for (var s = 0; s < seeds.Count; s += every)
        {
            var (seed, aboutIt) = seeds[s];
            var map = Around(from[seed], to[seed], aboutIt);
            var reach = FirstReach * step / Math.Sqrt(Math.Abs(aboutIt[0, 0] * aboutIt[1, 1] - aboutIt[0, 1] * aboutIt[1, 0]));
            for (var round = 0; round < Rounds; round++)
            {
                var (kept, onto) = Held(from, to, map, repeats, tolerance, from[seed], reach);
                if (kept.Count < 3) break;
                map = (kept.Count >= 12 && round > 1 ? Projective(kept, onto) : null) ?? Affine(kept, onto) ?? map;
                reach *= 2;
            }
            var count = Held(from, to, map, repeats, tolerance, from[seed], double.PositiveInfinity).Kept.Count;
            if (best == null || count > best.Value.Count) best = (map, count);
            if (count >= GoodShare * from.Length) break;
        }
        if (best == null || best.Value.Count < 8) return null;
        var (frameSide, pictureSide) = Held(from, to, best.Value.Map, repeats, tolerance, Vector2.Zero, double.PositiveInfinity);
        var h = FeatureSearch.FitHomography(pictureSide.Select(p => new Point2f(p.X, p.Y)).ToList(), frameSide.Select(f => new Point2f(f.X, f.Y)).ToList(),
            threshold, HomographyMethods.USAC_FAST, out inliers, iterations);
        return h == null ? null : RepeatCheck.Shifted(h, -Inside(model, pictureSide));
    }

    /// <summary>
    /// <paramref name="place"/> (picture to full-frame pixels) moved by whole repeats so that most of the frame features
    /// <paramref name="matched"/> to the picture lie inside it; null when it needs no move.
    /// </summary>
    public static double[,]? OntoMatches(MarkerModel model, double[,] place, IReadOnlyList<Point2f> matched)
    {
        var toPicture = Homographies.Invert(place);
        var shift = Inside(model, matched.Select(f => Homographies.Apply(toPicture, f.X, f.Y)).ToList());
        return shift == Vector2.Zero ? null : RepeatCheck.Shifted(place, -shift);
    }

    /// <summary>
    /// The matches within <paramref name="reach"/> (frame pixels) of <paramref name="centre"/> whose repeat nearest to where
    /// <paramref name="map"/> (frame to picture) puts them is close: their frame points and that repeat.
    /// </summary>
    private static (List<Vector2> Kept, List<Vector2> Onto) Held(Vector2[] from, Vector2[] to, double[,] map, SelfSimilarity repeats, double tolerance,
        Vector2 centre, double reach)
    {
        var kept = new List<Vector2>();
        var onto = new List<Vector2>();
        for (var i = 0; i < from.Length; i++)
        {
            if ((from[i] - centre).LengthSquared() > reach * reach) continue;
            var q = Homographies.Apply(map, from[i].X, from[i].Y);
            var p = repeats.NearestRepeat(to[i], q);
            if ((p - q).LengthSquared() > tolerance * tolerance) continue;
            kept.Add(from[i]);
            onto.Add(p);
        }
        return (kept, onto);
    }

    /// <summary>Frame to picture: <paramref name="linear"/> about the match of <paramref name="frame"/> and <paramref name="picture"/>.</summary>
    private static double[,] Around(Vector2 frame, Vector2 picture, double[,] linear) => new[,]
    {
        { linear[0, 0], linear[0, 1], picture.X - linear[0, 0] * frame.X - linear[0, 1] * frame.Y },
        { linear[1, 0], linear[1, 1], picture.Y - linear[1, 0] * frame.X - linear[1, 1] * frame.Y },
        { 0, 0, 1 },
    };

    /// <summary>The least-squares affine mapping of <paramref name="from"/> onto <paramref name="to"/>; null when they lie on a line.</summary>
    private static double[,]? Affine(List<Vector2> from, List<Vector2> to)
    {
        // Normal equations about the means: the linear part solves a 2×2 system per output coordinate.
        var n = from.Count;
        var (mx, my) = (from.Average(p => p.X), from.Average(p => p.Y));
        var (nx, ny) = (to.Average(p => p.X), to.Average(p => p.Y));
        double sxx = 0, sxy = 0, syy = 0, ux = 0, uy = 0, vx = 0, vy = 0;
        for (var i = 0; i < n; i++)
        {
            var (x, y) = (from[i].X - mx, from[i].Y - my);
            var (u, v) = (to[i].X - nx, to[i].Y - ny);
            sxx += x * x;
            sxy += x * y;
            syy += y * y;
            ux += u * x;
            uy += u * y;
            vx += v * x;
            vy += v * y;
        }
        var det = sxx * syy - sxy * sxy;
        if (!(Math.Abs(det) > 1e-6 * (sxx + syy) * (sxx + syy))) return null;
        var (a, b) = ((ux * syy - uy * sxy) / det, (uy * sxx - ux * sxy) / det);
        var (c, d) = ((vx * syy - vy * sxy) / det, (vy * sxx - vx * sxy) / det);
        return new[,] { { a, b, nx - a * mx - b * my }, { c, d, ny - c * mx - d * my }, { 0, 0, 1 } };
    }

    /// <summary>The least-squares homography of <paramref name="from"/> onto <paramref name="to"/>; null when none.</summary>
    private static double[,]? Projective(List<Vector2> from, List<Vector2> to) =>
        HomographyFit.LeastSquares(from.Select(p => new Point2f(p.X, p.Y)).ToList(), to.Select(p => new Point2f(p.X, p.Y)).ToList(), Enumerable.Repeat(true, from.Count).ToArray());

    /// <summary>
    /// The whole number of repeats by which the matched picture points are to be moved so that most lie inside the picture,
    /// and, of several such, so that they are centred in it.
    /// </summary>
    private static Vector2 Inside(MarkerModel model, List<Vector2> points)
    {
        var basis = model.Repeats.Basis;
        var (a, b) = (basis[0], basis.Count > 1 ? basis[1] : Vector2.Zero);
        var middle = new Vector2(model.Width / 2f, model.Height / 2f);
        var centroid = points.Aggregate(Vector2.Zero, (s, p) => s + p) / Math.Max(1, points.Count);
        var best = (Count: -1, Off: double.MaxValue, Shift: Vector2.Zero);
        var reachB = basis.Count > 1 ? MaxOffset : 0;
        for (var m = -MaxOffset; m <= MaxOffset; m++)
        for (var n = -reachB; n <= reachB; n++)
        {
            var shift = m * a + n * b;
            var count = points.Count(p => p.X + shift.X >= 0 && p.Y + shift.Y >= 0 && p.X + shift.X <= model.Width && p.Y + shift.Y <= model.Height);
            var off = (centroid + shift - middle).LengthSquared();
            if (count > best.Count || (count == best.Count && off < best.Off)) best = (count, off, shift);
        }
        return best.Shift;
    }
}
