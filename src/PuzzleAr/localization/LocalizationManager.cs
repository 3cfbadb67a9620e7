using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Device;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;

namespace PuzzleAr.Localization;

/// <summary>
/// The one language manager of the run: loads the language list and the dictionary from the
/// installed menu, keeps and stores the selected language, answers look-ups, and tells every
/// listener when the language changes. Its node survives scene loads.
/// </summary>
public sealed class LocalizationManager : Component
{
    private const string LinkPattern = @"\b(?:https?://|www\.)\S+\b";
    private static readonly Regex WebAddress = new(LinkPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>Raised after every change of the selected index, with the manager as sender.</summary>
    public event EventHandler? OnLanguageSelect;

    // The run's one live LocalizationManager, per engine.
    private static readonly EngineLocal<LocalizationManager?> Single = new();

    /// <summary>The stored integer setting that holds the selected index.</summary>
    public const string langPlayerKey = "lang";

    private readonly List<Language> languages = new();
    private int selectedIndex;
    private readonly Dictionary<string, string> idLinks = new();

    /// <summary>The live manager, or null before one exists.</summary>
    public static LocalizationManager? Instance => Single.Value;

    public IReadOnlyList<Language> Languages => languages;

    public int SelectedIndex => selectedIndex;

    /// <summary>The selected language, or null while the index lies outside the list.</summary>
    public Language? Selected => IsInList(selectedIndex) ? languages[selectedIndex] : null;

    /// <summary>Link identifier ("#" + identifier) to the web address it stands for.</summary>
    public IReadOnlyDictionary<string, string> IdLinks => idLinks;

    /// <summary>Makes a manager on its own node of the current scene.</summary>
    public static LocalizationManager Create()
    {
        var node = new Node(nameof(LocalizationManager));
        node.SetParent(null);
        return node.AddComponent<LocalizationManager>();
    }

    protected override void Awake() => Initialize();

    protected override void OnDestroy()
    {
        if (Single.Value == this) Single.Value = null;
    }

    /// <summary>The first manager becomes the live one and survives loads; a later copy removes its node at once.</summary>
    public void Initialize()
    {
        if (Single.Value == null)
        {
            Single.Value = this;
            Node.KeepAcrossLoads();
        }
        else if (Single.Value != this)
        {
            DestroyImmediate(Node);
        }
    }

    /// <summary>Loads the language list from its local URL, then the dictionary, then selects the stored language.</summary>
    public void LoadLanguagesFromCSV(string path)
    {
        if (!File.Exists(ContentLayout.PlainPath(path))) return;
        foreach (var line in ContentLines(QHelper.GetTextFromFile(path)))
        {
            var fields = line.Split(',');
            if (fields.Length < 2)
            {
                // A blank line (a final line break, say) is nothing; anything else names no icon.
                if (line.Length > 0) Log.Error("Language line without an icon left out: " + LogText.Excerpt(line));
                continue;
            }
            languages.Add(new Language(fields[0], ContentLayout.LocalUrl(ContentLayout.MenuFolder + "/" + fields[1])));
        }
        LoadLangDict();
        Single.Value?.SetLanguageIndex(Prefs.HasKey(langPlayerKey) ? Prefs.GetInt(langPlayerKey) : 0);
    }

    /// <summary>Builds every language's dictionary from column k + 1 of "menu/lang-dict.csv".</summary>
    public void LoadLangDict()
    {
        var lines = ContentLines(QHelper.GetTextFromFile(ContentLayout.LocalUrl(ContentLayout.MenuFolder + "/lang-dict.csv")))
            .Select(line => line.Split('|'))
            .ToList();
        for (var k = 0; k < languages.Count; k++)
        {
            var dictionary = new Dictionary<string, string>();
            foreach (var columns in lines)
                if (columns.Length > k + 1)
                    dictionary[columns[0]] = CreateLink(columns[k + 1].Replace("\\n", "\n"));
            languages[k].UpdateDict(dictionary);
        }
    }

    /// <summary>Selects a language, stores the choice and tells the listeners.</summary>
    public void SetLanguageIndex(int index)
    {
        Prefs.SetInt(langPlayerKey, index);
        selectedIndex = index;
        OnLanguageSelect?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The selected language's text for <paramref name="key"/>, or the key itself.</summary>
    public string Search(string key) =>
        Selected is { } language && language.Dictionary.TryGetValue(key, out var text) ? text : key;

    /// <summary>
    /// Marks every web address in <paramref name="input"/> as a blue link with a fresh identifier
    /// and remembers where it points. Each address is replaced where it stands, so an address that
    /// occurs twice gets two links instead of markup nested inside markup.
    /// </summary>
    public string CreateLink(string input) => WebAddress.Replace(input, match =>
    {
        var id = "#" + Guid.NewGuid().ToString("D");
        idLinks[id] = match.Value;
        return "<link=" + id + "><color=#0000FF>" + match.Value + "</color></link>";
    });

    private bool IsInList(int index) => index >= 0 && index < languages.Count;

    /// <summary>The lines of a menu text file without carriage returns, comment lines left out.</summary>
    private static IEnumerable<string> ContentLines(string text) =>
        text.Split('\n').Where(line => !line.StartsWith("//", StringComparison.Ordinal)).Select(line => line.Replace("\r", ""));
}
