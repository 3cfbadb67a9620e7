/*
 * Checks how accurately pictures are tracked, using synthetic runs in which a virtual camera
 * follows a named or fixed pose over a textured desk. Each test creates a picture, hands it with a
 * pose function, a frame count and a desk to SyntheticRun.Track, and then judges the finished run.
 * The tests along moving paths share AssertFoundAndAccurate, which puts the same kind of limits on
 * detection and corner error. The still and fixed-pose tests read jitter and the recovered pose
 * from the run instead.
 */
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;
using TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

public class TrackerAccuracyTests(ITestOutputHelper output)
{
    public static TheoryData<string, string, string, double, double> Cases => new()
    {
        // picture kind, camera path, desk, noise, blur
        { "photo", "tilt", "wood", 2.5, 0.6 },
        { "cartoon", "tilt", "clutter", 3.5, 0.8 },
        { "photo", "roll", "cloth", 2.5, 0.6 },
        { "cartoon", "roll", "wood", 2.0, 1.0 },
        { "photo", "zoom", "clutter", 3.0, 0.7 },
        { "cartoon", "zoom", "plain", 2.5, 0.6 },
        { "photo", "orbit", "plain", 4.0, 1.2 },
        { "cartoon", "mixed", "cloth", 2.5, 0.6 },
        { "photo", "shake", "clutter", 2.5, 0.6 },
        { "lowtexture", "orbit", "clutter", 2.5, 0.6 },
        { "lowtexture", "roll", "cloth", 3.0, 0.8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APictureIsFoundAndItsCornersAreAccurateAlongTheCameraPath(string kind, string path, string desk, double noise, double blur)
    {
        using var picture = MarkerPictures.Create(kind, 800, 600, seed: path.Length);
        // Seeds come from the string lengths, so a case gives the same seeds on each run: "photo"
        // with "tilt" uses 4 for the picture and 5 + 4 = 9 for the look. string.GetHashCode would
        // not do, as .NET varies it between processes.
        var look = new VirtualCameraLook(noise, blur, 0.15, Seed: kind.Length + path.Length);
        var run = SyntheticRun.Track([picture], t => PosePaths.At(path, t), 60, desk, look);

        AssertFoundAndAccurate(run, medianPixels: 2, p95Pixels: 5);
    }

    [Fact]
    public void APictureIsHeldThroughStrongLightChangesHeavyNoiseAndBlur()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 13);
        var run = SyntheticRun.Track([picture], t => PosePaths.At("orbit", t), 60, "cloth", new VirtualCameraLook(6, 1.6, 0.3, Seed: 5));

        AssertFoundAndAccurate(run, medianPixels: 2, p95Pixels: 5);
    }

    [Fact]
    public void APictureWithLittleTextureIsHeldAsAccuratelyAsAnyAtASteepTilt()
    {
        using var picture = MarkerPictures.LowTexture(800, 600, seed: 4);
        var run = SyntheticRun.Track([picture], t => PosePaths.At("tilt", t), 60, "wood");

        AssertFoundAndAccurate(run, medianPixels: 2, p95Pixels: 5);
    }

    [Fact]
    public void AStillPictureBarelyJitters()
    {
        using var picture = MarkerPictures.Photo(800, 600, seed: 9);
        var run = SyntheticRun.Track([picture], t => PosePaths.At("still", t), 45, "clutter");

        output.WriteLine($"jitter {run.Jitter(skip: 5):0.000} px RMS");
        // With a still camera no miss is tolerated, unlike the 90 % accepted on moving paths. The
        // jitter figures leave out the first five frames.
        Assert.Equal(1.0, run.FoundShare());
        Assert.True(run.Jitter(skip: 5) <= 0.5, $"jitter {run.Jitter(skip: 5):0.000} px RMS");
    }

    [Fact]
    public void ThePoseGivesTheCameraDistanceAndTilt()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 2);
        var pose = VirtualCameraPose.Default with { Tilt = 40, Azimuth = 70, Distance = 1.6 };
        var run = SyntheticRun.Track([picture], _ => pose, 5, "wood", VirtualCameraLook.Clean);

        // Only the last of the five frames is judged, so the tracker has the earlier ones to
        // settle on the constant pose.
        var result = run.Frames[^1].Results[0];
        Assert.True(result.Visible);
        // The distance may be off by 3 %, so 1.552 to 1.648 passes for a true 1.6.
        Assert.InRange(result.Pose!.Value.Distance, 1.6 * 0.97, 1.6 * 1.03);
        Assert.InRange(result.Pose!.Value.TiltDegrees, 37, 43);
    }

    /// <summary>Found in at least 90 % of frames, with the corner error's median and 95th percentile within bounds.</summary>
    private void AssertFoundAndAccurate(SyntheticRun run, double medianPixels, double p95Pixels)
    {
        var errors = run.CornerErrors();
        // The median bounds the typical error, while the 95th percentile lets a few bad frames
        // through without hiding a long tail of them.
        var median = SyntheticRun.Percentile(errors, 0.5);
        var p95 = SyntheticRun.Percentile(errors, 0.95);
        // Written before the asserts, so the figures are in the test output even when one of them
        // fails.
        output.WriteLine($"found {run.FoundShare():P1}, corner error median {median:0.00} px, p95 {p95:0.00} px");
        Assert.True(run.FoundShare() >= 0.9, $"found in {run.FoundShare():P0} of frames");
        Assert.True(median <= medianPixels, $"median corner error {median:0.00} px");
        Assert.True(p95 <= p95Pixels, $"95th percentile corner error {p95:0.00} px");
    }
}
