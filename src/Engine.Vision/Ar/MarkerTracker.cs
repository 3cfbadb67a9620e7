using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// The synchronous image tracker: markers are registered from picture files, then every call of
/// <see cref="Process"/> locates them in one frame. Markers followed from the previous frame are
/// carried by pyramidal optical flow and re-aligned to their picture (ECC), so they do not drift;
/// the others are searched for with ORB features. Frames of a distorting lens are straightened first,
/// so all of this happens in the ideal pinhole view; the reported corners are put back where the lens
/// shows them. Thread-safe: registration may happen while another thread processes frames.
/// </summary>
public sealed class MarkerTracker : IDisposable
{
    private const int MinFlowPoints = 8;
    private const int PredictionPoints = 30;
    /// <summary>Share of the frame time a camera's shutter is commonly open: the motion blur of a frame is this share of its motion.</summary>
    private const double ShutterShare = 0.5;
    /// <summary>A followed corner further than this share of the picture's diagonal (and these pixels) from its prediction has jumped.</summary>
    private const double JumpShare = 0.06;
    private const double MinJumpPixels = 10;
    /// <summary>A smeared view with less than this share of the picture inside the frame needs a second opinion.</summary>
    private const double PinnedShare = 0.8;
    /// <summary>Samples along each side of the picture counted to measure its share inside the frame.</summary>
    private const int ShareSamples = 16;
    /// <summary>Two independent places agree when no corner is further apart than this share of the picture's diagonal (and these pixels).</summary>
    private const double AgreeShare = 0.02;
    private const double MinAgreePixels = 4;
    /// <summary>Times a repeating picture's place is moved to a repeat the frame shows better and aligned again.</summary>
    private const int MaxSettling = 2;
    /// <summary>A place aligned again after the repeat check moved it is told apart as the moved one was when no corner moved further than this (frame pixels).</summary>
    private const double ToldPixels = 2;
    /// <summary>How far a close-up's place is moved to see whether the view holds it, and how near it must come back (frame pixels).</summary>
    private const double NudgePixels = 12;
    private const double PinnedPixels = 5;
    /// <summary>A followed close-up that the alignment moves further than this in view (frame pixels) is not shown (see Follow).</summary>
    private const double UnsurePixels = 8;
    /// <summary>How long (frames) a picture lost in a close-up is looked for about where it was last seen.</summary>
    private const int LastSeenFrames = 150;

    private readonly object gate = new();
    private readonly List<MarkerTrack> tracks = new();
    private readonly FeatureSearch search;
    private readonly FrameUndistorter undistorter = new();
    /// <summary>The previous frame for flow: markers followed from it, and where a marker just found was in it.</summary>
    private FlowFrame? previousFlowFrame;
    /// <summary>The band of the frame searched last while markers were followed.</summary>
    private int searchedBand;

    public MarkerTracker(CameraIntrinsics intrinsics, TrackerSettings? settings = null)
    {
        Intrinsics = intrinsics;
        Settings = settings ?? TrackerSettings.Default;
        search = new FeatureSearch(Settings);
    }

    public TrackerSettings Settings { get; }

    /// <summary>The camera the frames come from; the 3D poses use it. Frames of another size rescale it.</summary>
    public CameraIntrinsics Intrinsics { get; set; }

    public IReadOnlyList<RegisteredMarker> Markers
    {
        get { lock (gate) return tracks.Select(t => t.Marker).ToList(); }
    }

    /// <summary>
    /// Registers the picture at <paramref name="path"/> (absolute, or relative to <paramref name="assetsFolder"/>).
    /// A picture that cannot be read or has too little detail is logged as an error; it keeps an id but is never found.
    /// </summary>
    public RegisteredMarker Register(string name, string path, string? assetsFolder = null)
    {
        var fullPath = Path.IsPathRooted(path) || assetsFolder == null ? path : Path.Combine(assetsFolder, path);
        Mat? picture = null;
        string problem;
        if (!File.Exists(fullPath)) problem = "file not found";
        else
        {
            picture = Cv2.ImRead(fullPath, ImreadModes.Color);
            problem = picture.Empty() ? "not a readable picture" : "";
        }
        using (picture)
        {
            return Add(name, fullPath, problem == "" ? picture : null, problem);
        }
    }

    /// <summary>Registers a picture already in memory (BGR or grey).</summary>
    public RegisteredMarker Register(string name, Mat picture) => Add(name, "(memory)", picture, picture.Empty() ? "empty picture" : "");

