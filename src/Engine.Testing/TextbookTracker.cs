using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>
/// The textbook pipeline the tracker is measured against: every frame on its own, ORB features matched to the
/// picture's by brute force with Lowe's ratio test, a RANSAC homography, and found when enough matches agree with
/// it. Nothing is followed from frame to frame and nothing else is checked.
/// </summary>
public sealed class TextbookTracker : IDisposable
{
    public const int Features = 1000;
    public const double Ratio = 0.75;
    public const int MinInliers = 15;
    /// <summary>RANSAC's reprojection threshold, pixels.</summary>
    private const double Threshold = 3;

    private readonly ORB orb = ORB.Create(Features);
    private readonly BFMatcher matcher = new(NormTypes.Hamming);
    private readonly KeyPoint[] pictureKeyPoints;
    private readonly Mat pictureDescriptors = new();
    private readonly int width, height;

    /// <summary>Learns a BGR or grey picture.</summary>
    public TextbookTracker(Mat picture)
    {
        using var grey = Grey(picture);
        (width, height) = (grey.Width, grey.Height);
        orb.DetectAndCompute(grey, null, out pictureKeyPoints, pictureDescriptors);
    }

    /// <summary>The picture's corners in <paramref name="frame"/> (top-left, top-right, bottom-right, bottom-left), or null.</summary>
    public Point2f[]? Locate(Mat frame)
    {
        if (pictureKeyPoints.Length < MinInliers) return null;
        using var grey = Grey(frame);
        using var descriptors = new Mat();
        orb.DetectAndCompute(grey, null, out var keyPoints, descriptors);
        if (keyPoints.Length < 2) return null;
        var good = matcher.KnnMatch(descriptors, pictureDescriptors, 2)
            .Where(m => m.Length == 2 && m[0].Distance < Ratio * m[1].Distance).Select(m => m[0]).ToList();
        if (good.Count < MinInliers) return null;
        using var mask = new Mat();
        using var h = Cv2.FindHomography(good.Select(m => Double(pictureKeyPoints[m.TrainIdx].Pt)), good.Select(m => Double(keyPoints[m.QueryIdx].Pt)),
            HomographyMethods.Ransac, Threshold, mask);
        if (h.Empty() || Cv2.CountNonZero(mask) < MinInliers) return null;
        return Cv2.PerspectiveTransform([new Point2f(0, 0), new Point2f(width, 0), new Point2f(width, height), new Point2f(0, height)], h);
    }

    private static Point2d Double(Point2f p) => new(p.X, p.Y);

    private static Mat Grey(Mat image)
    {
        var grey = new Mat();
        if (image.Channels() == 1) image.CopyTo(grey);
        else Cv2.CvtColor(image, grey, image.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        return grey;
    }

    public void Dispose()
    {
        orb.Dispose();
        matcher.Dispose();
        pictureDescriptors.Dispose();
    }
}
