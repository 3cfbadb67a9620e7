/*
 * Drives the app with clicks at fixed frames, then judges the run by the node tree it returns, the
 * log and the folders below the content root. Both tests start from the FirstRun script, whose {0}
 * is filled with the path of the settings rows, so the same two download clicks land on rows 0 and
 * 1. The helpers find cards and rows by position among nodes of equal path, so the checks depend
 * on the menu's order: 0 is animals, 1 is ocean.
 */
using System.Text.Json;
using Engine.Storage;
using PuzzleAr.Catalogue;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>
/// Whole-program runs of the download manager with scripted taps: from a first start to installed and
/// deleted collections on the demo bucket, and on an S3 bucket whose archive is missing.
/// </summary>
[Collection(MotoCollection.Name)]
public class DownloadRunTests(MotoServer moto) : AppRun
{
    /// <summary>
    /// Holds no index: a script appends [n] to choose a row, while in the tree the rows share this
    /// path and Nth picks one by position.
    /// </summary>
    private const string Rows = "settingsLayer/SettingsCanvas/settingsView/panel/rows/simpleVerticalLayoutGroup/PuzzleSettings";
    private const string Cards = "Canvas/ARMenu/puzzles/puzzlesParent/PuzzleCollection";

    // Late frames for the first steps, so the menu has been installed and the splash is over; the
    // downloads get more than a thousand frames, each lasting its 1/60 s while an install runs.
    private const string FirstRun =
        """
        3800 click settingsLayer/SettingsCanvas/LanguageSelect/panel/languageGroup/languageButton[0]
        3810 click warningLayer/ARWarning/card/okayButton
        3830 click {0}[0]/downloadButton
        3833 click {0}[1]/downloadButton
        """;

    /// <summary>The node of the <paramref name="index"/>-th card or row (counted from 0) at <paramref name="path"/> below it.</summary>
    private static JsonElement Nth(Tree tree, string path, int index) =>
        tree.Nodes.Where(n => n.GetProperty("path").GetString() == path).ElementAt(index);

    private static JsonElement Dialog(Tree tree) => tree.At("PopUp").GetProperty("state").GetProperty("PopUp");

    /// <summary>
    /// Throws when there are too few nodes at the path, so an absent node cannot pass for a hidden
    /// one.
    /// </summary>
    private static bool Shown(Tree tree, string path, int index) => Nth(tree, path, index).GetProperty("activeInHierarchy").GetBoolean();

    /// <summary>
    /// A settled card is not downloading and shows one of its two views: playView when installed,
    /// downloadView when not. The card's index also picks the view, which needs one view of each
    /// kind per card in the tree, hidden ones included.
    /// </summary>
    private static void AssertCard(Tree tree, int index, bool installed)
    {
        var card = Nth(tree, Cards, index).GetProperty("state").GetProperty("PuzzleCollection");
        Assert.Equal(installed, card.GetProperty("installed").GetBoolean());
        Assert.False(card.GetProperty("downloading").GetBoolean());
        Assert.Equal(installed, Shown(tree, Cards + "/cardTransform/playView", index));
        Assert.Equal(!installed, Shown(tree, Cards + "/cardTransform/downloadView", index));
    }