    private RegisteredMarker Add(string name, string path, Mat? picture, string problem)
    {
        MarkerModel? model = null;
        if (picture != null && problem == "") model = MarkerModel.Build(picture, out problem);
        lock (gate)
        {
            if (tracks.Count >= Settings.MaxMarkers)
            {
                model?.Dispose();
                model = null;
                problem = $"more than {Settings.MaxMarkers} markers";
            }
            var marker = new RegisteredMarker(tracks.Count, name, path, model != null, model?.Width ?? 0, model?.Height ?? 0);
            if (model == null) Core.Log.Error($"Marker '{name}' ({path}) cannot be tracked: {problem}.");
            else Core.Log.Info($"Marker '{name}' registered: {model.Width}×{model.Height}, {model.KeyPoints.Length} features.");
            tracks.Add(new MarkerTrack(marker, model, Settings));
            search.Train(tracks.Where(t => t.Model != null).Select(t => (t.Marker.Id, t.Model!)));
            return marker;
        }
    }

    /// <summary>Forgets what was followed: the next frame is searched from scratch and every tracked marker is lost silently.</summary>
    public void Reset()
    {
        lock (gate)
        {
            foreach (var track in tracks)
            {
                track.Smoother.Reset();
                track.Forget();
                track.Tracked = false;
                track.MissedFrames = 0;
                track.Unsure = false;
            }
            previousFlowFrame?.Dispose();
            previousFlowFrame = null;
        }
    }

    /// <summary>Locates every registered marker in <paramref name="frame"/>; one result per marker, in id order.</summary>
    public IReadOnlyList<MarkerResult> Process(CameraFrame frame) => Process(frame.Image, frame.Index, frame.Timestamp);

