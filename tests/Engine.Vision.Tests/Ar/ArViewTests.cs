using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Testing;
using Engine.Testing.Field;
using Engine.Ui;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class ArViewTests : EngineTest
{
    public static TheoryData<int, int, int, int, double> Sizes => new()
    {
        { 640, 480, 1280, 800, 0 },  // a 4:3 camera in a wide window: cropped top and bottom
        { 640, 480, 600, 900, 0 },   // a tall window: cropped left and right
        { 1280, 720, 1280, 720, 0 }, // the same shape: nothing cropped
        { 640, 480, 1280, 800, -0.1 }, // a barrel lens
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ThePictureFillsTheScreenCentredAndScreenAndFramePointsMapBothWays(int frameWidth, int frameHeight, int screenWidth, int screenHeight, double k1)
    {
        var view = new ArView(CameraIntrinsics.FromFieldOfView(frameWidth, frameHeight) with { Distortion = new LensDistortion(k1) }, screenWidth, screenHeight);

        var (topLeft, bottomRight) = view.FrameOnScreen;
        Assert.True(topLeft.X <= 0.001f && topLeft.Y <= 0.001f, $"top-left {topLeft}");
        Assert.True(bottomRight.X >= screenWidth - 0.001f && bottomRight.Y >= screenHeight - 0.001f, $"bottom-right {bottomRight}");
        Assert.True(MathF.Abs(topLeft.X) < 0.001f || MathF.Abs(topLeft.Y) < 0.001f, "one side fits exactly");
        Assert.Equal(screenWidth / 2f, (topLeft.X + bottomRight.X) / 2, 3);
        Assert.Equal(screenHeight / 2f, (topLeft.Y + bottomRight.Y) / 2, 3);
        Assert.Equal((float)(bottomRight.X - topLeft.X) / frameWidth, (bottomRight.Y - topLeft.Y) / frameHeight, 3);

        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(17.5f, screenHeight - 3), view.ScreenCenter })
        {
            Assert.True(Vector2.Distance(screen, view.FrameToScreen(view.ScreenToFrame(screen))) < 1e-3f);
            // A point on the line of sight through a screen point projects back onto it.
            Assert.True(view.Project(view.DirectionThrough(screen) * 2.5f, out var back));
            Assert.True(Vector2.Distance(screen, back) < 1e-2f, $"{screen} came back as {back}");
        }
        Assert.True(Vector3.Distance(Vector3.UnitZ, view.DirectionThrough(view.ScreenCenter)) < 1e-5f, "the centre of the view looks straight ahead");
        Assert.False(view.Project(new Vector3(0.1f, 0.1f, -1), out _), "behind the camera");
    }

    public static TheoryData<VirtualCameraPose> Poses => new()
    {
        VirtualCameraPose.Default,
        VirtualCameraPose.Default with { Tilt = 45, Azimuth = 30 },
        new VirtualCameraPose(0.1, -0.05, 0.9, 30, 200, 25),
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ThePictureCornersOfATrackedNodeLandOnTheTrackedCorners(VirtualCameraPose pose)
    {
        using var picture = MarkerPictures.Photo(800, 600, seed: 3);
        using var camera = new VirtualCamera([new VirtualMarker(picture)], look: VirtualCameraLook.Clean) { Pose = pose };
        using var tracker = new MarkerTracker(camera.Intrinsics);
        tracker.Register("picture", picture);
        MarkerResult? result = null;
        for (var i = 0; i < 5 && result?.Visible != true; i++)
        {
            using var frame = camera.ReadFrame()!;
            result = tracker.Process(frame)[0];
        }
        Assert.True(result!.Visible);

        // On the tracked corner within a pixel, and so on the picture itself within what the tracker misses.
        AssertDrawnOnThePicture(camera.Intrinsics, result, camera.LastTruth[0].Corners, offTracked: 1);
    }

    [Fact]
    public void ThroughABarrelLensThePictureIsDrawnWhereTheLensShowsIt()
    {
        var look = FieldLook.Default with { Lens = new FieldLens(-0.1), Noise = 0, Exposure = 0 };
        using var picture = MarkerPictures.Photo(800, 600, seed: 5);
        using var table = DeskTextures.Create("wood", 512, 1);
        using var field = new FieldCamera(picture, table, 640, 480, look);
        // Large and off to one side, so its corners lie out where the lens bends most.
        var pose = new FieldPose(0.2, 0.15, 0.6, 15, 0, 0);
        var camera = new IntrinsicsSettings(FieldOfView: look.FieldOfView, K1: -0.1).Resolve(640, 480);
        using var tracker = new MarkerTracker(camera, TrackerSettings.Default with { Smoothing = false });
        tracker.Register("picture", picture);
        MarkerResult? result = null;
        MarkerTruth? truth = null;
        for (var i = 0; i < 3; i++)
        {
            var (frame, frameTruth) = field.Render(_ => pose, _ => null, i / 30.0, i);
            using (frame) result = tracker.Process(frame, i, i / 30.0)[0];
            truth = frameTruth;
        }
        Assert.True(result!.Visible);

        // On the reported corner, which is where the lens shows the picture's corner within what the tracker misses (as much
        // as without a lens here). Drawn without the lens, corner 0 would be ~10 px further out.
        AssertDrawnOnThePicture(camera, result, truth!.Corners, offTracked: 0.5);
    }

    /// <summary>
    /// A node placed by <paramref name="result"/>'s pose, seen through <paramref name="camera"/>: its picture's corners are
    /// drawn within <paramref name="offTracked"/> frame pixels of the tracked ones and within 2 of <paramref name="truth"/>.
    /// </summary>
    private static void AssertDrawnOnThePicture(CameraIntrinsics camera, MarkerResult result, Vector2[] truth, double offTracked)
    {
        var eye = World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent(new ArCamera { Intrinsics = camera });
        var target = World.CurrentScene.AddRoot(new Node("MarkerTarget")).AddComponent<MarkerTarget>();
        target.OnTracking(result.Pose!.Value);

        var view = eye.View;
        Vector3[] pictureCorners = [new(-0.5f, 0.375f, 0), new(0.5f, 0.375f, 0), new(0.5f, -0.375f, 0), new(-0.5f, -0.375f, 0)];
        for (var i = 0; i < 4; i++)
        {
            Assert.True(eye.WorldToScreen(Vector3.Transform(pictureCorners[i], target.Node.WorldMatrix), out var drawn));
            var tracked = view.FrameToScreen(result.Corners![i]);
            var seen = view.FrameToScreen(truth[i]);
            Assert.True(Vector2.Distance(drawn, tracked) / view.Scale < offTracked, $"corner {i}: drawn at {drawn}, tracked at {tracked}");
            Assert.True(Vector2.Distance(drawn, seen) / view.Scale < 2, $"corner {i}: drawn at {drawn}, truly at {seen}");
        }
    }

    public ArViewTests() => Screen.SetSize(1280, 800);

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
