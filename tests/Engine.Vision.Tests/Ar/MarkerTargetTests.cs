/*
 * Runs a marker target through the engine's frame loop and checks its callbacks, its placement and
 * the visibility of its children. BuildScene joins a virtual camera that films the picture, an
 * ImageTracker fed by that camera, and a RecordingTarget with two child nodes. The tests then step
 * frames until a condition holds and read what the target recorded. The placement test needs no
 * camera: it hands a pose straight to OnTracking and compares world positions.
 */
using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class MarkerTargetTests : AsyncEngineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// picture.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
    private readonly Mat picture = MarkerPictures.Photo(800, 600, seed: 6);
    /// <summary>
    /// Stays null in tests that never call BuildScene, which is why Dispose checks it.
    /// </summary>
    private VirtualCamera? camera;

    /// <summary>
    /// Lets the base class act first, then notes the call, so the tests can compare the order of
    /// callbacks.
    /// </summary>
    private sealed class RecordingTarget : MarkerTarget
    {
        public List<string> Calls { get; } = new();

        public MarkerPose? LastPose { get; private set; }

        public override void OnTracking(MarkerPose pose)
        {
            base.OnTracking(pose);
            LastPose = pose;
            // Folds a run of tracking calls into one entry, so the list does not depend on how
            // many frames were tracked.
            if (Calls.LastOrDefault() != "tracking") Calls.Add("tracking");
        }

        public override void OnLost()
        {
            base.OnLost();
            Calls.Add("lost");
        }

        public override void OnFound()
        {
            base.OnFound();
            Calls.Add("found");
        }
    }

    private (VirtualCamera Camera, RecordingTarget Target, Node[] Children) BuildScene(string markerPath, float targetSize = 1)
    {
        camera = new VirtualCamera([new VirtualMarker(picture)], paced: true);
        World.CurrentScene.AddRoot(new Node("ImageTracker")).AddComponent(new ImageTracker { Source = camera });
        var node = World.CurrentScene.AddRoot(new Node("MarkerTarget"));
        var children = new[] { new Node("hotspot1", node), new Node("hotspot2", node) };
        var target = node.AddComponent(new RecordingTarget
        {
            TargetName = "puzzle",
            TargetPath = markerPath,
            Type = MarkerPathKind.Absolute,
            TargetSize = targetSize,
        });
        return (camera, target, children);
    }

    [Fact]
    public void ATargetHidesItsChildrenIsFoundPlacedOnThePictureAndLost()
    {
        var path = Path.Combine(folder, "marker.png");
        picture.SaveImage(path);
        var (camera, target, children) = BuildScene(path, targetSize: 2);
        // Adding the target does not hide the children by itself; that takes the first frame, run
        // next.
        Assert.All(children, c => Assert.True(c.ActiveSelf));

        RunFrames(1);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        RunFramesUntil(() => target.LastPose != null);

        Assert.True(target.Tracked);
        // OnFound comes before the first OnTracking of a sighting.
        Assert.Equal(["found", "tracking"], target.Calls);
        Assert.True(target.Node.ActiveSelf);
        Assert.All(children, c => Assert.True(c.ActiveSelf));
        // Straight down from 1.35 picture widths: the node sits ahead of the camera, in picture-size units.
        var position = target.Node.Position;
        // TargetSize 2 times a distance of 1.35 picture widths is 2.7 units; 3 % either way allows
        // about 2.62 to 2.78.
        Assert.InRange(position.Z, 2 * 1.35 * 0.97, 2 * 1.35 * 1.03);
        Assert.InRange(Math.Abs(position.X) + Math.Abs(position.Y), 0, 0.05);

        // Aims the camera far to the side, so that the picture leaves the view and tracking ends.
        camera.Pose = camera.Pose with { TargetX = 4 };
        RunFramesUntil(() => !target.Tracked);

        Assert.Equal(["found", "tracking", "lost"], target.Calls);
        Assert.False(target.Node.ActiveSelf);
        Assert.All(children, c => Assert.False(c.ActiveSelf));

        camera.Pose = VirtualCameraPose.Default;
        RunFramesUntil(() => target.Tracked);
        // The wait ends as soon as the target is tracked, when a further "tracking" may already be
        // in the list; Take(4) leaves it out.
        Assert.Equal(["found", "tracking", "lost", "found"], target.Calls.Take(4));
    }

    // The parent's place: position and turns about x, y and z in degrees.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, -1f, 5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 30f, -50f, 0f)]
    [InlineData(-2f, 4f, 1f, 120f, 35f, -70f)]
    public void ATrackedTargetLandsOnThePictureWhereverItsParentStands(float x, float y, float z, float pitch, float yaw, float roll)
    {
        const float degrees = MathF.PI / 180;
        var desk = World.CurrentScene.AddRoot(new Node("desk"));
        desk.LocalPosition = new Vector3(x, y, z);
        // CreateFromYawPitchRoll takes yaw first, while the test data lists pitch first.
        desk.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * degrees, pitch * degrees, roll * degrees);
        // A second, turned and shifted ancestor, so even the row of zeros tests a target whose
        // parent is not at the origin.
        var holder = new Node("holder", desk) { LocalPosition = new Vector3(0.5f, 0, -1), LocalAngleZ = 25 };
        var target = new Node("marker", holder).AddComponent(new MarkerTarget { TargetSize = 2 });
        // The picture seen from the side and below, 3 picture widths ahead.
        var markerToCamera = Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.6f, 0.2f) * Matrix4x4.CreateTranslation(0.3f, -0.2f, 3);

        // No frame runs after this call, so the node must have its place when OnTracking returns.
        target.OnTracking(new MarkerPose(markerToCamera));

        // Each corner of the picture (one unit wide in marker space, TargetSize wide on the node) lands
        // where the camera sees it, in TargetSize units.
        foreach (var corner in new[] { new Vector3(-0.5f, 0.4f, 0), new Vector3(0.5f, 0.4f, 0), new Vector3(0.5f, -0.4f, 0), new Vector3(-0.5f, -0.4f, 0) })
        {
            // The two sides scale at different points: here the corner is doubled before the
            // node's transform, below after the camera's. The picture's centre, seen at (0.3,
            // -0.2, 3), must therefore be placed at (0.6, -0.4, 6).
            var placed = Vector3.Transform(corner * 2, target.Node.WorldMatrix);
            var seen = Vector3.Transform(corner, markerToCamera) * 2;
            Assert.True(Vector3.Distance(placed, seen) < 1e-4f, $"corner {corner} placed at {placed}, seen at {seen}");
        }
    }

    [Fact]
    public void ATargetWhosePictureCannotBeReadIsLoggedAndNeverFound()
    {
        // The file is never written, yet the camera still films the picture, so the target stays
        // unfound for want of its file and not of a view.
        var (_, target, children) = BuildScene(Path.Combine(folder, "missing.jpg"));
        var tracker = World.FindObjectOfType<ImageTracker>()!;

        // Twenty frames show that one unreadable picture does not stop the camera for the rest of
        // the scene.
        RunFramesUntil(() => tracker.FramesDelivered >= 20, what: "the camera to keep delivering");

        Assert.Contains(ErrorLines(), line => line.Contains("puzzle") && line.Contains("missing.jpg"));
        Assert.Empty(target.Calls);
        Assert.False(target.Tracked);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.NotNull(tracker.CameraTexture);
        Assert.Equal((640, 480), (tracker.CameraTexture!.Width, tracker.CameraTexture.Height));
    }

    public override void Dispose()
    {
        base.Dispose();
        // The camera was built from the picture, so it is disposed before it.
        camera?.Dispose();
        picture.Dispose();
        Directory.Delete(folder, true);
    }
}
