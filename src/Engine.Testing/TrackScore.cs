using System.Globalization;
using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// Compares track lines (<c>frame,found,x0..y3</c>) with truth lines (<c>frame,marker,share,x0..y3</c>) of one
/// picture: found share where at least 60 % of it shows, found frames where none of it shows, corner errors,
/// how many frames a detection took after the picture came fully into view (the worst time it did),
/// the spread of the corner errors about their mean (on a still view: the jitter), and the worst corner error
/// of any frame it was reported in however little of it showed (a pose far off is a false detection too), and that
/// frame (-1 when none was reported). The share that counts as shown is 60 % unless the comparison asks for another.
/// </summary>
public sealed record TrackScore(int Frames, double FoundShareWhenShown, int FoundWhenAbsent, int AbsentFrames,
    double MedianCornerError, double Percentile95CornerError, int ShownFrames, int FramesToDetection, double Jitter,
    double WorstCornerError, int WorstFrame)
{
    public const double ShownShare = 0.6;
    private const double FullView = 0.99;

    /// <summary>The least share of the picture in view for a frame to count as showing it.</summary>
    public double ShownAt { get; init; } = ShownShare;

    /// <summary>The first frame the picture was reported in; -1 when it never was.</summary>
    public int FirstFound { get; init; } = -1;

    /// <summary>
    /// The most frames in a row that showed the picture (from <see cref="ShownAt"/> of it) without it being reported: how long
    /// it took at worst to find it, from the first frame or after it was lost, while it was in view.
    /// </summary>
    public int LongestMiss { get; init; }

    /// <summary>
    /// How far from where they are the reported mapping puts the picture's points in view (those under a grid over the
    /// frame): what an overlay drawn on the picture is off by. In a close-up the corners are far outside the frame, and a
    /// slight turn of the mapping moves them tens of pixels while the part in view stays put. Median over frames showing the
    /// picture and worst of any frame reported; NaN unless the frame's size was given.
    /// </summary>
    public double MedianViewError { get; init; } = double.NaN;

    public double WorstViewError { get; init; } = double.NaN;

    private const int ViewGrid = 9;

    public static TrackScore Compare(IEnumerable<string> trackLines, IEnumerable<string> truthLines, int marker = 0, double shownShare = ShownShare,
        (int Width, int Height)? frameSize = null)
    {
        var truth = truthLines.Select(l => l.Split(',')).Where(f => f.Length == 11 && f[1] == marker.ToString(CultureInfo.InvariantCulture))
            .ToDictionary(f => int.Parse(f[0], CultureInfo.InvariantCulture), f => (Share: Number(f[2]), Corners: Corners(f, 3)));
        var frames = new List<(double Share, bool Found)>();
        var shown = 0;
        var foundShown = 0;
        var absent = 0;
        var foundAbsent = 0;
        var errors = new List<double>();
        var offsets = new List<Vector2[]>();
        var worst = double.NaN;
        var worstFrame = -1;
        var firstFound = -1;
        var viewErrors = new List<double>();
        var worstView = double.NaN;
        foreach (var fields in trackLines.Select(l => l.Split(',')).Where(f => f.Length == 10))
        {
            var frame = int.Parse(fields[0], CultureInfo.InvariantCulture);
            if (!truth.TryGetValue(frame, out var t)) continue;
            var found = fields[1] == "1";
            if (found && firstFound < 0) firstFound = frame;
            frames.Add((t.Share, found));
            if (t.Share >= shownShare)
            {
                shown++;
                if (found) foundShown++;
            }
            if (t.Share <= 0)
            {
                absent++;
                if (found) foundAbsent++;
            }
            if (!found || t.Share <= 0) continue;
            var corners = Corners(fields, 2);
            var offset = corners.Select((c, i) => c - t.Corners[i]).ToArray();
            var error = offset.Max(o => o.Length());
            if (double.IsNaN(worst) || error > worst) (worst, worstFrame) = (error, frame);
            var viewError = frameSize is { } size ? ViewError(t.Corners, corners, size.Width, size.Height) : double.NaN;
            if (viewError > worstView || double.IsNaN(worstView)) worstView = viewError;
            if (t.Share < shownShare) continue;
            if (!double.IsNaN(viewError)) viewErrors.Add(viewError);
            offsets.Add(offset);
            errors.AddRange(offset.Select(o => (double)o.Length()));
        }
        errors.Sort();
        double At(double p) => errors.Count == 0 ? double.NaN : errors[Math.Min(errors.Count - 1, (int)(p * errors.Count))];
        return new TrackScore(frames.Count, shown == 0 ? double.NaN : foundShown / (double)shown, foundAbsent, absent, At(0.5), At(0.95), shown,
            DetectionWait(frames), Spread(offsets), worst, worstFrame)
        {
            ShownAt = shownShare,
            FirstFound = firstFound,
            LongestMiss = LongestUnfoundRun(frames, shownShare),
            MedianViewError = viewErrors.Count == 0 ? double.NaN : viewErrors.Order().ElementAt(viewErrors.Count / 2),
            WorstViewError = worstView,
        };
    }

    /// <summary>The largest distance, over a grid of frame points on the true picture, between them and where the reported mapping puts them.</summary>
    private static double ViewError(Vector2[] truth, Vector2[] reported, int width, int height)
    {
        Vector2[] unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var toTruth = Engine.Ar.Homographies.FromCorners(unit, truth);
        var fromFrame = Engine.Ar.Homographies.Invert(toTruth);
        var toReported = Engine.Ar.Homographies.FromCorners(unit, reported);
        var worst = double.NaN;
        for (var i = 0; i < ViewGrid; i++)
        for (var j = 0; j < ViewGrid; j++)
        {
            var at = new Vector2((float)((width - 1) * i / (ViewGrid - 1.0)), (float)((height - 1) * j / (ViewGrid - 1.0)));
            var p = Engine.Ar.Homographies.Apply(fromFrame, at.X, at.Y);
            if (p.X is < 0 or > 1 || p.Y is < 0 or > 1) continue;
            var error = (Engine.Ar.Homographies.Apply(toReported, p.X, p.Y) - at).Length();
            if (!(error <= worst)) worst = error;
        }
        return worst;
    }

    /// <summary>The most frames it took, each time the picture came fully into view, until it was found; -1 when it never did.</summary>
    private static int DetectionWait(List<(double Share, bool Found)> frames)
    {
        var worst = -1;
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i].Share < FullView || (i > 0 && frames[i - 1].Share >= FullView)) continue;
            var wait = 0;
            while (i + wait < frames.Count && !frames[i + wait].Found) wait++;
            worst = Math.Max(worst, wait);
        }
        return worst;
    }

    /// <summary>The most frames in a row showing at least <paramref name="shownShare"/> of the picture, none of them found.</summary>
    private static int LongestUnfoundRun(List<(double Share, bool Found)> frames, double shownShare)
    {
        var (longest, run) = (0, 0);
        foreach (var (share, found) in frames)
        {
            run = share >= shownShare && !found ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    /// <summary>Root-mean-square distance of each corner's error from that corner's mean error.</summary>
    private static double Spread(List<Vector2[]> offsets)
    {
        if (offsets.Count == 0) return double.NaN;
        var sum = 0.0;
        for (var k = 0; k < 4; k++)
        {
            var mean = new Vector2(offsets.Average(o => o[k].X), offsets.Average(o => o[k].Y));
            sum += offsets.Sum(o => (double)(o[k] - mean).LengthSquared());
        }
        return Math.Sqrt(sum / (4 * offsets.Count));
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static Vector2[] Corners(string[] fields, int first) =>
        Enumerable.Range(0, 4).Select(i => new Vector2((float)Number(fields[first + 2 * i]), (float)Number(fields[first + 2 * i + 1]))).ToArray();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}; found {FoundShareWhenShown:P1} of {ShownFrames} frames showing ≥ {ShownAt:P0}; first found in frame {FirstFound}; longest miss {LongestMiss} frames; found in {FoundWhenAbsent} of {AbsentFrames} frames without it; corner error median {MedianCornerError:0.00} px, p95 {Percentile95CornerError:0.00} px; detection after full view within {FramesToDetection} frames; error spread {Jitter:0.00} px; worst corner error {WorstCornerError:0.00} px (frame {WorstFrame}){(double.IsNaN(WorstViewError) ? "" : string.Create(CultureInfo.InvariantCulture, $"; error in view median {MedianViewError:0.00} px, worst {WorstViewError:0.00} px"))}");
}
