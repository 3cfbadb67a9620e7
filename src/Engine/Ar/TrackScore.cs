/*
 * Scores a tracking run against ground truth by joining the two sets of lines on frame number.
 * Compare first indexes the truth of one marker, then walks the track lines once, tallying
 * detections and collecting corner distances, which it sorts to read off percentiles. Frames
 * missing from either side enter no tally.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// Compares track lines (<c>frame,found,x0..y3</c>) with truth lines (<c>frame,marker,share,x0..y3</c>) of one
/// picture: found share where at least 60 % of it shows, found frames where none of it shows, corner errors.
/// </summary>
public sealed record TrackScore(int Frames, double FoundShareWhenShown, int FoundWhenAbsent, int AbsentFrames,
    double MedianCornerError, double Percentile95CornerError, int ShownFrames)
{
    public const double ShownShare = 0.6;

    public static TrackScore Compare(IEnumerable<string> trackLines, IEnumerable<string> truthLines, int marker = 0)
    {
        // Lines of another length or marker are dropped; a frame listed twice for this marker
        // makes ToDictionary throw.
        var truth = truthLines.Select(l => l.Split(',')).Where(f => f.Length == 11 && f[1] == marker.ToString(CultureInfo.InvariantCulture))
            .ToDictionary(f => int.Parse(f[0], CultureInfo.InvariantCulture), f => (Share: Number(f[2]), Corners: Corners(f, 3)));
        var frames = 0;
        var shown = 0;
        var foundShown = 0;
        var absent = 0;
        var foundAbsent = 0;
        var errors = new List<double>();
        foreach (var fields in trackLines.Select(l => l.Split(',')).Where(f => f.Length == 10))
        {
            var frame = int.Parse(fields[0], CultureInfo.InvariantCulture);
            if (!truth.TryGetValue(frame, out var t)) continue;
            frames++;
            var found = fields[1] == "1";
            if (t.Share >= ShownShare)
            {
                shown++;
                if (found) foundShown++;
            }
            // A share between 0 and 0.6 reaches neither tally: a frame at 0.3 raises only the
            // frame count.
            if (t.Share <= 0)
            {
                absent++;
                if (found) foundAbsent++;
            }
            if (!found || t.Share < ShownShare) continue;
            var corners = Corners(fields, 2);
            // Corners are paired by index, so both inputs must list them in the same order; each
            // found frame adds four errors.
            errors.AddRange(corners.Select((c, i) => (double)(c - t.Corners[i]).Length()));
        }
        errors.Sort();
        // Relies on the sort above. With 8 errors, 0.5 picks index 4 and 0.95 picks index 7 (7.6
        // truncated), without interpolation.
        double At(double p) => errors.Count == 0 ? double.NaN : errors[Math.Min(errors.Count - 1, (int)(p * errors.Count))];
        return new TrackScore(frames, shown == 0 ? double.NaN : foundShown / (double)shown, foundAbsent, absent, At(0.5), At(0.95), shown);
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static Vector2[] Corners(string[] fields, int first) =>
        Enumerable.Range(0, 4).Select(i => new Vector2((float)Number(fields[first + 2 * i]), (float)Number(fields[first + 2 * i + 1]))).ToArray();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}; found {FoundShareWhenShown:P1} of {ShownFrames} frames showing ≥ 60 %; found in {FoundWhenAbsent} of {AbsentFrames} frames without it; corner error median {MedianCornerError:0.00} px, p95 {Percentile95CornerError:0.00} px");
}
