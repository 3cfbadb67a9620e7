using Engine.Media;
using PuzzleAr.Delivery;

namespace PuzzleAr.Localization;

/// <summary>One entry of the language list: its name, its icon once loaded, and its texts by key.</summary>
public sealed class Language
{
    private readonly string name;
    private Texture? icon;
    private Dictionary<string, string> dictionary;

    /// <param name="iconPath">Local URL of the icon picture; it loads over the next frames on the live manager.</param>
    public Language(string name, string iconPath)
    {
        this.name = name;
        dictionary = new Dictionary<string, string>();
        LocalizationManager.Instance?.StartRoutine(QHelper.LoadTextureCoroutine(iconPath, texture => icon = texture));
    }

    public string Name => name;

    /// <summary>The icon, or null until its load has finished (a missing file gives a blank picture).</summary>
    public Texture? Icon => icon;

    public IReadOnlyDictionary<string, string> Dictionary => dictionary;

    public void UpdateDict(Dictionary<string, string> dictionary) => this.dictionary = dictionary;
}
