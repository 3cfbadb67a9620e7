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
        // Tilting over from 45° to 60° and turning round the wall at that tilt: such steep views of a repeating picture are
        // found late (the search's first guess is often more than half a repeat off), but never placed wrong.
        { "newbrick", 1, "tilt", 1.0, 45, 0.3, 40 },
        { "tiles", 3, "tilt", 1.0, 45, 0.6, 30 },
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
}