    public IReadOnlyList<MarkerResult> Process(Mat image, long frameIndex, double timestamp)
    {
        lock (gate)
        {
            using var grey = new Mat();
            if (image.Channels() == 1) image.CopyTo(grey);
            else Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
            var intrinsics = Intrinsics.Width == grey.Width && Intrinsics.Height == grey.Height ? Intrinsics : Intrinsics.ScaledTo(grey.Width, grey.Height);
            var workScale = Math.Min(1, (double)Settings.SearchWidth / Math.Max(grey.Width, grey.Height));
            using var shrunk = workScale < 1 ? new Mat() : null;
            if (shrunk != null) Shrink(grey, shrunk, new Size(Math.Round(grey.Width * workScale), Math.Round(grey.Height * workScale)));
            var work = shrunk ?? grey;
            if (!intrinsics.Distortion.IsNone) undistorter.Straighten(work, intrinsics.ScaledTo(work.Width, work.Height));

            var located = new Dictionary<int, (double[,] Homography, Streak Blur)>();
            // Where pictures the search found in this frame were in the one before: their motion, so following them starts out moving.
            var before = new Dictionary<int, double[,]>();
            // Followed to a place that only a search of the whole frame finding it there too confirms.
            var doubtful = new Dictionary<int, (double[,] Homography, Streak Blur)>();
            // Located, but not reported this frame: followed on (see Follow), or a close-up found in a smeared view or about where
            // it was last seen.
            var unshown = new HashSet<int>();
            // Of those, the close-ups followed to a place the alignment moved far (see Follow).
            var unsureFollowed = new HashSet<int>();
            var lostOne = false;
            FlowFrame? flowFrame = null;
            foreach (var track in tracks.Where(t => t.Following && t.Model != null))
            {
                flowFrame ??= new FlowFrame(work, workScale);
                var followed = Follow(track, work, workScale, flowFrame, out var doubted, out var unsure);
                if (followed == null) lostOne = true;
                else if (doubted) doubtful[track.Marker.Id] = followed.Value;
                else
                {
                    located[track.Marker.Id] = followed.Value;
                    if (!unsure) continue;
                    unshown.Add(track.Marker.Id);
                    unsureFollowed.Add(track.Marker.Id);
                }
            }

            var wanted = tracks.Where(t => t.Model != null && !located.ContainsKey(t.Marker.Id)).ToDictionary(t => t.Marker.Id, t => t.Model!);
            if (wanted.Count > 0)
            {
                // While markers are followed, each frame searches one band of it for the others, away from the followed
                // ones: every place is still searched every few frames, at a small and even cost per frame.
                List<(int Id, double[,] Homography, int Inliers)> candidates;
                var wholeFrame = located.Count == 0 || lostOne || doubtful.Count > 0;
                if (wholeFrame) candidates = search.Search(work, workScale, wanted);
                else
                {
                    searchedBand = (searchedBand + 1) % Settings.SearchBandsWhileTracking;
                    var followed = located.Select(l => Homographies.Corners(l.Value.Homography, tracks[l.Key].Marker.Width, tracks[l.Key].Marker.Height)
                        .Select(c => c * (float)workScale).ToArray()).ToList();
                    candidates = search.Search(work, workScale, wanted, FeatureSearch.Band(work.Size(), searchedBand, Settings.SearchBandsWhileTracking), followed);
                }
                var (width, height) = (grey.Width, grey.Height);
                Confirm(candidates);
                // A picture lost in a close-up usually comes back about where it left: the frame's features about its last place
                // give places checked as a close-up's find is.
                if (wholeFrame) Confirm(NearLastSeen(wanted, located, workScale, width, height), closeUp: true, lastSeen: true);
                // Nothing found in a frame lit very unevenly: the shade over part of it may have left too few of a picture's
                // features among the frame's strongest, so it is looked at once more with its contrast evened out.
                if (wholeFrame && located.Count == 0 && FeatureSearch.UnevenlyLit(work)) Confirm(search.Search(work, workScale, wanted, evenLight: true));
                // Nothing found yet: the camera may be close over the picture, which its features at the usual scales miss.
                if (wholeFrame && located.Count == 0) Confirm(search.CloseUp(new Size(width, height), workScale, wanted), closeUp: true);

                // Checks a search's places by alignment: a confirmed one is located (and where it was in the frame before
                // is measured), or, for a marker whose followed place was doubtful, confirms that place when the two agree.
                // A close-up's place must also be held by what the view shows (see Pinned).
                void Confirm(List<(int Id, double[,] Homography, int Inliers)> found, bool closeUp = false, bool lastSeen = false)
                {
                    TemplateAligner.Effort? effort = lastSeen ? TemplateAligner.Effort.Near : null;
                    foreach (var (id, guess, _) in found)
                    {
                        // A close-up gives a marker's places best first.
                        if (located.ContainsKey(id)) continue;
                        var repeating = wanted[id].Repeats.Shifting;
                        var aligned = Verify(wanted[id], work, workScale, guess, effort ?? (repeating ? TemplateAligner.Effort.Repeating : TemplateAligner.Effort.Detection),
                            Settings.FoundCorrelation, matched: repeating ? search.Matched(id) : null);
                        // A place pinned by a few matches in one part of the picture (all a shaded or look-alike picture may
                        // give) can be too far off elsewhere for the alignment to pull it in: fitted again, it is tried once
                        // more. Only in a sharp view: a smeared one correlates about as well with the picture dragged tens of
                        // pixels off. A close-up's fit has widened its matches already.
                        if (aligned == null && !closeUp && search.Refit(id, wanted[id], workScale) is { } second
                            && Verify(wanted[id], work, workScale, second, TemplateAligner.Effort.Detection, Settings.FoundCorrelation) is { Blur.Blurs: false } refitted)
                            aligned = refitted;
                        if (aligned == null || (closeUp && !Pinned(wanted[id], work, workScale, aligned.Value, width, height, effort ?? TemplateAligner.Effort.Detection))) continue;
                        if (doubtful.TryGetValue(id, out var followed))
                        {
                            if (Agree(wanted[id], followed.Homography, aligned.Value.Homography)) located[id] = followed;
                        }
                        else if (!Doubtful(wanted[id], aligned.Value, width, height) && !StrayedSinceLost(tracks[id], aligned.Value, width, height)
                                 && (!aligned.Value.Blur.Blurs || RectangleView.Plausible(Homographies.Corners(aligned.Value.Homography, wanted[id].Width, wanted[id].Height),
                                     wanted[id].Width, wanted[id].Height, intrinsics)))
                        {
                            located[id] = aligned.Value;
                            // A close-up found in a smeared view may be a few pixels short of ten off; followed, it settles. So may one
                            // found about where it was last seen: the camera is then mostly still swinging back, smeared more than
                            // the view shows.
                            if (closeUp && (aligned.Value.Blur.Blurs || lastSeen)) unshown.Add(id);
                            flowFrame ??= new FlowFrame(work, workScale);
                            if (PlaceBefore(wanted[id], aligned.Value, flowFrame, width, height) is { } earlier) before[id] = earlier;
                        }
                    }
                }
            }

            flowFrame ??= new FlowFrame(work, workScale);
            previousFlowFrame?.Dispose();
            previousFlowFrame = flowFrame;
            var results = tracks.Select(t => Report(t, located.TryGetValue(t.Marker.Id, out var f) ? f : null, !unshown.Contains(t.Marker.Id), frameIndex, timestamp, grey.Width, grey.Height, intrinsics))
                .ToList();
            foreach (var (id, earlier) in before) tracks[id].Moved(earlier);
            foreach (var track in tracks) track.Unsure = unsureFollowed.Contains(track.Marker.Id);
            return results;
        }
    }

