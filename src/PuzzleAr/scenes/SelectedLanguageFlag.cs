using Engine.Core;
using Engine.Ui;
using PuzzleAr.Localization;

namespace PuzzleAr.Scenes;

/// <summary>Shows the selected language's icon; icons arrive over the frames after the languages load.</summary>
public sealed class SelectedLanguageFlag : Component
{
    public RawImage flag = null!;

    protected override void LateUpdate() => flag.Texture = LocalizationManager.Instance?.Selected?.Icon;
}
