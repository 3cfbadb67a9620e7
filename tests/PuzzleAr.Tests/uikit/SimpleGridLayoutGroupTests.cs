/*
 * Checks how SimpleGridLayoutGroup places, sizes and deactivates the children of a layout node,
 * and how it fits the node to the cells in use. The constructor sets up a 3 × 3 grid on a 500 ×
 * 400 node; a test adjusts it, adds children and then calls BuildLayout itself, because running
 * frames does not build the grid. Positions are read at the child's pivot, so by default they are
 * cell centres, and y falls below 0 going down from the upper left.
 */
using System.Numerics;
using Engine.Ui;
using Quillfen;
using static Quillfen.SimpleGridLayoutGroup;

namespace PuzzleAr.Tests.Uikit;

public class SimpleGridLayoutGroupTests : LayoutTest
{
    private readonly SimpleGridLayoutGroup grid;

    public SimpleGridLayoutGroupTests()
    {
        layout.RectTransform.SizeDelta = new Vector2(500, 400);
        // The menu's kind of grid: fixed 3 × 3 cells of 100 × 50, filled row by row from the top left.
        grid = layout.AddComponent(new SimpleGridLayoutGroup
        {
            spacing = new Vector2(10, 5),
            childAlignment = TextAnchor.UpperLeft,
            startCorner = Corner.UpperLeft,
            startAxis = Axis.Horizontal,
            columnCount = 3,
            rowCount = 3,
            childWidth = 100,
            childHeight = 50,
            fitLayoutWidth = true,
            fitLayoutHeight = true,
        });
    }

    private void AddChildren(int count)
    {
        // The 30 × 30 differs from the 100 × 50 cell, so a child that still has it was not laid
        // out.
        for (var i = 0; i < count; i++) AddChild(30, 30);
    }

