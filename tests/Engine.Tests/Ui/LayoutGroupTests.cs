/*
 * Checks where the row and column layout groups put their children and how large they make them.
 * Group builds a canvas with one group node and equal children; a test then sets the group's
 * properties and lets a frame run, or calls Layout directly. FromTopLeft turns the screen
 * rectangles into positions inside the group, so the expected numbers depend only on padding,
 * spacing, alignment and child size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutGroupTests : UiTest
{
    private static T Group<T>(float width, float height, int children, Vector2 childSize) where T : LayoutGroup, new()
    {
        var canvas = NewCanvas();
        var node = Box(canvas.Node, "group", 640, 400, width, height);
        for (var i = 0; i < children; i++) Box(node, $"child{i}", 0, 0, childSize.X, childSize.Y);
        return node.AddComponent<T>();
    }

    /// <summary>The child's rectangle relative to the group's upper-left corner, y down.</summary>
    private static Rect FromTopLeft(LayoutGroup group, int index)
    {
        var groupRect = UiQuery.ScreenRect(group.Node)!.Value;
        var r = UiQuery.ScreenRect(group.Node.Children[index])!.Value;
        return new Rect(r.X - groupRect.X, r.Y - groupRect.Y, r.Width, r.Height);
    }

    [Fact]
    public void AColumnStacksTopDownInsideThePaddingWithSpacing()
    {
        var column = Group<VerticalLayoutGroup>(300, 400, 3, new Vector2(100, 50));
        column.Padding = new RectOffset(10, 20, 5, 15);
        column.Spacing = 4;
        RunFrames(1);
        // The first child starts at the left and top padding, 10 and 5. The next ones follow at 5
        // + 50 + 4 = 59 and 59 + 50 + 4 = 113, and keep their own size.
        Assert.Equal(new Rect(10, 5, 100, 50), FromTopLeft(column, 0));
        Assert.Equal(new Rect(10, 59, 100, 50), FromTopLeft(column, 1));
        Assert.Equal(new Rect(10, 113, 100, 50), FromTopLeft(column, 2));
    }

    [Fact]
    public void ARowThatControlsChildSizesSharesTheWidthAndFillsTheHeight()
    {
        var row = Group<HorizontalLayoutGroup>(300, 60, 3, new Vector2(10, 10));
        row.Padding = new RectOffset(10, 10, 5, 5);
        row.Spacing = 5;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        RunFrames(1);
        // The width left after padding and two gaps is 300 - 20 - 10 = 270, so a child gets 90;
        // the height is 60 - 10 = 50. The children's own 10 × 10 is overridden.
        Assert.Equal(new Rect(10, 5, 90, 50), FromTopLeft(row, 0));
        Assert.Equal(new Rect(105, 5, 90, 50), FromTopLeft(row, 1));
        Assert.Equal(new Rect(200, 5, 90, 50), FromTopLeft(row, 2));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 95f, 20f)]
    [InlineData(TextAnchor.LowerRight, 190f, 40f)]
    public void ChildAlignmentPlacesTheBlockAndEachChildAcross(TextAnchor alignment, float left, float top)
    {
        var row = Group<HorizontalLayoutGroup>(400, 100, 2, new Vector2(100, 60));
        row.Spacing = 10;
        row.ChildAlignment = alignment;
        RunFrames(1);
        // The block is 100 + 10 + 100 = 210 wide, which leaves 190 across and 100 - 60 = 40 down.
        // Centre takes half of each, 95 and 20, and lower right takes it all. The second child is
        // always 110 further on.
        Assert.Equal(new Rect(left, top, 100, 60), FromTopLeft(row, 0));
        Assert.Equal(new Rect(left + 110, top, 100, 60), FromTopLeft(row, 1));
    }

    [Fact]
    public void InactiveChildrenTakeNoPlaceAndAreLeftAlone()
    {
        var column = Group<VerticalLayoutGroup>(300, 400, 3, new Vector2(100, 50));
        var hidden = column.Node.Children[1];
        hidden.SetActive(false);
        var before = (hidden.RectTransform.AnchoredPosition, hidden.RectTransform.AnchorMin);
        RunFrames(1);
        // The third child moves up into the second place, at y 50, since the hidden one takes
        // neither room nor spacing.
        Assert.Equal(new Rect(0, 50, 100, 50), FromTopLeft(column, 2));
        Assert.Equal(before, (hidden.RectTransform.AnchoredPosition, hidden.RectTransform.AnchorMin));
    }

    [Fact]
    public void ChildrenWithOtherPivotsLandInTheSamePlaces()
    {
        var column = Group<VerticalLayoutGroup>(300, 400, 2, new Vector2(100, 50));
        column.Node.Children[0].RectTransform.Pivot = Vector2.Zero;
        column.Node.Children[1].RectTransform.Pivot = Vector2.One;
        // Layout works at once, without a frame. It has to allow for the pivot when it sets a
        // position, or these two children would land shifted by their own size.
        column.Layout();
        Assert.Equal(new Rect(0, 0, 100, 50), FromTopLeft(column, 0));
        Assert.Equal(new Rect(0, 50, 100, 50), FromTopLeft(column, 1));
    }

    [Fact]
    public void ANestedGroupIsLaidOutInTheSameFrameAfterItsParentSizedIt()
    {
        var canvas = NewCanvas();
        var columnNode = Box(canvas.Node, "column", 640, 400, 300, 400);
        // The inner group comes alive first, so on its own it would run before its parent.
        var row = Box(columnNode, "row", 0, 0, 10, 60).AddComponent<HorizontalLayoutGroup>();
        row.ControlChildWidth = true;
        Box(row.Node, "left", 0, 0, 10, 60);
        Box(row.Node, "right", 0, 0, 10, 60);
        columnNode.AddComponent<VerticalLayoutGroup>().ControlChildWidth = true;
        RunFrames(1);
        // The column widens the row from 10 to 300, and the row then splits that into 150 each.
        // Had the row run only before its parent, its children would still be sized for the old
        // width.
        Assert.Equal(300f, row.RectTransform.Width, 3);
        Assert.Equal(150f, row.Node.Children[1].RectTransform.Width, 3);
        Assert.Equal(new Rect(150, 0, 150, 60), FromTopLeft(row, 1));
    }
}
