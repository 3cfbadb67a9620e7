/*
 * Tests how LocalizationManager reads the language list, loads icons, stores the selected index in
 * Prefs, raises OnLanguageSelect and keeps a single live instance. The constructor only prepares
 * an empty content root, so each test writes the files it needs or leaves some out on purpose.
 * Tests that count events create the manager themselves and subscribe before loading, since
 * loading already raises the event. Prefs.Reload comes before checks of stored values so that they
 * are read back from storage.
 */
using Engine.Core;
using Engine.Device;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;
using TestSupport;

namespace PuzzleAr.Tests.Localization;

public sealed class LanguageTableTests : AsyncEngineTest
{
    private readonly LocalizedMenu menu;

    public LanguageTableTests() => menu = new();

    public override void Dispose()
    {
        base.Dispose();
        menu.Dispose();
    }

    [Fact]
    public void The_list_gives_names_in_file_order_and_icons_from_the_menu_folder()
    {
        // The comment line makes no language, and a third column is dropped. The dictionary keeps
        // its default text.
        menu.Write("// name,icon\r\nEnglish,en.png\r\nDeutsch,de.png,ignored\r\n");
        // Only the English icon exists. The German one ends up as a blank 1 by 1 picture with one
        // logged error, so the wait for both icons still ends.
        menu.WriteIcon("en.png", 4, 2);

        var manager = menu.Load();

        Assert.Equal(["English", "Deutsch"], manager.Languages.Select(l => l.Name));
        // No frame has run since loading, so the icons are still pending although the names are
        // there.
        Assert.All(manager.Languages, l => Assert.Null(l.Icon));
        RunFramesUntil(() => manager.Languages.All(l => l.Icon != null), what: "the icons");
        Assert.Equal((4, 2), (manager.Languages[0].Icon!.Width, manager.Languages[0].Icon!.Height));
        Assert.Equal((1, 1), (manager.Languages[1].Icon!.Width, manager.Languages[1].Icon!.Height));
        var missing = Assert.Single(ErrorLines());
        Assert.EndsWith(" : " + ContentLayout.LocalUrl(menu.Folder["menu/de.png"]), missing);
    }

    [Fact]
    public void Without_a_stored_language_the_first_is_selected_and_stored_with_one_event()
    {
        menu.Write();
        // Created by hand because menu.Load would raise the event before the handler could be
        // attached.
        var manager = LocalizationManager.Create();
        var events = new List<object?>();
        manager.OnLanguageSelect += (sender, _) => events.Add(sender);

        manager.LoadLanguagesFromCSV(LocalizedMenu.LangCsvUrl);

        Assert.Equal(0, manager.SelectedIndex);
        Assert.Same(manager.Languages[0], manager.Selected);
        Assert.Same(manager, Assert.Single(events));
        Prefs.Reload();
        // HasKey shows that the first language was really stored, which index 0 alone would not
        // tell apart from an unset value.
        Assert.True(Prefs.HasKey(LocalizationManager.langPlayerKey));
        Assert.Equal(0, Prefs.GetInt(LocalizationManager.langPlayerKey));
    }

    /// <summary>
    /// A stored index beyond the list is kept: 4 with two languages stays 4, each lookup shows its
    /// key, and the event is still raised once.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Hallo")]
    [InlineData(0, 0, "Hello")]
    [InlineData(4, 4, "$title")]
    public void A_stored_language_is_selected_at_start_up_with_one_event(int stored, int selected, string title)
    {
        menu.Write();
        // Plays the part of an earlier run. The literal "lang" pins the stored name, since
        // renaming it would lose the users' choice.
        Prefs.SetInt("lang", stored);
        Prefs.Reload();
        var manager = LocalizationManager.Create();
        var events = 0;
        manager.OnLanguageSelect += (_, _) => events++;

        manager.LoadLanguagesFromCSV(LocalizedMenu.LangCsvUrl);

        Assert.Equal(selected, manager.SelectedIndex);
        Assert.Equal(title, manager.Search("$title"));
        Assert.Equal(1, events);
    }

