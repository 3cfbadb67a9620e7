/*
 * Checks that HeighResizer sets the message's height to the rendered text height plus 10, and only
 * when that rendered height changes. It compares against the height it last acted on, kept in
 * currentRenderHeight, and not against the rectangle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen;
using TestSupport;

namespace PuzzleAr.Tests.Uikit;

public class HeighResizerTests : EngineTest
{
    private readonly Node message;
    private readonly Text text;

    public HeighResizerTests()
    {
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.RectTransform.SizeDelta = new Vector2(1280, 800);
        message = new Node("message", canvas);
        message.RectTransform.SizeDelta = new Vector2(300, 40);
        text = message.AddComponent(new Text { Content = "first line\nsecond line" });
    }

    [Fact]
    public void TheRectangleFollowsTheTextWhenItGrowsAndIsLeftAloneOtherwise()
    {
        // Adding the component already records the height of the two lines, before any frame runs.
        // That is why the rectangle keeps its 40 until the text grows.
        var resizer = message.AddComponent(new HeighResizer { messageText = text });
        var twoLines = text.RenderedHeight;
        Assert.Equal(twoLines, resizer.currentRenderHeight);
        Assert.Same(message.RectTransform, resizer.messageTextRect);
        RunFrames(2);
        Assert.Equal(new Vector2(300, 40), message.RectTransform.SizeDelta); // unchanged text: untouched

        text.Content = "first line\nsecond line\nthird line";
        RunFrames(1);
        var threeLines = text.RenderedHeight;
        Assert.True(threeLines > twoLines);
        Assert.Equal(new Vector2(300, threeLines + 10), message.RectTransform.SizeDelta);
        Assert.Equal(threeLines, resizer.currentRenderHeight);

        // The rendered height still equals the recorded one, so the 7 is not overwritten.
        message.RectTransform.SetHeight(7); // someone else's size stays while the text keeps its height
        RunFrames(2);
        Assert.Equal(7, message.RectTransform.SizeDelta.Y);
    }

    /// <summary>
    /// No real text height is negative, so -1 cannot be mistaken for one.
    /// </summary>
    [Fact]
    public void BeforeCreationTheLastHeightActedOnIsUnknown() =>
        Assert.Equal(-1, new HeighResizer { messageText = text }.currentRenderHeight);
}
