using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Where a picture matches itself: the shifts (picture pixels) by which most of it lies on a copy of itself, as a wall of
/// bricks or a floor of tiles does, and the turns (a quarter, half or three quarters round, with a shift) that lay it on
/// itself, as a wall turned upside down is a wall again. Measured once, at registration, as the peaks of the correlation
/// of the middle of the picture, as it is and turned, with the whole of it; the shortest two shifts that point different
/// ways span the lattice of all its repeats.
/// </summary>
internal sealed class SelfSimilarity
{
    /// <summary>The picture is measured this large (longer side): a repeat that matters spans several of its pixels.</summary>
    private const int MeasureSide = 256;
    /// <summary>A shift whose copy correlates this well could hold a followed picture, so it counts as a repeat.</summary>
    public const double RepeatCorrelation = 0.55;
    /// <summary>
    /// Of the shifts, those correlating at least this share as well as the best are repeats: a wall's joints run on, so
    /// along them every shift correlates well, though not as well as a whole brick's.
    /// </summary>
    private const double ShareOfBest = 0.85;
    /// <summary>Shifts nearer than this (measured pixels) are the picture matching itself in place.</summary>
    private const int MinShift = 4;

    public static SelfSimilarity None { get; } = new([], []);

    /// <summary>
    /// A turned copy must correlate this well to count: round shapes and flat colours (a cartoon's sun and faces) lay
    /// parts of a picture on itself turned about as well as a loose repeat, but never most of it.
    /// </summary>
    private const double TurnCorrelation = 0.75;

    /// <summary>Whole repeats either way a turn is moved at most to move the picture's middle least.</summary>
    private const int TurnReach = 12;

    private readonly Vector2 a, b;
    private readonly bool hasA, hasB;
    private readonly double determinant;

    private SelfSimilarity(Vector2[] shifts, float[] correlations, double[][,]? turns = null)
    {
        Shifts = shifts;
        Turns = turns ?? [];
        Correlations = correlations;
        if (shifts.Length == 0) return;
        (a, hasA) = (shifts[0], true);
        foreach (var s in shifts.Skip(1))
        {
            var sine = Math.Abs(Cross(a, s)) / (a.Length() * s.Length());
            if (sine < 0.5) continue;
            (b, hasB) = (s, true);
            break;
        }
        determinant = hasB ? Cross(a, b) : 0;
    }

    /// <summary>The shifts by which the picture repeats, one of each pair (a shift backwards repeats as well), shortest first.</summary>
    public Vector2[] Shifts { get; }

    /// <summary>How well the picture correlates with itself at each of <see cref="Shifts"/>.</summary>
    public float[] Correlations { get; }

    /// <summary>
    /// Mappings of the picture onto itself (picture pixels to picture pixels) that turn it and lay most of it on a copy of
    /// itself, each moved by whole repeats so that it moves the picture's middle least, and the way back.
    /// </summary>
    public double[][,] Turns { get; }

    /// <summary>Whether the picture repeats itself, by a shift or a turn.</summary>
    public bool Repeats => Shifts.Length > 0 || Turns.Length > 0;

    /// <summary>Whether the picture repeats itself by a shift: its repeats form a lattice, one way or two.</summary>
    public bool Shifting => hasA;

    /// <summary>The shortest repeats that point different ways (one when it repeats along one line only).</summary>
    public IReadOnlyList<Vector2> Basis => hasB ? [a, b] : hasA ? [a] : [];

    /// <summary>The nearest repeats either way: one along each basis shift, and (spanning a lattice) along their sum and difference.</summary>
    public Vector2[] Neighbours => (hasB ? new[] { a, b, a + b, a - b } : hasA ? [a] : []).SelectMany(s => new[] { s, -s }).ToArray();

    /// <summary>
    /// Whether two spots <paramref name="delta"/> apart (picture pixels) are one spot of the pattern repeated: the shift is
    /// within <paramref name="tolerance"/> of a whole number of repeats.
    /// </summary>
    public bool IsRepeat(Vector2 delta, double tolerance)
    {
        if (!hasA) return false;
        double m, n = 0;
        if (hasB)
        {
            m = Math.Round(Cross(delta, b) / determinant);
            n = Math.Round(Cross(a, delta) / determinant);
        }
        else m = Math.Round(Vector2.Dot(delta, a) / a.LengthSquared());
        if (m == 0 && n == 0) return false;
        var rest = delta - (float)m * a - (float)n * b;
        return rest.LengthSquared() <= tolerance * tolerance;
    }

