/*
 * Checks how row and column layout groups size and place children, and when they resize the
 * rectangle that holds them. A typical test adds children to the inherited layout, has Add attach
 * a configured group, calls BuildLayout and compares the result with sums worked out by hand.
 * Positions are measured from the anchor point that the alignment picks, so offsets from an upper
 * or right anchor come out negative. One test runs frames instead of calling BuildLayout, to cover
 * building on start.
 */
using System.Numerics;
using Engine.Ui;
using Quillfen;
using static Quillfen.SimpleLayout;

namespace PuzzleAr.Tests.Uikit;

public class SimpleRowAndColumnTests : LayoutTest
{
    /// <summary>
    /// Tests that expect 210 or 50 afterwards rely on this size to show that the build left that
    /// dimension alone.
    /// </summary>
    public SimpleRowAndColumnTests() => layout.RectTransform.SizeDelta = new Vector2(210, 50);

    /// <summary>
    /// Attaches the group without building it, so the caller decides when the layout runs. Any kind
    /// other than "row" gives a column.
    /// </summary>
    private SimpleLayout Add(string kind, SizeSetting width, SizeSetting height, RectOffset padding, float spacing, TextAnchor alignment)
    {
        SimpleLayout group = kind == "row" ? new SimpleHorizontalLayoutGroup() : new SimpleVerticalLayoutGroup();
        group.widthSetting = width;
        group.heightSetting = height;
        group.padding = padding;
        group.spacing = spacing;
        group.childAlignment = alignment;
        return layout.AddComponent(group);
    }

    [Fact]
    public void ARowSizedToItsContentLinesItsChildrenUpAfterThePadding()
    {
        AddChild(30, 10, pivot: 0);
        AddChild(50, 20, pivot: 0);
        Add("row", SizeSetting.ChangeLayoutSize, SizeSetting.ChangeLayoutSize, new RectOffset(5, 5, 2, 2), 4, TextAnchor.LowerLeft).BuildLayout();

        // Width is 5 + 30 + 4 + 50 + 5 = 94. Height is the tallest child plus padding, 20 + 2 + 2
        // = 24.
        Assert.Equal(new Vector2(94, 24), layout.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(5, 2), PositionOf(0));
        // The second child starts after the left padding, the first child and the spacing: 5 + 30
        // + 4 = 39.
        Assert.Equal(new Vector2(39, 2), PositionOf(1));
        Assert.Equal(new Vector2(0, 0), layout.Children[1].RectTransform.AnchorMax);
    }

    [Fact]
    public void ARowThatSizesItsChildrenSharesOutItsWidthAndFillsItsHeight()
    {
        for (var i = 0; i < 3; i++) AddChild(5, 5);
        Add("row", SizeSetting.ChangeChildSize, SizeSetting.ChangeChildSize, new RectOffset(5, 5, 2, 3), 10, TextAnchor.UpperLeft).BuildLayout();

        // Padding and two gaps come off the width before it is shared: (210 - 10 - 20) / 3 = 60.
        // The height is 50 - 2 - 3 = 45.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(new Vector2(60, 45), SizeOf(i)));
        // These are centre positions: the first is 5 + 30 = 35, and the next ones follow at 60 +
        // 10 = 70 apart. Down from the top edge, the 2 of top padding and half of 45 give -24.5.
        Assert.Equal([new Vector2(35, -24.5f), new Vector2(105, -24.5f), new Vector2(175, -24.5f)], Enumerable.Range(0, 3).Select(PositionOf));
        Assert.Equal(new Vector2(210, 50), layout.RectTransform.SizeDelta);
    }

    [Fact]
    public void ARowCentresChildrenOfDifferentHeightsOnTheAlignmentPoint()
    {
        AddChild(30, 10, pivot: 0);
        AddChild(50, 20, pivot: 0);
        Add("row", SizeSetting.DefaultSize, SizeSetting.DefaultSize, new RectOffset(5, 5, 2, 2), 4, TextAnchor.MiddleCenter).BuildLayout();

        // The block is 94 wide; both children are centred on the anchor's height.
        Assert.Equal(new Vector2(-42, -5), PositionOf(0));
        // The block's left edge is at -94 / 2 = -47, so the first child starts at -42 and the
        // second at -42 + 30 + 4 = -8. Each y is minus half the child's own height.
        Assert.Equal(new Vector2(-8, -10), PositionOf(1));
        Assert.Equal(new Vector2(210, 50), layout.RectTransform.SizeDelta);
    }

    [Fact]
    public void AColumnPlacesTheFirstChildHighestAndTheLastLowest()
    {
        AddChild(40, 10, pivot: 0);
        AddChild(60, 20, pivot: 0);
        AddChild(50, 30, pivot: 0);
        Add("column", SizeSetting.ChangeLayoutSize, SizeSetting.ChangeLayoutSize, new RectOffset(3, 3, 4, 6), 2, TextAnchor.LowerLeft).BuildLayout();

        // Height is 4 + 10 + 2 + 20 + 2 + 30 + 6 = 74, and width is the widest child plus padding,
        // 60 + 6 = 66.
        Assert.Equal(new Vector2(66, 74), layout.RectTransform.SizeDelta);
        // Worked up from the bottom, the last child sits on the bottom padding at 6, the middle
        // one at 6 + 30 + 2 = 38 and the first at 38 + 20 + 2 = 60.
        Assert.Equal([new Vector2(3, 60), new Vector2(3, 38), new Vector2(3, 6)], Enumerable.Range(0, 3).Select(PositionOf));
    }

