using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>
/// The shade of a lamp, a head or a window frame drifts over the table: one part of the picture is lit, another nearly
/// dark, and which part changes from frame to frame. The picture must be found at once and kept, and never placed wrong.
/// </summary>
public class UnevenLightTests(ITestOutputHelper output)
{
    private const double Sway = 0.8;

    public static TheoryData<string, int, double> Shades => new()
    {
        // picture kind and seed, strength of the vignetting (1: black at the frame's corners when it is centred)
        { "textpage", 1, 1.6 },
        { "textpage", 2, 1.2 },
        { "textpage", 3, 1.2 },
        { "photo", 1, 0.9 },
        // Half the photo nearly black: flow from the evenly lit drawing into the shade put the dark corners 10 to 20 px off.
        { "photo", 1, 1.6 },
        { "photo", 2, 1.2 },
        { "photo", 2, 1.6 },
        { "cartoon", 2, 1.2 },
    };

    [Theory]
    [MemberData(nameof(Shades))]
    public void APictureUnderAMovingShadeIsFoundAtOnceAndKept(string kind, int seed, double strength)
    {
        // Four hand-held clips: other wobbles, tables and shade paths, two of them from later in the path.
        var look = FieldLook.Default with { Vignetting = strength, VignetteSway = Sway };
        var table = FieldTable.Track(() => FieldPictures.Create(kind, 800, 600, seed), "handheld", frames: 60, [(1, 0), (2, 0), (3, 0.5), (4, 1.0)], look);
        output.WriteLine(table.ToString());

        Assert.All(table.Scores, s => Assert.True(s.FoundShareWhenShown >= 0.9, table.ToString()));
        Assert.True(table.FoundShareWhenShown >= 0.95, table.ToString());
        Assert.InRange(table.FirstFound, 0, 3);
        Assert.True(table.WorstCornerError <= 10, table.ToString());
    }
}