    /// <summary>The same shifts in units <paramref name="factor"/> times picture pixels (for telling spots apart; without the turns).</summary>
    public SelfSimilarity ScaledBy(double factor) => Repeats ? new SelfSimilarity(Shifts.Select(s => s * (float)factor).ToArray(), Correlations) : this;

    /// <summary>The repeat of the spot <paramref name="spot"/> nearest to <paramref name="near"/> (the spot itself when the picture does not repeat).</summary>
    public Vector2 NearestRepeat(Vector2 spot, Vector2 near)
    {
        if (!hasA) return spot;
        var delta = near - spot;
        if (!hasB) return spot + (float)Math.Round(Vector2.Dot(delta, a) / a.LengthSquared()) * a;
        return spot + (float)Math.Round(Cross(delta, b) / determinant) * a + (float)Math.Round(Cross(a, delta) / determinant) * b;
    }

    private static double Cross(Vector2 p, Vector2 q) => (double)p.X * q.Y - (double)p.Y * q.X;

    /// <summary>Measures the repeats of a grey picture; <paramref name="toPicture"/> is picture pixels per pixel of <paramref name="grey"/>.</summary>
    public static SelfSimilarity Measure(Mat grey, double toPicture)
    {
        var scale = Math.Min(1, (double)MeasureSide / Math.Max(grey.Width, grey.Height));
        using var small = new Mat();
        Cv2.Resize(grey, small, new Size(Math.Max(8, Math.Round(grey.Width * scale)), Math.Max(8, Math.Round(grey.Height * scale))), 0, 0, InterpolationFlags.Area);
        // Structure a few pixels across: finer is noise and print, coarser is shading, which matches itself at any shift.
        using var detail = new Mat();
        small.ConvertTo(detail, MatType.CV_32FC1);
        using var smooth = new Mat();
        Cv2.GaussianBlur(detail, smooth, new Size(0, 0), 4);
        Cv2.Subtract(detail, smooth, detail);
        var (reachX, reachY) = (detail.Width / 4, detail.Height / 4);
        if (reachX <= MinShift || reachY <= MinShift) return None;
        using var middle = new Mat(detail, new Rect(reachX, reachY, detail.Width - 2 * reachX, detail.Height - 2 * reachY));
        using var match = new Mat();
        Cv2.MatchTemplate(detail, middle, match, TemplateMatchModes.CCoeffNormed);
        using var peaks = new Mat();
        Cv2.Dilate(match, peaks, Cv2.GetStructuringElement(MorphShapes.Rect, new Size(5, 5)));
        match.GetArray(out float[] values);
        peaks.GetArray(out float[] highest);
        var (cols, rows) = (match.Cols, match.Rows);
        var found = new List<(float Value, Vector2 Shift)>();
        for (var y = 1; y < rows - 1; y++)
        for (var x = 1; x < cols - 1; x++)
        {
            var v = values[y * cols + x];
            var (dx, dy) = (x - reachX, y - reachY);
            if (v < RepeatCorrelation || v < highest[y * cols + x] || dx * dx + dy * dy < MinShift * MinShift) continue;
            // A backward shift repeats as well: keep the one pointing down (or right).
            if (dy < 0 || (dy == 0 && dx < 0)) continue;
            var (left, right, up, down) = (values[y * cols + x - 1], values[y * cols + x + 1], values[(y - 1) * cols + x], values[(y + 1) * cols + x]);
            var shift = new Vector2((float)(dx + Vertex(left, v, right)), (float)(dy + Vertex(up, v, down)));
            found.Add((v, shift * (float)(toPicture / scale)));
        }
        var floor = ShareOfBest * found.Select(f => f.Value).DefaultIfEmpty(0).Max();
        found = found.Where(f => f.Value >= floor).OrderBy(f => f.Shift.LengthSquared()).ToList();
        var shifted = new SelfSimilarity(found.Select(f => f.Shift).ToArray(), found.Select(f => f.Value).ToArray());
        var toPictureSize = toPicture / scale;
        var middleOfPicture = new Vector2((float)(grey.Width * toPicture / 2), (float)(grey.Height * toPicture / 2));
        var turns = new List<double[,]>();
        foreach (var quarters in new[] { 1, 2, 3 })
        {
            if (Turned(detail, quarters, toPictureSize) is not { } turn) continue;
            var nearest = shifted.Nearest(turn, middleOfPicture);
            var back = Homographies.Invert(nearest);
            turns.Add(nearest);
            // A half turn is its own way back.
            if (Math.Abs(back[0, 2] - nearest[0, 2]) + Math.Abs(back[1, 2] - nearest[1, 2]) + Math.Abs(back[0, 1] - nearest[0, 1]) > 1) turns.Add(back);
        }
        return new SelfSimilarity(shifted.Shifts, shifted.Correlations, turns.ToArray());
    }

