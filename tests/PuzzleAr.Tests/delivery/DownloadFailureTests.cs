/*
 * Runs one failing download through the menu and its settings screen, once per kind of failure,
 * with a good collection, animals, to show that the queue survives. BadArchive makes the faulty
 * file, and the setup in DownloadTest supplies the Dutch texts the pop-up is checked against. The
 * disk-full case needs its free space changed in step with the requests.
 */
using System.Formats.Tar;
using System.Text;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>
/// Downloads that fail: the row resets, the card leaves its downloading state, the pop-up says why in
/// plain words, nothing of the archive stays under the content root, and the queue goes on.
/// </summary>
public sealed class DownloadFailureTests : DownloadTest
{
    /// <summary>
    /// "refused" puts a symbolic link to a place outside the collection after a valid file. "cut
    /// off" keeps 3000 bytes, too few for the 5000 of targets.csv, so the archive ends before that
    /// file is complete. The default is a sound archive of over 3 MB, for the disk-full case.
    /// </summary>
    private static byte[] BadArchive(string bad) => bad switch
    {
        "refused" => Archives.Build(TarEntryFormat.Pax, w =>
        {
            Archives.AddFile(w, TarEntryFormat.Pax, "broken/version.txt", Encoding.UTF8.GetBytes("1.0"));
            Archives.AddLink(w, TarEntryFormat.Pax, TarEntryType.SymbolicLink, "broken/videos", "/tmp");
        }),
        "cut off" => Archives.Of(new Dictionary<string, string> { ["broken/version.txt"] = "1.0", ["broken/targets.csv"] = new('x', 5000) })[..3000],
        _ => Archives.Of(new Dictionary<string, string> { ["broken/version.txt"] = "1.0", ["broken/targets.csv"] = new('x', 3 * 1024 * 1024) }),
    };

    [Theory]
    [InlineData("missing", "Mislukt. Weg.")]
    [InlineData("refused", "Mislukt. Onveilig.")]
    [InlineData("cut off", "Mislukt. Kapot.")]
    [InlineData("disk full", "Mislukt. Vol.")]
    public void A_failed_download_resets_the_row_says_why_leaves_nothing_behind_and_the_queue_goes_on(string bad, string text)
    {
        if (bad != "missing") temp.Write("bucket/packs/broken.tar", BadArchive(bad));
        PutCollection("animals");
        StartWith("broken", "animals");
        // Disk full: the space runs out between the request (whose query fails) and the install.
        if (bad == "disk full") Free.Megabytes = null;

        RequestDownload("broken");
        // With 1 MB free, a request for animals would be turned down with a pop-up of its own, so
        // in this case it waits until space is restored below.
        if (bad == "disk full") Free.Megabytes = 1;
        else RequestDownload("animals");
        RunFramesUntil(() => Dialog.IsShown, what: "the failure pop-up");

        Assert.Equal(("$downloadFailedHeader", text), (Dialog.titleText.Content, Dialog.descriptionText.Content));
        Assert.Equal(["okButton"], ShownButtons());
        var row = RowOf("broken");
        Assert.False(CardOf("broken").IsDownloading);
        Assert.True(CardOf("broken").downloadView.ActiveSelf);
        Assert.False(row.progressBar!.Node.ActiveSelf);
        Assert.Equal(0, row.progressBar.Value);
        Assert.Equal(["downloadButton"], RowButtons(row));
        Free.Megabytes = 100_000;
        if (bad == "disk full") RequestDownload("animals");
        RunFramesUntil(() => CardOf("animals").IsDownloaded && !CardOf("animals").IsDownloading, what: "the next download");
        var left = Directory.EnumerateFileSystemEntries(Data).Select(Path.GetFileName).ToList();
        Assert.Contains("animals", left);
        // Neither the final folder nor a staging folder may remain.
        Assert.DoesNotContain(left, name => name == "broken" || name!.StartsWith(TarInstaller.StagingPrefix));

        // Closed first, because RequestDownload stops waiting as soon as a dialog is shown.
        Dialog.okButton.OnClick.Invoke();
        RequestDownload("broken");
        Assert.True(IsQueued("broken"), "the user can tap download again");
    }
}
