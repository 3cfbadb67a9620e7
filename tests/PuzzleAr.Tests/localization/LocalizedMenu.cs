using Engine.Device;
using Engine.Media;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

/// <summary>
/// A content root in a temp folder holding a menu's language list, dictionary and icons; the
/// stored settings are read from it while the test runs. Made in the test's constructor, in the test's engine.
/// </summary>
internal sealed class LocalizedMenu : IDisposable
{
    public const string TwoLanguages = "// name,icon\r\nEnglish,en.png\r\nDeutsch,de.png\r\n";

    public const string Dictionary =
        "// key|English|Deutsch\r\n" +
        "$title|Hello|Hallo\r\n" +
        "$only|One\r\n" +
        "$noDisk|Not enough space|Zu wenig Speicher\r\n" +
        "$lines|First line\\nSecond line|Erste Zeile\\nZweite Zeile\r\n" +
        "$comma|Red, green|Rot, grün\r\n" +
        "// $commented|Hidden|Versteckt\r\n" +
        "\r\n" +
        "$site|Visit www.example.com/help today|Besuche www.example.com/help heute\r\n" +
        "$end|Read more at https://example.org/faq.|Mehr unter https://example.org/faq.\r\n";

    public TempFolder Folder { get; } = new();

    public LocalizedMenu()
    {
        DevicePaths.ContentRoot = Folder.Path;
        Prefs.Reload();
    }

    public static string LangCsvUrl => ContentLayout.LocalUrl(ContentLayout.MenuFolder + "/lang.csv");

    /// <summary>Writes the two files and a small picture for every icon the list names.</summary>
    public LocalizedMenu Write(string languages = TwoLanguages, string dictionary = Dictionary)
    {
        Folder.Write("menu/lang.csv", languages);
        Folder.Write("menu/lang-dict.csv", dictionary);
        return this;
    }

    public void WriteIcon(string fileName, int width, int height) =>
        Folder.Write("menu/" + fileName, ImageEncoder.EncodePng(new Texture(width, height)));

    /// <summary>A new manager that has loaded the menu's languages, as the menu screen asks it to.</summary>
    public LocalizationManager Load()
    {
        var manager = LocalizationManager.Create();
        manager.LoadLanguagesFromCSV(LangCsvUrl);
        return manager;
    }

    public void Dispose()
    {
        DevicePaths.Reset();
        Prefs.Reload();
        Folder.Dispose();
    }
}
