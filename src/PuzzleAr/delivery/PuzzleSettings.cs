using System.Globalization;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;

namespace PuzzleAr.Delivery;

/// <summary>One row of the settings screen: the collection's name in the selected language and its download size.</summary>
public sealed class PuzzleSettings : Component
{
    private PuzzleCollection? puzzleCollection;

    /// <summary>Scene setting: the collection's name.</summary>
    public Text puzzleText = null!;

    /// <summary>Scene setting: the download size.</summary>
    public Text downloadSizeText = null!;

    public PuzzleCollection? PuzzleCollection => puzzleCollection;

    /// <summary>Gives the row its card; before the row first becomes active.</summary>
    public void SetUp(PuzzleCollection puzzleCollection) => this.puzzleCollection = puzzleCollection;

    /// <summary>Megabytes rounded up, as the row and the size question show them: 12.3 gives "13".</summary>
    public static string WholeMegabytes(double size) => Math.Ceiling((float)size).ToString("0", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect += Instance_OnLanguageSelect;
        if (puzzleCollection == null) return;
        puzzleText.Content = puzzleCollection.PuzzleName;
        downloadSizeText.Content = WholeMegabytes(puzzleCollection.DownloadSize) + " MB";
    }

    protected override void OnDisable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect -= Instance_OnLanguageSelect;
    }

    private void Instance_OnLanguageSelect(object? sender, EventArgs e)
    {
        if (puzzleCollection != null) puzzleText.Content = puzzleCollection.PuzzleName;
    }
}
