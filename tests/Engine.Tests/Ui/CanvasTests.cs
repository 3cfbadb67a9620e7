/*
 * Checks how a canvas derives its scale from the screen size and how its rectangle, its children
 * and its point conversions follow from that. The expected values rest on a reference size of 1280
 * × 800, at which the scale is 1. Tests set the static Screen, make a canvas and read ScaleFactor
 * directly, but run a frame before reading the canvas rectangle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasTests : UiTest
{
    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(2560, 1600, 2f)]
    [InlineData(640, 400, 0.5f)]
    [InlineData(2560, 800, 1.41421356f)] // twice as wide: half way in log space
    [InlineData(1280, 1600, 1.41421356f)]
    [InlineData(1920, 1080, 1.42302f)] // sqrt(1.5 × 1.35)
    public void TheScalerMatchesWidthAndHeightHalfWayInLogSpace(int width, int height, float expected)
    {
        // With both axes weighted equally the scale is the geometric mean of the two ratios: 2560
        // × 800 gives sqrt(2 × 1).
        Screen.SetSize(width, height);
        var canvas = NewCanvas();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        RunFrames(1);
        Assert.Equal(width / expected, canvas.RectTransform.Size.X, 1);
        Assert.Equal(height / expected, canvas.RectTransform.Size.Y, 1);
    }

    [Theory]
    [InlineData(800, 600, 1f, 1f)] // would be 0.68: held at the floor, the canvas grows instead
    [InlineData(1920, 1080, 1f, 1.42302f)] // above the floor the scaler goes on as before
    [InlineData(1280, 800, 2f, 2f)] // a monitor that draws twice as large lifts the floor with it
    [InlineData(2560, 1600, 2f, 2f)]
    public void TheScalerNeverGoesBelowItsFloorTimesTheContentScale(int width, int height, float contentScale, float expected)
    {
        Screen.SetSize(width, height);
        Screen.SetContentScale(contentScale);
        var canvas = NewCanvas();
        // The floor is this value times the content scale, so 1280 × 800 at content scale 2 is
        // held at 2 and the canvas is only 640 units wide.
        canvas.MinScaleFactor = 1f;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        RunFrames(1);
        Assert.Equal(width / expected, canvas.RectTransform.Size.X, 1);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    public void MatchingOnlyWidthOrOnlyHeightUsesThatRatio(float match, float expected)
    {
        // The width ratio is 2 and the height ratio 1, so each end of the match range gives a
        // different answer.
        Screen.SetSize(2560, 800);
        var canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void TheCanvasRectangleFollowsAResizedWindowSoChildrenReanchor()
    {
        var canvas = NewCanvas();
        var corner = new Node("corner", canvas.Node);
        corner.RectTransform.SetAnchors(Vector2.One);
        corner.RectTransform.Pivot = Vector2.One;
        corner.RectTransform.SizeDelta = new Vector2(48, 48);
        // Anchor and pivot are both the top-right corner, so the box ends at the screen's right
        // edge: 1280 - 48 = 1232, with y = 0 at the top.
        Assert.Equal(new Rect(1232, 0, 48, 48), UiQuery.ScreenRect(corner));

        Screen.SetSize(2560, 1600);
        RunFrames(1);
        Assert.Equal(new Vector2(1280, 800), canvas.RectTransform.Size);
        Assert.Equal(new Rect(2464, 0, 96, 96), UiQuery.ScreenRect(corner));
    }

    [Fact]
    public void CanvasAndScreenPointsConvertBothWays()
    {
        Screen.SetSize(2560, 1600);
        var canvas = NewCanvas();
        // Scale 2 and a flipped y: 100 × 2 = 200 across and 1600 - 200 = 1400 down.
        Assert.Equal(new Vector2(200, 1400), canvas.CanvasToScreen(new Vector2(100, 100)));
        Assert.Equal(new Vector2(100, 100), canvas.ScreenToCanvas(new Vector2(200, 1400)));
    }

    [Fact]
    public void ACanvasInCameraModeRemembersItsCamera()
    {
        var camera = World.CurrentScene.AddRoot(new Node("camera"));
        var canvas = NewCanvas();
        canvas.RenderMode = RenderMode.Camera;
        canvas.Camera = camera;
        Assert.Same(camera, canvas.Camera);
        Assert.Equal(RenderMode.Camera, canvas.RenderMode);
    }
}