    /// <summary>
    /// Places about where each wanted picture not located yet was last seen, for those last seen in a close-up less than
    /// <see cref="LastSeenFrames"/> frames ago (see <see cref="FeatureSearch.NearLastSeen"/>).
    /// </summary>
    private List<(int Id, double[,] Homography, int Inliers)> NearLastSeen(Dictionary<int, MarkerModel> wanted,
        Dictionary<int, (double[,] Homography, Streak Blur)> located, double workScale, int width, int height) =>
        wanted.Where(w => !located.ContainsKey(w.Key) && tracks[w.Key].MissedFrames < LastSeenFrames && tracks[w.Key].LastSeen is { } seen
                          && QuadCheck.CloseUp(Homographies.Corners(seen, w.Value.Width, w.Value.Height), width, height))
            .SelectMany(w => search.NearLastSeen(w.Value, tracks[w.Key].LastSeen!, new Size(width, height), workScale).Select(p => (w.Key, p.Homography, p.Inliers)))
            .ToList();

    /// <summary>
    /// <paramref name="grey"/> shrunk to <paramref name="size"/>: halved (Gaussian pyramid) while it is at least twice
    /// as large, then lightly blurred against aliasing and resized bilinearly. Area averaging at a fractional ratio
    /// does about the same at four times the cost.
    /// </summary>
    private static void Shrink(Mat grey, Mat work, Size size)
    {
        using var source = new Mat();
        var halved = grey;
        for (var width = grey.Width; width >= 2 * size.Width; width = (width + 1) / 2)
        {
            Cv2.PyrDown(halved, source);
            halved = source;
        }
        Cv2.GaussianBlur(halved, source, new Size(3, 3), 0);
        Cv2.Resize(source, work, size, 0, 0, InterpolationFlags.Linear);
    }

    /// <summary>
    /// Carries a marker from the previous frame: its last motion predicts where it went, flow of a sample of its
    /// track points corrects that, and the alignment to its picture refines it. A place that needs a search's second
    /// opinion is <paramref name="doubted"/>; one that is followed on but not shown this frame, <paramref name="unsure"/>.
    /// </summary>
    private (double[,] Homography, Streak Blur)? Follow(MarkerTrack track, Mat work, double workScale, FlowFrame flowFrame, out bool doubted, out bool unsure)
    {
        doubted = false;
        unsure = false;
        var predicted = track.Predicted();
        var guess = predicted;
        var (width, height) = (work.Width / workScale, work.Height / workScale);
        if (previousFlowFrame != null && Math.Abs(previousFlowFrame.WorkScale - workScale) < 1e-9)
        {
            // A sudden turn defeats the prediction; flow started where the marker was then still finds it.
            var last = track.Homography!;
            guess = FlowedOn(track.Model!, last, predicted, previousFlowFrame, flowFrame, width, height)?.Homography
                ?? (predicted == last ? null : FlowedOn(track.Model!, last, last, previousFlowFrame, flowFrame, width, height)?.Homography)
                ?? predicted;
        }
        // Flow from the frame before measured this frame's motion, and the smear is that motion over the shutter time; not in
        // a close-up, whose motion is more a zoom or a turn than a pan, so its smear runs another way in each part of the view.
        var flowed = guess != predicted
                     && !QuadCheck.CloseUp(Homographies.Corners(track.Homography!, track.Model!.Width, track.Model.Height), width, height);
        var blur = flowed ? MotionBlur(track.Model!, track.Homography!, guess, width, height) : LikelyBlur(track, width, height);
        (FlowFrame, FlowFrame, double[,])? before = previousFlowFrame != null && Math.Abs(previousFlowFrame.WorkScale - workScale) < 1e-9
            ? (flowFrame, previousFlowFrame, track.Homography!)
            : null;
        var followed = Verify(track.Model!, work, workScale, guess, TemplateAligner.Effort.Following, Settings.KeepCorrelation, blur, flowed && blur.Blurs, before);
        // Flow from the last frame is misled where the light over the picture changes between the two (a moving shade):
        // the motion's own prediction may still hold.
        if (followed == null && guess != predicted)
            followed = Verify(track.Model!, work, workScale, predicted, TemplateAligner.Effort.Following, Settings.KeepCorrelation, LikelyBlur(track, width, height), before: before);
        if (followed == null) return null;
        var jumped = Jumped(track.Model!, predicted, followed.Value.Homography, width, height);
        // A smeared view pins the picture loosely: where part of it is out of the frame, or where the alignment lands far
        // from where the motion predicts, it may be tens of pixels off, and the drawing streaked to match it correlates
        // about as well there as at the right place. Such a place needs a second opinion.
        doubted = followed.Value.Blur.Blurs && (jumped || Doubtful(track.Model!, followed.Value, width, height));
        // A close-up that the alignment had to move far from where flow or the motion put it (a quick swing smears it, and
        // flow fails or lands off): the few shapes it pulled in place the view's plain parts, often more than ten pixels
        // off (a cartoon's sky at the edge of a swing). Such a place is followed on but not shown; a second one in a row is
        // dropped, and the one after it is shown again only in a sharp view that pins it, as a find.
        unsure = QuadCheck.CloseUp(Homographies.Corners(track.Homography!, track.Model!.Width, track.Model.Height), width, height)
                 && ViewOffset(track.Model!, guess, followed.Value.Homography, width, height) > UnsurePixels;
        if (unsure && track.Unsure) return null;
        // The frame after a close-up was found but not shown, the camera often still moving, flow from there may fail and
        // the alignment move it far from where it was: kept there only as a find would be.
        var afterFind = unsure && track.MissedFrames > 0;
        if (afterFind) unsure = false;
        if ((track.Unsure || afterFind) && (followed.Value.Blur.Blurs || !Pinned(track.Model!, work, workScale, followed.Value, width, height, TemplateAligner.Effort.Near))) return null;
        if (!jumped || doubted) return followed;
        // Alignment that lands far from where the motion predicts was checked only where it started: in a partial view
        // flow can pull the quad off the picture. A sharp view keeps it only where the picture correlates well there.
        var confirmed = TemplateAligner.Align(track.Model!, work, workScale, followed.Value.Homography, TemplateAligner.Effort.Check, followed.Value.Blur);
        return confirmed is { } c && c.Correlation >= Settings.FoundCorrelation ? followed : null;
    }

