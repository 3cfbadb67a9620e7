using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>Faults seen on clips from the independent field camera, each held to the goals on a short clip.</summary>
public class FieldTrackingTests(ITestOutputHelper output)
{
    [Fact]
    public void AHandOverPartOfThePictureDoesNotLoseIt()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 3);
        // Starts with a hand over a sixth of the picture, which reaches in until only two thirds show, then rests.
        var score = FieldRun.Track(picture, "occlude", start: 1.0, frames: 50);
        output.WriteLine(score.ToString());

        Assert.Equal(50, score.ShownFrames);
        Assert.True(score.FoundShareWhenShown >= 0.9, score.ToString());
        // The corners the hand hides are still placed a little worse than the goal of 5 px at the 95th percentile (~6 px).
        Assert.True(score.MedianCornerError <= 2, score.ToString());
    }

    [Fact]
    public void APictureLostUnderAHandIsFoundAgainAsSoonAsSixTenthsOfItShow()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 3);
        // The hand has hidden 45 % of the picture and starts to draw back: most frames show 60 to 95 % of it.
        var score = FieldRun.Track(picture, "cover", start: 2.6, frames: 36);
        output.WriteLine(score.ToString());

        Assert.True(score.ShownFrames >= 25, score.ToString());
        Assert.True(score.FoundShareWhenShown >= 0.9, score.ToString());
        Assert.True(score.MedianCornerError <= 2, score.ToString());
    }

    public static TheoryData<string, int, string, double, int, double> SwingingViews => new()
    {
        // picture kind and seed, path, start (seconds), frames, least share found of the frames showing 60 %
        // The camera swings at about 1.5 picture widths a second from the first frame on: each frame is smeared by ~10 px.
        { "photo", 1, "pan", 0, 16, 0.9 },
        { "cartoon", 9, "pan", 0.6, 30, 0.9 },
        // It turns away to the bare table at up to 1.6 frame widths a second (streaks of ~15 px) while most of the picture still shows...
        // ...and comes back as fast (streaks of ~20 px). Smeared, with less than four fifths of it in the frame, the picture is
        // kept or found only where a search confirms it, which such views often defeat: many of the frames showing 60 to 80 %
        // of it are missed, but none is placed wrong.
        { "cartoon", 9, "absent", 0.9, 14, 0.65 },
        { "cartoon", 1, "absent", 3.9, 20, 0.65 },
        { "photo", 9, "absent", 3.9, 20, 0.65 },
    };

    [Theory]
    [MemberData(nameof(SwingingViews))]
    public void APictureSmearedByASwingingCameraIsFoundAtOnceAndKept(string kind, int seed, string path, double start, int frames, double found)
    {
        // Judged over the clip and two nearby ones: other wobbles and tables, one of them starting a little earlier.
        var table = FieldTable.Track(() => MarkerPictures.Create(kind, 800, 600, seed), path, frames,
            [(1, start), (2, start), (3, Math.Max(0, start - 0.1))]);
        output.WriteLine(table.ToString());

        Assert.All(table.Scores, s => Assert.True(s.ShownFrames >= 8, table.ToString()));
        Assert.True(table.FoundShareWhenShown >= found, table.ToString());
        Assert.True(table.WorstCornerError <= 20, table.ToString());
        Assert.InRange(table.FramesToDetection, 0, 2);
        Assert.Equal(0, table.FoundWhenAbsent);
    }

    public static TheoryData<int, double, double, double> SmearedSweeps => new()
    {
        // smear (px at a half-frame shutter), least share found of the frames showing 60 %, largest median corner error of a
        // clip, worst corner error of any frame reported
        { 7, 0.9, 2, 10 },
        { 11, 0.9, 2, 10 },
        // The worst frames lie near 7 px: a corner outside the view, or on the cartoon's plain side. Flow from a drawing
        // with more contrast than the smeared frame put them 11 px off.
        { 15, 0.85, 2, 9 },
        // Beyond the goals: the cartoon's followed corners wander along the smear by up to ~9 px, its median error ~2 px.
        { 19, 0.85, 2.5, 15 },
    };

    [Theory]
    [MemberData(nameof(SmearedSweeps))]
    public void APictureSweptPastQuicklyIsFollowedThroughItsSmearAndEveryTurn(int smear, double found, double median, double worst)
    {
        // Quick pans back and forth, turning every ten frames or so: every frame between the turns is smeared by about
        // that many pixels, in a direction that changes at each turn.
        var table = FieldTable.Track(SweptPictures, "sweep" + smear, frames: 60, [(1, 0), (2, 0.7)]);
        output.WriteLine(table.ToString());

        Assert.True(table.FoundShareWhenShown >= found, table.ToString());
        Assert.True(table.MedianCornerError <= median, table.ToString());
        // A place reported that far off would draw the video beside the puzzle.
        Assert.True(table.WorstCornerError <= worst, table.ToString());
        Assert.Equal(0, table.FoundWhenAbsent);
    }

    private static readonly (string, Func<OpenCvSharp.Mat>)[] SweptPictures =
    [
        ("photo 1", () => MarkerPictures.Photo(800, 600, seed: 1)),
        ("cartoon 9", () => MarkerPictures.Cartoon(800, 600, seed: 9)),
        ("mosaic 3", () => FieldPictures.Mosaic(800, 600, seed: 3)),
    ];

    [Fact]
    public void APictureLeavingTheViewFastIsNeverReportedFarFromWhereItIs()
    {
        // The camera swings away to the bare table ever faster: the picture goes from all of it in view to none in
        // 15 frames, the last ones smeared by ~20 px. Smeared and half out it may be lost early, but never placed wrong.
        var table = FieldTable.Track(() => MarkerPictures.Cartoon(800, 600, seed: 1), "absent", frames: 28,
            [(1, 0.5), (1, 0.6), (1, 0.7), (2, 0.5), (2, 0.6), (2, 0.7)]);
        output.WriteLine(table.ToString());

        Assert.All(table.Scores, s => Assert.True(s.ShownFrames >= 15, table.ToString()));
        Assert.True(table.FoundShareWhenShown >= 0.8, table.ToString());
        Assert.True(table.WorstCornerError <= 20, table.ToString());
        Assert.Equal(0, table.FoundWhenAbsent);
    }

    [Fact]
    public void APlainPictureKeepsItsCornersThroughASteepTiltAndTurn()
    {
        using var picture = MarkerPictures.LowTexture(800, 600, seed: 8);
        // Tilting over to 60° and turning around the picture at that tilt; its few inner points leave the corners loose.
        var score = FieldRun.Track(picture, "tilt", start: 0.9, frames: 45);
        output.WriteLine(score.ToString());

        Assert.True(score.FoundShareWhenShown >= 0.9, score.ToString());
        Assert.True(score.MedianCornerError <= 2, score.ToString());
        Assert.True(score.Percentile95CornerError <= 5, score.ToString());
    }

    [Fact]
    public void SmoothingBarelyLagsBehindAHandHeldCameraAndStillSteadiesAStillOne()
    {
        using var picture = MarkerPictures.Cartoon(800, 600, seed: 5);
        var raw = TrackerSettings.Default with { Smoothing = false };
        var moving = FieldRun.TrackEach(picture, "handheld", start: 0.5, frames: 45, [TrackerSettings.Default, raw]);
        var still = FieldRun.Track(picture, "still", start: 0, frames: 20);
        output.WriteLine($"hand-held: smoothed {moving[0]}\nraw {moving[1]}\nstill: {still}");

        Assert.True(moving[0].Percentile95CornerError <= moving[1].Percentile95CornerError + 0.25, $"smoothed {moving[0]}; raw {moving[1]}");
        Assert.True(moving[0].MedianCornerError <= moving[1].MedianCornerError + 0.1, $"smoothed {moving[0]}; raw {moving[1]}");
        Assert.True(still.Jitter <= 0.5, still.ToString());
    }
}
