/*
 * Checks the percent bar built by the settings screen: one value drives its label, slider and fill
 * colour, and each treats a value outside the range in its own way. NewBar makes a bar for each
 * test, and no frames are run, so setting Value must update all three at once. The last test
 * covers the component that pairs a bar with a title.
 */
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Scenes;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The row's bar as the settings screen builds it: percent label, slider and red-to-green fill.</summary>
public sealed class ProgressBarTests : EngineTest
{
    private static ProgressBar NewBar(int progressMin = 0)
    {
        var canvas = World.CurrentScene.AddRoot(new Node("Canvas"));
        canvas.AddComponent(new Canvas());
        var node = UiFactory.Fill(canvas, "progressBar");
        // The node stays inactive until progressMin is set, so the bar first becomes active with
        // its lower limit in place.
        node.SetActive(false);
        var bar = SettingsScreen.ProgressBar(node);
        bar.progressMin = progressMin;
        node.SetActive(true);
        return bar;
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Compared to four decimals, since the colours come from float division.
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// Green is value / 100 and red is the rest, so 42.4 gives 0.424 and 0.576. The label rounds
    /// but is not limited, so 150 reads 150% while the slider stops at 100 and the colour at full
    /// green. With a minimum of 20, a value of 10 puts the slider at 20, yet the colour still
    /// follows the 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0%", 0f, 1f, 0f, 0f)]
    [InlineData(0, 42.4f, "42%", 42.4f, 0.576f, 0.424f, 0f)]
    [InlineData(0, 42.6f, "43%", 42.6f, 0.574f, 0.426f, 0f)]
    [InlineData(0, 50f, "50%", 50f, 0.5f, 0.5f, 0f)]
    [InlineData(0, 150f, "150%", 100f, 0f, 1f, 0f)]
    [InlineData(20, 20f, "20%", 20f, 0.8f, 0.2f, 0f)]
    [InlineData(20, 10f, "10%", 20f, 0.9f, 0.1f, 0f)]
    public void The_value_sets_the_percent_label_the_slider_and_the_fill_colour(int progressMin, float value, string label, float slider, float red, float green, float blue)
    {
        var bar = NewBar(progressMin);

        bar.Value = value;

        Assert.Equal(label, bar.progressBarText.Content);
        Assert.Equal((float)progressMin, bar.slider.MinValue);
        Assert.Equal(100f, bar.slider.MaxValue);
        Assert.Equal(slider, bar.slider.Value, 4);
        AssertColor(new Color(red, green, blue, 1), bar.fillImage.Color);
        // The value reads back as it was given, even where the slider had to limit it.
        Assert.Equal(value, bar.Value);
    }

    [Fact]
    public void A_new_bar_stands_at_zero_in_red()
    {
        // Value is not set here, so the label and colour must come from the bar's own set-up.
        var bar = NewBar();

        Assert.Equal("0%", bar.progressBarText.Content);
        Assert.Equal(0f, bar.slider.Value);
        AssertColor(new Color(1, 0, 0, 1), bar.fillImage.Color);
    }

    [Fact]
    public void A_title_and_a_bar_are_set_up_together()
    {
        var bar = NewBar();
        var label = new Node("title", bar.Node).AddComponent(new Text());
        var pair = bar.Node.AddComponent(new TextAndProgressBar { titleText = label, progressBar = bar });

        pair.SetUp("Installed puzzles", 50);

        Assert.Equal(("Installed puzzles", "50%"), (label.Content, bar.progressBarText.Content));
    }
}
