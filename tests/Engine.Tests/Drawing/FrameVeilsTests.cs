/*
 * Builds small draw lists by hand, has FrameVeils search them over one rectangle, and compares
 * what it reports for the quads and the background with veils made by Veil.Of and joined by Under.
 * A quad is named by its index in the list, so the order of the Add calls is part of what each
 * test expects. The last test needs no draw list: it blends colours step by step to check the
 * arithmetic of Veil itself.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Drawing;

/// <summary>Which see-through plain layers over a rectangle are laid into the colours under them, and that doing so gives the colours drawing them would.</summary>
public class FrameVeilsTests
{
    /// <summary>
    /// Spans x 40 to 240 and y 40 to 140; the layer cases below are measured against these edges.
    /// </summary>
    private static readonly Rect Area = new(40, 40, 200, 100);
    private static readonly Color Dim = new(0.2f, 0.1f, 0.3f, 0.45f);

    /// <summary>
    /// Opaque and of one colour, so the "a picture" case differs from a real veil only in not using
    /// Texture.Blank.
    /// </summary>
    private static readonly Texture Picture = new(2, 2, Enumerable.Repeat(new byte[] { 10, 20, 30, 255 }, 4).SelectMany(p => p).ToArray());

    /// <summary>
    /// Gives the corners in order round an upright rectangle; a slanted quad has to call list.Add
    /// itself.
    /// </summary>
    private static void Add(DrawList list, Texture texture, float x, float y, float width, float height, Color tint, Shading shading = Shading.Normal) =>
        list.Add(texture, new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), Vector2.Zero, Vector2.One, tint, shading);

    public static TheoryData<string, bool> Layers => new()
    {
        { "over all of the area", true },
        { "over the area exactly", true },
        { "short of the area's edge", false },
        { "clipped short of the area", false },
        { "opaque", false },
        { "a picture", false },
        { "greyscale", false },
        { "turned", false },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void OnlyASeeThroughPlainUprightLayerOverAllOfTheAreaIsAVeil(string layer, bool veil)
    {
        var list = new DrawList();
        // The picture is quad 0 and the layer under test becomes quad 1, directly over it.
        Add(list, Picture, 0, 0, 640, 400, Color.White);
        switch (layer)
        {
            case "over all of the area": Add(list, Texture.Blank, 0, 0, 640, 400, Dim); break;
            case "over the area exactly": Add(list, Texture.Blank, 40, 40, 200, 100, Dim); break;
            // Covers x 41 to 240, which leaves a strip one unit wide at the area's left edge.
            case "short of the area's edge": Add(list, Texture.Blank, 41, 40, 199, 100, Dim); break;
            case "clipped short of the area":
                // The quad covers the area but the clip ends at x = 200, short of the area's right
                // edge at 240.
                list.PushClip(new Rect(0, 0, 200, 400));
                Add(list, Texture.Blank, 0, 0, 640, 400, Dim);
                list.PopClip();
                break;
            case "opaque": Add(list, Texture.Blank, 0, 0, 640, 400, Dim with { A = 1 }); break;
            case "a picture": Add(list, Picture, 0, 0, 640, 400, Dim); break;
            case "greyscale": Add(list, Texture.Blank, 0, 0, 640, 400, Dim, Shading.Greyscale); break;
            case "turned":
                // A diamond that does cover the whole area: at y = 140 its right side is still at
                // x = 528. Only its slanted sides keep it from being a veil.
                list.Add(Texture.Blank, new(0, -400), new(640, 0), new(0, 800), new(-640, 0), Vector2.Zero, Vector2.One, Dim);
                break;
        }
        var veils = new FrameVeils();
        veils.Find(list, Area, 0);

        Assert.True(veils.Under(0, out var overPicture));
        // Under returns false for a quad that is itself a veil, since its colour is already laid
        // into what lies beneath; a layer that is no veil stays a quad to draw.
        Assert.Equal(!veil, veils.Under(1, out _));
        Assert.Equal(veil ? Veil.Of(Dim) : Veil.None, overPicture);
        Assert.Equal(veil ? Veil.Of(Dim) : Veil.None, veils.OverBackground);
    }

    [Fact]
    public void EachQuadIsSeenThroughTheVeilsAboveItOnlyAndVeilsBelowTheFirstQuadDrawnAreLeftAlone()
    {
        var second = new Color(0.9f, 0.8f, 0.1f, 0.3f);
        var list = new DrawList();
        Add(list, Picture, 0, 0, 640, 400, Color.White);   // 0
        Add(list, Texture.Blank, 0, 0, 640, 400, Dim);      // 1: a veil
        Add(list, Picture, 60, 60, 20, 20, Color.White);    // 2
        Add(list, Texture.Blank, 0, 0, 640, 400, second);   // 3: a veil over that
        Add(list, Picture, 90, 60, 20, 20, Color.White);    // 4: over both

        var veils = new FrameVeils();
        veils.Find(list, Area, 0);
        // The lower veil comes first and the one above it is the argument, matching the order in
        // which they would be drawn.
        var both = Veil.Of(Dim).Under(Veil.Of(second));
        Assert.Equal(both, veils.OverBackground);
        Assert.True(veils.Under(0, out var over0));
        Assert.Equal(both, over0);
        Assert.False(veils.Under(1, out _));
        Assert.True(veils.Under(2, out var over2));
        Assert.Equal(Veil.Of(second), over2);
        Assert.False(veils.Under(3, out _));
        Assert.True(veils.Under(4, out var over4));
        Assert.Equal(Veil.None, over4);

        // The same FrameVeils is searched again, so nothing of the first result may linger: the
        // background goes from both veils to the second alone.
        veils.Find(list, Area, 2); // drawing starts at quad 2 (it covers all under it): the first veil lies hidden
        Assert.Equal(Veil.Of(second), veils.OverBackground);
        Assert.True(veils.Under(2, out over2));
        Assert.Equal(Veil.Of(second), over2);
    }

    /// <summary>Blends as the screen does: colour over what is there by its alpha.</summary>
    private static Vector3 Blend(Vector3 under, Color colour) =>
        new Vector3(colour.R, colour.G, colour.B) * colour.A + under * (1 - colour.A);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    [Theory]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.9f, 0.2f)]
    public void LayingVeilsIntoTheColoursUnderThemGivesTheColoursOfDrawingThem(float dimAlpha, float quadAlpha)
    {
        Color background = new(1, 0.97f, 0.93f), quad = new(0.2f, 0.6f, 0.9f, quadAlpha), top = new(0.5f, 0.5f, 0.5f, 0.7f);
        Color dim = Dim with { A = dimAlpha }, second = new(1, 1, 1, 0.25f);
        // The layers drawn one by one use colours that went through bytes, while Veil.Of gets the
        // unrounded ones. An alpha of 0.45 is 114.75 / 255, which no byte holds, so the two sides
        // agree within 1e-5 only if Veil counts with the byte values too.
        var (r, g, b, a) = dim.ToBytes();
        var dimAsDrawn = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        (r, g, b, a) = second.ToBytes();
        var secondAsDrawn = new Color(r / 255f, g / 255f, b / 255f, a / 255f);

        // background, a quad, two veils, a quad over them, drawn layer on layer...
        var drawn = Blend(Blend(Blend(Blend(Rgb(background), quad), dimAsDrawn), secondAsDrawn), top);
        // ...and with the veils laid into the background and the quad under them.
        var veil = Veil.Of(dim).Under(Veil.Of(second));
        // A veil turns a colour c into veil * a + c * (1 - a), and doing that to a mix equals
        // mixing the changed colours. So veiling background and quad separately is enough,
        // provided the quad keeps its own alpha for the blend. The top quad lies over the veils
        // and stays as it is.
        var folded = Blend(Blend(Rgb(veil.Over(background)), veil.Over(quad)), top);

        Assert.True(Vector3.Distance(drawn, folded) < 1e-5f, $"{drawn} drawn, {folded} folded");
    }
}
