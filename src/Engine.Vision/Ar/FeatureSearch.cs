using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Finds markers in a frame from scratch: ORB features of the frame matched to all markers' features
/// at once (<see cref="DescriptorIndex"/>) with a ratio test, then a robust homography (USAC, refitted
/// to all inliers) for the markers with the most matches; for a picture that repeats itself, a fit that takes every
/// match as pointing at some repeat of the right spot (<see cref="RepeatFit"/>); for a close-up, a look at the frame
/// shrunk to half, fitted from a similarity out (<see cref="CloseUpFit"/>).
/// </summary>
internal sealed class FeatureSearch : IDisposable
{
    private readonly ORB orb;
    /// <summary>ORB of band searches: the finest <see cref="BandLevels"/> of the usual levels.</summary>
    private readonly ORB bandOrb;
    /// <summary>ORB of whole-frame searches: the usual levels and <see cref="CloseUpLevels"/> coarser ones (see <see cref="CloseUp"/>).</summary>
    private readonly ORB wholeOrb;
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
    /// A band is searched over this many of the usual levels (down to about half its size), each with as many features as in
    /// a search over all of them. The coarser ones see a picture at its features' scales only once it is wider than about
    /// 40 % of the frame, and such a picture matches as well on these; they cost a third of a band's detection.
    /// </summary>
    private const int BandLevels = 4;

    /// <summary>
    /// A second fit of a place the alignment could not confirm samples this many times as long: a few true matches among
    /// many look-alikes are then found, where the quick fit may settle for a chance set of them.
    /// </summary>
    private const int RetryIterations = 3000;

    /// <summary>
    /// A close-up shows the picture magnified past the scales its features were taken at, and a camera that close keeps
    /// mostly its coarse shapes, which the finest levels of the frame's pyramid miss (cut lines and the camera's noise
    /// crowd them out there): it is looked at from pyramid level <see cref="CloseUpFirstLevel"/> (a bit under half size) on,
    /// down <see cref="CloseUpLevels"/> levels past the usual ones. A whole-frame search takes those levels' features
    /// along, as many per level as on the usual levels' slope, so the close-up look costs no second detection.
    /// </summary>
    private const int CloseUpFirstLevel = 4;
    private const int CloseUpLevels = 4;

    /// <summary>
    /// The ratio test of a close-up's matches: a page of text seen close has a few right matches among fifty, most of its
    /// letters failing the usual test against their look-alikes; the similarity, widening, alignment and pinning after it
    /// keep chance out.
    /// </summary>
    private const double CloseUpMatchRatio = 0.9;

    /// <summary>
    /// A close-up's right matches are a tenth to a third of its ratio-test matches, too few for sampling four at a time, and
    /// the part of the picture in view is nearly a turned and scaled copy: a similarity is sampled from two at a time,
    /// each match within this many frame pixels of it counting (its misfit under perspective is a few pixels), and this many times.
    /// </summary>
    private const double SimilarityPixels = 8;
    private const int SimilarityIterations = 2000;

    /// <summary>Matches a similarity must hold before it is widened: fewer are chance.</summary>
    private const int MinSimilarityInliers = 8;

