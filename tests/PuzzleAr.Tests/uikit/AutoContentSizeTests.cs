/*
 * Checks that AutoContentSize sets a node's height from its lowest active child. The constructor
 * builds a content node hanging from its canvas's top edge, Child adds items at a given depth, and
 * each test runs frames and reads the resulting SizeDelta.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen;
using TestSupport;

namespace PuzzleAr.Tests.Uikit;

public class AutoContentSizeTests : EngineTest
{
    private readonly Node content;

    public AutoContentSizeTests()
    {
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.RectTransform.SizeDelta = new Vector2(400, 600);
        content = new Node("content", canvas);
        // With pivot and anchor both at the top, a new height moves only the bottom edge. The
        // children hang from the top edge too, so resizing doesn't shift what is measured.
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SetAnchors(new Vector2(0.5f, 1));
        content.RectTransform.SizeDelta = new Vector2(200, 10);
    }

    /// <summary>A child hanging from the content's top edge: its top stands <paramref name="below"/> under it.</summary>
    private Node Child(float below, float height, bool active = true)
    {
        var child = new Node("item", content);
        child.RectTransform.SetAnchors(new Vector2(0.5f, 1));
        child.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Y points up, so a distance below the top edge is negative.
        child.RectTransform.AnchoredPosition = new Vector2(0, -below);
        child.RectTransform.SizeDelta = new Vector2(100, height);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void TheHeightReachesFromTheTopEdgeToTheLowestActiveChildPlusTheAddedHeight()
    {
        Child(10, 30);
        var lowest = Child(50, 40);
        Child(20, 20);
        // Reaches down to 310, so it would decide the height if inactive children counted.
        Child(300, 10, active: false);
        var sizer = content.AddComponent(new AutoContentSize());
        RunFrames(1);

        Assert.Equal(new Vector2(200, 110), content.RectTransform.SizeDelta); // 50 + 40 + 20
        Assert.Same(lowest.RectTransform, sizer.lowestRect);
        // childRect and height are back at null and 0 once the measuring is done; lowestRect keeps
        // its result.
        Assert.Null(sizer.childRect);
        Assert.Equal(0, sizer.height);

        RunFrames(3); // the content hangs from the top edge, so the size holds still
        Assert.Equal(110, content.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void TheMeasureFollowsTheContentFromFrameToFrameWithItsScale()
    {
        var item = Child(50, 40);
        content.AddComponent(new AutoContentSize { bottomAddedHeight = 0 });
        RunFrames(1);
        Assert.Equal(90, content.RectTransform.SizeDelta.Y);

        // Scaling works from the top pivot, so the item now ends at 50 + 2 × 40 = 130, still below
        // the new child's 100 + 10 = 110.
        item.LocalScale = new Vector3(1, 2, 1);
        Child(100, 10);
        RunFrames(1);
        Assert.Equal(130, content.RectTransform.SizeDelta.Y, 4);

        // Without the scaled item the other child is lowest, so the height shrinks again to 110.
        item.SetActive(false);
        RunFrames(1);
        Assert.Equal(110, content.RectTransform.SizeDelta.Y, 4);
    }

    [Fact]
    public void WithoutActiveChildrenTheHeightIsZero()
    {
        Child(50, 40, active: false);
        var sizer = content.AddComponent(new AutoContentSize());
        RunFrames(1);

        // The added height is left out as well: the result is 0, not the default 20.
        Assert.Equal(0, content.RectTransform.SizeDelta.Y);
        Assert.Null(sizer.lowestRect);
    }
}
