/*
 * Renders a flat picture on a flat table through the simulated camera and checks the truth it
 * returns (corner positions, visible share) against pixels measured in the frame, or against the
 * share a pose should leave in view. Render takes the pose and the hand as functions, so a test
 * can pass a fixed pose or a whole path. The caller disposes the returned frame, while the truth
 * is still read afterwards. White on black makes brightness a direct measure of how much picture a
 * pixel holds.
 */
using System.Numerics;
using Engine.Testing.Field;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class FieldCameraTests
{
    /// <summary>Only geometry: no print look, light, glare, noise or blur, so a white picture on a black table shows as a clean quad.</summary>
    private static readonly FieldLook Plain = FieldLook.Default with
    {
        Vignetting = 0, Glare = 0, Shutter = 0, Defocus = 0, Noise = 0, Exposure = 0, Pieces = 0,
    };

    /// <summary>
    /// The cases are a mild tilt and a steep one through a straight lens, then a barrel lens, where
    /// the corners must follow the bend too.
    /// </summary>
    [Theory]
    [InlineData(0.0, 20.0, 30.0)]
    [InlineData(0.0, 60.0, 135.0)]
    [InlineData(-0.15, 25.0, 200.0)]
    public void TheTruthCornersAreWhereThePictureShows(double lens, double tilt, double roll)
    {
        using var white = new Mat(300, 400, MatType.CV_8UC3, Scalar.All(255));
        using var black = new Mat(64, 64, MatType.CV_8UC3, Scalar.All(0));
        using var camera = new FieldCamera(white, black, 640, 480, Plain with { Lens = new FieldLens(lens) });
        var pose = new FieldPose(0.05, -0.03, 0.4, tilt, 40, roll);

        var (frame, truth) = camera.Render(_ => pose, _ => null, 0, 0);
        using (frame)
        {
            // The mean of the corners lies inside the quad, so the direction towards it is inward
            // at each corner, whatever order they come in.
            var centre = truth.Corners.Aggregate(Vector2.Zero, (a, c) => a + c) / 4;
            foreach (var corner in truth.Corners)
            {
                var inward = Vector2.Normalize(centre - corner);
                // Three pixels along that direction step clear of the blended rim, so a truth
                // corner can be off by a pixel or so and pass, but not by much more.
                Assert.True(Grey(frame, corner + inward * 3) > 200, $"inside {corner}");
                Assert.True(Grey(frame, corner - inward * 3) < 50, $"outside {corner}");
            }
            Assert.Equal(1, truth.VisibleShare, 2);
        }
    }

    [Fact]
    public void WithoutDistortionThePictureFillsTheTruthQuadCentredOnIt()
    {
        using var white = new Mat(300, 400, MatType.CV_8UC3, Scalar.All(255));
        using var black = new Mat(64, 64, MatType.CV_8UC3, Scalar.All(0));
        using var camera = new FieldCamera(white, black, 640, 480, Plain);

        var (frame, truth) = camera.Render(_ => new FieldPose(0, 0, 0.6, 35, 10, 15), _ => null, 0, 0);
        using (frame)
        using (var grey = new Mat())
        {
            // Moments need a single channel, and Val0 of the sum below reads only the first one.
            Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
            var c = truth.Corners;
            // Shoelace formula: a 400 by 300 rectangle gives terms 0, 120000, 120000 and 0, half
            // of which is 120000. Abs makes the winding order irrelevant.
            var quad = 0.5 * Math.Abs(Enumerable.Range(0, 4).Sum(i => c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y));
            // The tone curve darkens the anti-aliased rim a little, so the area is only roughly that of the quad...
            var covered = Cv2.Sum(grey).Val0 / grey.At<byte>(240, 320);
            // Dividing the summed grey by the centre pixel's grey gives an area in pixels: black
            // adds nothing and a rim pixel adds its fraction. This needs the picture to cover the
            // frame's centre.
            Assert.InRange(covered / quad, 0.98, 1.01);
            // ...but nearly evenly all round: a half-pixel slip of the frame grid would move the middle by 0.7 px.
            var moments = Cv2.Moments(grey);
            var middle = new Vector2((float)(moments.M10 / moments.M00), (float)(moments.M01 / moments.M00));
            // The area centroid is used because under perspective the plain mean of the corners is
            // not the middle of the area.
            Assert.True((middle - Centroid(c)).Length() < 0.25, $"{middle} vs {Centroid(c)}");
        }
    }

    [Fact]
    public void AHandOrTheFrameEdgeHidesItsShareOfThePicture()
    {
        using var picture = new Mat(300, 400, MatType.CV_8UC3, Scalar.All(200));
        using var table = new Mat(64, 64, MatType.CV_8UC3, Scalar.All(60));
        using var camera = new FieldCamera(picture, table, 640, 480);
        var pose = new FieldPose(0, 0, 0.6, 0, 0, 0);

        var (clear, clearTruth) = camera.Render(_ => pose, _ => null, 0, 0);
        var (covered, coveredTruth) = camera.Render(_ => pose, _ => new FieldHand(0.66, 0.5, 0.6, 0), 0, 1);
        var (aside, asideTruth) = camera.Render(_ => pose with { TargetX = 0.5 }, _ => null, 0, 2);
        // Only the truths are checked below, so the frames can go at once.
        foreach (var frame in new[] { clear, covered, aside }) frame.Dispose();

        Assert.Equal(1, clearTruth.VisibleShare, 2);
        Assert.InRange(coveredTruth.VisibleShare, 0.4, 0.9);
        // Aimed at the picture's right edge: the left half of it is beyond the frame's left edge... less what the frame still holds.
        Assert.InRange(asideTruth.VisibleShare, 0.6, 0.9);
    }

    [Fact]
    public void AMovingShadeDarkensOnePartOfThePictureAndThenAnother()
    {
        using var white = new Mat(300, 400, MatType.CV_8UC3, Scalar.All(255));
        using var black = new Mat(64, 64, MatType.CV_8UC3, Scalar.All(0));
        var shade = Plain with { Vignetting = 0.9, VignetteSway = 0.8 };
        using var still = new FieldCamera(white, black, 640, 480, Plain with { Vignetting = 0.9 });
        using var moving = new FieldCamera(white, black, 640, 480, shade);
        var pose = new FieldPose(0, 0, 0.9, 0, 0, 0);

        // Left half against right half of the picture, now and a while later.
        double Lean(FieldCamera camera, double t)
        {
            // The two windows mirror each other about the frame's middle column (80 to 280 and 360
            // to 560), so even shading gives about 0 and a positive result means the left is
            // brighter.
            var (frame, _) = camera.Render(_ => pose, _ => null, t, 0);
            using (frame)
            using (var left = new Mat(frame, new Rect(80, 140, 200, 200)))
            using (var right = new Mat(frame, new Rect(360, 140, 200, 200)))
                return Cv2.Mean(left).Val0 - Cv2.Mean(right).Val0;
        }
        // One instant could show a lean to one side only; several times are sampled to catch both.
        var leans = new[] { 0.0, 0.8, 1.6, 2.4 }.Select(t => Lean(moving, t)).ToArray();

        // Held still, the darkening is the same on both sides; moving, it falls on one side, then on the other.
        Assert.InRange(Lean(still, 0), -2, 2);
        Assert.True(leans.Max() > 20 && leans.Min() < -20, string.Join(", ", leans));
    }

    [Fact]
    public void TheCloseUpPathsShowAQuarterToAThirdOfThePictureAndGoBackOrAway()
    {
        using var picture = new Mat(600, 800, MatType.CV_8UC3, Scalar.All(200));
        using var table = new Mat(64, 64, MatType.CV_8UC3, Scalar.All(60));
        using var camera = new FieldCamera(picture, table, 640, 480, Plain);
        double Share(string path, double t)
        {
            // The path is evaluated at the time Render passes in, not directly at t.
            var (frame, truth) = camera.Render(s => FieldPaths.At(path, s, 1), _ => null, t, 0);
            frame.Dispose();
            return truth.VisibleShare;
        }

        Assert.Equal(1, Share("closeup", 0), 2);
        Assert.InRange(Share("closeup", 3), 0.25, 0.4);
        Assert.InRange(Share("near", 1), 0.25, 0.4);
        Assert.InRange(Share("glance", 0), 0.25, 0.4);
        // Exactly zero, without tolerance: at this moment the glance has left the picture
        // entirely.
        Assert.Equal(0, Share("glance", 1.8));
        Assert.InRange(Share("glance", FieldPaths.Duration("glance")), 0.25, 0.4);
        Assert.Equal(1, Share("closeup", FieldPaths.Duration("closeup")), 2);
    }

    /// <summary>The centre of mass of a quad's area.</summary>
    private static Vector2 Centroid(Vector2[] q)
    {
        // Here a sums to twice the signed area, and x and y to six times area times centroid,
        // hence the division by 3a. For a 400 by 300 rectangle at the origin, x is 144000000 and a
        // is 240000, giving 200. Reversed winding flips both signs and cancels out; a quad without
        // area would give NaN.
        var (a, x, y) = (0.0, 0.0, 0.0);
        for (var i = 0; i < 4; i++)
        {
            var (p, n) = (q[i], q[(i + 1) % 4]);
            var cross = p.X * n.Y - n.X * p.Y;
            a += cross;
            x += (p.X + n.X) * cross;
            y += (p.Y + n.Y) * cross;
        }
        return new Vector2((float)(x / (3 * a)), (float)(y / (3 * a)));
    }

    private static double Grey(Mat frame, Vector2 at)
    {
        // At takes row before column, so Y comes first. The point is rounded to the nearest pixel
        // and must lie within the frame, as nothing here clamps it.
        var pixel = frame.At<Vec3b>((int)Math.Round(at.Y), (int)Math.Round(at.X));
        return (pixel[0] + pixel[1] + pixel[2]) / 3.0;
    }
}
