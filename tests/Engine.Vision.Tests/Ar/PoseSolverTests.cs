/*
 * Projects the corners of a picture through a known marker-to-camera matrix, gives the pixels to
 * PoseSolver.Solve and measures how well the pose explains them. Place builds the matrix and
 * Project turns it into pixels; the references are the true matrix, OpenCV's own PnP, or the
 * homography through the corners. Marker space is centred on the picture, one unit wide, with y
 * up, so an 800 by 600 picture reaches 0.375 up and down. Corners run top left, top right, bottom
 * right, bottom left throughout, and the helpers must keep to that order together.
 */
using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class PoseSolverTests
{
    public static TheoryData<string, double, double, double, double> Views => new()
    {
        // what, tilt (°), turn about the view axis (°), distance (picture widths), sideways offset (picture widths)
        { "face on", 0, 0, 1.5, 0 },
        { "face on, off centre", 0, 20, 2.0, 0.6 },
        { "tilted", 40, 30, 1.6, 0 },
        { "steep", 60, 120, 1.8, -0.3 },
        { "steep and far", 65, 250, 6, 1.5 },
        { "near", 25, 300, 0.7, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ThePoseOfProjectedCornersIsTheTrueOne(string what, double tilt, double turn, double distance, double offset)
    {
        var camera = CameraIntrinsics.FromFieldOfView(640, 480);
        // Place turns the picture half a turn about x before adding the tilt, which takes marker y
        // up to camera y down: face on, the top left corner (-0.5, 0.375, 0) gets y = -0.375 and
        // lands in the upper half of the frame. Half the sideways offset is also added to y.
        var truth = Place(tilt, turn, distance, offset);
        var corners = Project(truth, camera);

        var pose = PoseSolver.Solve(corners, 800, 600, camera);

        Assert.NotNull(pose);
        var m = pose.Value.MarkerToCamera;
        // The tolerance grows with distance: 0.0015 picture widths at 1.5, 0.006 at 6.
        Assert.True((m.Translation - truth.Translation).Length() < 1e-3 * distance, $"{what}: at {m.Translation}, truly {truth.Translation}");
        // TransformNormal leaves the translation out, so this compares the rotation alone.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Assert.True(Vector3.Distance(Vector3.TransformNormal(axis, m), Vector3.TransformNormal(axis, truth)) < 2e-3, $"{what}: axis {axis} turned wrong");
        Assert.InRange(pose.Value.TiltDegrees, new MarkerPose(truth).TiltDegrees - 0.2, new MarkerPose(truth).TiltDegrees + 0.2);
    }

    [Theory]
    [InlineData(0, 0, 1.5)]
    [InlineData(35, 70, 1.6)]
    [InlineData(60, 200, 2.5)]
    public void CornersThatNoPoseFitsExactlyAreMetAsCloselyAsOpenCvsPnpMeetsThem(double tilt, double turn, double distance)
    {
        var camera = CameraIntrinsics.FromFieldOfView(640, 480);
        var corners = Project(Place(tilt, turn, distance, 0.2), camera);
        // Seeded from the angles, so each case gets the same jolts on every run.
        var random = new Random((int)(tilt + turn));
        // Moves each coordinate by up to 2 pixels either way.
        var jolted = corners.Select(c => c + new Vector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2)).ToArray();

        var pose = PoseSolver.Solve(jolted, 800, 600, camera);

        Assert.NotNull(pose);
        var error = Rms(Project(pose.Value.MarkerToCamera, camera), jolted);
        var best = Rms(Project(OpenCvPose(jolted, camera), camera), jolted);
        // Four corners give eight numbers and a pose has only six freedoms, so jolted corners
        // should leave an error. Were it near zero, the comparison below would say little.
        Assert.True(best > 0.1, $"jolted corners fit a pose to {best:0.000} px RMS");
        Assert.True(error <= best + 0.01, $"corners land {error:0.000} px RMS from the located ones, OpenCV's pose {best:0.000} px");
    }

    [Fact]
    public void CornersFoldedIntoOnePointGiveNoPose()
    {
        var camera = CameraIntrinsics.FromFieldOfView(640, 480);
        // With no area between them, the corners determine no pose, and the solver must answer
        // null instead of some arbitrary one.
        Vector2[] folded = [new(100, 100), new(100, 100), new(100, 100), new(100, 100)];

        Assert.Null(PoseSolver.Solve(folded, 800, 600, camera));
    }

    [Theory]
    // tilt (°), turn (°), distance (picture widths), and the perspective change of the tracker's mapping (per frame pixel)
    [InlineData(20, 10, 0.35, 0.0)]
    [InlineData(20, 10, 0.35, 2e-5)]
    [InlineData(35, 200, 0.3, -1e-5)]
    public void InACloseUpThePoseDrawsThePartInViewWhereTheMappingPutsIt(double tilt, double turn, double distance, double change)
    {
        var camera = CameraIntrinsics.FromFieldOfView(640, 480);
        var corners = Project(Place(tilt, turn, distance, 0.1), camera);
        // A tracker pins the part in view; the corners far outside swing with a slight perspective change about the frame's centre.
        var reported = corners.Select(c =>
        {
            var (x, y) = (c.X - 320, c.Y - 240);
            // w is 1 at the frame's centre and departs from it with distance. At change 2e-5, a
            // point 320 px to the right of the centre moves about 2 px, one 1000 px to the right
            // about 20 px.
            var w = 1 + change * (x - 0.5 * y);
            return new Vector2((float)(320 + x / w), (float)(240 + y / w));
        }).ToArray();

        // The two calls differ only in the frame size; given it, the solver is expected to fit the
        // part in view instead of the four corners.
        var fitted = PoseSolver.Solve(reported, 800, 600, camera, (640, 480));
        var cornersOnly = PoseSolver.Solve(reported, 800, 600, camera);

        Assert.NotNull(fitted);
        Assert.NotNull(cornersOnly);
        var (inView, byCorners) = (InViewError(fitted.Value, reported, camera), InViewError(cornersOnly.Value, reported, camera));
        // Only reported in the failure message, never asserted.
        var moved = corners.Zip(reported, (a, b) => (a - b).Length()).Max();
        // No rigid pose follows a change of perspective exactly; fitted in view, it misses there by about a pixel at most.
        Assert.True(inView <= 1.25, $"drawn {inView:0.00} px from where the mapping puts the part in view (corners moved by up to {moved:0} px)");
        // With no change both poses can fit exactly, and a ratio of two errors near zero would
        // mean nothing.
        if (change != 0) Assert.True(inView <= 0.6 * byCorners, $"fitted in view {inView:0.00} px, fitted to the corners {byCorners:0.00} px");
    }

    /// <summary>The farthest that <paramref name="pose"/> draws a picture point under a grid over the frame from where the corners' mapping puts it.</summary>
    private static double InViewError(MarkerPose pose, Vector2[] corners, CameraIntrinsics camera)
    {
        // Inverted, because the grid is laid over the frame and each of its points has to be
        // traced back to the picture.
        var toPicture = Homographies.Invert(Homographies.FromCorners([new(0, 0), new(800, 0), new(800, 600), new(0, 600)], corners));
        var worst = 0.0;
        for (var x = 0; x <= 640; x += 80)
        for (var y = 0; y <= 480; y += 60)
        {
            var p = Homographies.Apply(toPicture, x, y);
            // Grid points that fall beside the picture are skipped; were none to hit it, the
            // result would be 0.
            if (p.X is < 0 or > 800 || p.Y is < 0 or > 600) continue;
            // Picture pixels to marker space, turning y over: (0, 0) becomes (-0.5, 0.375) and
            // (800, 600) becomes (0.5, -0.375).
            var c = Vector3.Transform(new Vector3(p.X / 800 - 0.5f, 0.5f * 600 / 800 - p.Y / 800, 0), pose.MarkerToCamera);
            var drawn = new Vector2((float)(camera.Fx * c.X / c.Z + camera.Cx), (float)(camera.Fy * c.Y / c.Z + camera.Cy));
            worst = Math.Max(worst, (drawn - new Vector2(x, y)).Length());
        }
        return worst;
    }

    /// <summary>OpenCV's planar PnP (IPPE, polished by Levenberg-Marquardt) as the reference.</summary>
    private static Matrix4x4 OpenCvPose(Vector2[] corners, CameraIntrinsics camera)
    {
        var half = 0.5f * 600 / 800;
        Point3f[] model = [new(-0.5f, half, 0), new(0.5f, half, 0), new(0.5f, -half, 0), new(-0.5f, -half, 0)];
        using var objectPoints = InputArray.Create(model);
        using var imagePoints = InputArray.Create(corners.Select(c => new Point2f(c.X, c.Y)).ToArray());
        using var k = Mat.FromArray(camera.ToMatrix());
        // Left empty, which OpenCV takes as a lens without distortion.
        using var distortion = new Mat();
        using var rvec = new Mat();
        using var tvec = new Mat();
        // The order matters: IPPE fills rvec and tvec without a starting guess, and the iterative
        // call, with its guess flag true, refines those same values.
        Cv2.SolvePnP(objectPoints, imagePoints, k, distortion, rvec, tvec, false, SolvePnPMethod.IPPE);
        Cv2.SolvePnP(objectPoints, imagePoints, k, distortion, rvec, tvec, true, SolvePnPMethod.Iterative);
        using var rotation = new Mat();
        Cv2.Rodrigues(rvec, rotation);
        rotation.GetArray(out double[] r);
        tvec.GetArray(out double[] t);
        // OpenCV multiplies column vectors and stores r row by row, while Matrix4x4 works on row
        // vectors. The rotation is therefore written transposed, with r[0], r[3], r[6] as the
        // first row, and the translation goes in the last row.
        return new Matrix4x4(
            (float)r[0], (float)r[3], (float)r[6], 0,
            (float)r[1], (float)r[4], (float)r[7], 0,
            (float)r[2], (float)r[5], (float)r[8], 0,
            (float)t[0], (float)t[1], (float)t[2], 1);
    }

    /// <summary>
    /// Averages squared distances per corner, not per coordinate.
    /// </summary>
    private static double Rms(Vector2[] a, Vector2[] b) => Math.Sqrt(a.Zip(b, (p, q) => (double)(p - q).LengthSquared()).Average());

    /// <summary>Marker-to-camera matrix (row vectors) of a picture seen from <paramref name="distance"/> at a tilt, turned in its plane.</summary>
    private static Matrix4x4 Place(double tilt, double turn, double distance, double offset) =>
        Matrix4x4.CreateRotationZ((float)(turn * Math.PI / 180)) * Matrix4x4.CreateRotationX((float)(Math.PI + tilt * Math.PI / 180))
        * Matrix4x4.CreateTranslation((float)offset, (float)(offset * 0.5), (float)distance);

    private static Vector2[] Project(Matrix4x4 markerToCamera, CameraIntrinsics camera)
    {
        var half = 0.5f * 600 / 800;
        Vector3[] model = [new(-0.5f, half, 0), new(0.5f, half, 0), new(0.5f, -half, 0), new(-0.5f, -half, 0)];
        return model.Select(p =>
        {
            // The division by depth below needs the corner in front of the camera, with Z above 0,
            // so a new test view must not tilt or approach so far that a corner passes behind it.
            var c = Vector3.Transform(p, markerToCamera);
            return new Vector2((float)(camera.Fx * c.X / c.Z + camera.Cx), (float)(camera.Fy * c.Y / c.Z + camera.Cy));
        }).ToArray();
    }
}
