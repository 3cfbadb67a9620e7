using Engine.Core;
using Engine.Ui;
using PuzzleAr.Localization;

namespace Quillfen.SimpleLocalization;

/// <summary>
/// Shows the selected language's text for a key on the label of its node, and follows every
/// change of language while it is active. Without a live manager, or before any language is loaded,
/// the label keeps its scene text.
/// </summary>
public sealed class TextLocalization : Component
{
    /// <summary>Scene setting: the dictionary key.</summary>
    public string localizationKey = "None";

    private Text? plainLabel;
    private Text? richLabel;

    /// <summary>Sets the key and shows its text at once.</summary>
    public string LocalizationKey
    {
        set
        {
            localizationKey = value;
            UpdateText();
        }
    }

    protected override void Awake()
    {
        var labels = Node.GetComponents<Text>();
        plainLabel = labels.FirstOrDefault(label => !label.RichText);
        richLabel = labels.FirstOrDefault(label => label.RichText);
        UpdateText();
    }

    protected override void OnEnable()
    {
        UpdateText();
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect += Instance_OnLanguageSelect;
    }

    protected override void OnDisable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect -= Instance_OnLanguageSelect;
    }

    public void Reload() => UpdateText();

    public void UpdateText()
    {
        // No language loaded (a menu that could not be installed): the scene's own text beats a bare key.
        if (LocalizationManager.Instance is not { Selected: not null } manager) return;
        var text = manager.Search(localizationKey);
        if (plainLabel != null) plainLabel.Content = text;
        if (richLabel != null) richLabel.Content = text;
    }

    public void Instance_OnLanguageSelect(object? sender, EventArgs arguments) => UpdateText();
}
