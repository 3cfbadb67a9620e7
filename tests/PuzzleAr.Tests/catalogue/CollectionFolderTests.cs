/*
 * Checks how a download key becomes the name of a local folder. The last path component is taken
 * and its last extension removed, and names that are unfit or already in use are refused with null
 * and an error line.
 */
using Engine.Core;
using PuzzleAr.Catalogue;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

public sealed class CollectionFolderTests : EngineTest
{
    [Theory]
    [InlineData("packs/animals.tar", "animals")]
    [InlineData("packs/animals.tar\r\n", "animals")]
    [InlineData("packs/animals.large.tar", "animals.large")]
    [InlineData("animals", "animals")]
    [InlineData("a/b/c/birds.tar.gz", "birds.tar")]
    public void Names_the_folder_after_the_last_key_component(string key, string folder)
    {
        // One extension goes, so "birds.tar.gz" gives "birds.tar"; a trailing line break is
        // dropped as well.
        Assert.Equal(folder, CollectionFolder.FromDownloadKey(key));
    }

    [Theory]
    [InlineData("packs/")]
    [InlineData("packs/..")]
    [InlineData("packs/...tar")]
    [InlineData("packs/.tar")]
    [InlineData("menu.tar")]
    [InlineData("packs/MENU.tar")]
    [InlineData("packs/menu-version.txt.bak")]
    [InlineData("logs.tar")]
    [InlineData("packs/prefs.json.tar")]
    [InlineData("packs/.staging-1234.tar")]
    [InlineData("packs\\..\\x.tar")]
    [InlineData("packs/a\tb.tar")]
    public void Refuses_names_that_are_not_one_plain_free_component(string key)
    {
        // The check applies to the name left after cutting: "...tar" leaves "..", ".tar" leaves
        // nothing, and "MENU" is refused despite its case.
        Assert.Null(CollectionFolder.FromDownloadKey(key));
        Assert.Contains(Log.Lines(), l => l.Level == LogLevel.Error && l.Message.StartsWith("Refused collection download key"));
    }
}
