using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Finds markers in a frame from scratch: ORB features of the frame matched to every marker's
/// features with a ratio test, then a robust homography (MAGSAC) per marker with enough matches.
/// </summary>
internal sealed class FeatureSearch : IDisposable
{
    private readonly ORB orb;
    private readonly BFMatcher matcher = new(NormTypes.Hamming);
    private readonly List<int> trainedIds = new();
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
        matcher.Clear();
        trainedIds.Clear();
        foreach (var (id, model) in markers)
        {
            matcher.Add([model.Descriptors]);
            trainedIds.Add(id);
        }
        if (trainedIds.Count > 0) matcher.Train();
    }

    /// <summary>
    /// Candidate picture-to-frame homographies for the wanted markers. <paramref name="work"/> is the grey
    /// frame shrunk by <paramref name="workScale"/>; results are in full-frame pixels.
    /// </summary>
    public List<(int Id, double[,] Homography, int Inliers)> Search(Mat work, double workScale, IReadOnlyDictionary<int, MarkerModel> wanted)
    {
        var found = new List<(int, double[,], int)>();
        if (trainedIds.Count == 0 || wanted.Count == 0) return found;
        using var descriptors = new Mat();
        orb.DetectAndCompute(work, null, out var keyPoints, descriptors);
        if (keyPoints.Length < settings.MinInliers) return found;
        var matches = matcher.KnnMatch(descriptors, 2);
        var byMarker = new Dictionary<int, (List<Point2f> Picture, List<Point2f> Frame)>();
        foreach (var pair in matches)
        {
            if (pair.Length < 2 || pair[0].Distance > settings.MatchRatio * pair[1].Distance) continue;
            var id = trainedIds[pair[0].ImgIdx];
            if (!wanted.TryGetValue(id, out var model)) continue;
            if (!byMarker.TryGetValue(id, out var lists)) byMarker[id] = lists = (new List<Point2f>(), new List<Point2f>());
            lists.Picture.Add(model.KeyPoints[pair[0].TrainIdx]);
            var p = keyPoints[pair[0].QueryIdx].Pt;
            lists.Frame.Add(new Point2f((float)(p.X / workScale), (float)(p.Y / workScale)));
        }
        foreach (var (id, (picture, frame)) in byMarker)
        {
            if (picture.Count < settings.MinInliers) continue;
            var h = FitHomography(picture, frame, 3.0 / workScale, HomographyMethods.USAC_MAGSAC, out var inliers);
            if (h != null && inliers >= settings.MinInliers) found.Add((id, h, inliers));
        }
        return found;
    }

    /// <summary>A robust homography and its number of inliers; null when none is found.</summary>
    public static double[,]? FitHomography(List<Point2f> from, List<Point2f> to, double threshold, HomographyMethods method, out int inliers)
    {
        inliers = 0;
        using var src = InputArray.Create(from);
        using var dst = InputArray.Create(to);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(src, dst, method, threshold, mask, 2000, 0.999);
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
        matcher.Dispose();
    }
}
