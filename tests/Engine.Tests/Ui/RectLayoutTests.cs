using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RectLayoutTests : UiTest
{
    [Fact]
    public void StretchInsideFixedInsideStretchFollowsTheAnchorModel()
    {
        var canvas = NewCanvas();
        // Outer: stretched over the canvas, inset 100 left/right and 50 top/bottom.
        var outer = new Node("outer", canvas.Node);
        outer.RectTransform.AnchorMin = Vector2.Zero;
        outer.RectTransform.AnchorMax = Vector2.One;
        outer.RectTransform.SizeDelta = new Vector2(-200, -100);
        // Fixed: 400 × 300 at the outer's upper-right corner, pivot at its own upper-right.
        var fixedBox = new Node("fixed", outer);
        fixedBox.RectTransform.SetAnchors(new Vector2(1, 1));
        fixedBox.RectTransform.Pivot = new Vector2(1, 1);
        fixedBox.RectTransform.SizeDelta = new Vector2(400, 300);
        fixedBox.RectTransform.AnchoredPosition = new Vector2(-10, -20);
        // Inner: left half of the fixed box, 10 smaller on each axis, pivot lower-left.
        var inner = new Node("inner", fixedBox);
        inner.RectTransform.AnchorMin = Vector2.Zero;
        inner.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        inner.RectTransform.Pivot = Vector2.Zero;
        inner.RectTransform.SizeDelta = new Vector2(-10, -10);

        Assert.Equal(new Vector2(1080, 700), outer.RectTransform.Size);
        Assert.Equal(new Vector2(400, 300), fixedBox.RectTransform.Size);
        Assert.Equal(new Vector2(190, 290), inner.RectTransform.Size);
        // Screen: outer spans x 100..1180 and y (canvas) 50..750; fixed's right edge at 1170, top at 730.
        Assert.Equal(new Rect(770, 70, 400, 300), UiQuery.ScreenRect(fixedBox));
        // Inner's pivot is its lower-left, so it keeps fixed's lower-left corner and gives up the 10 on the top and right.
        Assert.Equal(new Rect(770, 80, 190, 290), UiQuery.ScreenRect(inner));
    }

    [Theory]
    [InlineData(0f, 0f, 300f, 400f)]
    [InlineData(0.5f, 0.5f, 250f, 375f)]
    [InlineData(1f, 1f, 200f, 350f)]
    public void ThePivotDecidesWhereTheRectangleHangsFromItsAnchor(float px, float py, float left, float bottom)
    {
        var canvas = NewCanvas();
        var box = Box(canvas.Node, "box", 300, 400, 100, 50);
        box.RectTransform.Pivot = new Vector2(px, py);
        // The box's canvas bottom is 400 − py × 50; its top edge lands at screen y 800 − (bottom + 50).
        Assert.Equal(new Rect(left, 800 - (bottom + 50), 100, 50), UiQuery.ScreenRect(box));
    }

    [Fact]
    public void ScreenQueriesFollowRotationAndScale()
    {
        var canvas = NewCanvas();
        var card = Box(canvas.Node, "card", 640, 400, 200, 100);
        card.LocalAngleZ = 90;
        card.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var rect = UiQuery.ScreenRect(card)!.Value;
        Assert.Equal(615, rect.X, 3);
        Assert.Equal(350, rect.Y, 3);
        Assert.Equal(50, rect.Width, 3);
        Assert.Equal(100, rect.Height, 3);
        Assert.Equal(new Vector2(640, 400), UiQuery.ScreenCenter(card)!.Value);
    }

    // Screen rectangles (y down) on the 1280 × 800 canvas of a node sized 100 × 50 (or, along a
    // stretched axis, the canvas less 64), hung from the canvas's anchor by its own origin.
    [Theory]
    [InlineData(Anchor.TopLeft, Anchor.TopLeft, Axes.None, 0f, 0f, 100f, 50f)]
    [InlineData(Anchor.TopCentre, Anchor.TopCentre, Axes.None, 590f, 0f, 100f, 50f)]
    [InlineData(Anchor.TopRight, Anchor.TopRight, Axes.None, 1180f, 0f, 100f, 50f)]
    [InlineData(Anchor.CentreLeft, Anchor.CentreLeft, Axes.None, 0f, 375f, 100f, 50f)]
    [InlineData(Anchor.Centre, Anchor.Centre, Axes.None, 590f, 375f, 100f, 50f)]
    [InlineData(Anchor.CentreRight, Anchor.CentreRight, Axes.None, 1180f, 375f, 100f, 50f)]
    [InlineData(Anchor.BottomLeft, Anchor.BottomLeft, Axes.None, 0f, 750f, 100f, 50f)]
    [InlineData(Anchor.BottomCentre, Anchor.BottomCentre, Axes.None, 590f, 750f, 100f, 50f)]
    [InlineData(Anchor.BottomRight, Anchor.BottomRight, Axes.None, 1180f, 750f, 100f, 50f)]
    [InlineData(Anchor.BottomRight, Anchor.TopLeft, Axes.None, 1280f, 800f, 100f, 50f)]
    [InlineData(Anchor.Centre, Anchor.CentreRight, Axes.None, 540f, 375f, 100f, 50f)]
    [InlineData(Anchor.TopCentre, Anchor.TopCentre, Axes.X, 32f, 0f, 1216f, 50f)]
    [InlineData(Anchor.BottomLeft, Anchor.BottomLeft, Axes.X, 0f, 750f, 1216f, 50f)]
    [InlineData(Anchor.Centre, Anchor.Centre, Axes.Y, 590f, 32f, 100f, 736f)]
    [InlineData(Anchor.TopCentre, Anchor.TopCentre, Axes.Both, 32f, 0f, 1216f, 736f)]
    [InlineData(Anchor.Centre, Anchor.Centre, Axes.Both, 32f, 32f, 1216f, 736f)]
    public void APlacedNodeHangsFromItsAnchorByItsOrigin(Anchor anchor, Anchor origin, Axes stretch, float x, float y, float width, float height)
    {
        var canvas = NewCanvas();
        var node = new Node("placed", canvas.Node);
        node.RectTransform.Place(anchor, origin, stretch);
        node.RectTransform.SizeDelta = new Vector2(stretch.HasFlag(Axes.X) ? -64 : 100, stretch.HasFlag(Axes.Y) ? -64 : 50);
        Assert.Equal(new Rect(x, y, width, height), UiQuery.ScreenRect(node));
    }

    [Fact]
    public void NodesOutsideACanvasHaveNoScreenRectangle()
    {
        var loose = World.CurrentScene.AddRoot(new Node("loose"));
        Assert.Null(UiQuery.ScreenRect(loose));
        Assert.Null(UiQuery.ScreenCenter(loose));
    }
}
