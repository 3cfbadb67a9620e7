/*
 * Builds synthetic wall, floor and ordinary pictures, measures at which shifts each one matches
 * itself, and checks the result against the known layout. Every test passes its picture through
 * Measure, which turns it grey first. The expected shifts follow from the picture width divided by
 * the number of bricks or tiles across it. Ordinary pictures serve as the counter-check: they must
 * give no repeats.
 */
using System.Numerics;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

public class SelfSimilarityTests(ITestOutputHelper output)
{
    private static SelfSimilarity Measure(Mat picture)
    {
        using var grey = new Mat();
        Cv2.CvtColor(picture, grey, ColorConversionCodes.BGR2GRAY);
        return SelfSimilarity.Measure(grey, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ABrickWallRepeatsByOneBrickAlongARowAndByHalfABrickOneRowDown(int seed)
    {
        using var wall = RepeatingPictures.Brick(800, 600, seed);
        var repeats = Measure(wall);
        output.WriteLine(string.Join(" ", repeats.Shifts.Zip(repeats.Correlations, (s, c) => $"{s}:{c:0.00}")));
        // 9.3 bricks span the 800 px, so one is about 86 px long and a row, a third of that, about
        // 28.7 px high.
        var pitch = 800 / 9.3f;

        Assert.True(repeats.Repeats);
        // Running bond: the nearest copy is half a brick aside and a row down.
        Assert.Equal(2, repeats.Basis.Count);
        var nearest = repeats.Basis[0];
        // Absolute values are compared because a shift and its opposite describe the same repeat.
        Assert.True(Vector2.Distance(new Vector2(MathF.Abs(nearest.X), MathF.Abs(nearest.Y)), new Vector2(pitch / 2, pitch / 3)) < 1.5f, $"{nearest}");
        Assert.True(repeats.IsRepeat(new Vector2(5 * pitch, 0), 4));
        Assert.True(repeats.IsRepeat(new Vector2(0.5f * pitch, -pitch / 3), 4));
        // An odd number of rows needs an odd number of half bricks: 3 rows go with 3.5 bricks.
        Assert.True(repeats.IsRepeat(new Vector2(-3.5f * pitch, 3 * pitch / 3), 4));
        // Half a brick aside within the same row lands on joints.
        Assert.False(repeats.IsRepeat(new Vector2(2.5f * pitch, 0), 4));
        // Though 1.5 px is within the 4 px tolerance of no shift at all, staying in place must not
        // count as a repeat.
        Assert.False(repeats.IsRepeat(new Vector2(1.5f, 0), 4));
    }

    [Fact]
    public void TilesRepeatByOneTileEachWay()
    {
        using var floor = RepeatingPictures.Tiles(800, 600, 1);
        var repeats = Measure(floor);
        output.WriteLine(string.Join(" ", repeats.Shifts.Zip(repeats.Correlations, (s, c) => $"{s}:{c:0.00}")));
        var pitch = 800 / 8.2f;

        Assert.Equal(2, repeats.Basis.Count);
        // The order of the two basis shifts is left open, so each is searched for.
        Assert.Contains(repeats.Basis, s => Vector2.Distance(new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)), new Vector2(pitch, 0)) < 1.5f);
        Assert.Contains(repeats.Basis, s => Vector2.Distance(new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)), new Vector2(0, pitch)) < 1.5f);
    }

    [Theory]
    [InlineData("photo")]
    [InlineData("cartoon")]
    [InlineData("lowtexture")]
    public void OrdinaryPicturesDoNotRepeat(string kind)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            using var picture = MarkerPictures.Create(kind, 800, 600, seed);
            var repeats = Measure(picture);
            Assert.False(repeats.Repeats, $"{kind} {seed}: {string.Join(" ", repeats.Shifts.Zip(repeats.Correlations, (s, c) => $"{s}:{c:0.00}"))}, {repeats.Turns.Length} turns");
        }
    }
}
