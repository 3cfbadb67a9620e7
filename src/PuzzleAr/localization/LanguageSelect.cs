using Engine.Core;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Localization;

/// <summary>
/// The language panel: one button per language with its icon (and its name, on a label in the
/// button's tree), built once; tapping one selects that language and closes the panel. Opened with a
/// close callback (the first run, which goes on from the choice) a language must be chosen; opened
/// without one it can also be closed, by its close button or <see cref="Close"/>.
/// </summary>
public sealed class LanguageSelect : Component
{
    /// <summary>Scene setting: builds one language button; its target graphic is a texture image for the icon.</summary>
    public Template languageButton = null!;

    /// <summary>Scene setting: the row that holds the language buttons.</summary>
    public SimpleHorizontalLayoutGroup languageGroup = null!;

    /// <summary>Scene setting: the button that closes the panel without a choice (bound to <see cref="Close"/>); may be absent.</summary>
    public Button? closeButton;

    private readonly List<Button> spawnedButtons = new();
    private Action? closeAction;
    private bool choiceRequired;

    /// <summary>Whether the panel waits for a language to be chosen (it has no way out but a choice).</summary>
    public bool ChoiceRequired => choiceRequired;

    /// <summary>Builds the buttons; called once by the settings screen.</summary>
    public void SetUp()
    {
        if (LocalizationManager.Instance is not { } manager) return;
        var languages = manager.Languages;
        for (var i = 0; i < languages.Count; i++)
        {
            var node = Instantiate(languageButton, languageGroup.Node);
            var button = node.GetComponentInChildren<Button>(includeInactive: true)
                ?? throw new InvalidOperationException("The language button template holds no button.");
            spawnedButtons.Add(button);
            if (IconImage(button) is { } icon) icon.Texture = languages[i].Icon;
            if (node.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = languages[i].Name;
            var index = i;
            button.OnClick.AddListener(() =>
            {
                LocalizationManager.Instance?.SetLanguageIndex(index);
                HideSettings();
            });
        }
        // Owned by the manager, whose node stays active while the panel is hidden.
        manager.StartRoutine(Coroutines.WaitFrames(1, languageGroup.BuildLayout));
    }

    /// <summary>Shows the panel without a close callback (for a button).</summary>
    public void ShowSettings() => ShowSettings(null);

    /// <summary>Shows the panel; <paramref name="closeAction"/> runs once when it next closes.</summary>
    public void ShowSettings(Action? closeAction)
    {
        // Icons that arrived after the buttons were built.
        if (LocalizationManager.Instance is { } manager)
            for (var i = 0; i < spawnedButtons.Count && i < manager.Languages.Count; i++)
                if (IconImage(spawnedButtons[i]) is { Texture: null } icon) icon.Texture = manager.Languages[i].Icon;
        choiceRequired = closeAction != null;
        closeButton?.Node.SetActive(!choiceRequired);
        Node.SetActive(true);
        this.closeAction = closeAction;
    }

    /// <summary>Closes the panel without a choice, unless one is required.</summary>
    public void Close()
    {
        if (!choiceRequired) HideSettings();
    }

    public void HideSettings()
    {
        Node.SetActive(false);
        // Forgotten before it runs, so a callback that opens the panel again keeps its own.
        var action = closeAction;
        closeAction = null;
        action?.Invoke();
    }

    /// <summary>The button's icon image: its target graphic, which defaults to the graphic on its node.</summary>
    private static RawImage? IconImage(Button button) =>
        (button.TargetGraphic ?? button.GetComponent<Graphic>()) as RawImage;
}
