using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Drawing;

/// <summary>Which opaque quad hides what lies under it in a changed rectangle, and the strips around it.</summary>
public class FrameCoverTests
{
    private static readonly Rect Area = new(40, 40, 200, 100);

    private static Texture Filled(byte alpha) => new(2, 2, Enumerable.Repeat(new byte[] { 10, 20, 30, alpha }, 4).SelectMany(p => p).ToArray());

    private static DrawList With(Action<DrawList> picture)
    {
        var list = new DrawList();
        Add(list, Filled(255), 0, 0, 640, 400); // a background under everything
        picture(list);
        return list;
    }

    private static void Add(DrawList list, Texture texture, float x, float y, float width, float height, Color? tint = null, bool solid = false) =>
        list.Add(texture, new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), Vector2.Zero, Vector2.One, tint ?? Color.White, solid: solid);

    public static TheoryData<string, int, Rect> Covers => new()
    {
        // The picture covers the area but its edge: that much, from it on.
        { "opaque picture", 1, new Rect(41, 41, 198, 98) },
        // Whole pixels only: a picture from 40.5 covers from 41.
        { "fractional edges", 1, new Rect(41, 41, 198, 98) },
        // Where it is clipped it hides nothing.
        { "clipped picture", 1, new Rect(41, 41, 159, 98) },
        // Of two, the one that saves more; the smaller one on top draws over it.
        { "two pictures", 1, new Rect(41, 41, 198, 98) },
        // A patch its painter knows to be solid, on a texture that is not.
        { "solid patch", 1, new Rect(41, 41, 198, 98) },
        // See-through ones hide nothing, and the background alone saves nothing: drawn from it on, the clear is still drawn.
        { "translucent tint", -1, default },
        { "see-through pixels", -1, default },
        { "solid patch, translucent tint", -1, default },
        { "turned picture", -1, default },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void TheOpaqueQuadThatSavesTheMostDrawingIsFound(string picture, int quad, Rect covered)
    {
        var list = With(l =>
        {
            switch (picture)
            {
                case "opaque picture": Add(l, Filled(255), 41, 41, 198, 98); break;
                case "fractional edges": Add(l, Filled(255), 40.5f, 40.5f, 198.9f, 98.9f); break;
                case "clipped picture":
                    l.PushClip(new Rect(0, 0, 200, 400));
                    Add(l, Filled(255), 41, 41, 198, 98);
                    l.PopClip();
                    break;
                case "two pictures":
                    Add(l, Filled(255), 41, 41, 198, 98);
                    Add(l, Filled(255), 60, 60, 20, 20);
                    break;
                case "translucent tint": Add(l, Filled(255), 41, 41, 198, 98, new Color(1, 1, 1, 0.99f)); break;
                case "see-through pixels": Add(l, Filled(254), 41, 41, 198, 98); break;
                case "solid patch": Add(l, Filled(128), 41, 41, 198, 98, solid: true); break;
                case "solid patch, translucent tint": Add(l, Filled(255), 41, 41, 198, 98, new Color(1, 1, 1, 0.99f), solid: true); break;
                case "turned picture":
                    l.Add(Filled(255), new(41, 41), new(239, 42), new(239, 139), new(41, 139), Vector2.Zero, Vector2.One, Color.White);
                    break;
            }
        });

        var found = FrameCover.Find(list, Area);
        Assert.Equal(quad, found?.Quad ?? -1);
        if (found != null) Assert.Equal(covered, found.Value.Covered);
    }

    [Theory]
    // From the bottom: the picture saves the clear and the background under it.
    [InlineData(0, 1, 2 * 198 * 98)]
    // Inside the picture, drawn from it on: the panel saves the picture under it, and no clear.
    [InlineData(1, 2, 100 * 50)]
    // Drawn from the panel on, nothing under it is drawn: nothing to save.
    [InlineData(2, -1, 0)]
    public void ACoverSavesOnlyWhatIsDrawnFromWhereTheDrawingStarts(int first, int quad, float saving)
    {
        var list = With(l =>
        {
            Add(l, Filled(255), 41, 41, 198, 98); // a picture over the area
            Add(l, Filled(255), 100, 60, 100, 50); // a panel over part of it
            Add(l, Filled(128), 120, 70, 10, 10); // a mark on the panel
        });

        var found = FrameCover.Find(list, Area, first);

        Assert.Equal(quad, found?.Quad ?? -1);
        Assert.Equal(saving, found?.Saving ?? 0);
    }

    [Fact]
    public void NothingCoversAnAreaThatOnlySeeThroughQuadsReach()
    {
        var list = new DrawList();
        Add(list, Filled(128), 0, 0, 640, 400);

        Assert.Null(FrameCover.Find(list, Area));
    }

    [Fact]
    public void TheStripsAroundTheCoveredPartTileTheRestOfTheArea()
    {
        var strips = new List<Rect>();
        var covered = new Rect(41, 41, 198, 98);
        FrameCover.Around(Area, covered, strips);

        Assert.Equal(
            [new Rect(40, 40, 200, 1), new Rect(40, 139, 200, 1), new Rect(40, 41, 1, 98), new Rect(239, 41, 1, 98)],
            strips);
        Assert.Equal(Area.Width * Area.Height, strips.Sum(s => s.Width * s.Height) + covered.Width * covered.Height);

        FrameCover.Around(Area, Area, strips);
        Assert.Empty(strips);
    }

    [Fact]
    public void A_picture_is_opaque_until_a_pixel_of_it_lets_light_through_and_a_dropped_picture_remembers()
    {
        using var temp = new TestSupport.TempFolder();
        var picture = new Texture(3, 3, Enumerable.Repeat((byte)255, 36).ToArray());
        Assert.True(picture.IsOpaque);
        picture.Pixels[35] = 254; // the last pixel's alpha
        picture.Apply();
        Assert.False(picture.IsOpaque);

        var path = temp["opaque.png"];
        ImageEncoder.SavePng(new Texture(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), path);
        var file = Texture.OfFile(path, 2, 2);
        _ = file.Pixels;
        file.Uploaded();
        Assert.False(file.HasPixels);
        Assert.True(file.IsOpaque);
        Assert.False(Texture.OfFile(path, 2, 2).IsOpaque); // never looked at: not known to be
    }
}
