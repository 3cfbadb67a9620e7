using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Pulls a picture-to-frame homography onto the marker picture itself, so tracking never drifts:
/// the picture is drawn where the guess puts it, its brightness matched to the frame, and its
/// well-spread corners are followed by optical flow from that drawing into the frame; a homography
/// fitted to where they land, and to the picture's outline where the frame shows it against its
/// surroundings, is the refined estimate. The correlation of drawing and frame is the photometric
/// check: a wrong place does not correlate.
/// </summary>
internal static class TemplateAligner
{
    private const int MinPoints = 8;
    private const double InnerMargin = 3;
    private const int FlowWindow = 15;
    /// <summary>Longest motion streak (pixels) flow is run on; see <see cref="Flow"/>.</summary>
    private const double MaxStreak = 8;
    private const double MaxAlignWidth = 300;
    /// <summary>How far either side of the drawn outline its step is searched for: a share of the drawing's width, in region pixels.</summary>
    private const double OutlineReachShare = 0.03;
    /// <summary>A place the last round still moved further than this (frame pixels) has not been correlated where it ended.</summary>
    private const double UncheckedPixels = 1;
    /// <summary>
    /// How hard to align: at most <paramref name="Rounds"/> rounds with flow over <paramref name="FlowLevels"/> pyramid levels,
    /// stopping once a round moves no corner further than <paramref name="SettledPixels"/> (frame pixels). With
    /// <paramref name="CheckEnd"/>, a place still moving after the last round is correlated once more where it ended.
    /// </summary>
    public readonly record struct Effort(int Rounds, int FlowLevels, double SettledPixels, bool CheckEnd = false)
    {
        /// <summary>
        /// A fresh detection: its guess may be far off, so rounds go on until another would only repeat the last. A close-up's
        /// guess can be 50-100 px off in parts of the view, and three rounds leave it still moving tens of pixels a round: its
        /// correlation is then measured where it ended (a cartoon's was 0.71 a round before and 0.57 there, 40 px off).
        /// </summary>
        public static Effort Detection { get; } = new(3, 3, 0.05, CheckEnd: true);

        /// <summary>
        /// A followed marker starts close by: one round, and a second only when the first had to move it far, since
        /// flow from a distant start lands less precisely.
        /// </summary>
        public static Effort Following { get; } = new(2, 1, 3);

        /// <summary>
        /// A repeating picture's fitted place after a first round (<see cref="Check"/>) that the tracker did not move to
        /// another copy: flow started further down, where the drawing's border and the table beside it differ, pulls its
        /// points onto different copies of the pattern; started near, they come to one copy. Its correlation is measured
        /// where it ended, as a detection's.
        /// </summary>
        public static Effort Repeating { get; } = new(1, 1, 0.05, CheckEnd: true);

        /// <summary>
        /// A close-up's place started near, from where it was last seen and the frame's features about there: flow over fewer
        /// levels, since flow from a coarse level slides the few corners of a plain view (the rim of a cartoon's sun) tens of
        /// pixels off even from the right place. Correlated where it ended, as a detection.
        /// </summary>
        public static Effort Near { get; } = new(3, 2, 0.05, CheckEnd: true);

        /// <summary>One round: its correlation is that of the start, so this checks a mapping found by other means.</summary>
        public static Effort Check { get; } = new(1, 1, double.PositiveInfinity);
    }

