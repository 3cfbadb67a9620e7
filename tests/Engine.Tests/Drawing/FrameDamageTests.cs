/*
 * Checks which rectangle FrameDamage asks to have redrawn when one draw list follows another. The
 * Frame helper plays one whole frame, so a test usually draws a starting list and asserts on what
 * the next one returns. Null means that nothing needs drawing, and the full screen is expected
 * when there is no usable earlier frame.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Drawing;

public class FrameDamageTests
{
    private const int Width = 640, Height = 400;
    private static readonly Color Paper = Color.White;

    /// <summary>
    /// It remembers the last frame between calls; xUnit's new instance per test makes each test
    /// start with none.
    /// </summary>
    private readonly FrameDamage damage = new();
    /// <summary>
    /// The textures are shared by all lists of a test, since a different texture object would
    /// itself count as a change.
    /// </summary>
    private readonly Texture picture = new(2, 2, name: "picture");
    private readonly Texture other = new(2, 2, name: "other");

    /// <summary>Two quads, the second inside a clip.</summary>
    private DrawList List(float x = 10, Color? tint = null, Texture? texture = null, bool third = false, Rect? clip = null)
    {
        // Default arguments give equal content in a new object, so an unchanged frame has to be
        // recognised by what the list holds, not by reference.
        var list = new DrawList();
        Add(list, texture ?? picture, x, 20, 30, 40, tint ?? Color.White);
        list.PushClip(clip ?? new Rect(100, 100, 50, 50));
        Add(list, other, 110, 110, 20, 20, Color.White);
        list.PopClip();
        if (third) Add(list, other, 300, 200, 10, 10, Color.White);
        return list;
    }

    private static void Add(DrawList list, Texture texture, float x, float y, float width, float height, Color tint) =>
        list.Add(texture, new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), Vector2.Zero, Vector2.One, tint);

    private Rect? Frame(DrawList list, Color? background = null, int width = Width, int height = Height)
    {
        // Next compares with the frame recorded before, and Drawn then records this one; the other
        // way round, the list would be compared with itself.
        var changed = damage.Next(list, background ?? Paper, width, height);
        damage.Drawn(list);
        return changed;
    }

    private static readonly Rect Screen = new(0, 0, Width, Height);

    [Fact]
    public void TheFirstFrameIsDrawnWholeAndTheSameFrameAgainNotAtAll()
    {
        Assert.Equal(Screen, Frame(List()));
        Assert.Null(Frame(List()));
    }

    /// <summary>
    /// "moved" joins x 10 to 40 with 30 to 60, giving a width of 50. "between pixels" widens 10.5
    /// to 40.5 to whole pixels, 10 to 41, and adds one on either side: 9 to 42, or 33. "clip" shows
    /// 110 to 130 before and 110 to 120 after, so the wider span remains.
    /// </summary>
    public static TheoryData<string, Rect> Changes => new()
    {
        { "tint", new Rect(10, 20, 30, 40) },           // the quad: upright on whole pixels, it covers just its own
        { "moved", new Rect(10, 20, 50, 40) },          // where it was and where it is
        { "between pixels", new Rect(9, 19, 33, 42) },  // moved by half a pixel: a pixel of bleed around where it is now
        { "turned", new Rect(9, 19, 32, 42) },          // a turned quad's edges may touch the pixel beside them too
        { "texture", new Rect(10, 20, 30, 40) },
        { "pixels", new Rect(10, 20, 30, 40) },
        { "sampling", new Rect(10, 20, 30, 40) },
        { "added", new Rect(300, 200, 10, 10) },
        { "clip", new Rect(110, 110, 20, 20) },         // the clipped quad, as far as either clip lets it show
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeRedrawsWhereTheQuadLiesInEitherFrame(string change, Rect expected)
    {
        Frame(List());
        var next = change switch
        {
            "tint" => List(tint: new Color(1, 0, 0)),
            "moved" => List(x: 30),
            "between pixels" => List(x: 10.5f),
            "turned" => Turned(),
            "texture" => List(texture: other),
            "added" => List(third: true),
            "clip" => List(clip: new Rect(100, 100, 20, 50)),
            _ => List(),
        };
        // These two cases alter the shared texture, not the list, so the earlier frame's texture
        // state must have been remembered. Apply alone counts as a change, even with the same
        // pixel values.
        if (change == "pixels") picture.Apply();
        if (change == "sampling") picture.Smooth = false;

        Assert.Equal(expected, Frame(next));
    }

    /// <summary>The two quads, the first with its top-right corner a tenth of a pixel low: turned by a hair.</summary>
    private DrawList Turned()
    {
        var list = new DrawList();
        // Just one corner is off, by 0.1, which is enough for the quad to lose its exact
        // whole-pixel bounds and gain a pixel all round.
        list.Add(picture, new(10, 20), new(40, 20.1f), new(40, 60), new(10, 60), Vector2.Zero, Vector2.One, Color.White);
        list.PushClip(new Rect(100, 100, 50, 50));
        Add(list, other, 110, 110, 20, 20, Color.White);
        list.PopClip();
        return list;
    }

    [Fact]
    public void ARemovedQuadRedrawsWhereItWas()
    {
        // The quad is missing from the new list, so the area can come only from the remembered
        // frame.
        Frame(List(third: true));
        Assert.Equal(new Rect(300, 200, 10, 10), Frame(List()));
    }

    [Theory]
    [InlineData(0.5f, 0.5015f, false)] // both 128 of 255 on screen
    [InlineData(0.5f, 0.506f, true)]   // 128 and 129
    public void ATintChangesTheFrameOnlyWhereTheScreenShowsIt(float before, float after, bool changed)
    {
        // Tints are compared as the 8-bit steps they round to: 0.5 x 255 = 127.5 and 0.5015 x 255
        // = 127.9 both give 128, while 0.506 x 255 = 129.03 gives 129.
        Frame(List(tint: new Color(before, 1, 1)));

        Assert.Equal(changed ? new Rect(10, 20, 30, 40) : (Rect?)null, Frame(List(tint: new Color(after, 1, 1))));
    }

    [Fact]
    public void AChangeThatTheClipHidesInBothFramesRedrawsNothing()
    {
        // The clip ends at x 50 and the quad moves from 200 to 220, so neither position is visible
        // although the lists differ.
        var list = new DrawList();
        list.PushClip(new Rect(0, 0, 50, 50));
        Add(list, picture, 200, 200, 10, 10, Color.White);
        Frame(list);
        var moved = new DrawList();
        moved.PushClip(new Rect(0, 0, 50, 50));
        Add(moved, picture, 220, 200, 10, 10, Color.White);

        Assert.Null(Frame(moved));
    }

    [Fact]
    public void ANewBackgroundSizeOrForgottenFrameRedrawsTheWholeScreen()
    {
        // Each following call differs from the one before in one respect: the background, then the
        // size, then the forgotten frame. The last list equals its predecessor, so without Forget
        // it would give null.
        Frame(List());
        Assert.Equal(Screen, Frame(List(), background: Color.Black));
        Assert.Equal(new Rect(0, 0, 320, 200), Frame(List(), background: Color.Black, width: 320, height: 200));
        damage.Forget();
        Assert.Equal(new Rect(0, 0, 320, 200), Frame(List(), background: Color.Black, width: 320, height: 200));
    }
}
