/*
 * Drives a ScrollView through simulated frames and checks its offset, its normalized position, the
 * click on a button inside it and the clipping of what is drawn. NewList builds the canvas, and
 * the helpers inherited from UiTest set the pointer and run a frame, so input has taken effect
 * before an assertion reads it. Offset counts down from the top of the content, and its limit is
 * content height minus viewport height, 1000 − 300 = 700 by default.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ScrollViewTests : UiTest
{
    /// <summary>
    /// Counts clicks on the button inside the list; xUnit builds a new instance for each test, so
    /// it starts at zero.
    /// </summary>
    private int clicks;

    /// <summary>A 400 × 300 viewport centred at canvas (640, 400) over content 1000 high, with a button in the first row.</summary>
    private ScrollView NewList(float contentHeight = 1000)
    {
        var canvas = NewCanvas();
        var view = BoxImage(canvas.Node, "scroll", 640, 400, 400, 300);
        var viewport = new Node("viewport", view.Node);
        viewport.RectTransform.Stretch();
        var content = new Node("content", viewport);
        // Anchored and pivoted on the viewport's top edge, the content takes the viewport's width
        // and grows downwards, so offset 0 shows the first row.
        content.RectTransform.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = new Vector2(1, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SizeDelta = new Vector2(0, contentHeight);
        var button = new Node("button", content);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        button.RectTransform.SetAnchors(new Vector2(0.5f, 1));
        button.RectTransform.Pivot = new Vector2(0.5f, 1);
        button.RectTransform.SizeDelta = new Vector2(300, 100);
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content.RectTransform;
        return scroll;
    }

    [Fact]
    public void TheWheelScrollsWithinTheContentHeight()
    {
        var scroll = NewList();
        MoveTo(ScreenAt(640, 400));
        Pointer.Scroll = new Vector2(0, -2); // towards the user: further down the list
        RunFrames(1);
        // Two notches give 80, so one notch is 40 units; the normalized position runs from 1 at
        // the top to 0 at the bottom.
        Assert.Equal(80f, scroll.Offset, 3);
        Assert.Equal(1f - 80f / 700f, scroll.VerticalNormalizedPosition, 4);
        Pointer.Scroll = new Vector2(0, -100);
        RunFrames(1);
        Assert.Equal(700f, scroll.Offset, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Pointer.Scroll = new Vector2(0, 100);
        RunFrames(1);
        Assert.Equal(0f, scroll.Offset, 3);
    }

    [Fact]
    public void TheWheelOutsideTheListDoesNothing()
    {
        var scroll = NewList();
        // The list covers x 440–840 and y 250–550 on the canvas, so (100, 100) misses it.
        MoveTo(ScreenAt(100, 100));
        Pointer.Scroll = new Vector2(0, -2);
        RunFrames(1);
        Assert.Equal(0f, scroll.Offset, 3);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndCancelsTheClick()
    {
        var scroll = NewList();
        var start = ScreenAt(640, 500); // on the button in the first row
        MoveTo(start);
        Press();
        MoveTo(start - new Vector2(0, 5)); // under the threshold: nothing moves yet
        Assert.Equal(0f, scroll.Offset, 3);
        MoveTo(start - new Vector2(0, 15)); // drag begins: content follows from here
        MoveTo(start - new Vector2(0, 115));
        Release();
        // The pointer travelled 115 pixels, but the 5 made below the threshold are not counted,
        // which leaves 110.
        Assert.Equal(110f, scroll.Offset, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, scroll.Content!.Node.Find("button")!.GetComponent<Button>()!.State);
    }

    [Fact]
    public void ATapWithATinyWobbleStillClicksTheButtonInside()
    {
        var scroll = NewList();
        var start = ScreenAt(640, 500);
        MoveTo(start);
        Press();
        // A wobble of (3, 4) is 5 pixels long, still below the drag threshold.
        MoveTo(start + new Vector2(3, 4));
        Release();
        Assert.Equal(1, clicks);
        Assert.Equal(0f, scroll.Offset, 3);
    }

    [Fact]
    public void ContentShorterThanTheViewportStaysAtTheTop()
    {
        var scroll = NewList(contentHeight: 200);
        MoveTo(ScreenAt(640, 400));
        Pointer.Scroll = new Vector2(0, -3);
        RunFrames(1);
        Assert.Equal(0f, scroll.Offset, 3);
        // With 200 units of content in a 300-unit viewport there is nothing to scroll, and the
        // position reads 1 (the top), not the result of dividing by a zero range.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void SettingTheNormalizedPositionAndShrinkingTheContentStayInRange()
    {
        var scroll = NewList();
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, scroll.Offset, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, scroll.Offset, 3);
        // The range shrinks to 500 − 300 = 200, so the next frame has to pull the offset of 350
        // back to 200.
        scroll.Content!.SizeDelta = new Vector2(0, 500);
        RunFrames(1);
        Assert.Equal(200f, scroll.Offset, 3);
    }

    [Fact]
    public void TheViewportClipsTheContentWhenDrawn()
    {
        var scroll = NewList();
        RunFrames(1);
        // NewList adds no RectMask itself, so the mask has to come from the ScrollView.
        Assert.Contains(scroll.Viewport!.Node.Components, c => c is RectMask);
        var clip = Drawn.Clips[^1];
        Assert.Equal(new Rect(440, 250, 400, 300), clip);
        // The first quad is the list's own background, which lies outside the viewport node; the
        // quads after it must use the last clip.
        Assert.All(Drawn.Quads.Skip(1), q => Assert.Equal(Drawn.Clips.Count - 1, q.Clip));
    }
}
