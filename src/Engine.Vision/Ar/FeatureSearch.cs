using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Finds markers in a frame from scratch: ORB features of the frame matched to all markers' features
/// at once (<see cref="DescriptorIndex"/>) with a ratio test, then a robust homography (USAC, refitted
/// to all inliers) for the markers with the most matches; for a picture that repeats itself, a fit that takes every
/// match as pointing at some repeat of the right spot (<see cref="RepeatFit"/>).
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

    /// <summary>
    /// A frame feature about as near to another marker is doubtful, but less so than one near two spots of
    /// the same picture: weak pictures would lose too many of their few features to a stricter test.
    /// </summary>
    private const double OtherMarkerRatio = 0.9;

    /// <summary>Share of the frame's longer side by which a band reaches into its neighbours.</summary>
    private const double BandOverlap = 0.06;

    /// <summary>A search of less than this share of the frame is not worth starting: a marker would not fit.</summary>
    private const double MinShare = 0.05;

    /// <summary>
    /// A band is searched shrunk to ORB's first pyramid level: markers large enough to be looked for still show plenty of
    /// features there, and the band costs a fifth less. Shrunk further, pictures covering 5-7 % of the frame were missed.
    /// </summary>
    private const double BandScale = 1 / 1.2;

    /// <summary>
    /// A second fit of a place the alignment could not confirm samples this many times as long: a few true matches among
    /// many look-alikes are then found, where the quick fit may settle for a chance set of them.
    /// </summary>
    private const int RetryIterations = 3000;

    /// <summary>The last search's frame features (full-frame pixels), their descriptors, the frame's size and each fitted marker's matches, for <see cref="Refit"/>.</summary>
    private Point2f[] searchedFeatures = [];
    private ulong[] searchedWords = [];
    private Size searchedSize;
    private readonly Dictionary<int, (List<Point2f> Picture, List<Point2f> Frame)> searchedMatches = new();

    /// <summary>
    /// Contrast equalised over this many tiles each way, each tile's gain at most this: a shade over part of the picture
    /// leaves its features too weak to be among the frame's strongest, and those it keeps are few and in one corner.
    /// </summary>
    private const int EvenTiles = 4;
    private const double EvenClipLimit = 2;

    /// <summary>
    /// A frame is lit unevenly when a part of it is this many times as bright as another: the brightness of one of the
    /// brightest cells of a coarse grid (the <see cref="LightRank"/>th) over that of one of the darkest. A moving shade over
    /// the table gives five to eight, an even light on a white print and a dark table about two.
    /// </summary>
    private const double UnevenLight = 3.5;
    private static readonly Size LightCells = new(8, 6);
    private const int LightRank = 5;

    private readonly CLAHE evener = Cv2.CreateCLAHE(EvenClipLimit, new Size(EvenTiles, EvenTiles));

    private DescriptorIndex index = new([]);
    private int[] indexedIds = [];
    private List<(int Id, MarkerModel Model)>? toIndex;
    private readonly TrackerSettings settings;

    public FeatureSearch(TrackerSettings settings)
    {
        this.settings = settings;
        orb = CreateOrb(settings.FrameFeatures);
    }

    public const int FrameFastThreshold = 12;

    public static ORB CreateOrb(int features, int fastThreshold = FrameFastThreshold) =>
        ORB.Create(features, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 19, patchSize: 19, fastThreshold: fastThreshold);

    /// <summary>
    /// Replaces the set of searchable markers (id and model). The index is built at the next search: choosing its keys
    /// takes a while, and markers are mostly registered several in a row.
    /// </summary>
    public void Train(IEnumerable<(int Id, MarkerModel Model)> markers)
    {
        toIndex = markers.ToList();
    }

    private DescriptorIndex Index()
    {
        if (toIndex == null) return index;
        indexedIds = toIndex.Select(m => m.Id).ToArray();
        index = new DescriptorIndex(toIndex.Select(m =>
        {
            var side = (float)Math.Max(m.Model.Width, m.Model.Height);
            return (m.Model.Descriptors, m.Model.KeyPoints.Select(p => new Point2f(p.X / side, p.Y / side)).ToArray(), m.Model.Repeats.ScaledBy(1 / side));
        }).ToList());
        toIndex = null;
        return index;
    }

    /// <summary>
    /// Candidate picture-to-frame homographies for the wanted markers. <paramref name="work"/> is the grey
    /// frame shrunk by <paramref name="workScale"/>; results are in full-frame pixels. One pass of matching
    /// serves every marker; homographies are fitted for at most <see cref="TrackerSettings.MarkersPerSearch"/>
    /// of them, those with the most matches, so a search costs about the same however many are registered.
    /// Given an <paramref name="area"/> (work pixels), only that part of the frame is searched, shrunk by
    /// <see cref="BandScale"/>, and none of the <paramref name="covered"/> quads in it (work pixels: the places of tracked
    /// markers); the frame features are as dense there as in a whole search. With <paramref name="evenLight"/>, features are
    /// taken from the frame with its contrast equalised locally, for a second look at a frame that may lie partly in shade.
    /// </summary>
    public List<(int Id, double[,] Homography, int Inliers)> Search(Mat work, double workScale, IReadOnlyDictionary<int, MarkerModel> wanted,
        Rect? area = null, IReadOnlyList<Vector2[]>? covered = null, bool evenLight = false)
    {
        var found = new List<(int, double[,], int)>();
        searchedMatches.Clear();
        if (wanted.Count == 0) return found;
        var part = area ?? new Rect(0, 0, work.Width, work.Height);
        using var mask = Uncovered(part, covered, out var open);
        var share = open / ((double)work.Width * work.Height);
        if (share < MinShare) return found;
        var shrink = area == null ? 1 : BandScale;
        // Resizing replaces the view's pixels, never the work frame's.
        using var view = new Mat(work, part);
        if (shrink < 1)
        {
            Cv2.Resize(view, view, new Size(0, 0), shrink, shrink, InterpolationFlags.Linear);
            if (mask != null) Cv2.Resize(mask, mask, view.Size(), 0, 0, InterpolationFlags.Nearest);
        }
        orb.MaxFeatures = (int)Math.Round(settings.FrameFeatures * share * shrink * shrink);
        using var descriptors = new Mat();
        using var evened = evenLight ? new Mat() : null;
        if (evened != null) evener.Apply(view, evened);
        orb.DetectAndCompute(evened ?? view, mask!, out var keyPoints, descriptors);
        if (keyPoints.Length < settings.MinInliers) return found;
        var matches = new Dictionary<int, (List<Point2f> Picture, List<Point2f> Frame, List<(int, double[,])> Seeds)>();
        var toFrame = 1 / (shrink * workScale);
        foreach (var (query, marker, train, best, second, other) in Index().Match(descriptors, MarkerModel.SameSpot))
        {
            var id = indexedIds[marker];
            if (best > settings.MatchRatio * second || best > OtherMarkerRatio * other || !wanted.TryGetValue(id, out var model)) continue;
            if (!matches.TryGetValue(id, out var pair)) matches[id] = pair = (new List<Point2f>(), new List<Point2f>(), new List<(int, double[,])>());
            pair.Picture.Add(model.KeyPoints[train]);
            var key = keyPoints[query];
            var p = key.Pt;
            pair.Frame.Add(new Point2f((float)((p.X / shrink + part.X) / workScale), (float)((p.Y / shrink + part.Y) / workScale)));
            // A repeating picture's matches are fitted from single ones: the turn and size of the two key points, and the
            // simulated view the picture's was found in, tell how the frame maps onto the picture about it.
            if (model.Repeats.Shifting) pair.Seeds.Add((pair.Frame.Count - 1, AboutMatch(model.KeyShapes[train], key, toFrame)));
        }
        // A marker in view gives many more ratio-test matches than it needs inliers; a handful is chance.
        var likely = matches.Where(m => m.Value.Picture.Count >= settings.MinInliers * 3 / 2)
            .OrderByDescending(m => m.Value.Picture.Count).Take(settings.MarkersPerSearch);
        foreach (var (id, (picture, frame, seeds)) in likely)
        {
            searchedMatches[id] = (picture, frame);
            var h = wanted[id].Repeats.Shifting
                ? RepeatFit.Fit(wanted[id], picture, frame, seeds, 3.0 / workScale, SearchIterations, out var inliers)
                : FitHomography(picture, frame, 3.0 / workScale, HomographyMethods.USAC_FAST, out inliers, SearchIterations);
            if (h != null && inliers >= settings.MinInliers) found.Add((id, h, inliers));
        }
        if (found.Count > 0)
        {
            searchedFeatures = keyPoints.Select(k => new Point2f((float)((k.Pt.X / shrink + part.X) / workScale), (float)((k.Pt.Y / shrink + part.Y) / workScale))).ToArray();
            searchedWords = DescriptorIndex.ToWords(descriptors);
            searchedSize = new Size(work.Width / workScale, work.Height / workScale);
        }
        return found;
    }

    /// <summary>Whether <paramref name="work"/> is lit so unevenly that a look at it with its contrast evened out is worth its cost.</summary>
    public static bool UnevenlyLit(Mat work)
    {
        using var cells = new Mat();
        Cv2.Resize(work, cells, LightCells, 0, 0, InterpolationFlags.Area);
        cells.GetArray(out byte[] brightness);
        Array.Sort(brightness);
        return brightness[^LightRank] + 1.0 > UnevenLight * (brightness[LightRank - 1] + 1.0);
    }

    /// <summary>
    /// A second place for marker <paramref name="id"/> of the last search, for when the first could not be confirmed: its
    /// matches fitted with longer sampling, then widened to every frame feature near where that puts the picture's
    /// (<see cref="GuidedMatching"/>). Null when the marker had no matches fitted, repeats itself (its fit is of another
    /// kind), or the second fit holds too few of them.
    /// </summary>
    public double[,]? Refit(int id, MarkerModel model, double workScale)
    {
        if (model.Repeats.Shifting || !searchedMatches.TryGetValue(id, out var matches)) return null;
        var threshold = 3.0 / workScale;
        var h = FitHomography(matches.Picture, matches.Frame, threshold, HomographyMethods.USAC_FAST, out var inliers, RetryIterations);
        if (h == null) return null;
        h = GuidedMatching.Widen(model, h, inliers, searchedFeatures, searchedWords, searchedSize, threshold, SearchIterations, out inliers);
        return inliers >= settings.MinInliers ? h : null;
    }

    /// <summary>
    /// The linear part of the mapping from the frame (full-frame pixels) onto the picture about a match: turned back by the
    /// difference of the key points' orientations, scaled by their sizes, then from the picture's view to the picture.
    /// </summary>
    private static double[,] AboutMatch(KeyShape shape, KeyPoint key, double toFrame)
    {
        var (sin, cos) = Math.SinCos((shape.Angle - key.Angle) * Math.PI / 180);
        var scale = shape.Size / (key.Size * toFrame);
        var (a, b, c, d) = (cos * scale, -sin * scale, sin * scale, cos * scale);
        return new[,]
        {
            { shape.ToPicture00 * a + shape.ToPicture01 * c, shape.ToPicture00 * b + shape.ToPicture01 * d, 0 },
            { shape.ToPicture10 * a + shape.ToPicture11 * c, shape.ToPicture10 * b + shape.ToPicture11 * d, 0 },
            { 0, 0, 1 },
        };
    }

    /// <summary>
    /// Band <paramref name="band"/> of <paramref name="bands"/> across the longer side of a frame of <paramref name="size"/>,
    /// widened by <see cref="BandOverlap"/> on both sides so that a marker on the border between two is mostly in one.
    /// </summary>
    public static Rect Band(Size size, int band, int bands)
    {
        var across = size.Width >= size.Height;
        var length = across ? size.Width : size.Height;
        var overlap = (int)Math.Round(length * BandOverlap);
        var start = Math.Max(0, length * band / bands - overlap);
        var end = Math.Min(length, length * (band + 1) / bands + overlap);
        return across ? new Rect(start, 0, end - start, size.Height) : new Rect(0, start, size.Width, end - start);
    }

    /// <summary>Where in <paramref name="part"/> no quad lies (null when none reaches into it), and how many pixels that is.</summary>
    private static Mat? Uncovered(Rect part, IReadOnlyList<Vector2[]>? covered, out long open)
    {
        open = (long)part.Width * part.Height;
        if (covered == null || covered.Count == 0) return null;
        var mask = new Mat(part.Size, MatType.CV_8UC1, Scalar.All(255));
        foreach (var quad in covered)
            Cv2.FillConvexPoly(mask, quad.Select(c => new Point((int)Math.Round(c.X) - part.X, (int)Math.Round(c.Y) - part.Y)).ToArray(), Scalar.All(0));
        open = Cv2.CountNonZero(mask);
        return mask;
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
        evener.Dispose();
    }
}
