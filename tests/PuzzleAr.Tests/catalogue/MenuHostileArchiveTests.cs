/*
 * Checks what the menu's sync does with damaged or overreaching archives and with content roots
 * that are already broken. HostileMenus supplies archive bytes, BrokenRoots supplies actions that
 * spoil the root of the running test. The first theory tries each archive without and with an
 * installed menu, expects version 1.0 to stay, and then offers a good 3.0 menu; the second expects
 * a good 2.0 menu to repair the root. Both rounds of the first theory share one temp folder, so
 * ResetRoot must run before each.
 */
using System.Formats.Tar;
using System.Text;
using Engine.Core;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>
/// Hostile and broken menu archives in the bucket, and content roots left broken by such archives:
/// the menu always comes up with cards, nothing but the menu is ever written by a menu archive, and the
/// next good menu in the bucket heals the root.
/// </summary>
public sealed class MenuHostileArchiveTests : MenuTest
{
    private const string OneCard = "farm.png,packs/farm.tar,1,false,Boerderij,Farm";

    private static readonly string[] MenuFiles = ["menu/puzzles.csv", "menu/lang.csv", "menu/lang-dict.csv"];

    private static void AddMenu(TarWriter w, TarEntryFormat format, string catalogue = TwoCards)
    {
        Archives.AddFile(w, format, "menu/puzzles.csv", Encoding.UTF8.GetBytes(catalogue));
        Archives.AddFile(w, format, "menu/lang.csv", Encoding.UTF8.GetBytes(Languages));
        Archives.AddFile(w, format, "menu/lang-dict.csv", Encoding.UTF8.GetBytes(Dictionary));
    }

    private static byte[] MenuTar(Action<TarWriter> write) => Archives.Build(TarEntryFormat.Pax, write);

    /// <summary>A good menu in ustar form, so that raw bytes can be changed at its headers.</summary>
    private static byte[] Damaged(Func<byte[], IReadOnlyList<int>, byte[]> damage)
    {
        // The extra farm line makes this catalogue differ from TwoCards, so a partly installed
        // archive shows up when the test compares the file's text.
        var archive = Archives.Build(TarEntryFormat.Ustar, w => AddMenu(w, TarEntryFormat.Ustar, OneCard + "\n" + TwoCards));
        return damage(archive, Archives.HeaderOffsets(archive));
    }

