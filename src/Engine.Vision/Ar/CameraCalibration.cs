using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Measures a camera's focal lengths, principal point and lens distortion (k1, k2, p1, p2) from views of a printed
/// chessboard, with OpenCV's calibration: each frame offered is searched for the board's inner corners, which are
/// refined to a fraction of a pixel; of the views found, a well-spread choice (the board at many places in the frame,
/// at many sizes and slants) is calibrated, since near-copies of one view add nothing but time.
/// </summary>
public sealed class CameraCalibration
{
    /// <summary>Views a calibration needs at the least: fewer leave the distortion poorly pinned.</summary>
    public const int MinViews = 8;

    private readonly List<Point2f[]> views = new();
    private Size frameSize;

    /// <param name="columns">Inner corners along the board's rows (one less than its squares).</param>
    /// <param name="rows">Inner corners along its columns.</param>
    /// <param name="maxViews">Views calibrated at most, chosen to be far apart.</param>
    public CameraCalibration(int columns, int rows, int maxViews = 30)
    {
        if (columns < 3 || rows < 3) throw new ArgumentOutOfRangeException(nameof(columns), "A chessboard needs at least 3 × 3 inner corners.");
        Board = new Size(columns, rows);
        MaxViews = Math.Max(MinViews, maxViews);
    }

    public Size Board { get; }

    public int MaxViews { get; }

    public int FramesOffered { get; private set; }

    /// <summary>Frames the whole board was found in.</summary>
    public int ViewsFound => views.Count;

    /// <summary>Whether <paramref name="frame"/> can join this calibration: all its frames are of one size.</summary>
    public bool Accepts(Mat frame) => FramesOffered == 0 || frame.Size() == frameSize;

    /// <summary>Looks for the board in <paramref name="frame"/> (BGR or grey) and keeps its corners; whether it was found.</summary>
    public bool Offer(Mat frame)
    {
        if (!Accepts(frame))
            throw new ArgumentException($"Frames of one calibration must be of one size: {frame.Width}×{frame.Height} after {frameSize.Width}×{frameSize.Height}.");
        frameSize = frame.Size();
        FramesOffered++;
        using var grey = new Mat();
        if (frame.Channels() == 1) frame.CopyTo(grey);
        else Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        if (!Cv2.FindChessboardCorners(grey, Board, out var corners,
                ChessboardFlags.AdaptiveThresh | ChessboardFlags.NormalizeImage | ChessboardFlags.FastCheck))
            return false;
        // The refining window must stay inside one square around each corner.
        var window = Math.Clamp((int)(Spacing(corners) * 0.4), 2, 11);
        views.Add(Cv2.CornerSubPix(grey, corners, new Size(window, window), new Size(-1, -1),
            new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.Count, 40, 0.001)));
        return true;
    }

    /// <summary>
    /// Calibrates the chosen views; null with <paramref name="problem"/> when too few views were found.
    /// </summary>
    public CalibrationResult? Calibrate(out string problem)
    {
        if (views.Count < MinViews)
        {
            problem = views.Count == 0
                ? $"No chessboard with {Board.Width}×{Board.Height} inner corners was found in {FramesOffered} frames. The whole board must be in view, "
                  + "and the board size counts inner corners (one less than the squares each way)."
                : $"The chessboard was found in only {views.Count} of {FramesOffered} frames; calibration needs at least {MinViews} views. "
                  + "Show it at more places in the view, near the edges too, and at more angles.";
            return null;
        }
        problem = "";
        var chosen = Spread(views, MaxViews);
        var board = Enumerable.Range(0, Board.Height).SelectMany(r => Enumerable.Range(0, Board.Width).Select(c => new Point3f(c, r, 0))).ToArray();
        var camera = new double[3, 3];
        // k1, k2, p1, p2 and k3, which stays 0: the fourth power of the radius is as far as a webcam's lens needs.
        var distortion = new double[5];
        var error = Cv2.CalibrateCamera(chosen.Select(_ => board), chosen, frameSize, camera, distortion, out _, out _,
            CalibrationFlags.FixK3, new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.Count, 100, 1e-9));
        var (fx, fy, cx, cy) = (camera[0, 0], camera[1, 1], camera[0, 2], camera[1, 2]);
        var settings = new IntrinsicsSettings(fx, fy, cx, cy, FieldOfView: 2 * Math.Atan(frameSize.Width / 2.0 / fx) * 180 / Math.PI,
            K1: distortion[0], K2: distortion[1], P1: distortion[2], P2: distortion[3], Width: frameSize.Width, Height: frameSize.Height);
        return new CalibrationResult(settings, error, chosen.Count, views.Count);
    }

    /// <summary>
    /// Up to <paramref name="count"/> views, each in turn the one least like those already chosen (where the board lies
    /// in the frame, how large it shows, how it slants): the first is the one showing the board largest.
    /// </summary>
    private List<Point2f[]> Spread(List<Point2f[]> all, int count)
    {
        var traits = all.Select(Traits).ToList();
        var chosen = new List<int> { Enumerable.Range(0, all.Count).MaxBy(i => traits[i][2]) };
        var nearest = traits.Select(t => Distance(t, traits[chosen[0]])).ToArray();
        while (chosen.Count < Math.Min(count, all.Count))
        {
            var next = Enumerable.Range(0, all.Count).MaxBy(i => nearest[i]);
            chosen.Add(next);
            for (var i = 0; i < all.Count; i++) nearest[i] = Math.Min(nearest[i], Distance(traits[i], traits[next]));
        }
        return chosen.Select(i => all[i]).ToList();
    }

    /// <summary>Where the board lies (share of the frame), how large (share of the frame's width) and how it slants (side ratios).</summary>
    private double[] Traits(Point2f[] corners)
    {
        var (w, h) = (Board.Width, Board.Height);
        var (a, b, c, d) = (corners[0], corners[w - 1], corners[w * h - 1], corners[w * (h - 1)]);
        var centre = new Point2f((a.X + b.X + c.X + d.X) / 4, (a.Y + b.Y + c.Y + d.Y) / 4);
        double Length(Point2f p, Point2f q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y));
        var (top, right, bottom, left) = (Length(a, b), Length(b, c), Length(c, d), Length(d, a));
        return
        [
            centre.X / frameSize.Width, centre.Y / frameSize.Height, (top + bottom) / 2 / frameSize.Width,
            Math.Log(top / bottom), Math.Log(left / right),
        ];
    }

    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    /// <summary>The shortest distance between neighbouring corners along a row.</summary>
    private double Spacing(Point2f[] corners)
    {
        var shortest = double.PositiveInfinity;
        for (var i = 0; i + 1 < corners.Length; i++)
        {
            if ((i + 1) % Board.Width == 0) continue;
            var (dx, dy) = (corners[i + 1].X - corners[i].X, corners[i + 1].Y - corners[i].Y);
            shortest = Math.Min(shortest, Math.Sqrt(dx * dx + dy * dy));
        }
        return shortest;
    }
}
