using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Finds markers in a frame from scratch: ORB features of the frame matched to every marker's
/// features with a ratio test, then a robust homography (RANSAC, refitted to all inliers) per marker with enough matches.
/// </summary>
internal sealed class FeatureSearch : IDisposable
{
    private readonly ORB orb;
    /// <summary>
    /// Enough for a true marker (its matches are mostly right); junk matches are given up on quickly
    /// instead of being sampled for thousands of rounds. The sampler is OpenCV's USAC with sequential
    /// testing: it drops a bad sample after a few points, so junk costs a fraction of a millisecond
    /// where plain RANSAC takes ten.
    /// </summary>
    private const int SearchIterations = 400;

    private readonly Dictionary<int, HammingMatcher> matchers = new();
    private int cursor;
    private readonly TrackerSettings settings;

    public FeatureSearch(TrackerSettings settings)
    {
        this.settings = settings;
        orb = CreateOrb(settings.FrameFeatures);
    }

    public const int FrameFastThreshold = 12;

    public static ORB CreateOrb(int features, int fastThreshold = FrameFastThreshold) =>
        ORB.Create(features, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 19, patchSize: 19, fastThreshold: fastThreshold);

    /// <summary>Replaces the set of searchable markers (id and model).</summary>
    public void Train(IEnumerable<(int Id, MarkerModel Model)> markers)
    {
        matchers.Clear();
        foreach (var (id, model) in markers) matchers[id] = new HammingMatcher(model.Descriptors);
    }

    /// <summary>
    /// Candidate picture-to-frame homographies for the wanted markers. <paramref name="work"/> is the grey
    /// frame shrunk by <paramref name="workScale"/>; results are in full-frame pixels. At most
    /// <see cref="TrackerSettings.MarkersPerSearch"/> markers are tried per call, taking turns, so that a
    /// search costs the same however many markers are registered.
    /// </summary>
    public List<(int Id, double[,] Homography, int Inliers)> Search(Mat work, double workScale, IReadOnlyDictionary<int, MarkerModel> wanted)
    {
        var found = new List<(int, double[,], int)>();
        if (wanted.Count == 0) return found;
        using var descriptors = new Mat();
        orb.DetectAndCompute(work, null, out var keyPoints, descriptors);
        if (keyPoints.Length < settings.MinInliers) return found;
        var ids = wanted.Keys.Where(matchers.ContainsKey).OrderBy(id => id).ToList();
        var turn = ids.Count <= settings.MarkersPerSearch ? ids : Enumerable.Range(0, settings.MarkersPerSearch).Select(i => ids[(cursor + i) % ids.Count]).ToList();
        cursor = ids.Count == 0 ? 0 : (cursor + turn.Count) % ids.Count;
        foreach (var id in turn)
        {
            var model = wanted[id];
            var picture = new List<Point2f>();
            var frame = new List<Point2f>();
            var nearest = matchers[id].Match(descriptors);
            for (var q = 0; q < nearest.Length; q++)
            {
                var (train, best, second) = nearest[q];
                if (train < 0 || best > settings.MatchRatio * second) continue;
                picture.Add(model.KeyPoints[train]);
                var p = keyPoints[q].Pt;
                frame.Add(new Point2f((float)(p.X / workScale), (float)(p.Y / workScale)));
            }
            // A marker in view gives many more ratio-test matches than it needs inliers; a handful is chance.
            if (picture.Count < settings.MinInliers * 3 / 2) continue;
            var h = FitHomography(picture, frame, 3.0 / workScale, HomographyMethods.USAC_FAST, out var inliers, SearchIterations);
            if (h != null && inliers >= settings.MinInliers) found.Add((id, h, inliers));
        }
        return found;
    }

    /// <summary>A robust homography and its number of inliers; null when none is found.</summary>
    public static double[,]? FitHomography(List<Point2f> from, List<Point2f> to, double threshold, HomographyMethods method, out int inliers, int maxIterations = 2000)
    {
        inliers = 0;
        using var src = InputArray.Create(from);
        using var dst = InputArray.Create(to);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, method, threshold, mask, maxIterations, 0.999);
        if (h.Empty()) return null;
        inliers = Cv2.CountNonZero(mask);
        if (inliers < 8) return Homographies.FromMat(h);
        // A least-squares fit to all inliers is more precise than the minimal sample that found them.
        mask.GetArray(out byte[] keep);
        var inFrom = from.Where((_, i) => keep[i] != 0);
        var inTo = to.Where((_, i) => keep[i] != 0);
        using var refined = Cv2.FindHomography(inFrom.Select(p => new Point2d(p.X, p.Y)), inTo.Select(p => new Point2d(p.X, p.Y)));
        return Homographies.FromMat(refined.Empty() ? h : refined);
    }

    public void Dispose()
    {
        orb.Dispose();
    }
}
