/*
 * Checks the virtual camera by itself, as the tracker tests take its frames and true corners as
 * their measure. Reading a frame draws the scene from the current pose and updates LastTruth, so
 * the corners must be read after the frame they belong to and before the next one. The other tests
 * move the camera by its control methods and compare the pose or the picture's place on screen.
 */
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class VirtualCameraTests
{
    [Fact]
    public void TheDefaultPoseShowsTheWholePictureInTheMiddle()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 1);
        using var camera = new VirtualCamera([new VirtualMarker(picture)]);
        using var frame = camera.ReadFrame()!;

        var truth = camera.LastTruth[0];
        // Compared to three decimals, so rounding in the visible share does no harm.
        Assert.Equal(1.0, truth.VisibleShare, 3);
        var center = (truth.Corners[0] + truth.Corners[1] + truth.Corners[2] + truth.Corners[3]) / 4;
        Assert.InRange(center.X, 310, 330);
        Assert.InRange(center.Y, 230, 250);
        var width = truth.Corners[1].X - truth.Corners[0].X;
        // The picture's top edge must span between half and four fifths of the frame, 320 to 512
        // pixels.
        Assert.InRange(width / 640, 0.5, 0.8);
        Assert.Equal((640, 480), (frame.Width, frame.Height));
    }

    [Fact]
    public void TheTrueCornersAreWhereThePictureIsDrawn()
    {
        using var picture = MarkerPictures.Photo(800, 600, seed: 2);
        using var camera = new VirtualCamera([new VirtualMarker(picture)], look: VirtualCameraLook.Clean);
        camera.Pose = VirtualCameraPose.Default with { Tilt = 45, Azimuth = 120, Roll = 30 };
        using var frame = camera.ReadFrame()!;

        // Warping the frame back by the true corners must give the picture again.
        Point2f[] pictureCorners = [new(0, 0), new(800, 0), new(800, 600), new(0, 600)];
        // Both corner lists must run in the same order, top left, top right, bottom right, bottom
        // left, or the warp would turn or mirror the picture.
        var frameCorners = camera.LastTruth[0].Corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
        using var back = Cv2.GetPerspectiveTransform(frameCorners, pictureCorners);
        using var unwarped = new Mat();
        Cv2.WarpPerspective(frame.Image, unwarped, back, new Size(800, 600));
        using var difference = new Mat();
        Cv2.Absdiff(unwarped, picture, difference);
        // Leaves out a 40 pixel border, where resampling mixes the picture with the desk around
        // it.
        using var inner = new Mat(difference, new Rect(40, 40, 720, 520));
        Assert.True(Cv2.Mean(inner).Val0 < 12, $"mean difference {Cv2.Mean(inner).Val0:0.0}");

        camera.Pose = camera.Pose with { TargetX = 5 };
        // The frame itself is not examined; reading it brings LastTruth up to date with the new
        // pose.
        using var away = camera.ReadFrame()!;
        Assert.Equal(0, camera.LastTruth[0].VisibleShare);
    }

    [Fact]
    public void DragsWheelAndKeysMoveTheCameraWithinItsLimits()
    {
        using var camera = new VirtualCamera([]);
        var start = camera.Pose;

        camera.Orbit(100, 50);
        // A drag turns the camera by 0.3 degrees a pixel: 100 pixels give 30 degrees and 50 give
        // 15.
        Assert.Equal(start.Azimuth + 30, camera.Pose.Azimuth, 6);
        Assert.Equal(start.Tilt + 15, camera.Pose.Tilt, 6);
        camera.Zoom(2);
        // Each wheel step multiplies the distance by 0.9, and two give 0.9 * 0.9 = 0.81.
        Assert.Equal(start.Distance * 0.81, camera.Pose.Distance, 6);
        camera.Step(VirtualCameraKey.RollRight);
        Assert.Equal(5, camera.Pose.Roll, 6);
        camera.Step(VirtualCameraKey.PanRight);
        Assert.NotEqual(start.TargetX, camera.Pose.TargetX);
        // Far more than the range allows, so the tilt must stop exactly at its limit.
        camera.Orbit(0, 10_000);
        Assert.Equal(VirtualCameraPose.MaxTilt, camera.Pose.Tilt);
        camera.Zoom(-1000);
        Assert.Equal(VirtualCameraPose.MaxDistance, camera.Pose.Distance);
        camera.Step(VirtualCameraKey.Reset);
        Assert.Equal(VirtualCameraPose.Default, camera.Pose);
    }

    [Fact]
    public void PanningRightMovesThePictureLeftOnScreen()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 1);
        using var camera = new VirtualCamera([new VirtualMarker(picture)]);
        // With the view turned, the screen's right is not the desk's, so this fails if panning
        // follows the desk's axes.
        camera.Pose = VirtualCameraPose.Default with { Roll = 90, Azimuth = 30 };
        using var before = camera.ReadFrame()!;
        // Taken before the next frame is read, which replaces LastTruth.
        var x = camera.LastTruth[0].Corners.Average(c => c.X);
        camera.Step(VirtualCameraKey.PanRight);
        using var after = camera.ReadFrame()!;
        Assert.True(camera.LastTruth[0].Corners.Average(c => c.X) < x - 5);
    }
}
