using Engine.Core;
using Engine.Ui;
using PuzzleAr.Localization;

namespace PuzzleAr.Scenes;

/// <summary>
/// Marks the language button of the chosen language: its ring shows and its name turns teal. The
/// buttons stand in language order in their row, so a button's place in the row is its language.
/// </summary>
public sealed class ChosenLanguageMark : Component
{
    public Node ring = null!;
    public Text name = null!;

    protected override void LateUpdate()
    {
        var chosen = LocalizationManager.Instance?.SelectedIndex == Node.SiblingIndex;
        ring.SetActive(chosen);
        name.Color = chosen ? Theme.Secondary : Theme.Ink;
    }
}
