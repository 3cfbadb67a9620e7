using System.Globalization;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Delivery;

/// <summary>A slider with a percent label and a fill that turns from red to green as the value grows.</summary>
public sealed class ProgressBar : Component
{
    /// <summary>Scene setting: the percent label.</summary>
    public Text progressBarText = null!;

    /// <summary>Scene setting: shows the value between its minimum and maximum.</summary>
    public Slider slider = null!;

    public int progressMin;

    /// <summary>The slider's maximum, and the value at which the fill reaches <see cref="maxColor"/>.</summary>
    public int progressMax = 100;

    /// <summary>Scene setting: the fill whose colour follows the value.</summary>
    public Image fillImage = null!;

    public Color minColor = new(1, 0, 0, 1);

    public Color maxColor = new(0, 1, 0, 1);

    private float value;

    /// <summary>The current value (percent with the defaults); setting it refreshes the label, slider and colour.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = value;
            UpdateVisuals();
        }
    }

    protected override void Awake()
    {
        slider.MinValue = progressMin;
        slider.MaxValue = progressMax;
        value = 0;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        progressBarText.Content = MathF.Round(value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
        slider.Value = value;
        fillImage.Color = Color.Lerp(minColor, maxColor, value / progressMax);
    }
}