    /// <summary>
    /// Refines <paramref name="guess"/> (picture pixels to full-frame pixels) on <paramref name="work"/>, the grey frame
    /// shrunk by <paramref name="workScale"/>. Null when the picture is not in view or too few of its corners can be followed.
    /// <paramref name="blur"/> is the motion blur the frame likely has (full-frame pixels), null when nothing hints at it;
    /// the result has the blur it was aligned with. With <paramref name="blurMeasured"/> the frame's motion gave the blur, and
    /// it is not looked for.
    /// </summary>
    public static (double[,] Homography, double Correlation, Streak Blur)? Align(MarkerModel model, Mat work, double workScale, double[,] guess,
        Effort effort, Streak? blur = null, bool blurMeasured = false)
    {
        var correlation = double.NaN;
        var aligned = default(Streak);
        var lastMove = double.PositiveInfinity;
        for (var round = 0; round < effort.Rounds; round++)
        {
            var step = Refine(model, work, workScale, guess, effort.FlowLevels, blur, blurMeasured);
            if (step == null) return null;
            var moved = Homographies.CornersApart(guess, step.Value.Homography, model.Width, model.Height);
            // A round's correlation is measured where it starts. A round that moves further than the one before runs away
            // (flow in a smeared or partial view can), and where it lands is unchecked: keep where it started.
            if (moved > lastMove && moved >= effort.SettledPixels) return (guess, step.Value.Correlation, step.Value.Blur);
            (guess, correlation, aligned) = step.Value;
            blur = aligned;
            lastMove = moved;
            if (moved < effort.SettledPixels) break;
        }
        // Each round's correlation is that of where it started.
        if (effort.CheckEnd && lastMove > UncheckedPixels)
        {
            if (Refine(model, work, workScale, guess, effort.FlowLevels, blur, blurMeasured) is not { } end) return null;
            correlation = end.Correlation;
        }
        return (guess, correlation, aligned);
    }

