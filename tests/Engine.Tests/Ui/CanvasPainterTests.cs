/*
 * Checks the quads that painting a canvas tree produces: their order, corners, tints, clips and
 * texture coordinates. Each test builds nodes under a canvas, runs a frame and reads Drawn, which
 * then holds that frame's quads in drawing order; a change to the tree shows only after another
 * RunFrames. Canvas units run up from the lower left of a 1280 × 800 canvas, while quads are in
 * screen pixels running down, so an expected screen y is 800 less the canvas y, times the screen's
 * scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasPainterTests : UiTest
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Comparing this list checks the number of quads and their order at once, as the images are
    /// told apart by colour.
    /// </summary>
    private IEnumerable<Color> Tints() => Drawn.Quads.Select(q => q.Tint);

    [Fact]
    public void LayersDrawBySortOrderAndGraphicsDepthFirstWithLaterSiblingsOnTop()
    {
        // Made first but sorted last, so creation order alone could not give the expected result.
        var top = NewCanvas("top", sortOrder: 1);
        var bottom = NewCanvas("bottom", sortOrder: 0);
        BoxImage(top.Node, "overlay", 100, 100, 50, 50).Color = Grey;
        var parent = BoxImage(bottom.Node, "parent", 300, 300, 200, 200);
        parent.Color = Red;
        BoxImage(parent.Node, "first", 50, 50, 20, 20).Color = Green;
        BoxImage(parent.Node, "second", 60, 60, 20, 20).Color = Blue;
        RunFrames(1);
        Assert.Equal([Red, Green, Blue, Grey], Tints());

        parent.Node.Find("second")!.SetAsFirstSibling();
        RunFrames(1);
        Assert.Equal([Red, Blue, Green, Grey], Tints());
    }

    [Fact]
    public void HiddenNodesDisabledGraphicsHiddenCanvasesAndClearColoursDrawNothing()
    {
        // Each image after the first drops out for a different reason: its own switch, its node's,
        // a clear colour or its canvas's switch. One that slipped through would lengthen the list.
        var canvas = NewCanvas();
        BoxImage(canvas.Node, "shown", 100, 100, 50, 50).Color = Red;
        BoxImage(canvas.Node, "off", 100, 100, 50, 50).Enabled = false;
        BoxImage(canvas.Node, "inactive", 100, 100, 50, 50).Node.SetActive(false);
        BoxImage(canvas.Node, "clear", 100, 100, 50, 50).Color = Color.Clear;
        var hiddenLayer = NewCanvas("hidden");
        BoxImage(hiddenLayer.Node, "underHidden", 100, 100, 50, 50);
        hiddenLayer.Enabled = false;
        RunFrames(1);
        Assert.Equal([Red], Tints());
    }

    [Fact]
    public void TintStateAndGreyscaleReachTheQuads()
    {
        var canvas = NewCanvas();
        var image = BoxImage(canvas.Node, "thumb", 100, 100, 50, 50);
        image.Color = new Color(1, 0.5f, 0.5f, 0.8f);
        image.Tint = new ColorTint(new Color(0.5f, 0.5f, 0.5f));
        image.Greyscale = true;
        RunFrames(1);
        var quad = Assert.Single(Drawn.Quads);
        // Colour and tint multiply channel by channel: 1 × 0.5 = 0.5 and 0.5 × 0.5 = 0.25, while
        // the alpha stays 0.8.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.8f), quad.Tint);
        Assert.Equal(Shading.Greyscale, quad.Shading);
    }

    [Fact]
    public void CornersFollowTheCanvasScaleAndTheNodesRotation()
    {
        // Twice the canvas on each axis, so one canvas unit is two screen pixels and a missed
        // scale would show.
        Screen.SetSize(2560, 1600);
        var canvas = NewCanvas();
        var card = BoxImage(canvas.Node, "card", 640, 400, 200, 100);
        card.Node.LocalAngleZ = 90;
        RunFrames(1);
        var q = Assert.Single(Drawn.Quads);
        // Unrotated the top-left corner is canvas (540, 450); a quarter turn anticlockwise carries it to (590, 300).
        AssertNear(new Vector2(1180, 1000), q.TopLeft);
        // Canvas (590, 300) is screen (590 × 2, (800 − 300) × 2) = (1180, 1000). The top-right
        // corner turns from (740, 450) to (590, 500), hence (1180, 600): corner names follow the
        // node, not the screen.
        AssertNear(new Vector2(1180, 600), q.TopRight);
        AssertNear(new Vector2(1380, 600), q.BottomRight);
        AssertNear(new Vector2(1380, 1000), q.BottomLeft);
    }

    [Fact]
    public void AMaskClipsItsSubtreeOnlyInScreenPixels()
    {
        Screen.SetSize(2560, 1600);
        var canvas = NewCanvas();
        var viewport = BoxImage(canvas.Node, "viewport", 300, 300, 200, 100);
        viewport.Color = Red;
        viewport.Node.AddComponent<RectMask>();
        // Centred on the viewport's lower-left corner and large enough to cover the viewport and
        // spill over it.
        BoxImage(viewport.Node, "inside", 0, 0, 500, 500).Color = Green;
        BoxImage(canvas.Node, "after", 300, 300, 10, 10).Color = Blue;
        RunFrames(1);
        Assert.Equal([Red, Green, Blue], Tints());
        Assert.Equal(0, Drawn.Quads[0].Clip);
        // The viewport spans canvas x 200 to 400 and y 250 to 350. Doubled and turned over, that
        // starts at x 400 and y (800 − 350) × 2 = 900. The mask's own image and the later sibling
        // keep clip 0.
        Assert.Equal(new Rect(400, 900, 400, 200), Drawn.Clips[Drawn.Quads[1].Clip]);
        Assert.Equal(0, Drawn.Quads[2].Clip);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        var canvas = NewCanvas();
        var panel = BoxImage(canvas.Node, "panel", 640, 400, 300, 200);
        panel.Sprite = RoundedSprites.Rounded(16);
        panel.Type = ImageType.Sliced;
        RunFrames(1);
        // Three rows of three patches, from the bottom row up: a patch is at row × 3 + column, so
        // 4 is the middle.
        Assert.Equal(9, Drawn.Quads.Count);
        var corner = Drawn.Quads[0]; // lower-left patch
        Assert.Equal(16f, corner.TopRight.X - corner.TopLeft.X, 3);
        Assert.Equal(16f, corner.BottomLeft.Y - corner.TopLeft.Y, 3);
        var middle = Drawn.Quads[4];
        // The two borders keep their 16 each and the middle takes the remaining 268.
        Assert.Equal(300f - 32f, middle.TopRight.X - middle.TopLeft.X, 3);
    }

    [Fact]
    public void ASlicedImageLeavesOutThePatchesWithNoPixelThatShows()
    {
        // A cover of clear straight sides and round corners, as laid over a picture to round its corners.
        var pixels = new byte[6 * 6 * 4];
        // Sets the alpha byte of one pixel in each 2 × 2 corner patch; the other five patches stay
        // at alpha 0 and get no quad.
        foreach (var (x, y) in new[] { (0, 0), (5, 0), (0, 5), (5, 5) }) pixels[(y * 6 + x) * 4 + 3] = 255;
        var canvas = NewCanvas();
        var cover = BoxImage(canvas.Node, "cover", 640, 400, 300, 200);
        cover.Sprite = new Sprite(new Texture(6, 6, pixels), border: new Vector4(2));
        cover.Type = ImageType.Sliced;
        RunFrames(1);
        Assert.Equal(4, Drawn.Quads.Count);
        Assert.All(Drawn.Quads, q => Assert.Equal(2f, q.TopRight.X - q.TopLeft.X, 3)); // the corners alone
    }

    [Fact]
    public void TheMiddleOfARoundedPanelIsSolidAndItsSmoothedEdgesAreNot()
    {
        var canvas = NewCanvas();
        var panel = BoxImage(canvas.Node, "panel", 640, 400, 300, 200);
        panel.Sprite = RoundedSprites.Rounded(16);
        panel.Type = ImageType.Sliced;
        RunFrames(1);
        // Chunks of three give the rows of patches. IsOpaque below depends on the tint too, so
        // fading the panel takes it away from the same patch.
        Assert.Equal("---/-S-/---", string.Join("/", Drawn.Quads.Chunk(3).Select(row => string.Concat(row.Select(q => q.Solid ? "S" : "-")))));
        Assert.True(Drawn.Quads[4].IsOpaque);

        panel.Color = new Color(1, 1, 1, 0.5f);
        RunFrames(1);
        Assert.False(Drawn.Quads[4].IsOpaque); // seen through its tint
    }

    [Fact]
    public void ASmallSlicedImageShrinksItsCornersEvenlyIntoAPill()
    {
        var canvas = NewCanvas();
        var pill = BoxImage(canvas.Node, "pill", 640, 400, 200, 24);
        pill.Sprite = RoundedSprites.Rounded(16);
        pill.Type = ImageType.Sliced;
        RunFrames(1);
        var corner = Drawn.Quads[0];
        // Two corners of 16 need 32 but the pill is 24 high, so they shrink by 24 / 32 to 12. The
        // width has room, yet shrinks by the same factor, which keeps the corners round.
        Assert.Equal(12f, corner.TopRight.X - corner.TopLeft.X, 3);
        Assert.Equal(12f, corner.BottomLeft.Y - corner.TopLeft.Y, 3);
    }

    [Fact]
    public void PreserveAspectLetterboxesInsideTheRectangle()
    {
        var canvas = NewCanvas();
        var image = BoxImage(canvas.Node, "photo", 640, 400, 400, 100);
        image.Sprite = new Sprite(new Texture(200, 100));
        image.PreserveAspect = true;
        RunFrames(1);
        var q = Assert.Single(Drawn.Quads);
        // The 2:1 picture is limited by the height of 100, so it is 200 wide and centred on x 640,
        // from 540 to 740.
        AssertNear(new Vector2(540, 350), q.TopLeft);
        AssertNear(new Vector2(740, 450), q.BottomRight);
    }

    [Fact]
    public void ARawImageShowsThePartOfItsTextureInTheUvRect()
    {
        var canvas = NewCanvas();
        var texture = new Texture(4, 4);
        var raw = Box(canvas.Node, "video", 640, 400, 100, 100).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 0.5f);
        RunFrames(1);
        var q = Assert.Single(Drawn.Quads);
        Assert.Same(texture, q.Texture);
        // UvRect measures v up from the bottom, the quad down from the top: its top is 1 − (0 +
        // 0.5) = 0.5 and its bottom 1 − 0 = 1.
        Assert.Equal(new Vector2(0.25f, 0.5f), q.UvTopLeft);
        Assert.Equal(new Vector2(0.75f, 1f), q.UvBottomRight);
    }

    [Fact]
    public void AShadowIsDrawnBeneathTheImageAndFadesWithIt()
    {
        var canvas = NewCanvas();
        var card = BoxImage(canvas.Node, "card", 640, 400, 200, 260);
        card.Sprite = RoundedSprites.Rounded(16);
        card.Type = ImageType.Sliced;
        card.Shadow = ShadowStyle.Soft(16);
        card.Color = Color.White.WithAlpha(0.5f);
        RunFrames(1);
        // Nine patches of shadow come first and so lie beneath the card's nine. The card's alpha
        // of 0.5 is already worked into their 0.06.
        Assert.Equal(18, Drawn.Quads.Count);
        Assert.All(Drawn.Quads.Take(9), q => Assert.Equal(new Color(0, 0, 0, 0.06f), q.Tint));
        // The shadow reaches 16 past the card on each side and sits 6 lower.
        var lowerLeft = Drawn.Quads[0];
        // The card's lower-left corner is canvas (540, 270), so the shadow's is (524, 248), at
        // screen y 552.
        AssertNear(new Vector2(540 - 16, 800 - (270 - 6 - 16)), lowerLeft.BottomLeft);
    }

    [Fact]
    public void TextDrawsOneQuadPerVisibleGlyphFromAnAtlasAtScreenResolution()
    {
        Screen.SetSize(2560, 1600);
        var canvas = NewCanvas();
        var text = Box(canvas.Node, "label", 640, 400, 400, 100).AddComponent<Text>();
        text.Content = "Hi there";
        text.Color = Blue;
        RunFrames(1);
        // Eight characters less the space, which has nothing to draw.
        Assert.Equal(7, Drawn.Quads.Count);
        // Must be the very atlas the painter used, as Assert.Same compares references, so the size
        // asked for here has to match the one it drew with.
        var atlas = FontAtlas.For(Font.LatoRegular, 36);
        Assert.All(Drawn.Quads, q => Assert.Same(atlas.Texture, q.Texture));
        Assert.All(Drawn.Quads, q => Assert.Equal(Blue, q.Tint));
        // Every fourth byte is an alpha; one at 255 shows that glyphs were really drawn into the
        // atlas.
        Assert.Contains(atlas.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
        // The capital H stands about 0.72 em: 26 pixels at 36 pixels per em.
        var h = Drawn.Quads[0];
        Assert.InRange(h.BottomLeft.Y - h.TopLeft.Y, 24f, 28f);
    }

    [Fact]
    public void RichTextColoursKeepTheLabelsOpacity()
    {
        var canvas = NewCanvas();
        var text = Box(canvas.Node, "label", 640, 400, 400, 100).AddComponent<Text>();
        text.RichText = true;
        text.Content = "a<color=#0000FF>b</color>";
        text.Color = Red.WithAlpha(0.5f);
        RunFrames(1);
        // The tag replaces red, green and blue only; both letters take the label's alpha of 0.5.
        Assert.Equal([Red.WithAlpha(0.5f), Blue.WithAlpha(0.5f)], Tints());
    }

    [Fact]
    public void ACanvasInsideAnotherDrawsOnceAsPartOfIt()
    {
        var outer = NewCanvas("outer");
        BoxImage(outer.Node, "first", 100, 100, 50, 50).Color = Red;
        var innerNode = Box(outer.Node, "inner", 300, 300, 200, 200);
        // As a layer of its own, order 10 would put the nested green after the blue. It is
        // expected between its siblings instead, and once.
        innerNode.AddComponent<Canvas>().SortOrder = 10;
        BoxImage(innerNode, "nested", 50, 50, 20, 20).Color = Green;
        BoxImage(outer.Node, "last", 100, 100, 50, 50).Color = Blue;
        RunFrames(1);
        Assert.Equal([Red, Green, Blue], Tints());
        // The inner canvas keeps the size of its box rather than filling the screen.
        Assert.Equal(new Vector2(200, 200), innerNode.RectTransform.Size);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Two decimals leave room for the float rounding of turning and scaling.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
