using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Delivery;

/// <summary>A title label with a progress bar.</summary>
public sealed class TextAndProgressBar : Component
{
    /// <summary>Scene setting: the title.</summary>
    public Text titleText = null!;

    /// <summary>Scene setting: the bar.</summary>
    public ProgressBar progressBar = null!;

    public void SetUp(string title, float value)
    {
        titleText.Content = title;
        progressBar.Value = value;
    }
}
