using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>
/// A child moves the camera close to a hot-spot on the picture, three times closer than the usual view, so only a
/// quarter to a third of it shows. What is drawn on the picture must stay on it: the error is judged in view, since the
/// picture's corners are then far outside the frame.
/// </summary>
public class CloseUpTests(ITestOutputHelper output)
{
    private const double CloseShare = 0.25;

    public static TheoryData<string, int> Pictures => new()
    {
        { "cartoon", 1 },
        { "mosaic", 3 },
        { "textpage", 2 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureIsKeptThroughACloseUpOfAHotSpot(string kind, int seed)
    {
        // From the usual view over to the hot-spot and closer, held there, and back (the last frames are the usual view again).
        var table = FieldTable.Track(() => FieldPictures.Create(kind, 800, 600, seed), "closeup", frames: 140, [(1, 0.6), (2, 0.6)],
            shownShare: CloseShare);
        output.WriteLine(table.ToString());

        Assert.True(table.FoundShareWhenShown >= 0.9, table.ToString());
        Assert.True(table.MedianViewError <= 2, table.ToString());
        Assert.True(table.WorstViewError <= 10, table.ToString());
    }

    /// <summary>Pictures found again from a close-up: a mosaic's coloured cells, and a text page whose letters look alike.</summary>
    public static TheoryData<string, int> Refound => new()
    {
        { "mosaic", 3 },
        { "textpage", 2 },
    };

    [Theory]
    [MemberData(nameof(Refound))]
    public void APictureIsFoundFromACloseUpWithinTenFramesAtFirstAndAgainAfterTheCameraGlancedAway(string kind, int seed)
    {
        // Close over the hot-spot from the first frame, so the picture is first found from the close-up itself; then the camera
        // turns off it onto the table for about two seconds, long enough for it to be lost, and comes back to the close-up.
        var table = FieldTable.Track(() => FieldPictures.Create(kind, 800, 600, seed), "glance", frames: 120, [(1, 0), (2, 0), (3, 0), (4, 0)],
            shownShare: CloseShare);
        output.WriteLine(table.ToString());

        Assert.True(table.LongestMiss <= 10, table.ToString());
        Assert.True(table.MedianViewError <= 2, table.ToString());
        Assert.True(table.WorstViewError <= 10, table.ToString());
    }

    [Fact]
    public void APlainPictureLostInACloseUpIsFoundAgainAboutWhereItWasLastSeenSoonAfterItComesBack()
    {
        // A cartoon seen close shows a sun and a house on plain sky: a handful of corners, too few for the close-up look to
        // find it again while the camera settles back after the glance, unless it looks about where the picture was last seen.
        var table = FieldTable.Track(() => FieldPictures.Create("cartoon", 800, 600, 1), "glance", frames: 120,
            Enumerable.Range(1, 8).Select(seed => (seed, 0.0)).ToList(), shownShare: CloseShare);
        output.WriteLine(table.ToString());

        // Aimed at ten frames; the longest miss of a clip moves by up to four frames between OpenCV's vector paths (5 and 9 on the
        // eighth clip), so the bound leaves two frames for another machine's. Without the look one clip misses 16.
        Assert.True(table.LongestMiss <= 12, table.ToString());
        Assert.True(table.WorstViewError <= 10, table.ToString());
    }
}
