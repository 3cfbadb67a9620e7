/*
 * Holds the language files under content/menu to the keys that the code uses. The constructor
 * loads their text through a LocalizedMenu, while CodeKeys collects keys by reflection and by
 * scanning the sources under src, giving one test case per key. RepositoryRoot finds both folders
 * from the test's output folder, so these tests need the source tree at run time.
 */
using System.Text.RegularExpressions;
using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

/// <summary>The language files the app ships in its menu, read as a first run reads them.</summary>
public sealed class ShippedDictionaryTests : EngineTest
{
    private readonly LocalizedMenu menu;
    private readonly LocalizationManager manager;

    public ShippedDictionaryTests()
    {
        menu = new();
        var sources = MenuSources();
        // Copied into the temp folder, so the selected language that loading stores is written
        // there and not into the repository.
        menu.Write(File.ReadAllText(Path.Combine(sources, "lang.csv")), File.ReadAllText(Path.Combine(sources, "lang-dict.csv")));
        manager = menu.Load();
    }

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    /// <summary>
    /// The keys of <see cref="LocalizationKeys"/> and every "$key" literal in the app's sources, so a key
    /// that a scene sets on a label is held to the dictionary as well.
    /// </summary>
    public static TheoryData<string> CodeKeys() => new(
        typeof(LocalizationKeys).GetFields()
            .Select(field => (string)field.GetValue(null)!)
            .Where(value => value.StartsWith('$'))
            .Concat(Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
                .SelectMany(file => KeyLiteral.Matches(File.ReadAllText(file)).Select(match => match.Groups[1].Value)))
            .Distinct()
            .Order(StringComparer.Ordinal));

    /// <summary>
    /// Matches only a literal that is a key from quote to quote: "$title" fits, "$title:" and "$5"
    /// do not. A literal of this shape under src becomes a test case, so it needs a dictionary
    /// entry.
    /// </summary>
    private static readonly Regex KeyLiteral = new(@"""(\$[A-Za-z][A-Za-z0-9_]*)""");

    private static string MenuSources() => Path.Combine(RepositoryRoot(), "content", "menu");

    private static string RepositoryRoot()
    {
        // Climbs until a folder holds both content/menu and src; asking for both passes over a
        // folder with only one of them. At the drive's root Parent is null and the loop ends in
        // the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "content", "menu")) && Directory.Exists(Path.Combine(folder.FullName, "src"))) return folder.FullName;
        throw new DirectoryNotFoundException("No folder with content/menu and src above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(CodeKeys))]
    public void Every_key_the_code_looks_up_has_a_text_in_every_language(string key)
    {
        // Without this check an empty language list would skip the loop and pass.
        Assert.NotEmpty(manager.Languages);
        for (var language = 0; language < manager.Languages.Count; language++)
        {
            manager.SetLanguageIndex(language);
            // Search answers the key itself when a text is missing, so getting the key back means
            // a gap in that language.
            Assert.NotEqual(key, manager.Search(key));
        }
    }

    [Fact]
    public void The_source_scan_finds_the_keys_that_scenes_set_on_labels()
    {
        // Guards the scan itself: if it stopped finding literals, the theory above would just run
        // on fewer keys and still pass.
        var keys = CodeKeys().Cast<object[]>().Select(row => (string)row[0]).ToList();

        Assert.Contains("$arWarning", keys);
        Assert.Contains("$languageTitle", keys);
        Assert.Contains(LocalizationKeys.NoDisk, keys);
    }

    [Fact]
    public void Every_dictionary_line_has_one_text_per_language_and_a_unique_key()
    {
        // Reads the raw lines, since a loaded dictionary no longer shows duplicate keys. Only
        // comments are dropped, so a blank line fails too. Three languages require four parts per
        // line: the key and three texts.
        var lines = File.ReadAllLines(Path.Combine(MenuSources(), "lang-dict.csv")).Where(line => !line.StartsWith("//")).ToList();

        Assert.All(lines, line => Assert.Equal(manager.Languages.Count + 1, line.Split('|').Length));
        Assert.Equal(lines.Count, lines.Select(line => line.Split('|')[0]).Distinct().Count());
        // The order counts as well as the names, because the stored choice is a position in this
        // list.
        Assert.Equal(["English", "Nederlands", "Deutsch"], manager.Languages.Select(language => language.Name));
    }

    [Fact]
    public void The_size_question_has_its_placeholder_in_every_language()
    {
        // The indexer throws when a language lacks the key, so a missing text fails here as well
        // as a missing placeholder.
        Assert.All(manager.Languages, language =>
            Assert.Contains(LocalizationKeys.SizePlaceholder, language.Dictionary[LocalizationKeys.DownloadSize]));
    }
}
