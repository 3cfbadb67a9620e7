using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

/// <summary>The AR view end to end, headless: the virtual camera films a picture, the image tracker follows it on its worker, the camera draws.</summary>
public class ArCameraTrackingTests : AsyncEngineTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("puzzlear-arcam-").FullName;
    private readonly Mat picture = MarkerPictures.Photo(800, 600, seed: 4);
    private readonly VirtualCamera virtualCamera;
    private readonly ImageTracker tracker;
    private readonly ArCamera camera;
    private readonly RecordingTarget target;

    private sealed class RecordingTarget : MarkerTarget
    {
        public List<string> Calls { get; } = new();

        public int Poses { get; private set; }

        public override void OnFound()
        {
            base.OnFound();
            Calls.Add("found");
        }

        public override void OnTracking(MarkerPose pose)
        {
            base.OnTracking(pose);
            Poses++;
            if (Calls.LastOrDefault() != "tracking") Calls.Add("tracking");
        }

        public override void OnLost()
        {
            base.OnLost();
            Calls.Add("lost");
        }
    }

    public ArCameraTrackingTests()
    {
        Screen.SetSize(1280, 800);
        var path = Path.Combine(folder, "marker.png");
        picture.SaveImage(path);
        virtualCamera = new VirtualCamera([new VirtualMarker(picture)], paced: true);
        var main = World.CurrentScene.AddRoot(new Node("MainCamera"));
        tracker = main.AddComponent(new ImageTracker { Source = virtualCamera });
        camera = main.AddComponent<ArCamera>();
        var marker = World.CurrentScene.AddRoot(new Node("MarkerTarget"));
        Hotspot(marker, "left", new Vector2(-0.25f, 0.1f));
        Hotspot(marker, "right", new Vector2(0.25f, -0.1f));
        target = marker.AddComponent(new RecordingTarget { TargetName = "puzzle", TargetPath = path, Type = MarkerPathKind.Absolute });
    }

    // A concave arrow-head around the point, a fifth of the picture wide.
    private static void Hotspot(Node marker, string name, Vector2 around)
    {
        var node = new Node(name, marker) { LocalPosition = new Vector3(around, 0) };
        node.AddComponent(new PolygonCollider2D { Points = [new(-0.1f, -0.08f), new(0, 0.08f), new(0.1f, -0.08f), new(0, -0.02f)] });
    }

    /// <summary>Runs until the tracker has delivered this many more frames, so what is shown comes from the camera's present pose.</summary>
    private void RunDelivered(int frames)
    {
        var until = tracker.FramesDelivered + frames;
        RunFramesUntil(() => tracker.FramesDelivered >= until, what: "the tracker's next frames");
    }

    /// <summary>The largest distance, in camera pixels, between the picture's corners drawn on the marker node and where the picture truly is.</summary>
    private float CornerMismatch()
    {
        var view = camera.View;
        Vector3[] corners = [new(-0.5f, 0.375f, 0), new(0.5f, 0.375f, 0), new(0.5f, -0.375f, 0), new(-0.5f, -0.375f, 0)];
        var worst = 0f;
        for (var i = 0; i < 4; i++)
        {
            Assert.True(camera.WorldToScreen(Vector3.Transform(corners[i], target.Node.WorldMatrix), out var drawn));
            worst = MathF.Max(worst, Vector2.Distance(drawn, view.FrameToScreen(virtualCamera.LastTruth[0].Corners[i])) / view.Scale);
        }
        return worst;
    }

    [Fact]
    public void TheTrackedPictureIsFoundThenPlacedAndTheViewDrawsTheCameraPictureWithTheNodeOnIt()
    {
        RunFramesUntil(() => target.Poses >= 3);

        Assert.Equal(["found", "tracking"], target.Calls);
        Assert.True(target.Tracked);
        var background = camera.Background;
        Assert.NotNull(background);
        Assert.Same(tracker.CameraTexture, background);
        Assert.Equal((640, 480), (background!.Width, background.Height));
        var list = new DrawList();
        WorldPainters.Paint(list);
        var first = list.Quads[0];
        Assert.Same(background, first.Texture);
        Assert.Equal(new Vector2(0, -80), first.TopLeft);
        Assert.Equal(new Vector2(1280, 880), first.BottomRight);
        Assert.True(CornerMismatch() < 2, $"corners {CornerMismatch():0.00} px off");

        // The camera moves; the node follows the picture.
        virtualCamera.Pose = new VirtualCameraPose(0.1, 0.05, 1.1, 40, 60, 15);
        RunDelivered(15);
        Assert.Equal(["found", "tracking"], target.Calls);
        Assert.True(CornerMismatch() < 2, $"corners {CornerMismatch():0.00} px off after the move");
    }

    [Fact]
    public void EveryDeliveredPoseComesWithThePictureItWasFoundInAlsoWhenTheUiIsSlowerThanTheCamera()
    {
        using var fast = new VirtualCamera([new VirtualMarker(picture)]);
        tracker.Enabled = false;
        tracker.Source = fast;
        tracker.Enabled = true;

        // The camera renders as fast as it can; the UI takes a frame only once the camera has filled every picture slot.
        while (tracker.FramesDelivered < 10)
        {
            Assert.True(SpinWait.SpinUntil(() => tracker.CameraWaiting, TimeSpan.FromSeconds(20)), "the camera never got ahead of the UI");
            RunFrames(1);
        }
        tracker.Enabled = false;

        // Each delivered frame replaced the picture once: no pose was placed on a picture of another frame.
        Assert.Equal(tracker.FramesDelivered, tracker.CameraTexture!.Version + 1);
    }

    public static TheoryData<double, double, string?> Aims => new()
    {
        { -0.25, 0.1, "left" },
        { 0.25, -0.1, "right" },
        { -0.25, 0.14, "left" },   // near the tip of the arrow-head
        { 0.0, 0.0, null },        // between the two
        { 0.25, -0.15, null },     // in the notch of the arrow-head
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void TheCentreOfTheViewFindsTheHotspotItRestsOnOnATiltedPicture(double x, double y, string? expected)
    {
        // Tilted 45° and turned: the ray from the centre of the view meets the picture plane at the aimed point.
        virtualCamera.Pose = new VirtualCameraPose(x, y, 1.2, 45, 130, 10);
        RunFramesUntil(() => target.Poses >= 3);
        RunDelivered(5);

        var hit = Physics2D.Raycast(camera.CenterRay);

        Assert.Equal(expected, hit.Collider?.Node.Name);
        if (hit.Hit)
        {
            var onPicture = Vector3.Transform(hit.Point, Matrix4x4.Invert(target.Node.WorldMatrix, out var toPicture) ? toPicture : default);
            Assert.True(new Vector2(onPicture.X - (float)x, onPicture.Y - (float)y).Length() < 0.01f, $"hit the picture at {onPicture}");
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        virtualCamera.Dispose();
        picture.Dispose();
        Directory.Delete(folder, true);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
