/*
 * Tests the homography fitting on point pairs whose right answer is known. Pairs scatters points
 * over an 800 by 600 picture, maps them through Truth and shifts each by small noise or a large
 * error. Two tests then rework those pairs, sliding some along an edge or squeezing them into one
 * part of the picture, while the last builds its own on a line. A fit is judged by its inlier
 * count and by where it sends the picture's four corners, which shows an error in pixels.
 */
using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class HomographyFitTests
{
    /// <summary>
    /// The non-zero bottom row makes this a true perspective mapping, not just an affine one:
    /// picture corner (800, 0) has divisor 1 + 0.00012 * 800 = 1.096 and lands at (636 / 1.096, 50
    /// / 1.096), about (580.3, 45.6).
    /// </summary>
    private static readonly double[,] Truth = { { 0.62, 0.08, 140 }, { -0.05, 0.55, 90 }, { 0.00012, -0.00009, 1 } };

    public static TheoryData<string, double, int, double> Cases => new()
    {
        // what, noise (px), pairs sent far off, off by (px)
        { "exact pairs", 0, 0, 0 },
        { "noisy pairs", 0.4, 0, 0 },
        { "a few far off", 0.4, 6, 40 },
        { "a few just off", 0.4, 8, 4 },
        { "a third far off", 0.4, 48, 60 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFitAgreesWithOpenCvsRobustFitAndFindsTheTrueMapping(string what, double noise, int off, double offBy)
    {
        // The length of the case name serves as a seed that is the same on every run, unlike a
        // string hash code. "exact pairs" and "noisy pairs" both give 11, so they share their
        // picture points.
        var (from, to) = Pairs(144, noise, off, offBy, seed: what.Length);

        var fitted = HomographyFit.Fit(from, to, 1.5, out var inliers);
        var reference = FeatureSearch.FitHomography(from, to, 1.5, HomographyMethods.USAC_FAST, out var referenceInliers);

        Assert.NotNull(fitted);
        Assert.NotNull(reference);
        Assert.InRange(inliers, referenceInliers - 2, referenceInliers + 2);
        // At noise 0.4 the good pairs stray by about 0.2 px along each axis, well within the 1.5
        // px limit, while the shifted ones are at least 4 px out. With 48 of 144 shifted, 93 to 96
        // must count.
        Assert.InRange(inliers, 144 - off - 3, 144 - off);
        var corners = Homographies.Corners(fitted, 800, 600);
        var referenceCorners = Homographies.Corners(reference, 800, 600);
        var trueCorners = Homographies.Corners(Truth, 800, 600);
        for (var k = 0; k < 4; k++)
        {
            // The allowance grows with the noise: 0.05 px for exact pairs, 0.09 px at noise 0.4.
            // Against the truth it is 0.01 and 0.41 px, as noise moves both fits alike.
            Assert.True((corners[k] - referenceCorners[k]).Length() < 0.05 + noise * 0.1, $"{what}: corner {k} {corners[k]} vs OpenCV {referenceCorners[k]}");
            Assert.True((corners[k] - trueCorners[k]).Length() < 0.01 + noise, $"{what}: corner {k} {corners[k]} vs true {trueCorners[k]}");
        }
    }

    [Fact]
    public void EdgePairsCountOnlyAcrossTheirEdge()
    {
        var (from, to) = Pairs(60, 0.2, 0, 0, seed: 3);
        var random = new Random(5);
        var across = new List<Vector2>();
        for (var i = 0; i < from.Count; i++)
        {
            // Every third pair stays a full point pair, marked by a zero vector, which leaves 20
            // points and 40 edge pairs.
            if (i % 3 == 0)
            {
                across.Add(Vector2.Zero);
                continue;
            }
            // An edge pair lands anywhere along its edge: flow cannot tell where.
            var normal = Vector2.Normalize(new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var slide = (random.NextSingle() - 0.5f) * 30;
            // (-normal.Y, normal.X) runs along the edge, so the slide of up to 15 px leaves the
            // distance across it unchanged. Counted in both directions, most of these pairs would
            // miss the 1.5 px limit, and the 60 inliers expected below could not be reached.
            to[i] = new Point2f(to[i].X - normal.Y * slide, to[i].Y + normal.X * slide);
            across.Add(normal);
        }

        var fitted = HomographyFit.Fit(from, to, 1.5, out var inliers, across);

        Assert.NotNull(fitted);
        Assert.Equal(60, inliers);
        var corners = Homographies.Corners(fitted, 800, 600);
        var trueCorners = Homographies.Corners(Truth, 800, 600);
        Assert.All(Enumerable.Range(0, 4), k => Assert.True((corners[k] - trueCorners[k]).Length() < 0.5, $"corner {k} {corners[k]} vs true {trueCorners[k]}"));
    }

    [Fact]
    public void OutlineEdgesAndAFewClusteredPointsTogetherHoldTheWholeMapping()
    {
        // A plain picture: its few points lie in one corner of it, some a little off; its outline is seen all round.
        var (from, to) = Pairs(24, 0.4, 4, 3, seed: 7);
        for (var i = 0; i < from.Count; i++)
        {
            var p = new Point2f(from[i].X * 0.25f + 100, from[i].Y * 0.2f + 400);
            // The shift is the pair's own error, taken before the point moves and added again at
            // its new place, so the four bad pairs stay 3 to 6 px off.
            var shift = new Vector2(to[i].X, to[i].Y) - Homographies.Apply(Truth, from[i].X, from[i].Y);
            var q = Homographies.Apply(Truth, p.X, p.Y) + shift;
            (from[i], to[i]) = (p, new Point2f(q.X, q.Y));
        }
        var across = Enumerable.Repeat(Vector2.Zero, from.Count).ToList();
        var random = new Random(11);
        Vector2[] corners = [new(0, 0), new(800, 0), new(800, 600), new(0, 600)];
        for (var side = 0; side < 4; side++)
        for (var k = 0; k < 12; k++)
        {
            // The half step keeps the samples off the corners, where two edges meet: along the 800
            // px top they lie at x = 33.3, 100 and so on to 766.7.
            var p = Vector2.Lerp(corners[side], corners[(side + 1) % 4], (k + 0.5f) / 12);
            var normal = Homographies.AcrossEdge(Truth, new Point2f(p.X, p.Y), new Vector2(corners[(side + 1) % 4].Y - corners[side].Y, corners[side].X - corners[(side + 1) % 4].X) / 800);
            // The random error reaches fifty times as far along the edge as across it (20 against
            // 0.4), so only the across part says where the outline is.
            var q = Homographies.Apply(Truth, p.X, p.Y) + new Vector2(-normal.Y, normal.X) * ((random.NextSingle() - 0.5f) * 20) + normal * ((random.NextSingle() - 0.5f) * 0.4f);
            from.Add(new Point2f(p.X, p.Y));
            to.Add(new Point2f(q.X, q.Y));
            across.Add(normal);
        }

        var fitted = HomographyFit.FitTrimmed(from, to, 1.5, across, out var inliers);

        Assert.NotNull(fitted);
        Assert.InRange(inliers, 48 + 20 - 2, 48 + 20);
        var fittedCorners = Homographies.Corners(fitted, 800, 600);
        var trueCorners = Homographies.Corners(Truth, 800, 600);
        Assert.All(Enumerable.Range(0, 4), k => Assert.True((fittedCorners[k] - trueCorners[k]).Length() < 0.3, $"corner {k} {fittedCorners[k]} vs true {trueCorners[k]}"));
    }

    [Fact]
    public void PairsOnOneLineGiveNoFit()
    {
        var from = Enumerable.Range(0, 20).Select(i => new Point2f(10 * i, 5 * i)).ToList();
        var to = from.Select(p => new Point2f(p.X * 0.5f + 3, p.Y * 0.5f + 7)).ToList();

        // The pairs agree exactly with a simple scale and shift, so no error is to blame for the
        // null: points on one line leave the mapping off that line undetermined.
        Assert.Null(HomographyFit.LeastSquares(from, to, Enumerable.Repeat(true, 20).ToArray()));
        Assert.Null(HomographyFit.FitTrimmed(from, to, 1.5, Enumerable.Repeat(Vector2.Zero, 20).ToList(), out _));
    }

    private static (List<Point2f> From, List<Point2f> To) Pairs(int count, double noise, int off, double offBy, int seed)
    {
        var random = new Random(seed);
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        for (var i = 0; i < count; i++)
        {
            var p = new Point2f((float)(random.NextDouble() * 800), (float)(random.NextDouble() * 600));
            var q = Homographies.Apply(Truth, p.X, p.Y);
            var angle = random.NextDouble() * 2 * Math.PI;
            // Either branch draws one random number, so the points and angles for a seed do not
            // depend on how many pairs are off. Taking 1 - NextDouble() keeps the logarithm away
            // from zero.
            var shift = i < off ? offBy * (1 + random.NextDouble()) : noise * Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * 0.5;
            from.Add(p);
            to.Add(new Point2f((float)(q.X + shift * Math.Cos(angle)), (float)(q.Y + shift * Math.Sin(angle))));
        }
        return (from, to);
    }
}
