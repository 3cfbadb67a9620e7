using Engine.Core;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;
using Quillfen;

namespace PuzzleAr.Delivery;

/// <summary>
/// The settings screen of the menu scene: one row per collection card, and the language panel.
/// The view and the panel start hidden and are shown on request.
/// </summary>
public sealed class SettingsCanvas : Component
{
    /// <summary>Scene setting: the view that is shown and hidden.</summary>
    public Node settingsView = null!;

    /// <summary>Scene setting: builds one row.</summary>
    public Template puzzleSettingsTemplate = null!;

    private readonly List<PuzzleSettings> spawnedPuzzleSettings = new();

    /// <summary>Scene setting: the menu screen whose cards are listed; it also owns the screen's frame delays.</summary>
    public ARMenu arMenu = null!;

    /// <summary>Scene setting: the language panel.</summary>
    public LanguageSelect languageSelect = null!;

    /// <summary>Scene setting: the column under which the rows are made.</summary>
    public SimpleVerticalLayoutGroup simpleVerticalLayoutGroup = null!;

    /// <summary>The rows, in the order of the menu's cards.</summary>
    public IReadOnlyList<PuzzleSettings> SpawnedPuzzleSettings => spawnedPuzzleSettings;

    protected override void Awake() => HideSettings();

    /// <summary>Builds the language panel's buttons and one row per card of the menu.</summary>
    public void SetUp()
    {
        languageSelect.SetUp();
        foreach (var card in arMenu.PuzzleCollections)
        {
            var row = Instantiate(puzzleSettingsTemplate, simpleVerticalLayoutGroup.Node).GetComponentInChildren<PuzzleSettings>(includeInactive: true)
                ?? throw new InvalidOperationException("The row template holds no PuzzleSettings.");
            row.SetUp(card);
            spawnedPuzzleSettings.Add(row);
        }
        arMenu.StartRoutine(Coroutines.WaitFrames(1, simpleVerticalLayoutGroup.BuildLayout));
    }

    public void ShowSettings()
    {
        settingsView.SetActive(true);
        arMenu.StartRoutine(Coroutines.WaitFrames(2, simpleVerticalLayoutGroup.BuildLayout));
    }

    /// <summary>Hides the view and the language panel (which runs its close callback, if it holds one).</summary>
    public void HideSettings()
    {
        settingsView.SetActive(false);
        languageSelect.HideSettings();
    }

    /// <summary>Opens the language panel; <paramref name="closeAction"/> runs when it closes.</summary>
    public void ShowLanguage(Action closeAction) => languageSelect.ShowSettings(closeAction);
}
