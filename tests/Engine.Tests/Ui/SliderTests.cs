/*
 * Checks how a Slider turns assigned values and pointer positions into a clamped value, a fill
 * width and change events. NewSlider builds a track with a stretched fill and records raised
 * values in a list, which the notification test compares in order. Pointer tests go through
 * UiTest's frame-running helpers, while values assigned in code are checked at once, without a
 * frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class SliderTests : UiTest
{
    /// <summary>
    /// Receives the values raised by OnValueChanged, in order.
    /// </summary>
    private readonly List<float> changes = new();

    /// <summary>A 400-wide slider centred at canvas (640, 400) with a fill area stretched over it.</summary>
    private Slider NewSlider()
    {
        var canvas = NewCanvas();
        var track = BoxImage(canvas.Node, "slider", 640, 400, 400, 20);
        var fill = new Node("fill", track.Node);
        fill.AddComponent<Image>();
        // The fill starts stretched over the whole track with no extra size, so its right anchor
        // alone sets the share that is filled.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var slider = track.Node.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.OnValueChanged.AddListener(changes.Add);
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, 12f, 10f, 1f)]
    [InlineData(0f, 10f, -3f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f, 0.5f)]
    public void TheValueIsClampedAndTheFillFollowsIt(float min, float max, float set, float value, float normalized)
    {
        // The range is set before the value, because the value is clamped against it: 12 in 0..10
        // becomes 10, and 0 in −1..1 lies halfway, at 0.5.
        var slider = NewSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(value, slider.Value);
        Assert.Equal(normalized, slider.NormalizedValue, 5);
        Assert.Equal(normalized, slider.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0f, slider.FillRect.AnchorMin.X);
    }

    [Fact]
    public void WholeNumbersRoundTheValue()
    {
        var slider = NewSlider();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 41.6f;
        Assert.Equal(42f, slider.Value);
        // 0.333 of 0..100 is 33.3, which rounds to 33, so rounding also applies when the value is
        // set through its normalized form.
        slider.NormalizedValue = 0.333f;
        Assert.Equal(33f, slider.Value);
    }

    [Fact]
    public void ValueChangesAreRaisedOnlyWhenTheValueReallyChanges()
    {
        var slider = NewSlider();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f; // clamped to 1
        slider.Value = 9f; // still 1
        slider.SetValueWithoutNotify(0.2f);
        // Only two of the five assignments raise an event: the repeated 0.5 and the 9 clamped to
        // the current 1 change nothing, and the last is silent yet still moves the fill.
        Assert.Equal([0.5f, 1f], changes);
        Assert.Equal(0.2f, slider.Value);
        Assert.Equal(0.2f, slider.FillRect!.AnchorMax.X, 5);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueWhereThePointerIs()
    {
        var slider = NewSlider();
        // The track spans x 440–840, so 540 gives (540 − 440) / 400 = 0.25 and 543 gives 0.2575.
        MoveTo(ScreenAt(540, 400)); // a quarter of the way along
        Press();
        Assert.Equal(0.25f, slider.Value, 3);
        MoveTo(ScreenAt(543, 400)); // no drag threshold for a slider
        Assert.Equal(0.2575f, slider.Value, 3);
        MoveTo(ScreenAt(2000, 100)); // far off: clamped
        Assert.Equal(1f, slider.Value);
        Release();
        // The track's middle would give 0.5, so staying at 1 shows that the release ended the
        // drag.
        MoveTo(ScreenAt(640, 400));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var slider = NewSlider();
        slider.Interactable = false;
        // Interactable blocks the pointer only; assigning the value in code still works.
        slider.Value = 0.1f;
        MoveTo(ScreenAt(740, 400));
        Press();
        MoveTo(ScreenAt(800, 400));
        Release();
        Assert.Equal(0.1f, slider.Value);
    }
}
