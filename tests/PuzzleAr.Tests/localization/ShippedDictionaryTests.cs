using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

/// <summary>The language files the app ships in its menu, read as a first run reads them.</summary>
public sealed class ShippedDictionaryTests : EngineTest
{
    private readonly LocalizedMenu menu = new();
    private readonly LocalizationManager manager;

    public ShippedDictionaryTests()
    {
        var sources = MenuSources();
        menu.Write(File.ReadAllText(Path.Combine(sources, "lang.csv")), File.ReadAllText(Path.Combine(sources, "lang-dict.csv")));
        manager = menu.Load();
    }

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    public static TheoryData<string> CodeKeys() => new(
        typeof(LocalizationKeys).GetFields()
            .Select(field => (string)field.GetValue(null)!)
            .Where(value => value.StartsWith('$')));

    private static string MenuSources()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "content", "menu"))) return Path.Combine(folder.FullName, "content", "menu");
        throw new DirectoryNotFoundException("No content/menu folder above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(CodeKeys))]
    public void Every_key_the_code_looks_up_has_a_text_in_every_language(string key)
    {
        Assert.NotEmpty(manager.Languages);
        for (var language = 0; language < manager.Languages.Count; language++)
        {
            manager.SetLanguageIndex(language);
            Assert.NotEqual(key, manager.Search(key));
        }
    }

    [Fact]
    public void The_size_question_has_its_placeholder_in_every_language()
    {
        Assert.All(manager.Languages, language =>
            Assert.Contains(LocalizationKeys.SizePlaceholder, language.Dictionary[LocalizationKeys.DownloadSize]));
    }
}