    private static (double[,] Homography, double Correlation, Streak Blur)? Refine(MarkerModel model, Mat work, double workScale, double[,] guess,
        int flowLevels, Streak? blur, bool blurMeasured)
    {
        var pictureToWork = Homographies.Multiply(Homographies.Scale(workScale), guess);
        var corners = Homographies.Corners(pictureToWork, model.Width, model.Height);
        var drawnInWork = Homographies.ScaleAt(pictureToWork, model.Width / 2.0, model.Height / 2.0) * model.Width;
        if (!(drawnInWork > 8)) return null;
        var margin = 4 + drawnInWork * 0.03;
        var x0 = (int)Math.Max(0, Math.Floor(corners.Min(c => c.X) - margin));
        var y0 = (int)Math.Max(0, Math.Floor(corners.Min(c => c.Y) - margin));
        var x1 = (int)Math.Min(work.Width, Math.Ceiling(corners.Max(c => c.X) + margin));
        var y1 = (int)Math.Min(work.Height, Math.Ceiling(corners.Max(c => c.Y) + margin));
        if (x1 - x0 < 16 || y1 - y0 < 16) return null;

        // Large views are aligned on a shrunk copy: flow is precise to a small fraction of a pixel anyway.
        var inView = Math.Max(x1 - x0, y1 - y0);
        var halvings = Math.Max(0, (int)Math.Round(Math.Log2(inView / MaxAlignWidth)));
        var shrink = Math.Pow(0.5, halvings);
        using var region = Region(work, new Rect(x0, y0, x1 - x0, y1 - y0), halvings, out var workToRegion);
        var pictureToRegion = Homographies.Multiply(workToRegion, pictureToWork);
        var drawnWidth = drawnInWork * shrink;

        // The finest level that is still no larger than twice the drawing, so the drawing is not aliased.
        var level = 0;
        while (level + 1 < model.Levels.Count && model.Levels.WidthAt(level + 1) >= drawnWidth) level++;
        var levelToRegion = Homographies.Multiply(pictureToRegion, Homographies.Scale(Math.Pow(2, level) / model.BaseScale));
        using var drawing = new Mat();
        model.Levels.Warp(level, levelToRegion, drawing, region.Size());
        var drawnCorners = Homographies.Corners(pictureToRegion, model.Width, model.Height);
        using var inner = InnerMask(drawnCorners, region.Size(), InnerMargin);
        // Flow windows must not reach over the picture's edge, where the drawing and the desk differ.
        using var windowsInside = InnerMask(drawnCorners, region.Size(), FlowWindow / 2 + 2);
        var frameToRegion = workScale * shrink;
        var correlation = Photometry.MatchAndCorrelate(drawing, region, inner, blur?.ScaledBy(frameToRegion), out var streak, blurMeasured);
        if (double.IsNaN(correlation)) return null;

        // A close-up (the picture drawn wider than the frame) shows few of the usual points: the finer set holds the part in view.
        var closeUp = drawnInWork > Math.Max(work.Width, work.Height);
        var (from, start, edges) = PointsInView(closeUp ? model.CloseTrackPoints : model.TrackPoints, model, pictureToRegion, windowsInside);
        if (from.Count < MinPoints) return null;

        var (landed, status) = Flow(drawing, region, start.ToArray(), streak, flowLevels, out var coarser);
        var regionToFrame = Homographies.Multiply(Homographies.Scale(1 / workScale), Homographies.InvertScaleShift(workToRegion));
        var picture = new List<Point2f>();
        var frame = new List<Point2f>();
        var across = new List<Vector2>();
        for (var i = 0; i < landed.Length; i++)
        {
            if (status[i] == 0) continue;
            picture.Add(from[i]);
            across.Add(edges[i]);
            var f = Homographies.Apply(regionToFrame, landed[i].X, landed[i].Y);
            frame.Add(new Point2f(f.X, f.Y));
        }
        if (picture.Count < MinPoints) return null;
        var threshold = 1.5 * (1 << coarser) / (workScale * shrink);
        var refined = HomographyFit.Fit(picture, frame, threshold, out var inliers, across);
        if (refined == null || inliers < Math.Max(MinPoints, picture.Count / 3)) return null;
        var blurred = streak.ScaledBy(1 / frameToRegion);
        // A smeared view's outline is smeared too, and streaks of the table beside it pass for its edge.
        if (streak.Blurs) return (refined, correlation, blurred);
        // The picture's outline against its surroundings holds the corners where the inside has little for flow.
        // It is searched for about the inside's fit, which is nearer than the guess the picture was drawn at.
        var refinedToRegion = Homographies.Multiply(Homographies.Multiply(workToRegion, Homographies.Scale(workScale)), refined);
        var outline = OutlineEdges.Find(region, refinedToRegion, drawing, pictureToRegion, model.Width, model.Height, OutlineReach(drawnWidth));
        if (outline.Count == 0) return (refined, correlation, blurred);
        // The inside's pairs join as far as its own fit holds them: a far-off one would bend the first fit of all.
        var held = Enumerable.Range(0, picture.Count).Where(i => HomographyFit.Miss(refined, picture[i], frame[i], across[i]) <= threshold).ToList();
        var pictureAll = held.Select(i => picture[i]).ToList();
        var frameAll = held.Select(i => frame[i]).ToList();
        var acrossAll = held.Select(i => across[i]).ToList();
        foreach (var (at, step, normal) in outline)
        {
            pictureAll.Add(at);
            var f = Homographies.Apply(regionToFrame, step.X, step.Y);
            frameAll.Add(new Point2f(f.X, f.Y));
            acrossAll.Add(normal);
        }
        // Outline and inside together pin the mapping, so no subset is sampled: trimming drops what misses.
        return (HomographyFit.FitTrimmed(pictureAll, frameAll, threshold, acrossAll, out _) ?? refined, correlation, blurred);
    }

    /// <summary>
    /// The corners <paramref name="corners"/> and the model's edge points that the drawing shows with room for a flow window
    /// around them: picture points, where they are drawn in the region, and for edge points the direction across their edge
    /// as drawn (corners count whole: zero).
    /// </summary>
    private static (List<Point2f> Picture, List<Point2f> Drawn, List<Vector2> Across) PointsInView(Point2f[] corners, MarkerModel model,
        double[,] pictureToRegion, Mat windowsInside)
    {
        var picture = new List<Point2f>();
        var drawn = new List<Point2f>();
        var across = new List<Vector2>();
        foreach (var (p, normal) in corners.Select(p => (p, Vector2.Zero)).Concat(model.EdgePoints))
        {
            var q = Homographies.Apply(pictureToRegion, p.X, p.Y);
            var (xi, yi) = ((int)q.X, (int)q.Y);
            if (xi < 0 || yi < 0 || xi >= windowsInside.Width || yi >= windowsInside.Height || windowsInside.At<byte>(yi, xi) == 0) continue;
            picture.Add(p);
            drawn.Add(new Point2f(q.X, q.Y));
            across.Add(normal == Vector2.Zero ? normal : Homographies.AcrossEdge(pictureToRegion, p, normal));
        }
        return (picture, drawn, across);
    }