    [Fact]
    public void Choosing_a_language_stores_it_for_the_next_run()
    {
        menu.Write();
        var manager = menu.Load();

        manager.SetLanguageIndex(1);

        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("lang"));
        // The settings file lies in the content root, which here is the temp folder.
        Assert.True(File.Exists(menu.Folder[Prefs.FileName]));
    }

    [Fact]
    public void A_missing_language_list_loads_nothing_and_raises_nothing()
    {
        // Nothing was written to the folder, so the list cannot be read. The manager then stays
        // empty, stores no language and raises no event.
        var manager = LocalizationManager.Create();
        var events = 0;
        manager.OnLanguageSelect += (_, _) => events++;

        manager.LoadLanguagesFromCSV(LocalizedMenu.LangCsvUrl);

        Assert.Empty(manager.Languages);
        Assert.Equal(0, events);
        Assert.False(Prefs.HasKey("lang"));
        Assert.Equal("$title", manager.Search("$title"));
    }

    [Fact]
    public void A_missing_dictionary_leaves_every_key_showing_as_itself()
    {
        // Writes the list alone, because menu.Write would add the dictionary too. Both icons
        // exist, so the logged error cannot come from a missing picture.
        menu.Folder.Write("menu/lang.csv", LocalizedMenu.TwoLanguages);
        menu.WriteIcon("en.png", 1, 1);
        menu.WriteIcon("de.png", 1, 1);

        var manager = menu.Load();

        Assert.Equal(2, manager.Languages.Count);
        Assert.All(manager.Languages, l => Assert.Empty(l.Dictionary));
        Assert.Equal("$title", manager.Search("$title"));
        Assert.Contains(ErrorLines(), l => l.StartsWith("Error occored trying to download: "));
    }

    [Fact]
    public void Blank_and_malformed_language_lines_are_left_out()
    {
        // The blank line and "Klingon", which has no comma, take up no index, so Deutsch is
        // language 1. Plain \n line ends work as well as \r\n.
        menu.Write("English,en.png\n\nKlingon\nDeutsch,de.png\n");

        var manager = menu.Load();

        Assert.Equal(["English", "Deutsch"], manager.Languages.Select(l => l.Name));
        Assert.Contains("Language line without an icon left out: Klingon", ErrorLines());
    }

    [Fact]
    public void A_second_manager_in_a_reloaded_scene_removes_itself_and_the_first_carries_on()
    {
        menu.Write();
        var created = new List<LocalizationManager>();
        // The scene's builder creates a manager on each load, which is how a second one comes
        // about.
        SceneManager.Register(0, "menu", _ => created.Add(LocalizationManager.Create()));
        SceneManager.LoadSceneNow(0);
        var first = LocalizationManager.Instance!;
        first.LoadLanguagesFromCSV(LocalizedMenu.LangCsvUrl);
        first.SetLanguageIndex(1);

        // Unlike LoadSceneNow above, this load is given two frames to take effect before the
        // checks.
        SceneManager.LoadScene(0);
        RunFrames(2);

        Assert.Equal(2, created.Count);
        // The newcomer destroys its own node. The first manager outlives the scene change and
        // keeps its two languages and its selected index 1.
        Assert.True(created[1].Node.IsDestroyed);
        Assert.Same(first, LocalizationManager.Instance);
        Assert.False(first.Node.IsDestroyed);
        // Counts inactive ones too, so a duplicate that was only switched off would fail the test.
        Assert.Single(World.FindObjectsOfType<LocalizationManager>(includeInactive: true));
        Assert.Equal(2, first.Languages.Count);
        Assert.Equal(1, first.SelectedIndex);
        Assert.Equal("Hallo", first.Search("$title"));
    }

    [Fact]
    public void A_destroyed_manager_is_no_longer_the_live_one()
    {
        var manager = LocalizationManager.Create();
        Assert.Same(manager, LocalizationManager.Instance);

        // No frame runs before the check, so Instance must be cleared as part of the destruction.
        Component.DestroyImmediate(manager.Node);

        Assert.Null(LocalizationManager.Instance);
    }
}
