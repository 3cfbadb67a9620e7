/*
 * Checks the drawn pictures by reading their raw pixels, four bytes each with red first and alpha
 * last. Whole scenes are tested for repeatability, full cover and a good marker rating, the basic
 * shapes at single points, and clips as a list of frames.
 */
using Engine.Ar;
using Tools.Pack;

namespace PuzzleAr.Tests.Content;

/// <summary>The illustrated scenes and clips that the pack tool draws for the demo collections.</summary>
public sealed class PictureDrawerTests
{
    private static readonly Rgb[] SkyColours = [Rgb.Parse("#bde6ff"), Rgb.Parse("#fff3d6")];

    private static PictureSpec Scene(string style, int width = 640, int height = 480, int seed = 7) =>
        new("demo/marker.jpg", width, height, style, seed, SkyColours);

    public static TheoryData<string> SceneStyles() => new("farm", "sea", "night", "jungle", "city", "garden");

    [Theory]
    [MemberData(nameof(SceneStyles))]
    public void A_scene_covers_the_picture_the_same_way_every_time_and_tracks_well(string style)
    {
        var canvas = PictureDrawer.Draw(Scene(style));

        Assert.Equal(canvas.Pixels, PictureDrawer.Draw(Scene(style)).Pixels);
        // An alpha below 255 would mean a spot that the scene left uncovered.
        Assert.All(Enumerable.Range(0, canvas.Width * canvas.Height), i => Assert.Equal(255, canvas.Pixels[i * 4 + 3]));
        using var rating = MarkerRating.Rate(canvas.Width, canvas.Height, canvas.Pixels);
        Assert.True(rating.Score >= 80, $"{style} rates {rating.Score}: {string.Join("; ", rating.Reasons)}");
    }

    [Fact]
    public void Another_seed_gives_another_picture()
    {
        Assert.NotEqual(PictureDrawer.Draw(Scene("garden", seed: 1)).Pixels, PictureDrawer.Draw(Scene("garden", seed: 2)).Pixels);
    }

    /// <summary>
    /// The slanted edge runs where x + y = 32: the point (2, 28) adds up to 30 and is inside, (20,
    /// 20) gives 40 and is outside.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(2, 28, true)]
    [InlineData(20, 20, false)]
    [InlineData(30, 30, false)]
    public void A_polygon_fills_its_inside_only(int x, int y, bool inside)
    {
        var canvas = new Canvas(32, 32);
        canvas.FillPolygon([new(0, 0), new(32, 0), new(0, 32)], new Rgb(200, 0, 0));

        Assert.Equal(inside ? 200 : 0, canvas.Pixels[(y * 32 + x) * 4]);
    }

    /// <summary>
    /// A width of 4 reaches 2 to either side, so y = 19 is clear of the line at 16. The round end
    /// reaches from x = 6 back to about 4, which covers 5 but not 0.
    /// </summary>
    [Theory]
    [InlineData(16, 16, 255)]
    [InlineData(5, 16, 255)]
    [InlineData(16, 19, 0)]
    [InlineData(0, 16, 0)]
    public void A_line_covers_its_width_and_round_ends(int x, int y, int red)
    {
        var canvas = new Canvas(32, 32);
        canvas.Line(6, 16, 26, 16, 4, new Rgb(255, 0, 0));

        Assert.Equal(red, canvas.Pixels[(y * 32 + x) * 4]);
    }

    [Fact]
    public void A_clip_moves_over_its_backdrop_for_every_frame()
    {
        var frames = ClipDrawer.Frames(Scene("farm+cow", 160, 120)).ToList();

        Assert.Equal(ClipDrawer.FrameCount, frames.Count);
        Assert.All(frames, frame => Assert.Equal(160 * 120 * 4, frame.Length));
        // Comparing the first, middle and last frames shows movement in both halves of the clip.
        Assert.NotEqual(frames[0], frames[ClipDrawer.FrameCount / 2]);
        Assert.NotEqual(frames[ClipDrawer.FrameCount / 2], frames[^1]);
    }

    /// <summary>
    /// The cases are a missing figure, an unknown figure and an unknown scene.
    /// </summary>
    [Theory]
    [InlineData("farm")]
    [InlineData("farm+unicorn")]
    [InlineData("comet+cow")]
    public void A_clip_style_that_is_not_scene_and_figure_is_refused(string style)
    {
        // ToList walks through the frames, so the error also surfaces if they are produced lazily.
        Assert.Throws<FormatException>(() => ClipDrawer.Frames(Scene(style, 32, 24)).ToList());
    }
}
