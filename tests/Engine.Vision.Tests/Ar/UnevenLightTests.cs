using Engine.Testing;
using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>Light that falls unevenly over the picture and moves: the shade of a lamp or a head drifting across a printed page.</summary>
public class UnevenLightTests(ITestOutputHelper output)
{
    /// <summary>A strong vignette whose centre wanders over most of the frame every few seconds.</summary>
    private static readonly FieldLook MovingShade = FieldLook.Default with { Vignetting = 0.9, VignetteSway = 0.8 };

    public static TheoryData<string, int> Pictures => new()
    {
        { "textpage", 1 },
        { "textpage", 4 },
        { "textpage", 7 },
        { "photo", 2 },
        { "mosaic", 3 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureUnderAMovingShadeIsKeptAndNeverPlacedWrong(string kind, int seed)
    {
        var table = FieldTable.Track(() => FieldPictures.Create(kind, 800, 600, seed), "handheld", frames: 90, [(1, 0), (2, 0.5), (3, 1.0)], MovingShade);
        output.WriteLine(table.ToString());

        Assert.True(table.FoundShareWhenShown >= 0.9, table.ToString());
        Assert.True(table.WorstCornerError <= 10, table.ToString());
        Assert.Equal(0, table.FoundWhenAbsent);
    }
}
