/*
 * Installs archives into a content folder that has reserved names, mostly under rules that name
 * the one allowed top folder and the files it must hold. Archives are built in memory by small
 * writer callbacks, which the theories take as data together with a label for the failure message.
 * Refusals are checked by comparing the whole temporary folder with its state before the install,
 * and clashes by looking at what replaced the old file, folder or link. The installer and the
 * temporary folder are made anew for each test case.
 */
using System.Formats.Tar;
using System.Text;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>The names the target keeps for itself, the rules of one kind of archive, and clashes with what is installed.</summary>
public sealed class TarInstallerRulesTests : IDisposable
{
    /// <summary>
    /// The first list is the top-level names an archive may contain, the second the files it must
    /// contain as files. Further files under the allowed folder are accepted, as the test with a
    /// picture shows.
    /// </summary>
    private static readonly ArchiveRules MenuRules = new(["menu"], ["menu/puzzles.csv", "menu/lang.csv", "menu/lang-dict.csv"]);

    private readonly TempFolder temp = new();
    private readonly TarInstaller installer;

    /// <summary>
    /// The root is a subfolder, so tests can also put files beside it and see whether an install
    /// touches them. The listed names are refused at the top of an archive even when no archive
    /// rules are passed.
    /// </summary>
    public TarInstallerRulesTests() => installer = new TarInstaller(temp["content"], ["logs", "prefs.json", "menu-version.txt"]);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Writes just the required files, each with its own text, so a case can add one fault to an
    /// otherwise valid menu and a test can tell new contents from old.
    /// </summary>
    private static void Menu(TarWriter w)
    {
        foreach (var name in new[] { "puzzles.csv", "lang.csv", "lang-dict.csv" })
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/" + name, Encoding.UTF8.GetBytes("new " + name));
    }