    /// <summary>
    /// The last plain whole-frame search's close-up look: its features from <see cref="CloseUpFirstLevel"/> on (full-frame
    /// pixels), their descriptors, and each marker's matches among them; for <see cref="CloseUp"/>.
    /// </summary>
    private Point2f[] closeFeatures = [];
    private ulong[] closeWords = [];
    private readonly Dictionary<int, (List<Point2f> Picture, List<Point2f> Frame)> closeMatches = new();
    /// <summary>The descriptors and features of the last whole-frame search's levels past the usual ones, matched only when the close-up look is wanted.</summary>
    private Mat? coarseDescriptors;
    private Point2f[] coarseFeatures = [];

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
        bandOrb = CreateOrb(FeaturesOver(settings.FrameFeatures, BandLevels), levels: BandLevels);
        wholeOrb = CreateOrb(FeaturesOver(settings.FrameFeatures, Levels + CloseUpLevels), levels: Levels + CloseUpLevels);
    }

    public const int FrameFastThreshold = 12;
    private const int Levels = 8;
    private const float LevelScale = 1.2f;

    public static ORB CreateOrb(int features, int fastThreshold = FrameFastThreshold, int levels = Levels) =>
        ORB.Create(features, scaleFactor: LevelScale, nLevels: levels, edgeThreshold: 19, patchSize: 19, fastThreshold: fastThreshold);

    /// <summary>
    /// Features of a detection over <paramref name="levels"/> levels that leaves each level it shares with the usual ones as
    /// many as <paramref name="features"/> over the usual levels alone (ORB shares them out along a geometric slope).
    /// </summary>
    private static int FeaturesOver(int features, int levels)
    {
        var slope = 1 / LevelScale;
        return (int)Math.Round(features * (1 - Math.Pow(slope, levels)) / (1 - Math.Pow(slope, Levels)));
    }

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
    /// A plain whole-frame search also keeps its close-up look's matches for <see cref="CloseUp"/>.
    /// </summary>
    public List<(int Id, double[,] Homography, int Inliers)> Search(Mat work, double workScale, IReadOnlyDictionary<int, MarkerModel> wanted,
        Rect? area = null, IReadOnlyList<Vector2[]>? covered = null, bool evenLight = false)
    {
        var found = new List<(int, double[,], int)>();
        searchedMatches.Clear();
        var whole = area == null && !evenLight;
        if (whole)
        {
            closeMatches.Clear();
            (closeFeatures, closeWords) = ([], []);
            coarseDescriptors?.Dispose();
            coarseDescriptors = null;
        }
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
        var detector = whole ? wholeOrb : area != null ? bandOrb : orb;
        var frameFeatures = (int)Math.Round(settings.FrameFeatures * share * shrink * shrink);
        detector.MaxFeatures = FeaturesOver(frameFeatures, detector.NLevels);
        using var descriptors = new Mat();
        using var evened = evenLight ? new Mat() : null;
        if (evened != null) evener.Apply(view, evened);
        detector.DetectAndCompute(evened ?? view, mask!, out var keyPoints, descriptors);
        if (keyPoints.Length < settings.MinInliers) return found;
        var matches = new Dictionary<int, (List<Point2f> Picture, List<Point2f> Frame, List<(int, double[,])> Seeds)>();
        var toFrame = 1 / (shrink * workScale);
        var features = keyPoints.Select(k => new Point2f((float)((k.Pt.X / shrink + part.X) / workScale), (float)((k.Pt.Y / shrink + part.Y) / workScale))).ToArray();
        var words = DescriptorIndex.ToWords(descriptors);
        var size = new Size(work.Width / workScale, work.Height / workScale);
        // The close-up look's features, numbered among themselves.
        var closeNumber = new int[keyPoints.Length];
        var closeCount = 0;
        for (var i = 0; i < keyPoints.Length; i++) closeNumber[i] = whole && keyPoints[i].Octave >= CloseUpFirstLevel ? closeCount++ : -1;
        if (whole) (closeFeatures, closeWords) = CloseLook(features, words, closeNumber, closeCount);
        // ORB gives its features level by level: those of the levels past the usual ones, last, serve the close-up look
        // only and are matched when it is wanted (a picture found by the usual ones needs none).
        var usual = keyPoints.Length;
        while (whole && usual > 0 && keyPoints[usual - 1].Octave >= Levels) usual--;
        if (keyPoints.Take(usual).Any(k => k.Octave >= Levels)) usual = keyPoints.Length;
        if (usual < keyPoints.Length)
        {
            using var coarse = descriptors.RowRange(usual, keyPoints.Length);
            coarseDescriptors = coarse.Clone();
            coarseFeatures = features[usual..];
        }
        using var usualDescriptors = descriptors.RowRange(0, usual);
        foreach (var (query, marker, train, best, second, other) in Index().Match(usualDescriptors, MarkerModel.SameSpot))
        {
            var id = indexedIds[marker];
            if (best > OtherMarkerRatio * other || !wanted.TryGetValue(id, out var model)) continue;
            if (closeNumber[query] >= 0 && best <= CloseUpMatchRatio * second) AddCloseMatch(id, model.KeyPoints[train], features[query]);
            if (best > settings.MatchRatio * second) continue;
            if (!matches.TryGetValue(id, out var pair)) matches[id] = pair = (new List<Point2f>(), new List<Point2f>(), new List<(int, double[,])>());
            pair.Picture.Add(model.KeyPoints[train]);
            var key = keyPoints[query];
            pair.Frame.Add(features[query]);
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
        if (found.Count > 0) (searchedFeatures, searchedWords, searchedSize) = (features, words, size);
        return found;
    }

    private void AddCloseMatch(int id, Point2f picture, Point2f frame)
    {
        if (!closeMatches.TryGetValue(id, out var close)) closeMatches[id] = close = (new List<Point2f>(), new List<Point2f>());
        close.Picture.Add(picture);
        close.Frame.Add(frame);
    }

    /// <summary>The features <paramref name="number"/> gives a number (of <paramref name="count"/>), and their descriptor words, in that order.</summary>
    private static (Point2f[] Features, ulong[] Words) CloseLook(Point2f[] features, ulong[] words, int[] number, int count)
    {
        var kept = new Point2f[count];
        var keptWords = new ulong[count * 4];
        for (var i = 0; i < features.Length; i++)
        {
            if (number[i] < 0) continue;
            kept[number[i]] = features[i];
            Array.Copy(words, i * 4, keptWords, number[i] * 4, 4);
        }
        return (kept, keptWords);
    }

    /// <summary>
    /// The close-up look at the frame of the last plain whole-frame search (see <see cref="CloseUpFirstLevel"/>): places of the
    /// wanted markers with the most matches there, fitted by <see cref="CloseUpFit"/>, best first for each.
    /// </summary>
    public List<(int Id, double[,] Homography, int Inliers)> CloseUp(Size frameSize, double workScale, IReadOnlyDictionary<int, MarkerModel> wanted)
    {
        var found = new List<(int, double[,], int)>();
        if (coarseDescriptors != null)
        {
            foreach (var (query, marker, train, best, second, other) in Index().Match(coarseDescriptors, MarkerModel.SameSpot))
            {
                var id = indexedIds[marker];
                if (best <= OtherMarkerRatio * other && best <= CloseUpMatchRatio * second && wanted.TryGetValue(id, out var model))
                    AddCloseMatch(id, model.KeyPoints[train], coarseFeatures[query]);
            }
            coarseDescriptors.Dispose();
            coarseDescriptors = null;
        }
        var likely = closeMatches.Where(m => wanted.TryGetValue(m.Key, out var model) && !model.Repeats.Shifting && m.Value.Picture.Count >= settings.MinInliers * 3 / 2)
            .OrderByDescending(m => m.Value.Picture.Count).Take(settings.MarkersPerSearch);
        foreach (var (id, (picture, frame)) in likely)
            found.AddRange(CloseUpFit(wanted[id], picture, frame, closeFeatures, closeWords, frameSize, workScale).Where(f => f.Inliers >= settings.MinInliers)
                .Select(f => (id, f.Homography, f.Inliers)));
        return found;
    }

    /// <summary>
    /// A close-up's places from its matches: a similarity sampled two matches at a time, widened to the frame features near
    /// where it puts the picture's (<see cref="GuidedMatching"/>). Its inliers often crowd on one spot (a corner found again
    /// on every level of the frame's pyramid), so it may be pinned well only there, while the widening takes in the rest of
    /// the view. Widened as a homography, it gains the view's perspective, but where the pairs crowd in one part of a plain
    /// picture it may swing far off elsewhere; widened as an affine mapping, it stays near in every part, a start the
    /// alignment can pull in. Both places, best first; none when the similarity holds too few matches.
    /// </summary>
    private static List<(double[,] Homography, int Inliers)> CloseUpFit(MarkerModel model, List<Point2f> picture, List<Point2f> frame, Point2f[] features,
        ulong[] words, Size size, double workScale)
    {
        var places = new List<(double[,], int)>();
        using var from = InputArray.Create(picture);
        using var to = InputArray.Create(frame);
        using var mask = new Mat();
        using var similarity = Cv2.EstimateAffinePartial2D(from, to, mask, RobustEstimationAlgorithms.RANSAC, SimilarityPixels / workScale, SimilarityIterations, 0.999);
        if (similarity == null || similarity.Empty()) return places;
        var held = Cv2.CountNonZero(mask);
        if (held < MinSimilarityInliers) return places;
        var seed = Homographies.FromAffine(similarity);
        var threshold = 3.0 / workScale;
        places.Add((GuidedMatching.Widen(model, seed, held, features, words, size, threshold, SearchIterations, out var inliers), inliers));
        // The affine mapping's misfit under the view's perspective is a few pixels more.
        places.Add((GuidedMatching.Widen(model, seed, held, features, words, size, 2 * threshold, SearchIterations, out inliers, affine: true), inliers));
        return places;
    }

    /// <summary>
    /// Places of a picture about <paramref name="seen"/>, where it was last seen close up: the close-up look's features (see
    /// <see cref="CloseUp"/>) paired with the picture's features that the place puts near them, from far to near (a hand
    /// comes back to about where it was, give or take a turn and tens of pixels), as a homography and as an affine mapping,
    /// best first; none that holds too few pairs.
    /// </summary>
    public List<(double[,] Homography, int Inliers)> NearLastSeen(MarkerModel model, double[,] seen, Size frameSize, double workScale)
    {
        var threshold = 3.0 / workScale;
        var places = new List<(double[,] Homography, int Inliers)>();
        foreach (var affine in new[] { false, true })
        {
            var place = GuidedMatching.Widen(model, seen, 0, closeFeatures, closeWords, frameSize, affine ? 2 * threshold : threshold, SearchIterations,
                out var inliers, affine, LastSeenReaches);
            if (inliers >= settings.MinInliers) places.Add((place, inliers));
        }
        return places.OrderByDescending(p => p.Inliers).ToList();
    }

    /// <summary>How near (frame pixels) a place about where the picture was last seen must put its features to the frame's, round after round.</summary>
    private static readonly double[] LastSeenReaches = [96, 48, 24, 12, 6];

    /// <summary>Where the frame features matched to marker <paramref name="id"/> in the last search lie (full-frame pixels); none when it had too few matches to be fitted.</summary>
    public IReadOnlyList<Point2f> Matched(int id) => searchedMatches.TryGetValue(id, out var matches) ? matches.Frame : [];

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
        if (open < (long)part.Width * part.Height) return mask;
        // ORB carries a mask down its levels at about the cost of the picture's own pyramid.
        mask.Dispose();
        return null;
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
        bandOrb.Dispose();
        wholeOrb.Dispose();
        coarseDescriptors?.Dispose();
        evener.Dispose();
    }
}
