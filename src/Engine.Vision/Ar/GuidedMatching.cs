using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Widens a rough place of a picture found from a few feature matches. Those few pass the ratio test, which a picture's
/// look-alike spots (the letters of a page) and its weak parts (a shaded half, whose features barely make the frame's
/// strongest) mostly fail, so they may all lie in one corner of the picture and leave the far side tens of pixels off.
/// Every frame feature is paired instead with the most alike picture feature that the place puts near it; a fit to those
/// pairs holds more of the picture, and is paired again nearer, until the pairs span it.
/// </summary>
internal static class GuidedMatching
{
    /// <summary>How near (frame pixels) the place must put a picture feature to a frame feature, round after round.</summary>
    private static readonly double[] Reaches = [24, 12, 6];

    /// <summary>Descriptors further apart than this (of 256 bits) do not show the same spot, however near.</summary>
    private const int MaxBits = 72;

    /// <summary>
    /// The place widened from <paramref name="place"/> (picture to full-frame pixels) with its inliers, or the place itself
    /// when widening does not hold more matches. <paramref name="frame"/> holds the features of a frame of
    /// <paramref name="frameSize"/> (full-frame pixels) and <paramref name="frameWords"/> their descriptors;
    /// <paramref name="threshold"/> is the fits' inlier distance. A place no camera could see (a picture squeezed to a
    /// sliver, say) is not widened: it crowds the picture's features so close together that any frame feature finds one
    /// alike within reach, and the pairs hold the wrong place as well as any.
    /// </summary>
    public static double[,] Widen(MarkerModel model, double[,] place, int placeInliers, Point2f[] frame, ulong[] frameWords, Size frameSize,
        double threshold, int iterations, out int inliers, bool affine = false, IReadOnlyList<double>? reaches = null)
    {
        inliers = placeInliers;
        var best = place;
        foreach (var reach in reaches ?? Reaches)
        {
            if (!QuadCheck.Plausible(Homographies.Corners(best, model.Width, model.Height), frameSize.Width, frameSize.Height)) break;
            var (from, to) = Pairs(model, best, frame, frameWords, reach);
            if (from.Count < 8) break;
            var fitted = affine ? FitAffine(from, to, threshold, iterations, out var held) : FeatureSearch.FitHomography(from, to, threshold, HomographyMethods.USAC_FAST, out held, iterations);
            if (fitted == null || held < inliers) break;
            (best, inliers) = (fitted, held);
        }
        return best;
    }

    /// <summary>A robust affine mapping (as a homography) and its number of inliers; null when none is found.</summary>
    private static double[,]? FitAffine(List<Point2f> from, List<Point2f> to, double threshold, int iterations, out int inliers)
    {
        inliers = 0;
        using var source = InputArray.Create(from);
        using var target = InputArray.Create(to);
        using var mask = new Mat();
        using var fitted = Cv2.EstimateAffine2D(source, target, mask, RobustEstimationAlgorithms.RANSAC, threshold, (ulong)iterations, 0.999);
        if (fitted == null || fitted.Empty()) return null;
        inliers = Cv2.CountNonZero(mask);
        return Homographies.FromAffine(fitted);
    }

    /// <summary>Each frame feature with the most alike picture feature that <paramref name="place"/> puts within <paramref name="reach"/> of it.</summary>
    private static (List<Point2f> Picture, List<Point2f> Frame) Pairs(MarkerModel model, double[,] place, Point2f[] frame, ulong[] frameWords, double reach)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        var placed = new Vector2[model.KeyPoints.Length];
        (int, int) Cell(Vector2 p) => ((int)Math.Floor(p.X / reach), (int)Math.Floor(p.Y / reach));
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = Homographies.Apply(place, model.KeyPoints[i].X, model.KeyPoints[i].Y);
            if (!float.IsFinite(placed[i].X) || !float.IsFinite(placed[i].Y)) continue;
            var cell = Cell(placed[i]);
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        var words = model.DescriptorWords;
        var reachSquared = reach * reach;
        var picture = new List<Point2f>();
        var to = new List<Point2f>();
        for (var f = 0; f < frame.Length; f++)
        {
            var at = new Vector2(frame[f].X, frame[f].Y);
            var (cx, cy) = Cell(at);
            var (nearest, bits) = (-1, MaxBits + 1);
            var query = frameWords.AsSpan(f * 4, 4);
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!cells.TryGetValue((cx + dx, cy + dy), out var near)) continue;
                foreach (var i in near)
                {
                    if ((placed[i] - at).LengthSquared() > reachSquared) continue;
                    var d = MarkerModel.Hamming(query, words.AsSpan(i * 4, 4));
                    if (d < bits) (nearest, bits) = (i, d);
                }
            }
            if (nearest < 0) continue;
            picture.Add(model.KeyPoints[nearest]);
            to.Add(frame[f]);
        }
        return (picture, to);
    }
}