    /// <summary>
    /// Whether a place found in a close-up is held there by what the view shows: aligned again from a start moved by
    /// <see cref="NudgePixels"/> in every part of the view, a turn, a change of size and of slant all at once, it comes back
    /// to within <see cref="PinnedPixels"/> everywhere in view. A close-up shows a small part of the picture, often
    /// plain: where only one corner of the view pins the mapping, the alignment ends wherever it starts elsewhere, and its
    /// correlation, taken mostly over plain parts, passes there as well (a cartoon's sky was found 95 px off in view, at 0.8).
    /// It is aligned again with <paramref name="effort"/>, the effort that found it.
    /// </summary>
    private bool Pinned(MarkerModel model, Mat work, double workScale, (double[,] Homography, Streak Blur) place, double width, double height, TemplateAligner.Effort effort)
    {
        var (w, h, n) = ((float)width, (float)height, (float)NudgePixels);
        var nudge = Homographies.FromCorners([new(0, 0), new(w, 0), new(w, h), new(0, h)], [new(n, n), new(w + n, -n), new(w - n, h - n), new(-n, h + n)]);
        var again = TemplateAligner.Align(model, work, workScale, Homographies.Multiply(nudge, place.Homography), effort, place.Blur);
        if (again is not { } back || back.Correlation < Settings.FoundCorrelation) return false;
        var toPicture = Homographies.Invert(place.Homography);
        for (var i = 0; i <= 2; i++)
        for (var j = 0; j <= 2; j++)
        {
            var p = Homographies.Apply(toPicture, width * i / 2, height * j / 2);
            if (p.X < 0 || p.Y < 0 || p.X > model.Width || p.Y > model.Height) continue;
            if ((Homographies.Apply(back.Homography, p.X, p.Y) - Homographies.Apply(place.Homography, p.X, p.Y)).Length() > PinnedPixels) return false;
        }
        return true;
    }

    /// <summary>
    /// Where a picture found at <paramref name="place"/> in <paramref name="current"/> was in the frame before, by flow of
    /// its track points back into it; null when that frame is not kept or too few points could be followed. In a smeared
    /// view the smear tells how far it moved, though not which way: the flow starts from there both ways, and from where
    /// it is now, and the start that fits the most points wins.
    /// </summary>
    private double[,]? PlaceBefore(MarkerModel model, (double[,] Homography, Streak Blur) place, FlowFrame current, double width, double height)
    {
        if (previousFlowFrame == null || Math.Abs(previousFlowFrame.WorkScale - current.WorkScale) > 1e-9) return null;
        var (found, blur) = place;
        var starts = new List<double[,]> { found };
        if (blur.Blurs)
        {
            var a = blur.Degrees * Math.PI / 180;
            var (dx, dy) = (blur.Length / ShutterShare * Math.Cos(a), blur.Length / ShutterShare * Math.Sin(a));
            starts.Add(Homographies.Multiply(Homographies.Shift(dx, dy), found));
            starts.Add(Homographies.Multiply(Homographies.Shift(-dx, -dy), found));
        }
        return starts.Select(start => FlowedOn(model, found, start, current, previousFlowFrame, width, height))
            .Where(f => f != null).MaxBy(f => f!.Value.Inliers)?.Homography;
    }

