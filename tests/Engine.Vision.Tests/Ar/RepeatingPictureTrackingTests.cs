using System.Numerics;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>
/// Walls and floors that repeat themselves, filmed by the field camera: such a picture is found at once, and never
/// reported a repeat away from where it is (a frame placed more than 10 px off fails the whole table).
/// </summary>
public class RepeatingPictureTrackingTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, string, double, int, double, int> Clips => new()
    {
        // picture kind and seed, path, start (seconds), frames, least share found of the frames showing 60 %, most frames
        // it may take to find the picture once it is fully in view
        { "newbrick", 1, "handheld", 0, 45, 0.9, 3 },
        { "newbrick", 2, "pan", 0, 45, 0.9, 3 },
        { "brick", 2, "pan", 0.5, 45, 0.9, 3 },
        { "tiles", 1, "handheld", 0, 45, 0.9, 3 },
        { "tiles", 2, "pan", 0, 45, 0.9, 3 },
        // Tilting over from 45° to 60° and turning round the wall at that tilt: in such steep views the search's first guess
        // is often more than half a repeat off, or lies on no copy at all.
        { "newbrick", 1, "tilt", 1.0, 45, 0.85, 6 },
        { "tiles", 3, "tilt", 1.0, 45, 0.85, 6 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ARepeatingPictureIsFoundAtOnceAndNeverPlacedARepeatAway(string kind, int seed, string path, double start, int frames, double found, int wait)
    {
        // Judged over the clip and two nearby ones: other wobbles and tables, one of them starting a little later.
        var table = FieldTable.Track(() => RepeatingPictures.Create(kind, 800, 600, seed), path, frames, [(1, start), (2, start), (3, start + 0.2)]);
        output.WriteLine(table.ToString());

        Assert.True(table.WorstCornerError <= 10, table.ToString());
        Assert.Equal(0, table.FoundWhenAbsent);
        Assert.True(table.FoundShareWhenShown >= found, table.ToString());
        Assert.InRange(table.FramesToDetection, 0, wait);
    }

    public static TheoryData<double, double> Jolts => new()
    {
        // the jolt between two frames of a still camera, in repeats along the two shortest repeats
        { 1, 0 },
        { 0.75, 0 },
        { 0, 1 },
        { 1, 1 },
    };

    /// <summary>
    /// A still camera jolted by about a repeat between two frames: flow may follow the pattern to where the neighbouring
    /// copy was, and the motion before it predicts the next frame a repeat on. A check of the followed place that is left
    /// out in some frames lets such a frame through; no frame may show the picture a repeat off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Jolts))]
    public void AFollowedWallJoltedByAboutARepeatIsNeverReportedARepeatOff(double alongFirst, double alongSecond)
    {
        using var picture = RepeatingPictures.Create("newbrick", 800, 600, 1);
        using var table = DeskTextures.Create("wood", 1024, 1);
        using var camera = new FieldCamera(picture, table, 640, 480, seed: 1);
        using var tracker = new MarkerTracker(CameraIntrinsics.FromFieldOfView(640, 480));
        tracker.Register("wall", picture);
        Vector2 jolt;
        using (var model = MarkerModel.Build(picture, out _)!)
            jolt = (model.Repeats.Basis[0] * (float)alongFirst + model.Repeats.Basis[1] * (float)alongSecond) / picture.Width;
        // The aim moves by the jolt (picture widths) halfway between frames 7 and 8, away from either frame's exposure.
        var still = new FieldPose(0.02, -0.03, 0.6, 20, 25, 8);
        FieldPose Pose(double seconds) => seconds < 7.5 / 30 ? still : still with { TargetX = still.TargetX + jolt.X, TargetY = still.TargetY + jolt.Y };
        var reported = 0;
        for (var frame = 0; frame < 16; frame++)
        {
            var (image, truth) = camera.Render(Pose, _ => null, frame / 30.0, frame);
            using (image)
            {
                var result = tracker.Process(image, frame, frame / 30.0)[0];
                if (!result.Visible) continue;
                reported++;
                var off = result.Corners!.Zip(truth.Corners, (a, b) => (a - b).Length()).Max();
                Assert.True(off <= 10, $"frame {frame}: reported {off:0.0} px off");
            }
        }
        // Never reporting would pass the above: the wall is found, and kept or found again after the jolt.
        Assert.True(reported >= 12, $"reported in {reported} of 16 frames");
    }
}