    /// <summary>
    /// The mapping that turns the picture <paramref name="quarters"/> quarters round and shifts it so that its middle lies
    /// on itself best, in picture pixels (<paramref name="toPicture"/> per pixel of <paramref name="detail"/>), when it
    /// correlates well enough (<see cref="TurnCorrelation"/>); null otherwise.
    /// </summary>
    private static double[,]? Turned(Mat detail, int quarters, double toPicture)
    {
        using var turned = new Mat();
        Cv2.Rotate(detail, turned, quarters switch { 1 => RotateFlags.Rotate90Clockwise, 2 => RotateFlags.Rotate180, _ => RotateFlags.Rotate90Counterclockwise });
        var (w, h) = (detail.Width, detail.Height);
        var (reachX, reachY) = (turned.Width / 4, turned.Height / 4);
        var (tw, th) = (turned.Width - 2 * reachX, turned.Height - 2 * reachY);
        if (tw >= w || th >= h) return null;
        using var middle = new Mat(turned, new Rect(reachX, reachY, tw, th));
        using var match = new Mat();
        Cv2.MatchTemplate(detail, middle, match, TemplateMatchModes.CCoeffNormed);
        Cv2.MinMaxLoc(match, out _, out double value, out _, out var at);
        if (value < TurnCorrelation) return null;
        // The turned copy's pixel (tx, ty) shows what the picture shows at turnedToPicture(tx, ty); the match lays it on (at.X, at.Y).
        double[,] back = quarters switch
        {
            // Clockwise: turned (x', y') = (h − 1 − y, x), so the picture's (x, y) = (y', h − 1 − x').
            1 => new double[,] { { 0, 1, 0 }, { -1, 0, h - 1 }, { 0, 0, 1 } },
            2 => new double[,] { { -1, 0, w - 1 }, { 0, -1, h - 1 }, { 0, 0, 1 } },
            _ => new double[,] { { 0, -1, w - 1 }, { 1, 0, 0 }, { 0, 0, 1 } },
        };
        // Detail pixel u shows what the turned copy shows at u − at + reach: the picture there, turned back.
        var sameAs = Homographies.Multiply(back, Homographies.Shift(reachX - at.X, reachY - at.Y));
        return Homographies.Multiply(Homographies.Multiply(Homographies.Scale(toPicture), sameAs), Homographies.Scale(1 / toPicture));
    }

    /// <summary>Of <paramref name="turn"/> moved by whole repeats, the one that moves <paramref name="middle"/> least.</summary>
    private double[,] Nearest(double[,] turn, Vector2 middle)
    {
        if (!hasA) return turn;
        var best = (Off: double.MaxValue, Turn: turn);
        var reachB = hasB ? TurnReach : 0;
        for (var m = -TurnReach; m <= TurnReach; m++)
        for (var n = -reachB; n <= reachB; n++)
        {
            var shift = m * a + n * b;
            var moved = Homographies.Multiply(turn, Homographies.Shift(shift.X, shift.Y));
            var off = (Homographies.Apply(moved, middle.X, middle.Y) - middle).LengthSquared();
            if (off < best.Off) best = (off, moved);
        }
        return best.Turn;
    }

    /// <summary>Where a parabola through three samples a pixel apart peaks, from the middle one.</summary>
    private static double Vertex(double before, double at, double after)
    {
        var bend = before - 2 * at + after;
        return bend < 0 ? Math.Clamp(0.5 * (before - after) / bend, -0.5, 0.5) : 0;
    }
}