    /// <summary>
    /// Whether a place found in a smeared view is too loosely pinned to report without a second opinion: less than
    /// <see cref="PinnedShare"/> of the picture lies inside the frame, so its outer corners are extrapolated from a
    /// smeared part of it, and the picture does not fill that share of the frame either.
    /// </summary>
    private static bool Doubtful(MarkerModel model, (double[,] Homography, Streak Blur) place, double width, double height)
    {
        if (!place.Blur.Blurs) return false;
        var inside = 0;
        var covered = 0;
        var toPicture = Homographies.Invert(place.Homography);
        for (var i = 0; i < ShareSamples; i++)
        for (var j = 0; j < ShareSamples; j++)
        {
            var p = Homographies.Apply(place.Homography, (i + 0.5) * model.Width / ShareSamples, (j + 0.5) * model.Height / ShareSamples);
            if (p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height) inside++;
            var q = Homographies.Apply(toPicture, (i + 0.5) * width / ShareSamples, (j + 0.5) * height / ShareSamples);
            if (q.X >= 0 && q.Y >= 0 && q.X < model.Width && q.Y < model.Height) covered++;
        }
        // In a close-up the picture fills the frame: what is in view pins it, however much lies outside.
        var pinned = PinnedShare * ShareSamples * ShareSamples;
        return inside < pinned && covered < pinned;
    }

    /// <summary>
    /// Whether a place found by the search in a smeared view lies far from where the picture's motion carried it since it
    /// was missed, a frame or two ago (dropped as doubtful, say, while leaving the view smeared): such a view places it
    /// far off about as readily as right, so it is not taken on the search's word alone.
    /// </summary>
    private static bool StrayedSinceLost(MarkerTrack track, (double[,] Homography, Streak Blur) place, double width, double height) =>
        place.Blur.Blurs && track.Tracked && track.MissedFrames > 0 && track.ExpectedAfterMisses() is { } expected
        && Jumped(track.Model!, expected, place.Homography, width, height);

    /// <summary>Whether two places of a picture found independently agree: no corner further apart than a share of its size.</summary>
    private static bool Agree(MarkerModel model, double[,] a, double[,] b)
    {
        var first = Homographies.Corners(a, model.Width, model.Height);
        var size = Math.Max((first[0] - first[2]).Length(), (first[1] - first[3]).Length());
        return Homographies.CornersApart(a, b, model.Width, model.Height) <= Math.Max(MinAgreePixels, AgreeShare * size);
    }

    /// <summary>
    /// Whether a corner of <paramref name="located"/> is further from <paramref name="predicted"/> than a change of the
    /// camera's motion between two frames plausibly moves it: a share of the picture's size in view. In a close-up the
    /// corners lie far outside the frame and swing with the slightest turn of the mapping, so the part in view is
    /// compared instead (the picture's points under the frame's corners and centre), against a share of the frame's size.
    /// </summary>
    private static bool Jumped(MarkerModel model, double[,] predicted, double[,] located, double width, double height)
    {
        var expected = Homographies.Corners(predicted, model.Width, model.Height);
        if (!QuadCheck.CloseUp(expected, width, height))
            return Homographies.CornersApart(predicted, located, model.Width, model.Height) > Math.Max(MinJumpPixels, JumpShare * Size(expected));
        return ViewOffset(model, predicted, located, width, height) > Math.Max(MinJumpPixels, JumpShare * Math.Sqrt(width * width + height * height));
    }

    /// <summary>
    /// How far apart two places put the part of the picture in view: the largest distance between where they put its points
    /// under the frame's corners and centre (those of <paramref name="located"/>, or the picture's nearest).
    /// </summary>
    private static double ViewOffset(MarkerModel model, double[,] expected, double[,] located, double width, double height)
    {
        var toPicture = Homographies.Invert(located);
        return new[] { (0.0, 0.0), (width, 0.0), (width, height), (0.0, height), (width / 2, height / 2) }.Max(f =>
        {
            var p = Homographies.Apply(toPicture, f.Item1, f.Item2);
            var (x, y) = (Math.Clamp(p.X, 0, model.Width), Math.Clamp(p.Y, 0, model.Height));
            return (Homographies.Apply(expected, x, y) - Homographies.Apply(located, x, y)).Length();
        });
    }

    /// <summary>The longer diagonal of a quad.</summary>
    private static double Size(Vector2[] quad) => Math.Max((quad[0] - quad[2]).Length(), (quad[1] - quad[3]).Length());

