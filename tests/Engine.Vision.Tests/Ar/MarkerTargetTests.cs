using Engine.Ar;
using Engine.Core;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class MarkerTargetTests : AsyncEngineTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
    private readonly Mat picture = MarkerPictures.Photo(800, 600, seed: 6);
    private VirtualCamera? camera;

    private sealed class RecordingTarget : MarkerTarget
    {
        public List<string> Calls { get; } = new();

        public MarkerPose? LastPose { get; private set; }

        public override void OnTracking(MarkerPose pose)
        {
            base.OnTracking(pose);
            LastPose = pose;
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
        Assert.All(children, c => Assert.True(c.ActiveSelf));

        RunFrames(1);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        RunFramesUntil(() => target.LastPose != null);

        Assert.True(target.Tracked);
        Assert.Equal(["found", "tracking"], target.Calls);
        Assert.True(target.Node.ActiveSelf);
        Assert.All(children, c => Assert.True(c.ActiveSelf));
        // Straight down from 1.35 picture widths: the node sits ahead of the camera, in picture-size units.
        var position = target.Node.Position;
        Assert.InRange(position.Z, 2 * 1.35 * 0.97, 2 * 1.35 * 1.03);
        Assert.InRange(Math.Abs(position.X) + Math.Abs(position.Y), 0, 0.05);

        camera.Pose = camera.Pose with { TargetX = 4 };
        RunFramesUntil(() => !target.Tracked);

        Assert.Equal(["found", "tracking", "lost"], target.Calls);
        Assert.False(target.Node.ActiveSelf);
        Assert.All(children, c => Assert.False(c.ActiveSelf));

        camera.Pose = VirtualCameraPose.Default;
        RunFramesUntil(() => target.Tracked);
        Assert.Equal(["found", "tracking", "lost", "found"], target.Calls.Take(4));
    }

    [Fact]
    public void ATargetWhosePictureCannotBeReadIsLoggedAndNeverFound()
    {
        var (_, target, children) = BuildScene(Path.Combine(folder, "missing.jpg"));
        var tracker = World.FindObjectOfType<ImageTracker>()!;

        RunFramesUntil(() => tracker.FramesDelivered >= 20, timeoutSeconds: 5, what: "the camera to keep delivering");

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
        camera?.Dispose();
        picture.Dispose();
        Directory.Delete(folder, true);
    }
}