    [Fact]
    public void FourChildrenFillTheTopRowAndStartTheSecondAndTheGridFitsTheUsedCells()
    {
        AddChildren(4);
        // One cell to the next is 110 across and 55 down, so the fourth child lands at (50, -25 -
        // 55). The fitted size counts used columns and rows: 3 × 100 + 2 × 10 = 320 by 2 × 50 + 5
        // = 105, leaving out the empty third row.
        grid.BuildLayout();

        Assert.Equal(new Vector2(320, 105), layout.RectTransform.SizeDelta);
        Assert.Equal([new Vector2(50, -25), new Vector2(160, -25), new Vector2(270, -25), new Vector2(50, -80)],
            Enumerable.Range(0, 4).Select(PositionOf));
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(100, 50), c.RectTransform.SizeDelta));
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(0, 1), c.RectTransform.AnchorMin));
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(0, 1), c.RectTransform.AnchorMax));
    }

    [Fact]
    public void ChildrenBeyondTheLastCellAreDeactivatedAndStaySo()
    {
        // Two more than the nine cells. The last one kept sits in column 2, row 2: x = 50 + 2 ×
        // 110 = 270, y = -25 - 2 × 55 = -135.
        AddChildren(11);
        grid.BuildLayout();
        var first = Enumerable.Range(0, 9).Select(PositionOf).ToArray();

        Assert.All(layout.Children.Take(9), c => Assert.True(c.ActiveSelf));
        Assert.All(layout.Children.Skip(9), c => Assert.False(c.ActiveSelf));
        Assert.Equal(new Vector2(320, 160), layout.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(270, -135), first[8]);

        // The second build finds only nine active children, so it must repeat the same positions
        // and not wake the other two.
        grid.BuildLayout();
        Assert.Equal(first, Enumerable.Range(0, 9).Select(PositionOf));
        Assert.All(layout.Children.Skip(9), c => Assert.False(c.ActiveSelf));
    }

    /// <summary>
    /// Two cells need 100 + 10 + 100 = 210. At exactly 210 only one column is counted, at 211 there
    /// are two.
    /// </summary>
    [Theory]
    [InlineData(210f, 1)]
    [InlineData(211f, 2)]
    [InlineData(320f, 2)] // three cells would fit exactly, but a room of exactly one cell counts none
    [InlineData(321f, 3)]
    public void AutoCountCountsTheColumnsThatFitStrictly(float width, int columns)
    {
        layout.RectTransform.SizeDelta = new Vector2(width, 400);
        grid.widthSetting = SizeSetting.AutoCount;
        // With a single column the six children need six rows; the limit of three would deactivate
        // some of them.
        grid.rowCount = 10;
        AddChildren(6);
        grid.BuildLayout();

        Assert.Equal(columns, Enumerable.Range(0, 6).Select(i => PositionOf(i).X).Distinct().Count());
        Assert.Equal(100 * columns + 10 * (columns - 1), layout.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void AutoSizeSharesTheCurrentSizeOutAmongTheCells()
    {
        // The spacing is taken off before sharing: (320 - 2 × 10) / 3 = 100 wide and (105 - 5) / 2
        // = 50 high. Fitting is off, so the node's size is only read.
        layout.RectTransform.SizeDelta = new Vector2(320, 105);
        grid.widthSetting = SizeSetting.AutoSize;
        grid.heightSetting = SizeSetting.AutoSize;
        grid.rowCount = 2;
        grid.fitLayoutWidth = grid.fitLayoutHeight = false;
        AddChildren(6);
        grid.BuildLayout();

        Assert.All(layout.Children, c => Assert.Equal(new Vector2(100, 50), c.RectTransform.SizeDelta));
        Assert.Equal(new Vector2(320, 105), layout.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(270, -80), PositionOf(5));
    }

    [Fact]
    public void TheVerticalAxisFillsAColumnTopToBottomBeforeTheNext()
    {
        // The three rows of the first column fill up first, so the fourth child opens the second
        // column at x = 160. Two used columns and three used rows give 210 × 160.
        grid.startAxis = Axis.Vertical;
        AddChildren(4);
        grid.BuildLayout();

        Assert.Equal([new Vector2(50, -25), new Vector2(50, -80), new Vector2(50, -135), new Vector2(160, -25)],
            Enumerable.Range(0, 4).Select(PositionOf));
        Assert.Equal(new Vector2(210, 160), layout.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(Corner.UpperLeft, 0f, 55f, 110f, 55f)]
    [InlineData(Corner.UpperRight, 110f, 55f, 0f, 55f)]
    [InlineData(Corner.LowerLeft, 0f, 0f, 110f, 0f)]
    [InlineData(Corner.LowerRight, 110f, 0f, 0f, 0f)]
    public void TheStartCornerDecidesWhereTheFirstCellIs(Corner corner, float x0, float y0, float x1, float y1)
    {
        grid.columnCount = grid.rowCount = 2;
        grid.startCorner = corner;
        // Lower left alignment together with pivot 0 makes positions count from the block's lower
        // left corner: columns at 0 and 110, rows at 0 and 55. The third child lies in the other
        // row, hence 55 - y0.
        grid.childAlignment = TextAnchor.LowerLeft;
        for (var i = 0; i < 4; i++) AddChild(30, 30, pivot: 0);
        grid.BuildLayout();

        Assert.Equal(new Vector2(x0, y0), PositionOf(0));
        Assert.Equal(new Vector2(x1, y1), PositionOf(1));
        Assert.Equal(new Vector2(x0, 55 - y0), PositionOf(2));
    }

    [Fact]
    public void PaddingAndAlignmentPlaceTheBlockOfUsedCells()
    {
        grid.columnCount = 2;
        grid.rowCount = 1;
        grid.spacing = new Vector2(10, 0);
        // The block is 220 × 60, so its lower left corner is at (-110, -30). Adding the left
        // padding 4 and the bottom padding 7 gives (-106, -23), and the next cell is 110 further
        // right.
        grid.padding = new RectOffset(Left: 4, Right: 6, Top: 3, Bottom: 7);
        grid.childAlignment = TextAnchor.MiddleCenter;
        grid.fitLayoutWidth = grid.fitLayoutHeight = false;
        AddChild(30, 30, pivot: 0);
        AddChild(30, 30, pivot: 0);
        grid.BuildLayout();

        // The block is 4 + 100 + 10 + 100 + 6 wide and 7 + 50 + 3 high, centred on the anchor point.
        Assert.Equal(new Vector2(-106, -23), PositionOf(0));
        Assert.Equal(new Vector2(4, -23), PositionOf(1));
        Assert.Equal(new Vector2(500, 400), layout.RectTransform.SizeDelta);
    }

    [Fact]
    public void InactiveChildrenAreLeftAsTheyWere()
    {
        AddChild(30, 30);
        // Takes no cell: the child after it moves into the second one at x = 160, and the fitted
        // width of 210 counts two columns. Its anchors, size and position must come through
        // unchanged.
        var asleep = AddChild(70, 20, active: false);
        asleep.RectTransform.AnchoredPosition = new Vector2(7, 8);
        AddChild(30, 30);
        grid.BuildLayout();

        Assert.Equal(new Vector2(0.5f, 0.5f), asleep.RectTransform.AnchorMin);
        Assert.Equal(new Vector2(70, 20), asleep.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(7, 8), asleep.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(160, -25), PositionOf(2));
        Assert.Equal(new Vector2(210, 50), layout.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void WithoutActiveChildrenNothingChanges(int inactiveChildren)
    {
        // Fitting is on, yet the node keeps 500 × 400. This differs from having active children
        // for which no cell fits, where the node shrinks to its padding.
        for (var i = 0; i < inactiveChildren; i++) AddChild(30, 30, active: false);
        grid.BuildLayout();

        Assert.Equal(new Vector2(500, 400), layout.RectTransform.SizeDelta);
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(30, 30), c.RectTransform.SizeDelta));
    }

    [Theory]
    [InlineData(true, 10f, 8f)]
    [InlineData(false, 100f, 400f)]
    public void WhenNotOneCellFitsEveryChildIsDeactivatedAndAFittingGridShrinksToItsPadding(bool fit, float width, float height)
    {
        layout.RectTransform.SizeDelta = new Vector2(100, 400);
        grid.widthSetting = SizeSetting.AutoCount;
        // The side paddings leave 100 - 4 - 6 = 90, too little for a cell of 100. A fitting grid
        // then shrinks to 4 + 6 = 10 by 3 + 5 = 8, and the children are switched off without being
        // resized.
        grid.padding = new RectOffset(Left: 4, Right: 6, Top: 3, Bottom: 5);
        grid.fitLayoutWidth = grid.fitLayoutHeight = fit;
        AddChildren(3);
        grid.BuildLayout();

        Assert.All(layout.Children, c => Assert.False(c.ActiveSelf));
        Assert.All(layout.Children, c => Assert.Equal(new Vector2(30, 30), c.RectTransform.SizeDelta));
        Assert.Equal(new Vector2(width, height), layout.RectTransform.SizeDelta);
    }

    [Fact]
    public void CellsThatTakeNoRoomEndTheCountAndAllChildrenShareOneRow()
    {
        grid.widthSetting = SizeSetting.AutoCount;
        // A cell without width or spacing uses up no room, so the column count cannot end by
        // running out of it. It must still end, with enough columns for the four children: they
        // share the first row, centred at y = -25.
        grid.childWidth = 0;
        grid.spacing = Vector2.Zero;
        AddChildren(4);
        grid.BuildLayout();

        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(-25, PositionOf(i).Y));
        Assert.All(layout.Children, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void TheGridNeverBuildsByItself()
    {
        AddChildren(2);
        RunFrames(3);

        Assert.Equal(new Vector2(500, 400), layout.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(30, 30), SizeOf(0));
        Assert.Same(layout.RectTransform, grid.RectT);
    }

    /// <summary>
    /// A manual setting uses both the count and the cell size; AutoSize needs only the count,
    /// AutoCount only the cell size.
    /// </summary>
    [Theory]
    [InlineData(SizeSetting.Manual, true, true)]
    [InlineData(SizeSetting.AutoSize, true, false)]
    [InlineData(SizeSetting.AutoCount, false, true)]
    public void ThePredicatesTellWhichSettingsApply(SizeSetting setting, bool count, bool cellSize)
    {
        grid.widthSetting = setting;
        grid.heightSetting = setting;

        Assert.Equal([count, cellSize, count, cellSize], new[] { grid.cc, grid.cw, grid.rc, grid.ch });
        grid.heightSetting = SizeSetting.Manual;
        Assert.Equal([true, true], new[] { grid.rc, grid.ch });
    }

    [Fact]
    public void TheDefaultsAreFiveByFiveCellsOfAHundred()
    {
        // Made without a node or the constructor's settings, so these are the component's own
        // starting values.
        var fresh = new SimpleGridLayoutGroup();

        Assert.Equal((5, 5, 100f, 100f, Vector2.Zero), (fresh.columnCount, fresh.rowCount, fresh.childWidth, fresh.childHeight, fresh.spacing));
        Assert.Equal("Building Grid Layout", undoRecord);
    }
}