    /// <summary>
    /// The motion blur to expect: as much as the frame it was found in had, or, once the motion between two frames is
    /// known, a streak along the picture's motion half as long as it (a common share of the frame time the shutter is open).
    /// The motion is taken at the picture's centre, or, in a close-up (the picture larger than the frame), at its point
    /// under the frame's centre, where the camera aims: moving closer sweeps the picture's far parts outward many
    /// times as fast as the part in view.
    /// </summary>
    private static Streak LikelyBlur(MarkerTrack track, double width, double height) =>
        track.EarlierHomography == null ? track.Blur : MotionBlur(track.Model!, track.EarlierHomography, track.Homography!, width, height);

    /// <summary>
    /// The streak along the motion of the picture's centre (in a close-up, of its point nearest the frame's centre) from
    /// <paramref name="from"/> to <paramref name="to"/>, <see cref="ShutterShare"/> as long.
    /// </summary>
    private static Streak MotionBlur(MarkerModel model, double[,] from, double[,] to, double width, double height)
    {
        var (x, y) = (model.Width / 2.0, model.Height / 2.0);
        if (QuadCheck.CloseUp(Homographies.Corners(from, model.Width, model.Height), width, height))
        {
            var nearest = Homographies.Apply(Homographies.Invert(from), width / 2, height / 2);
            (x, y) = (Math.Clamp(nearest.X, 0, model.Width), Math.Clamp(nearest.Y, 0, model.Height));
        }
        var motion = Homographies.Apply(to, x, y) - Homographies.Apply(from, x, y);
        var degrees = Math.Atan2(motion.Y, motion.X) * 180 / Math.PI;
        return new Streak((degrees + 360) % 180, ShutterShare * motion.Length());
    }

    /// <summary>
    /// The mapping that flow from frame <paramref name="from"/>, where the picture lay at <paramref name="last"/>, into
    /// frame <paramref name="to"/> gives for a sample of its track points, the search for each starting at
    /// <paramref name="guess"/>, and how many points it fits; null when too few points could be followed.
    /// </summary>
    private static (double[,] Homography, int Inliers)? FlowedOn(MarkerModel model, double[,] last, double[,] guess, FlowFrame from, FlowFrame to,
        double width, double height)
    {
        var margin = 8 / to.WorkScale;
        // Prediction needs only a sample of the corners in view (in a close-up, a small share of them); the alignment
        // that follows uses them all.
        var inView = new List<(Point2f Picture, Vector2 Frame)>();
        foreach (var p in model.TrackPoints)
        {
            var q = Homographies.Apply(last, p.X, p.Y);
            if (q.X >= margin && q.Y >= margin && q.X <= width - margin && q.Y <= height - margin) inView.Add((p, q));
        }
        var every = Math.Max(1, inView.Count / PredictionPoints);
        var picturePoints = new List<Point2f>();
        var fromPoints = new List<Point2f>();
        var guesses = new List<Point2f>();
        for (var i = 0; i < inView.Count; i += every)
        {
            var (p, q) = inView[i];
            var g = Homographies.Apply(guess, p.X, p.Y);
            picturePoints.Add(p);
            fromPoints.Add(new Point2f(q.X, q.Y));
            guesses.Add(new Point2f(g.X, g.Y));
        }
        if (picturePoints.Count < MinFlowPoints) return null;
        // A repeating pattern looks the same a repeat on, so flow that reaches about a repeat lands each point on the copy
        // nearest its start, and after a quick move or a turn those disagree. Its flow starts where the pattern has blurred
        // away and only the picture's outline and the table around it show how far it moved.
        var landed = from.Flow(to, fromPoints.ToArray(), guesses.ToArray(), deep: model.Repeats.Repeats);
        var pictured = new List<Point2f>();
        var arrived = new List<Point2f>();
        for (var i = 0; i < landed.Length; i++)
        {
            if (landed[i] is not { } at) continue;
            pictured.Add(picturePoints[i]);
            arrived.Add(at);
        }
        if (pictured.Count < MinFlowPoints) return null;
        var flowed = HomographyFit.Fit(pictured, arrived, 2.5 / to.WorkScale, out var inliers);
        return flowed != null && inliers >= Math.Max(MinFlowPoints, pictured.Count / 3) ? (flowed, inliers) : null;
    }

