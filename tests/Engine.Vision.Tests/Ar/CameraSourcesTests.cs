/*
 * Opens cameras from their source texts and checks what comes back: the kind of source, its
 * intrinsics, its frame numbering and its behaviour at the end of a recording. Most tests switch
 * pacing off and use the virtual camera or a short clip rendered on the spot. Sources and frames
 * are both disposable, so each is released by the test that obtained it. Bad texts and mismatched
 * intrinsics are observed through the error lines that the test base collects.
 */
using Engine.Ar;
using Engine.Testing;
using TestSupport;

namespace Engine.Tests.Ar;

public class CameraSourcesTests : EngineTest
{
    [Fact]
    public void TheVirtualCameraOpensWithSixtyDegreesAcrossByDefault()
    {
        using var source = CameraSources.Open("virtual", new CameraSourceOptions { Paced = false })!;

        Assert.IsType<VirtualCamera>(source);
        Assert.Equal((640, 480), (source.Width, source.Height));
        // Half the width over the tangent of half of 60 degrees, about 554.26 pixels.
        Assert.Equal(320 / Math.Tan(Math.PI / 6), source.Intrinsics.Fx, 6);
        using var frame = source.ReadFrame()!;
        Assert.Equal(0, frame.Index);
        using var next = source.ReadFrame()!;
        Assert.Equal(1, next.Index);
    }

    [Fact]
    public void ExplicitIntrinsicsWinOverTheFieldOfView()
    {
        // The field of view of 90 degrees alone would give a focal length of 320, so getting 500
        // and 510 back shows that it was ignored.
        var settings = new IntrinsicsSettings(500, 510, 300, 200, FieldOfView: 90);
        using var source = CameraSources.Open("virtual", new CameraSourceOptions { Intrinsics = settings, Paced = false })!;
        Assert.Equal(new CameraIntrinsics(500, 510, 300, 200, 640, 480), source.Intrinsics);
        // The var pattern always matches; it only names the settings so that they can be resolved
        // inside the expression, and the 0 is never used.
        Assert.Equal(320.0, IntrinsicsSettings.Default with { FieldOfView = 90 } is var wide ? wide.Resolve(640, 480).Fx : 0, 6);
    }

    [Fact]
    public void ARecordingKeepsTheCalibratedLensAndTheVirtualCameraWhichDrawsThroughAPinholeDropsIt()
    {
        using var folder = new TempFolder();
        Assert.True(ClipRenderer.Render(new ClipSpec { Frames = 2, Path = "still" }, folder["clip.mp4"], null));
        // Both sources get these same options, so any difference in their distortion comes from
        // the kind of source.
        var options = new CameraSourceOptions { Intrinsics = new IntrinsicsSettings(500, 510, 300, 200, K1: -0.1, K2: 0.02), Paced = false };

        using var recording = CameraSources.Open("file:" + folder["clip.mp4"], options)!;
        using var virtualCamera = CameraSources.Open("virtual", options)!;

        Assert.Equal(new LensDistortion(-0.1, 0.02), recording.Intrinsics.Distortion);
        Assert.Equal(LensDistortion.None, virtualCamera.Intrinsics.Distortion);
        Assert.Equal(500, virtualCamera.Intrinsics.Fx);
    }

    [Fact]
    public void IntrinsicsMeasuredOnFramesOfAnotherShapeAreReported()
    {
        var settings = new IntrinsicsSettings(500, 500, 320, 240, Width: 640, Height: 480);

        // Twice 640×480 in both directions keeps the 4:3 shape and must log nothing. This has to
        // run before the 16:9 size, whose error would otherwise already be in the log.
        settings.Resolve(1280, 960);
        Assert.Empty(ErrorLines());
        settings.Resolve(1280, 720);
        Assert.Contains(ErrorLines(), line => line.Contains("measured on 640×480 frames, but the camera gives 1280×720"));
    }

    [Fact]
    public void AutoAlwaysGivesACamera()
    {
        using var source = CameraSources.Open(CameraSources.Auto, new CameraSourceOptions { Paced = false });
        Assert.NotNull(source);
        using var frame = source!.ReadFrame();
        Assert.NotNull(frame);
    }

    /// <summary>
    /// One row for each way to fail: a webcam index that is no number, a path that does not exist
    /// and an unknown kind of source.
    /// </summary>
    [Theory]
    [InlineData("webcam:x")]
    [InlineData("file:/no/such/clip.mp4")]
    [InlineData("telescope")]
    public void ABadSourceTextIsLoggedAndGivesNothing(string text)
    {
        Assert.Null(CameraSources.Open(text));
        Assert.NotEmpty(ErrorLines());
    }

    [Fact]
    public void ARecordingPlaysEveryFrameAndLoopsWhenAsked()
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
        try
        {
            var clip = Path.Combine(folder, "clip.mp4");
            Assert.True(Engine.Testing.ClipRenderer.Render(new Engine.Testing.ClipSpec { Frames = 5, Path = "still" }, clip, null));

            using (var once = CameraSources.Open("file:" + clip, new CameraSourceOptions { LoopFiles = false, Paced = false })!)
            {
                var frames = 0;
                while (once.ReadFrame() is { } frame) using (frame) frames++;
                Assert.Equal(5, frames);
            }
            // Looping is not asked for explicitly, so this also pins it as the default. Being
            // declared inside the try, the source is closed before the finally block deletes the
            // folder.
            using var looping = CameraSources.Open("file:" + clip, new CameraSourceOptions { Paced = false })!;
            // Twelve reads of a 5-frame clip pass its end twice. The index keeps counting across
            // the restarts: the sixth read is numbered 5, not 0.
            for (var i = 0; i < 12; i++)
            {
                using var frame = looping.ReadFrame();
                Assert.NotNull(frame);
                Assert.Equal(i, frame!.Index);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