    /// <summary>
    /// Where the points <paramref name="start"/> of the drawing land in the region, by flow on the detail of both pictures
    /// (uneven light on the desk is smooth and drops out), the drawing's blurred by the region's motion
    /// <paramref name="streak"/> and dimmed to the region's contrast area by area. Flow slides along a long streak, where a blurred view has no detail: such views are
    /// followed <paramref name="coarser"/> halvings down, where the streak is short (and blurring costs less).
    /// </summary>
    private static (Point2f[] Landed, byte[] Status) Flow(Mat drawing, Mat region, Point2f[] start, Streak streak, int flowLevels, out int coarser)
    {
        coarser = 0;
        var side = Math.Min(region.Width, region.Height);
        while (streak.Length / (1 << coarser) > MaxStreak && side >> (coarser + 1) >= 2 * FlowWindow) coarser++;
        using var drawingDetail = Photometry.Detail8(drawing);
        using var regionDetail = Photometry.Detail8(region);
        for (var i = 0; i < coarser; i++)
        {
            Cv2.PyrDown(drawingDetail, drawingDetail);
            Cv2.PyrDown(regionDetail, regionDetail);
        }
        var scale = 1.0 / (1 << coarser);
        streak.ScaledBy(scale).Apply(drawingDetail);
        Photometry.MatchLocalContrast(drawingDetail, regionDetail);
        // Halving maps pixel centres as x' = (x + ½)/2 − ½.
        Point2f Down(Point2f p) => new((float)((p.X + 0.5) * scale - 0.5), (float)((p.Y + 0.5) * scale - 0.5));
        Point2f Up(Point2f p) => new((float)((p.X + 0.5) / scale - 0.5), (float)((p.Y + 0.5) / scale - 0.5));
        var from = start.Select(Down).ToArray();
        var landed = from.ToArray();
        Cv2.CalcOpticalFlowPyrLK(drawingDetail, regionDetail, from, ref landed, out var status, out _, new Size(FlowWindow, FlowWindow), flowLevels,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.02), OpticalFlowFlags.UseInitialFlow);
        return (landed.Select(Up).ToArray(), status);
    }

    private static int OutlineReach(double drawnWidth) => Math.Clamp((int)Math.Round(drawnWidth * OutlineReachShare), 4, 12);

    /// <summary>
    /// The part <paramref name="area"/> of the work frame, halved <paramref name="halvings"/> times (Gaussian
    /// pyramid), and the mapping from work pixels to its pixels.
    /// </summary>
    private static Mat Region(Mat work, Rect area, int halvings, out double[,] workToRegion)
    {
        workToRegion = Homographies.Multiply(Homographies.Scale(Math.Pow(0.5, halvings)), Homographies.Shift(-area.X, -area.Y));
        var region = new Mat(work, area);
        for (var i = 0; i < halvings; i++)
        {
            var smaller = new Mat();
            Cv2.PyrDown(region, smaller);
            region.Dispose();
            region = smaller;
        }
        return region;
    }

    /// <summary>The drawn picture's area, less a rim of about <paramref name="margin"/> pixels along its edge.</summary>
    private static Mat InnerMask(Vector2[] quad, Size size, double margin)
    {
        var center = (quad[0] + quad[1] + quad[2] + quad[3]) / 4;
        var shrunk = quad.Select(q =>
        {
            var toCenter = center - q;
            var length = toCenter.Length();
            var p = length > margin * 2 ? q + toCenter / length * (float)(margin * 1.5) : center;
            return new Point((int)Math.Round(p.X), (int)Math.Round(p.Y));
        }).ToArray();
        var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, shrunk, Scalar.All(255));
        return mask;
    }
}