    /// <summary>
    /// In the damaged cases, a is the archive and h the offsets of its headers: h[0] belongs to
    /// puzzles.csv and h[1] to lang.csv. Flipping a bit inside a header makes its stored checksum
    /// wrong, and cutting at h[1] leaves the first file whole with nothing after it.
    /// </summary>
    public static TheoryData<string, byte[]> HostileMenus() => new()
    {
        { "a folder named menu-version.txt", MenuTar(w => { Archives.AddFolder(w, TarEntryFormat.Pax, "menu-version.txt/"); AddMenu(w, TarEntryFormat.Pax); }) },
        { "a zero block in place of the second header", Damaged((a, h) => { Array.Clear(a, h[1], 512); return a; }) },
        { "a wrong checksum in the second header", Damaged((a, h) => { a[h[1] + 100] ^= 0x01; return a; }) },
        { "a wrong checksum in the first header", Damaged((a, h) => { a[h[0] + 1] ^= 0x01; return a; }) },
        { "cut off after the first entry", Damaged((a, h) => a[..h[1]]) },
        { "a logs file", MenuTar(w => { AddMenu(w, TarEntryFormat.Pax); Archives.AddFile(w, TarEntryFormat.Pax, "logs", [1]); }) },
        { "an empty archive", new byte[10240] },
        { "menu as a file", MenuTar(w => Archives.AddFile(w, TarEntryFormat.Pax, "menu", [1])) },
        { "the catalogue as a folder", MenuTar(w => { Archives.AddFolder(w, TarEntryFormat.Pax, "menu/puzzles.csv/"); Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang.csv", [1]); Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang-dict.csv", [1]); }) },
        { "stored settings", MenuTar(w => { AddMenu(w, TarEntryFormat.Pax); Archives.AddFile(w, TarEntryFormat.Pax, "prefs.json", Encoding.UTF8.GetBytes("{\"lang\":5}")); }) },
        { "a collection folder", MenuTar(w => { AddMenu(w, TarEntryFormat.Pax); Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", [1]); }) },
    };

    [Theory]
    [MemberData(nameof(HostileMenus))]
    public void A_hostile_bucket_menu_is_refused_whole_the_menu_still_shows_and_the_next_good_menu_installs(string what, byte[] archive)
    {
        // Without an installed menu the 1.0 files must come from the built-in copy; with one they
        // are already in the root. The checks are the same for both.
        foreach (var installed in new[] { false, true })
        {
            ResetRoot();
            PutBuiltInMenu("1.0", TwoCards);
            if (installed) InstallMenu("1.0");
            // Version 2.0 is above the 1.0 on the device, which gives the sync a reason to fetch
            // the archive.
            temp.Write("bucket/menu-version.txt", "2.0");
            temp.Write("bucket/menu.tar", archive);

            // The two cards can show before the sync is over, so the test also waits for its end;
            // otherwise the root could be checked before the archive was handled.
            StartMenu(cards: 2, untilSynced: true);

            Assert.True(File.ReadAllText(Data + "/menu-version.txt") == "1.0", $"{what}, installed {installed}");
            Assert.Equal(TwoCards, File.ReadAllText(Data + "/menu/puzzles.csv"));
            AssertOnlyTheAppsOwnNamesBesideTheMenu(what);
            // Shows that the archive was really tried: the checks above would also pass if the
            // sync had done nothing.
            Assert.Contains(Log.Lines(), l => l.Level == LogLevel.Error && l.Message.Contains("menu.tar"));

            PutBucketMenu("3.0", OneCard);
            // The old catalogue gives two cards, so waiting for one also waits for the new menu.
            StartMenu(cards: 1);

            Assert.Equal("3.0", File.ReadAllText(Data + "/menu-version.txt"));
            Assert.Equal(["farm"], Cards.Select(card => card.FolderLocation));
        }
    }

    /// <summary>
    /// The cases are static and belong to no test instance, so each action is handed the instance
    /// whose temp folder it has to spoil.
    /// </summary>
    public static TheoryData<string, Action<MenuHostileArchiveTests>> BrokenRoots() => new()
    {
        { "a folder named menu-version.txt and no menu", t => t.temp.Write("data/menu-version.txt/stale", "x") },
        { "a version beside no menu", t => t.temp.Write("data/menu-version.txt", "2.0") },
        { "menu as a file", t => { t.temp.Write("data/menu-version.txt", "2.0"); t.temp.Write("data/menu", "x"); } },
        { "the catalogue as a folder", t => { t.InstallMenu("2.0"); File.Delete(t.Data + "/menu/puzzles.csv"); t.temp.Write("data/menu/puzzles.csv/stale", "x"); } },
    };

    [Theory]
    [MemberData(nameof(BrokenRoots))]
    public void A_root_left_broken_by_an_older_archive_heals_with_the_next_good_menu(string what, Action<MenuHostileArchiveTests> breakRoot)
    {
        breakRoot(this);
        // Three of the four roots already claim version 2.0, so a sync that compared only versions
        // would leave them broken.
        PutBucketMenu("2.0", TwoCards);

        StartMenu(cards: 2, untilSynced: true);

        Assert.True(File.ReadAllText(Data + "/menu-version.txt") == "2.0", what);
        Assert.All(MenuFiles, file => Assert.True(File.Exists(Data + "/" + file), $"{what}: {file}"));
        Assert.Equal(TwoCards, File.ReadAllText(Data + "/menu/puzzles.csv"));
    }

    private void InstallMenu(string version)
    {
        temp.Write("data/menu-version.txt", version);
        temp.Write("data/menu/puzzles.csv", TwoCards);
        temp.Write("data/menu/lang.csv", Languages);
        temp.Write("data/menu/lang-dict.csv", Dictionary);
    }

    /// <summary>A fresh content root, once the syncs of the menu loaded before have ended.</summary>
    private void ResetRoot()
    {
        // Work still running could write into the root during or after the delete, so it has to
        // end first.
        RunFramesUntil(() => BackgroundWork.InFlight == 0, what: "the earlier syncs");
        RunFrames(2);
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        Log.ClearMemory();
    }

    /// <summary>The root holds the menu, its version and at most the stored settings the app wrote itself.</summary>
    private void AssertOnlyTheAppsOwnNamesBesideTheMenu(string what)
    {
        // The order of enumeration is not guaranteed, so the names are sorted before the exact
        // comparison; an extra entry such as logs or animals fails both lists.
        var top = Directory.EnumerateFileSystemEntries(Data).Select(Path.GetFileName).Order().ToList();
        Assert.True(top.SequenceEqual(["menu", "menu-version.txt"]) || top.SequenceEqual(["menu", "menu-version.txt", "prefs.json"]), $"{what}: {string.Join(", ", top)}");
        // The archive with stored settings carries the value 5, so a 5 here would mean its
        // prefs.json got through. The whole text is searched, so a setting of the app's own
        // containing that digit would fail too.
        if (File.Exists(Data + "/prefs.json")) Assert.DoesNotContain("5", File.ReadAllText(Data + "/prefs.json"));
        Assert.True(Directory.Exists(Data + "/menu"), what);
    }
}