    [Fact]
    public void A_first_run_downloads_two_collections_one_after_the_other_and_deletes_one()
    {
        // The machine's own interfaces could ask the network question; the demo store is on this machine anyway.
        Write("settings.json", """{ "reachability": "lan" }""");
        // The delete click comes 1167 frames after the second download click (3833), because the
        // collection must be installed by then; the run to 5100 leaves 100 frames for the deletion
        // to show.
        var script = string.Format(FirstRun, Rows) + $"\n5000 click {Rows}[1]/deleteButton\n";

        var (code, tree) = Run(5100, script);

        Assert.Equal(0, code);
        AssertCard(tree, 0, installed: true);
        AssertCard(tree, 1, installed: false);
        // Cards 2 to 5 were never clicked and must still offer their download.
        for (var i = 2; i < 6; i++) AssertCard(tree, i, installed: false);
        Assert.True(Shown(tree, Rows + "/deleteButton", 0));
        Assert.False(Shown(tree, Rows + "/downloadButton", 0));
        Assert.True(Shown(tree, Rows + "/downloadButton", 1));
        // After the deletion the row must offer a download that can really be pressed, not just a
        // visible button.
        Assert.True(Nth(tree, Rows + "/downloadButton", 1).GetProperty("state").GetProperty("Button").GetProperty("interactable").GetBoolean());
        Assert.False(Shown(tree, Rows + "/progressBar", 1));
        Assert.False(Dialog(tree).GetProperty("shown").GetBoolean());
        var root = Path.Combine(folder, "root");
        Assert.True(File.Exists(Path.Combine(root, "animals", "marker.jpg")));
        Assert.False(Directory.Exists(Path.Combine(root, "ocean")));
        var downloads = Engine.Core.Log.Lines().Select(l => l.Message).Where(m => m.StartsWith("Downloading: packs/")).ToList();
        // The second click comes only 3 frames after the first. Two lines, the first for animals,
        // show that neither click was lost and that the downloads began in click order.
        Assert.Equal(2, downloads.Count);
        Assert.StartsWith("Downloading: packs/animals.tar", downloads[0]);
        Assert.DoesNotContain("skipped", File.ReadAllText(LogFile));
    }

    [Fact]
    public void On_S3_a_collection_whose_archive_is_missing_ends_in_the_failure_pop_up_and_the_next_one_still_installs()
    {
        var assets = PackedAssets.Write(Path.Combine(folder, "assets"));
        var bucket = moto.NewBucket();
        var demo = Path.Combine(assets, "demo-bucket");
        foreach (var file in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            var key = Path.GetRelativePath(demo, file).Replace('\\', '/');
            // The rest of the bucket is uploaded, so the menu still lists animals and only its
            // download can fail.
            if (key != "packs/animals.tar") moto.Put(bucket, key, File.ReadAllBytes(file));
        }
        // Path style puts the bucket name in the URL's path instead of its host name, so the local
        // server needs no host name per bucket. The connectivity probe reads a local file and so
        // does not depend on a network.
        Write("settings.json", JsonSerializer.Serialize(new
        {
            remoteStore = new
            {
                kind = "s3", serviceUrl = moto.ServiceUrl, forcePathStyle = true, accesKeyID = MotoServer.AccessKey,
                accessKeySecret = MotoServer.Secret, region = MotoServer.Region, bucketName = bucket,
            },
            connectivityProbeUrl = ContentLayout.LocalUrl(Path.Combine(demo, "menu-version.txt")),
            reachability = "lan",
        }));

        var (code, tree) = Run(5000, string.Format(FirstRun, Rows));

        Assert.Equal(0, code);
        var dialog = Dialog(tree);
        Assert.True(dialog.GetProperty("shown").GetBoolean());
        Assert.Equal("Download failed", dialog.GetProperty("title").GetString());
        Assert.Contains("missing", dialog.GetProperty("description").GetString());
        Assert.Equal(["okButton"], dialog.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        AssertCard(tree, 0, installed: false);
        // The script never presses okButton and the dialog is still open here, so the second
        // install must not wait for the failure to be answered.
        AssertCard(tree, 1, installed: true);
        Assert.True(Shown(tree, Rows + "/downloadButton", 0));
        Assert.False(Shown(tree, Rows + "/progressBar", 0));
        var root = Path.Combine(folder, "root");
        Assert.False(Directory.Exists(Path.Combine(root, "animals")));
        // Neither the failed install nor the successful one may leave a staging folder behind.
        Assert.Empty(Directory.EnumerateDirectories(root, TarInstaller.StagingPrefix + "*"));
    }
}
