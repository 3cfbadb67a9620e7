using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class OutlineEdgesTests
{
    private const int Width = 400, Height = 300;
    private static readonly Vector2[] PictureCorners = [new(0, 0), new(Width, 0), new(Width, Height), new(0, Height)];
    /// <summary>A tilted, turned view of the picture in a 640×480 frame, and a guess a few pixels off it.</summary>
    private static readonly Vector2[] TrueCorners = [new(150, 120), new(470, 96), new(520, 380), new(118, 352)];
    private static readonly Vector2[] GuessCorners = [new(153, 118), new(472, 93), new(521, 377), new(121, 349)];

    public static TheoryData<string, int, bool, int, int> OnTheEdge => new()
    {
        // what, table grey, a dark line on the table beside the top side, sideways motion blur (px), samples at least
        { "dark table", 40, false, 0, 36 },
        { "light table", 225, false, 0, 36 },
        { "a line on the table beside the edge", 200, true, 0, 36 },
        // The steep sides are smeared and give none; the flat ones stay sharp.
        { "sideways motion", 40, false, 9, 14 },
    };

    [Theory]
    [MemberData(nameof(OnTheEdge))]
    public void StepsAreFoundOnThePicturesOutline(string what, int table, bool lineBeside, int motion, int atLeast)
    {
        using var picture = PlainPicture(frameLine: false);
        var truth = Homographies.FromCorners(PictureCorners, TrueCorners);
        using var frame = Film(picture, truth, table, lineBeside, motion);

        var found = Find(picture, frame, GuessCorners);

        Assert.True(found.Count >= atLeast, $"{what}: {found.Count} of 48 samples");
        foreach (var (at, step, _) in found)
        {
            var (a, b) = Side(truth, at);
            var off = Math.Abs((b - a).X * (step - a).Y - (b - a).Y * (step - a).X) / (b - a).Length();
            Assert.True(off < 0.5, $"{what}: the step for {at} lies {off:0.00} px off the outline");
        }
    }

    public static TheoryData<string> NoOutline => new() { "table of the picture's grey", "picture filling the frame", "line drawn along the picture's edge" };

    [Theory]
    [MemberData(nameof(NoOutline))]
    public void NoStepIsTakenWhereTheOutlineCannotBeSeen(string what)
    {
        using var picture = PlainPicture(frameLine: what.StartsWith("line"));
        var filling = what.EndsWith("frame");
        // Filling the frame: the picture's edge lies 30 px beyond it all round.
        Vector2[] corners = filling ? [new(-30, -30), new(670, -30), new(670, 510), new(-30, 510)] : TrueCorners;
        using var frame = Film(picture, Homographies.FromCorners(PictureCorners, corners), what.StartsWith("table") ? 150 : 40, lineBeside: false, motion: 0);

        Assert.Empty(Find(picture, frame, filling ? corners.Select(c => c + new Vector2(2, -2)).ToArray() : GuessCorners));
    }

    private static List<(Point2f Picture, Vector2 At, Vector2 Across)> Find(Mat picture, Mat frame, Vector2[] guessCorners)
    {
        var guess = Homographies.FromCorners(PictureCorners, guessCorners);
        using var drawing = new Mat();
        using (var h = Homographies.ToMat(guess, MatType.CV_64FC1))
            Cv2.WarpPerspective(picture, drawing, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        return OutlineEdges.Find(frame, guess, drawing, guess, Width, Height, reach: 8);
    }

    /// <summary>
    /// A grey of about 150 with a soft blob; with <paramref name="frameLine"/>, a dark band printed along its edge, as dark
    /// as the table: the step the frame shows there is the band's inner rim, not the picture's edge.
    /// </summary>
    private static Mat PlainPicture(bool frameLine)
    {
        var picture = new Mat(Height, Width, MatType.CV_8UC1, Scalar.All(150));
        Cv2.Circle(picture, new Point(200, 150), 60, Scalar.All(185), -1);
        if (frameLine) Cv2.Rectangle(picture, new Rect(3, 3, Width - 6, Height - 6), Scalar.All(45), 5);
        Cv2.GaussianBlur(picture, picture, new Size(0, 0), 2);
        return picture;
    }

    private static Mat Film(Mat picture, double[,] pictureToFrame, int table, bool lineBeside, int motion)
    {
        var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(table));
        if (lineBeside)
        {
            // 7 px outside the top side, along it.
            var (a, b) = (TrueCorners[0], TrueCorners[1]);
            var outward = Vector2.Normalize(new Vector2((b - a).Y, -(b - a).X)) * 7;
            Cv2.Line(frame, new Point(a.X + outward.X - 40, a.Y + outward.Y + 3), new Point(b.X + outward.X + 40, b.Y + outward.Y - 3), Scalar.All(30), 2);
        }
        // As a camera sees a print: the picture's pixels fill the squares between whole picture coordinates, a frame
        // pixel on its edge gathers the light of picture and table by how much of it each covers, blur spreads light,
        // and the frame stores it gamma-encoded.
        using var h = Homographies.ToMat(Homographies.Multiply(pictureToFrame, Homographies.Shift(0.5, 0.5)), MatType.CV_64FC1);
        using var drawn = new Mat();
        Cv2.WarpPerspective(picture, drawn, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        using var white = new Mat(picture.Size(), MatType.CV_32FC1, Scalar.All(1));
        using var cover = new Mat();
        Cv2.WarpPerspective(white, cover, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
        using var tableLight = Light(frame);
        using var drawnLight = Light(drawn);
        using var light = (tableLight + (drawnLight - tableLight).Mul(cover)).ToMat();
        Cv2.GaussianBlur(light, light, new Size(0, 0), 1);
        if (motion > 0) Cv2.Blur(light, light, new Size(motion, 1));
        Cv2.Pow(light, 1 / 2.2, light);
        light.ConvertTo(frame, MatType.CV_8UC1, 255);
        return frame;
    }

    private static Mat Light(Mat grey)
    {
        var light = new Mat();
        grey.ConvertTo(light, MatType.CV_32FC1, 1 / 255.0);
        Cv2.Pow(light, 2.2, light);
        return light;
    }

    /// <summary>The side of the picture <paramref name="at"/> lies on, as the frame shows it.</summary>
    private static (Vector2 A, Vector2 B) Side(double[,] truth, Point2f at)
    {
        // The nearest side, not an exact match: samples are placed in floats, and on some SIMD paths a
        // sample on the right side comes out at 399.99997.
        float[] distances = [Math.Abs(at.Y), Math.Abs(Width - at.X), Math.Abs(Height - at.Y), Math.Abs(at.X)];
        var k = Array.IndexOf(distances, distances.Min());
        var (a, b) = (PictureCorners[k], PictureCorners[(k + 1) % 4]);
        return (Homographies.Apply(truth, a.X, a.Y), Homographies.Apply(truth, b.X, b.Y));
    }
}