    /// <summary>
    /// The first three cases lack a usable menu: a required name is missing or has the wrong type.
    /// The others hold a complete menu plus one thing that is not allowed, so the refusal can only
    /// come from that extra entry.
    /// </summary>
    public static TheoryData<string, Action<TarWriter>> RefusedMenus() => new()
    {
        { "menu as a file", w => Archives.AddFile(w, TarEntryFormat.Pax, "menu", [1]) },
        { "catalogue as a folder", w => { Archives.AddFolder(w, TarEntryFormat.Pax, "menu/puzzles.csv/"); Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang.csv", [1]); Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang-dict.csv", [1]); } },
        { "no dictionary", w => { Archives.AddFile(w, TarEntryFormat.Pax, "menu/puzzles.csv", [1]); Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang.csv", [1]); } },
        { "a stored setting beside the menu", w => { Menu(w); Archives.AddFile(w, TarEntryFormat.Pax, "prefs.json", Encoding.UTF8.GetBytes("{\"lang\":7}")); } },
        { "a collection beside the menu", w => { Menu(w); Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", [1]); } },
        { "a file at the top", w => { Menu(w); Archives.AddFile(w, TarEntryFormat.Pax, "readme.txt", [1]); } },
        { "a version folder", w => { Archives.AddFolder(w, TarEntryFormat.Pax, "menu-version.txt/"); Menu(w); } },
        { "a logs file", w => { Menu(w); Archives.AddFile(w, TarEntryFormat.Pax, "logs", [1]); } },
        { "a file and a folder of one name", w => { Menu(w); Archives.AddFile(w, TarEntryFormat.Pax, "menu/icons", [1]); Archives.AddFile(w, TarEntryFormat.Pax, "menu/icons/en.png", [1]); } },
    };

    [Theory]
    [MemberData(nameof(RefusedMenus))]
    public void A_menu_archive_without_a_usable_menu_or_with_more_than_the_menu_is_refused_whole(string what, Action<TarWriter> write)
    {
        // Both files exist before the install, so a partial write would show as changed text or an
        // extra file.
        temp.Write("content/menu/puzzles.csv", "old catalogue");
        temp.Write("content/prefs.json", "{\"lang\":1}");

        var error = Assert.Throws<TarRefusedException>(() => installer.Install(new MemoryStream(Archives.Build(TarEntryFormat.Pax, write)), MenuRules));

        Assert.True(error.Message.StartsWith("Refused archive"), what + ": " + error.Message);
        Assert.Equal(["content/menu/puzzles.csv", "content/prefs.json"], temp.Files());
        Assert.Equal("old catalogue", File.ReadAllText(temp["content/menu/puzzles.csv"]));
        Assert.Equal("{\"lang\":1}", File.ReadAllText(temp["content/prefs.json"]));
        // Looks at folders as well as files, so an empty folder or leftover staging in the content
        // root would fail here.
        Assert.Equal(["menu", "prefs.json"], Directory.EnumerateFileSystemEntries(temp["content"]).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_empty_archive_is_no_menu()
    {
        // What the system's tar writes for no members: its end blocks padded to one record.
        Assert.Throws<TarRefusedException>(() => installer.Install(new MemoryStream(new byte[10240]), MenuRules));

        Assert.Empty(temp.Files());
    }

    [Fact]
    public void A_menu_archive_with_its_three_files_and_pictures_installs()
    {
        installer.Install(new MemoryStream(Archives.Build(TarEntryFormat.Pax, w =>
        {
            // An entry for the root itself, as tar writes when it packs the current folder, must
            // not count as a name outside the menu.
            Archives.AddFolder(w, TarEntryFormat.Pax, "./");
            Archives.AddFolder(w, TarEntryFormat.Pax, "menu/");
            Menu(w);
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/en.png", [1, 2]);
        })), MenuRules);

        // The expected order is ordinal: '-' sorts before '.', so lang-dict.csv comes before
        // lang.csv.
        Assert.Equal(["content/menu/en.png", "content/menu/lang-dict.csv", "content/menu/lang.csv", "content/menu/puzzles.csv"], temp.Files());
    }

    [Theory]
    [InlineData("logs")]
    [InlineData("prefs.json")]
    [InlineData("menu-version.txt")]
    public void No_archive_writes_a_name_the_target_keeps_for_itself(string name)
    {
        // A reserved name is refused both as a file and as a folder that is only implied by a path
        // below it, such as logs/inside.
        foreach (var asFolder in new[] { false, true })
        {
            var archive = Archives.Build(TarEntryFormat.Pax, w =>
            {
                // A valid entry comes first, so the empty folder at the end proves that nothing
                // read before the refusal was installed.
                Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", [1]);
                if (asFolder) Archives.AddFile(w, TarEntryFormat.Pax, name + "/inside", [1]);
                else Archives.AddFile(w, TarEntryFormat.Pax, name, [1]);
            });

            var error = Assert.Throws<TarRefusedException>(() => installer.Install(new MemoryStream(archive)));

            // The closing quote matters: the message must quote the reserved top name alone, so
            // 'logs/inside' would not match 'logs'.
            Assert.Contains($"'{name}'", error.Message);
            Assert.Empty(temp.Files());
        }
    }

    public static TheoryData<string, Action<TempFolder>> InstalledInTheWay() => new()
    {
        { "a file where the archive has a folder", t => t.Write("content/menu", "left by an old archive") },
        { "a folder where the archive has a file", t => t.Write("content/menu/puzzles.csv/stale.txt", "left by an old archive") },
        { "a link where the archive has a folder", t => { Directory.CreateDirectory(t["content"]); Directory.CreateSymbolicLink(t["content/menu"], t["elsewhere"]); } },
        { "a link where the archive has a file", t => { Directory.CreateDirectory(t["content/menu"]); File.CreateSymbolicLink(t["content/menu/lang.csv"], t["elsewhere/lang.csv"]); } },
    };

    [Theory]
    [MemberData(nameof(InstalledInTheWay))]
    public void What_is_in_the_way_is_replaced_by_the_archive_and_no_link_is_followed(string what, Action<TempFolder> arrange)
    {
        // Written before the arrangement, so that the links made there point at a folder and a
        // file that exist.
        temp.Write("elsewhere/lang.csv", "outside the content root");
        arrange(temp);

        installer.Install(new MemoryStream(Archives.Build(TarEntryFormat.Pax, Menu)), MenuRules);

        // Directory.Exists is also true for a link to a folder, so the link target must be null to
        // prove that a real folder took its place.
        Assert.True(Directory.Exists(temp["content/menu"]) && new DirectoryInfo(temp["content/menu"]).LinkTarget == null, what);
        foreach (var name in new[] { "puzzles.csv", "lang.csv", "lang-dict.csv" })
        {
            Assert.True(new FileInfo(temp["content/menu/" + name]).LinkTarget == null, what);
            Assert.Equal("new " + name, File.ReadAllText(temp["content/menu/" + name]));
        }
        // Writing through the folder link would have added puzzles.csv and lang-dict.csv here and
        // changed the text of lang.csv.
        Assert.Equal(["elsewhere/lang.csv"], temp.Files().Where(f => f.StartsWith("elsewhere/")));
        Assert.Equal("outside the content root", File.ReadAllText(temp["elsewhere/lang.csv"]));
    }
}
