using Engine.Core;

namespace PuzzleAr.Localization;

/// <summary>A single button that steps to the next language, wrapping to the first.</summary>
public sealed class SimpleLanguageToggler : Component
{
    /// <summary>For its button's click.</summary>
    public void OnClick()
    {
        if (LocalizationManager.Instance is not { } manager) return;
        var next = manager.SelectedIndex + 1;
        manager.SetLanguageIndex(next < manager.Languages.Count ? next : 0);
    }
}