    [Fact]
    public void AColumnThatSizesItsChildrenSharesOutItsHeightAndFillsItsWidth()
    {
        layout.RectTransform.SizeDelta = new Vector2(100, 110);
        AddChild(5, 5, pivot: 0.5f);
        AddChild(5, 5, pivot: 0.5f);
        Add("column", SizeSetting.ChangeChildSize, SizeSetting.ChangeChildSize, new RectOffset(10, 10, 5, 5), 10, TextAnchor.UpperRight).BuildLayout();

        // Each child gets (110 - 10 - 10) / 2 = 45 of the height, and the width less its padding,
        // 100 - 20 = 80.
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(new Vector2(80, 45), SizeOf(i)));
        Assert.Equal(new Vector2(-50, -27.5f), PositionOf(0));
        // From the top right corner, x is -(10 + 40) and the first y is -(5 + 22.5). The second
        // child lies 45 + 10 = 55 further down.
        Assert.Equal(new Vector2(-50, -82.5f), PositionOf(1));
    }

    [Fact]
    public void AColumnAlignsNarrowerChildrenAcrossItsWidth()
    {
        AddChild(40, 10, pivot: 0);
        AddChild(60, 10, pivot: 0);
        Add("column", SizeSetting.ChangeLayoutSize, SizeSetting.DefaultSize, new RectOffset(3, 3, 0, 0), 0, TextAnchor.UpperRight).BuildLayout();

        // Right-aligned: both right edges stand at the right padding.
        Assert.Equal(-43, PositionOf(0).X);
        // With the pivot at the left edge, x is minus the right padding and the child's own width:
        // -(3 + 60) = -63.
        Assert.Equal(-63, PositionOf(1).X);
        Assert.Equal(66, layout.RectTransform.SizeDelta.X);
        Assert.Equal(50, layout.RectTransform.SizeDelta.Y);
    }

    /// <summary>
    /// The content sizes are padding alone, 4 + 6 = 10 and 5 + 4 = 9: the spacing of 3 must not
    /// count when no child is active. The other two settings leave the rectangle at 210 by 50.
    /// </summary>
    [Theory]
    [InlineData("row", 0, SizeSetting.ChangeLayoutSize, 10f, 9f)]
    [InlineData("row", 2, SizeSetting.ChangeLayoutSize, 10f, 9f)]
    [InlineData("column", 2, SizeSetting.ChangeLayoutSize, 10f, 9f)]
    [InlineData("row", 2, SizeSetting.DefaultSize, 210f, 50f)]
    [InlineData("column", 0, SizeSetting.DefaultSize, 210f, 50f)]
    [InlineData("column", 0, SizeSetting.ChangeChildSize, 210f, 50f)]
    public void WithoutActiveChildrenALayoutSizedToItsContentShrinksToItsPadding(string kind, int inactive, SizeSetting setting, float width, float height)
    {
        for (var i = 0; i < inactive; i++) AddChild(30, 30, active: false);
        Add(kind, setting, setting, new RectOffset(4, 6, 5, 4), 3, TextAnchor.MiddleCenter).BuildLayout();

        Assert.Equal(new Vector2(width, height), layout.RectTransform.SizeDelta);
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(30, 30), c.RectTransform.SizeDelta));
    }

    [Theory]
    [InlineData("row")]
    [InlineData("column")]
    public void AnInactiveChildKeepsItsAnchorsSizeAndPosition(string kind)
    {
        AddChild(30, 10, pivot: 0);
        var asleep = AddChild(70, 20, active: false);
        asleep.RectTransform.AnchoredPosition = new Vector2(7, 8);
        AddChild(50, 10, pivot: 0);
        Add(kind, SizeSetting.ChangeLayoutSize, SizeSetting.ChangeLayoutSize, new RectOffset(), 0, TextAnchor.LowerLeft).BuildLayout();

        Assert.Equal(new Vector2(0.5f, 0.5f), asleep.RectTransform.AnchorMin);
        Assert.Equal(new Vector2(70, 20), asleep.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(7, 8), asleep.RectTransform.AnchoredPosition);
        // Only the active children count: a row is 30 + 50 = 80 wide, a column 10 + 10 = 20 high.
        Assert.Equal(kind == "row" ? new Vector2(80, 10) : new Vector2(50, 20), layout.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuildLayoutOnStartBuildsOnceBeforeTheFirstUpdate(bool buildLayoutOnStart)
    {
        AddChild(30, 10, pivot: 0);
        var row = Add("row", SizeSetting.ChangeLayoutSize, SizeSetting.ChangeLayoutSize, new RectOffset(), 0, TextAnchor.LowerLeft);
        row.buildLayoutOnStart = buildLayoutOnStart;
        RunFrames(1);
        // Added after the first frame, this child would widen the row to 80 if the layout were
        // built again.
        AddChild(50, 10, pivot: 0);
        RunFrames(2);

        Assert.Equal(buildLayoutOnStart ? new Vector2(30, 10) : new Vector2(210, 50), layout.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The last case casts a number to the enum and expects the same point as LowerLeft.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    [InlineData((TextAnchor)9, 0f, 0f)]
    public void EachAlignmentHasItsAnchorPoint(TextAnchor alignment, float x, float y) =>
        Assert.Equal(new Vector2(x, y), AlignmentAnchor(alignment));

    [Fact]
    public void WithoutARectangleFromTheSceneTheLayoutUsesItsOwn()
    {
        var row = Add("row", SizeSetting.ChangeLayoutSize, SizeSetting.DefaultSize, new RectOffset(2, 3, 0, 0), 0, TextAnchor.LowerLeft);
        // RectT already resolves before any build has run.
        Assert.Same(layout.RectTransform, row.RectT);
        row.BuildLayout();

        // There are no children, so the width is the padding, 2 + 3 = 5, while DefaultSize keeps
        // the height at 50.
        Assert.Equal(new Vector2(5, 50), layout.RectTransform.SizeDelta);
        Assert.Equal("Building Simple Layout", undoRecord);
    }
}
