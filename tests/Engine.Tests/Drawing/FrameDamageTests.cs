using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Drawing;

public class FrameDamageTests
{
    private const int Width = 640, Height = 400;
    private static readonly Color Paper = Color.White;

    private readonly FrameDamage damage = new();
    private readonly Texture picture = new(2, 2, name: "picture");
    private readonly Texture other = new(2, 2, name: "other");

    /// <summary>Two quads, the second inside a clip.</summary>
    private DrawList List(float x = 10, Color? tint = null, Texture? texture = null, bool third = false, Rect? clip = null)
    {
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

    public static TheoryData<string, Rect> Changes => new()
    {
        { "tint", new Rect(9, 19, 32, 42) },            // the quad, and a pixel of bleed around it
        { "moved", new Rect(9, 19, 52, 42) },           // where it was and where it is
        { "texture", new Rect(9, 19, 32, 42) },
        { "pixels", new Rect(9, 19, 32, 42) },
        { "sampling", new Rect(9, 19, 32, 42) },
        { "added", new Rect(299, 199, 12, 12) },
        { "clip", new Rect(109, 109, 22, 22) },         // the clipped quad, as far as either clip lets it show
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
            "texture" => List(texture: other),
            "added" => List(third: true),
            "clip" => List(clip: new Rect(100, 100, 20, 50)),
            _ => List(),
        };
        if (change == "pixels") picture.Apply();
        if (change == "sampling") picture.Smooth = false;

        Assert.Equal(expected, Frame(next));
    }

    [Fact]
    public void ARemovedQuadRedrawsWhereItWas()
    {
        Frame(List(third: true));
        Assert.Equal(new Rect(299, 199, 12, 12), Frame(List()));
    }

    [Fact]
    public void AChangeThatTheClipHidesInBothFramesRedrawsNothing()
    {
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
        Frame(List());
        Assert.Equal(Screen, Frame(List(), background: Color.Black));
        Assert.Equal(new Rect(0, 0, 320, 200), Frame(List(), background: Color.Black, width: 320, height: 200));
        damage.Forget();
        Assert.Equal(new Rect(0, 0, 320, 200), Frame(List(), background: Color.Black, width: 320, height: 200));
    }
}
