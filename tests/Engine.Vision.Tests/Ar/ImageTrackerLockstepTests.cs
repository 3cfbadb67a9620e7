using Engine.Ar;
using Engine.Core;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

/// <summary>Headless runs: a recorded camera advances with game time, and every frame is tracked in the game frame that first shows it.</summary>
public class ImageTrackerLockstepTests : EngineTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("puzzlear-lockstep-").FullName;

    private sealed class RecordingTarget : MarkerTarget
    {
        public List<string> Calls { get; } = new();

        public override void OnFound()
        {
            base.OnFound();
            Calls.Add($"{Time.FrameCount} found");
        }

        public override void OnLost()
        {
            base.OnLost();
            Calls.Add($"{Time.FrameCount} lost");
        }
    }

    public ImageTrackerLockstepTests() => Time.Lockstep = true;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>A 30 fps clip: the picture in view, then off the desk's edge for a while, then back.</summary>
    private (string Clip, string Marker) Record()
    {
        var marker = Path.Combine(folder, "marker.png");
        using (var picture = MarkerPictures.Photo(800, 600, seed: 9)) picture.SaveImage(marker);
        var clip = Path.Combine(folder, "clip.mp4");
        using var image = Cv2.ImRead(marker);
        using var camera = new VirtualCamera([new VirtualMarker(image)]);
        ClipRenderer.Render(camera, i => VirtualCameraPose.Default with { TargetX = i is >= 20 and < 40 ? 3 : 0, Tilt = 10 }, 60, clip, null);
        return (clip, marker);
    }

    private (ImageTracker Tracker, RecordingTarget Target) Scene(string clip, string marker, bool loop = true)
    {
        World.Reset();
        Time.Lockstep = true;
        var tracker = World.CurrentScene.AddRoot(new Node("MainCamera"))
            .AddComponent(new ImageTracker { CameraSource = "file:" + clip, Options = new CameraSourceOptions { LoopFiles = loop } });
        var target = World.CurrentScene.AddRoot(new Node("MarkerTarget"))
            .AddComponent(new RecordingTarget { TargetName = "puzzle", TargetPath = marker, Type = MarkerPathKind.Absolute });
        return (tracker, target);
    }

    [Fact]
    public void FrameIShowsAtIOverTheClipsRateAndTheSameClipGivesTheSameCallsOnEveryRun()
    {
        var (clip, marker) = Record();
        var runs = new List<List<string>>();
        for (var run = 0; run < 2; run++)
        {
            var (tracker, target) = Scene(clip, marker);
            for (var frame = 1; frame <= 110; frame++)
            {
                RunFrames(1);
                // 60 game frames a second over a 30 fps clip: game frame k (at k/60 s) shows camera frame k/2.
                Assert.Equal(frame / 2 + 1, tracker.FramesDelivered);
                Assert.Equal(tracker.FramesDelivered - 1, tracker.CameraTexture!.Version);
            }
            runs.Add(target.Calls.ToList());
        }

        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(["found", "lost", "found"], runs[0].Select(c => c.Split(' ')[1]));
        // Lost within a few camera frames of leaving (camera frame 20 shows at game frame 40), found again soon after coming back (frame 40 at 80).
        Assert.InRange(int.Parse(runs[0][1].Split(' ')[0]), 40, 40 + 2 * 8);
        Assert.InRange(int.Parse(runs[0][2].Split(' ')[0]), 80, 80 + 2 * 8);
    }

    [Fact]
    public void ARecordingThatEndsLeavesTheLastPictureSaysTheCameraIsLostAndLosesWhatItTracked()
    {
        var (clip, marker) = Record();
        var (tracker, target) = Scene(clip, marker, loop: false);

        // The last frame (59) shows at game frame 118; the end is read right behind it.
        RunFrames(117);
        Assert.False(tracker.CameraLost);
        Assert.True(target.Tracked);
        RunFrames(10);

        Assert.Equal(60, tracker.FramesDelivered);
        Assert.True(tracker.CameraLost);
        Assert.NotNull(tracker.CameraTexture);
        Assert.False(target.Tracked);
        Assert.Equal("lost", target.Calls[^1].Split(' ')[1]);
    }

    [Fact]
    public void ACameraThatCannotBeOpenedIsLostFromTheStart()
    {
        var tracker = World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent(new ImageTracker { CameraSource = "file:" + Path.Combine(folder, "none.mp4") });

        RunFrames(3);

        Assert.True(tracker.CameraLost);
        Assert.Null(tracker.CameraTexture);
        Assert.Contains(ErrorLines(), l => l.Contains("none.mp4"));
    }
}
