/*
 * Checks how AutoSize sets a node's SizeDelta from the sizes of child rectangles, on a 300 × 300
 * panel under a canvas. A test fills the panel first, then adds the component and runs frames,
 * because the rectangles that count are collected at the start. Later changes to those kept
 * rectangles are followed, while a child added afterwards counts only for a continuous width.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen;
using TestSupport;

namespace PuzzleAr.Tests.Uikit;

public class AutoSizeTests : EngineTest
{
    private readonly Node panel;

    public AutoSizeTests()
    {
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.RectTransform.SizeDelta = new Vector2(1280, 800);
        panel = new Node("panel", canvas);
        panel.RectTransform.SizeDelta = new Vector2(300, 300);
    }

    private Node Child(Node parent, float width, float height, bool active = true)
    {
        var child = new Node("child", parent);
        child.RectTransform.SizeDelta = new Vector2(width, height);
        child.SetActive(active);
        return child;
    }

    /// <summary>Three active children of heights 20, 30 and 40, an inactive one of 50, and a grandchild of 60.</summary>
    private void FillPanel()
    {
        Child(panel, 10, 20);
        var middle = Child(panel, 10, 30);
        Child(panel, 10, 40);
        Child(panel, 10, 50, active: false);
        // The grandchild is collected but must not be summed: with its 60 the height would be 150
        // instead of 90.
        Child(middle, 10, 60);
    }

    [Theory]
    [InlineData(true, 125f)]  // 10 + 20 + 5 + 30 + 5 + 40 + 5 + 10: a spacing after every child
    [InlineData(false, 90f)]
    public void TheHeightIsTheSumOfTheActiveChildrenWithTheStacksPaddingAndSpacing(bool withStack, float height)
    {
        FillPanel();
        // The side paddings 3 and 4 must leave no trace, since the width stays at 300 unless
        // calcWidth is set.
        var stack = withStack ? panel.AddComponent(new VerticalLayoutGroup { Padding = new RectOffset(3, 4, 10, 10), Spacing = 5 }) : null;
        var sizer = panel.AddComponent(new AutoSize { verticalStack = stack });
        RunFrames(1);

        Assert.Equal(new Vector2(300, height), panel.RectTransform.SizeDelta);
        Assert.Equal(height, sizer.height);
        Assert.Equal(6, sizer.collectedRects.Length); // the panel itself, its four children and the grandchild
    }

    [Fact]
    public void WithCalcHeightClearedTheHeightIsStillSetOnceBeforeTheFirstUpdate()
    {
        FillPanel();
        panel.AddComponent(new AutoSize { calcHeight = false });
        RunFrames(1);
        Assert.Equal(90, panel.RectTransform.SizeDelta.Y);

        // A fresh calculation would now give 500 + 30 + 40 = 570, so a height of 90 shows that
        // none took place.
        panel.Children[0].RectTransform.SizeDelta = new Vector2(10, 500);
        RunFrames(2);
        Assert.Equal(90, panel.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void TheHeightFollowsSizeAndActivityChangesOfTheKeptChildrenEveryFrame()
    {
        FillPanel();
        panel.AddComponent(new AutoSize());
        RunFrames(1);

        // The child was inactive when collected but is still in the kept set, so switching it on
        // makes it count: 25 + 30 + 40 + 50 = 145.
        panel.Children[3].SetActive(true);
        panel.Children[0].RectTransform.SizeDelta = new Vector2(10, 25);
        RunFrames(1);
        Assert.Equal(145, panel.RectTransform.SizeDelta.Y);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 50f)]
    public void OnlyAContinuousWidthCountsAChildAddedAfterTheStart(bool continuous, float width)
    {
        Child(panel, 20, 10);
        Child(panel, 30, 10);
        var stack = panel.AddComponent(new HorizontalLayoutGroup { Spacing = 0 });
        panel.AddComponent(new AutoSize { calcWidth = true, continuous = continuous, horizontalStack = stack });
        RunFrames(1);
        Assert.Equal(50, panel.RectTransform.SizeDelta.X);

        // Added after the first frame and so outside the kept set: a continuous width becomes 20 +
        // 30 + 40 = 90, otherwise it stays at 50. The height stays 10 + 10 = 20 in both cases.
        Child(panel, 40, 10);
        RunFrames(1);
        Assert.Equal(width, panel.RectTransform.SizeDelta.X);
        Assert.Equal(20, panel.RectTransform.SizeDelta.Y); // the height still counts the kept children only
    }

    [Fact]
    public void TheWidthTakesTheHorizontalStacksSidePaddingAndSpacing()
    {
        Child(panel, 20, 10);
        Child(panel, 30, 10);
        // Top and bottom are as large as 100 so that a mix-up with the side paddings would show in
        // the width.
        var stack = panel.AddComponent(new HorizontalLayoutGroup { Padding = new RectOffset(4, 6, 100, 100), Spacing = 2 });
        panel.AddComponent(new AutoSize { calcWidth = true, calcHeight = false, horizontalStack = stack });
        RunFrames(1);

        // 4 + 20 + 2 + 30 + 2 + 6; the height was set once at the start, without a vertical stack.
        Assert.Equal(new Vector2(64, 20), panel.RectTransform.SizeDelta);
    }

    [Fact]
    public void AnotherNodesChildrenCanSizeThisNode()
    {
        FillPanel();
        var label = new Node("label", panel.Parent);
        label.RectTransform.SizeDelta = new Vector2(80, 1);
        // The label has no children of its own; its height of 90 comes from the panel's. Only the
        // label is resized, and its width of 80 stays because calcWidth is not set.
        label.AddComponent(new AutoSize { otherRect = panel.RectTransform });
        RunFrames(1);

        Assert.Equal(new Vector2(80, 90), label.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(300, 300), panel.RectTransform.SizeDelta);
    }

    [Fact]
    public void DestroyedRectanglesInTheKeptCollectionAreSkipped()
    {
        FillPanel();
        var label = new Node("label", panel.Parent);
        label.AddComponent(new AutoSize { otherRect = panel.RectTransform });
        RunFrames(1);
        Assert.Equal(90, label.RectTransform.SizeDelta.Y);

        // The label survives with a collection of destroyed rectangles. Skipping them leaves an
        // empty sum, hence height 0, and no error may be logged on the way.
        Component.DestroyImmediate(panel);
        RunFrames(1);
        Assert.Equal(0, label.RectTransform.SizeDelta.Y);
        Assert.Empty(ErrorLines());
    }
}
