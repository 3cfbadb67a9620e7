using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>Field clips through a barrel lens, tracked once with the camera's distortion known and once without.</summary>
public class LensTrackingTests(ITestOutputHelper output)
{
    public static TheoryData<string, string, int, double, double, double, double, bool> Lenses => new()
    {
        // picture kind, path, seed, k1, k2, p1, p2, whether the picture is large enough in view that without the distortion
        // known it bends past the goal
        { "photo", "handheld", 1, -0.1, 0, 0, 0, true },
        { "cartoon", "handheld", 2, -0.1, 0, 0, 0, true },
        { "mosaic", "handheld", 4, -0.08, 0, 0, 0, true },
        // Small and drifting about the frame: the picture crosses its rim, where the lens bends most.
        { "photo", "small", 3, -0.1, 0, 0, 0, false },
        { "cartoon", "tilt", 5, -0.09, 0.02, 0.001, -0.0015, false },
    };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void WithItsDistortionCalibratedABarrelLensIsTrackedToAPixel(string kind, string path, int seed, double k1, double k2, double p1, double p2,
        bool bendsPastGoal)
    {
        var lens = new FieldLens(k1, k2, p1, p2);
        var look = FieldLook.Default with { Lens = lens };
        using var picture = FieldPictures.Create(kind, 800, 600, seed);
        var plain = new IntrinsicsSettings(FieldOfView: look.FieldOfView);
        var calibrated = plain with { K1 = k1, K2 = k2, P1 = p1, P2 = p2 };
        var scores = FieldTrial.TrackThrough(picture, path, start: 0.5, frames: 45,
            [(TrackPipeline.Tracker, plain), (TrackPipeline.Tracker, calibrated), (TrackPipeline.Textbook, plain)], look, seed: seed);
        output.WriteLine($"without the distortion: {scores[0]}\nwith it: {scores[1]}\ntextbook pipeline: {scores[2]}");

        var (without, with) = (scores[0], scores[1]);
        Assert.True(with.FoundShareWhenShown >= 0.9, with.ToString());
        Assert.Equal(0, with.FoundWhenAbsent);
        Assert.True(with.MedianCornerError <= 1, with.ToString());
        Assert.True(with.Percentile95CornerError <= 2, with.ToString());
        // The same clip without the lens known misses the goal: a homography cannot bend.
        if (bendsPastGoal) Assert.True(without.MedianCornerError > 1, without.ToString());
    }
}