    /// <summary>
    /// Aligns the picture from <paramref name="guess"/> and accepts it only when the shape is plausible and it correlates;
    /// <paramref name="blur"/> is the motion blur the frame likely has. A followed picture gives <paramref name="before"/>:
    /// this frame and the one before, and where the picture lay there. A repeating picture found by the search gives
    /// <paramref name="matched"/>: where the frame features matched to it lie.
    /// </summary>
    private static (double[,] Homography, Streak Blur)? Verify(MarkerModel model, Mat work, double workScale, double[,] guess, TemplateAligner.Effort effort,
        double minCorrelation, Streak? blur = null, bool blurMeasured = false, (FlowFrame Now, FlowFrame Before, double[,] Place)? before = null,
        IReadOnlyList<Point2f>? matched = null)
    {
        // Where the repeat check moved the place to and told it apart from its neighbours.
        double[,]? told = null;
        var width = work.Width / workScale;
        var height = work.Height / workScale;
        if (!QuadCheck.Plausible(Homographies.Corners(guess, model.Width, model.Height), width, height)) return null;
        if (matched != null)
        {
            // A found place lies on whichever copy of the pattern its first round of alignment came to, while the features
            // matched in the frame lie on the picture itself: moved by whole repeats to where most of them fall inside it, it is
            // aligned there (one round: an aligned place moved by whole repeats lies on the frame to a fraction of a pixel), and
            // left where it is, aligned on. Only then is its correlation judged: that of the first round is of the fit's place,
            // which may lie on no copy at all. This move is not one of the check's.
            if (TemplateAligner.Align(model, work, workScale, guess, TemplateAligner.Effort.Check, blur, blurMeasured) is not { } first) return null;
            (blur, blurMeasured) = (first.Blur, false);
            (guess, effort) = RepeatFit.OntoMatches(model, first.Homography, matched) is { } onto
                ? (onto, TemplateAligner.Effort.Check)
                : (first.Homography, effort);
        }
        for (var settling = 0; ; settling++)
        {
            var aligned = TemplateAligner.Align(model, work, workScale, guess, effort, blur, blurMeasured);
            if (aligned == null || aligned.Value.Correlation < minCorrelation) return null;
            var (h, _, streak) = aligned.Value;
            if (!QuadCheck.Plausible(Homographies.Corners(h, model.Width, model.Height), width, height)) return null;
            if (!model.Repeats.Repeats) return (h, streak);
            // A followed place that the frame before tells apart from its repeats lies on the same copy as there.
            if (settling == 0 && before is { } b && RepeatHold.Held(model, b.Now, b.Before, h, b.Place)) return (h, streak);
            // Aligned again about where the check told it apart from its neighbours, it is told apart as well.
            if (told != null && Homographies.CornersApart(told, h, model.Width, model.Height) <= ToldPixels) return (h, streak);
            // A repeating picture correlates about as well one repeat off: only a place told apart from its repeats counts,
            // and one that the frame shows a repeat away is aligned there again.
            var settled = RepeatCheck.Settle(model, work, workScale, h, streak);
            if (settled == null || settled == h) return settled == null ? null : (h, streak);
            if (settling == MaxSettling) return null;
            (guess, told, blur, effort) = (settled, settled, streak, TemplateAligner.Effort.Check);
        }
    }

    private MarkerResult Report(MarkerTrack track, (double[,] Homography, Streak Blur)? found, bool shown, long frameIndex, double timestamp, int width, int height, CameraIntrinsics intrinsics)
    {
        var marker = track.Marker;
        var change = TrackingChange.None;
        var dt = timestamp - track.LastTimestamp;
        if (dt <= 0 || dt > 1) dt = 1 / 30.0;
        track.LastTimestamp = timestamp;
        var wasFollowing = track.Following;
        var located = found?.Homography;
        track.Locate(located);
        track.Blur = found?.Blur ?? default;
        if (located == null || !shown)
        {
            track.MissedFrames++;
            if (track.Tracked && track.MissedFrames >= Settings.LostAfterFrames)
            {
                track.Tracked = false;
                change = TrackingChange.Lost;
            }
            return new MarkerResult(marker.Id, marker.Name, frameIndex, false, track.Tracked, change, null, null, null);
        }
        if (!track.Tracked)
        {
            track.Tracked = true;
            change = TrackingChange.Found;
        }
        if (!wasFollowing) track.Smoother.Reset();
        track.MissedFrames = 0;
        var raw = Homographies.Corners(located, marker.Width, marker.Height);
        var corners = Settings.Smoothing ? track.Smoother.Smooth(raw, dt) : raw;
        Vector2[] pictureCorners = [new(0, 0), new(marker.Width, 0), new(marker.Width, marker.Height), new(0, marker.Height)];
        var reported = Settings.Smoothing ? Homographies.FromCorners(pictureCorners, corners) : located;
        var pose = PoseSolver.Solve(corners, marker.Width, marker.Height, intrinsics, (width, height));
        var seen = corners.Select(intrinsics.Distort).ToArray();
        return new MarkerResult(marker.Id, marker.Name, frameIndex, true, true, change, seen, Homographies.RowMajor(reported), pose);
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var track in tracks) track.Model?.Dispose();
            tracks.Clear();
            search.Dispose();
            undistorter.Dispose();
            previousFlowFrame?.Dispose();
            previousFlowFrame = null;
        }
    }
}
