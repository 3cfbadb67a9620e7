/*
 * Blurs grey drawings with a known Streak and checks that Photometry.MatchAndCorrelate recovers
 * its direction and length and then correlates well. A different picture must stay uncorrelated
 * even with the search free to pick any streak, and a single bright point shows how Streak.Apply
 * spreads light.
 */
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class PhotometryTests
{
    public static TheoryData<double, double> Streaks => new()
    {
        // degrees, length (pixels of a 300-pixel-wide view, as large as views are aligned)
        { 0, 12 },
        { 30, 16 },
        { 100, 10 },
        { 150, 24 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void AFrameBlurredByMotionMatchesTheDrawingOnceTheStreakIsFound(double degrees, double length)
    {
        using var drawing = Grey(MarkerPictures.Cartoon(300, 225, seed: 4));
        using var frame = drawing.Clone();
        new Streak(degrees, length).Apply(frame);
        using var mask = new Mat(drawing.Size(), MatType.CV_8UC1, Scalar.All(255));

        using var sharp = drawing.Clone();
        // A given streak fixes the blur that is tried; null, as below, has it searched for and
        // returned in found. Each call gets its own clone, so neither can affect the other's
        // drawing.
        var unblurred = Photometry.MatchAndCorrelate(sharp, frame, mask, new Streak(), out _);
        using var searched = drawing.Clone();
        var correlation = Photometry.MatchAndCorrelate(searched, frame, mask, null, out var found);

        Assert.True(correlation > Math.Max(0.85, unblurred + 0.1), $"the blurred drawing correlates {correlation:0.00}, the sharp one {unblurred:0.00} (streak {found})");
        var turn = Math.Abs(found.Degrees - degrees) % 180;
        // Directions repeat every 180 degrees: 178 found for a true 0 is only 2 off.
        Assert.True(Math.Min(turn, 180 - turn) <= 15, $"streak {found}");
        Assert.InRange(found.Length, length * 0.7, length * 1.4);
    }

    [Fact]
    public void NoStreakMakesAnotherPictureMatch()
    {
        using var drawing = Grey(MarkerPictures.Cartoon(300, 225, seed: 4));
        using var frame = Grey(MarkerPictures.Cartoon(300, 225, seed: 5));
        new Streak(45, 14).Apply(frame);
        using var mask = new Mat(drawing.Size(), MatType.CV_8UC1, Scalar.All(255));

        var correlation = Photometry.MatchAndCorrelate(drawing, frame, mask, null, out var found);

        Assert.True(correlation < 0.4, $"another picture correlates {correlation:0.00} (streak {found})");
    }

    [Fact]
    public void AStreakSpreadsAPointEvenlyAlongItsLine()
    {
        using var point = new Mat(41, 41, MatType.CV_32FC1, Scalar.All(0));
        point.Set(20, 20, 1f);

        new Streak(90, 11).Apply(point);

        Assert.Equal(1, Cv2.Sum(point).Val0, 3);
        using var column = point.Col(20);
        Assert.True(Cv2.Sum(column).Val0 > 0.99, "the streak runs along y");
        // Length 11 shares the point's 1 among 11 pixels, about 0.091 each. Row 16 is 4 from the
        // centre and inside the streak; row 27 is 7 away, past its half length of 5.5.
        Assert.InRange(column.At<float>(20), 0.085f, 0.097f);
        Assert.InRange(column.At<float>(16), 0.085f, 0.097f);
        Assert.Equal(0, column.At<float>(27), 3);
    }

    private static Mat Grey(Mat picture)
    {
        // Takes ownership of the colour picture and disposes it once the grey copy is made.
        using (picture) return picture.CvtColor(ColorConversionCodes.BGR2GRAY);
    }
}
