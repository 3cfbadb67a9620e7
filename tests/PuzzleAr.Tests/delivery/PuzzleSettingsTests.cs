using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>A settings row through a whole download: its bar following the transfer in flight, and its buttons after it.</summary>
public sealed class PuzzleSettingsTests : DownloadTest
{
    private const string Bucket = "content";

    /// <summary>An S3 endpoint that holds each collection's archive half way until the test lets it go on.</summary>
    private AWSScriptable HeldS3(LocalHttpServer server, SemaphoreSlim gate, params string[] folders)
    {
        foreach (var key in new[] { "menu-version.txt", "menu.tar" })
            server.Answer($"/{Bucket}/{key}", 200, File.ReadAllBytes(temp[$"bucket/{key}"]));
        foreach (var folder in folders)
        {
            var archive = File.ReadAllBytes(temp[$"bucket/packs/{folder}.tar"]);
            server.AnswerHeld($"/{Bucket}/packs/{folder}.tar", archive, archive.Length / 2, gate);
        }
        return new AWSScriptable { kind = AWSScriptable.S3Kind, serviceUrl = server.BaseUrl, forcePathStyle = true, bucketName = Bucket };
    }

    [Fact]
    public void The_bar_follows_the_transfer_in_flight_and_hides_when_the_collection_is_installed()
    {
        using var server = new LocalHttpServer();
        using var gate = new SemaphoreSlim(0);
        PutCollection("animals");
        temp.Write("bucket/packs/animals.tar", Pad(File.ReadAllBytes(temp["bucket/packs/animals.tar"])));
        PutBucketMenu("1", CatalogueOf("animals"), dictionary: Placeholders);
        StartWith(HeldS3(server, gate, "animals"), CatalogueOf("animals"), "animals");
        var row = RowOf("animals");

        RequestDownload("animals");
        RunFramesUntil(() => row.progressBar!.Value >= 40, what: "half the archive");
        RunFrames(3);

        var bar = row.progressBar!;
        Assert.InRange(bar.Value, 40, 60);
        Assert.Equal(MathF.Round(bar.Value, MidpointRounding.AwayFromZero) + "%", bar.progressBarText.Content);
        Assert.Equal(1 - bar.Value / 100, bar.fillImage.Color.R, 4);
        Assert.True(CardOf("animals").IsDownloading);
        Assert.Empty(RowButtons(row));
        gate.Release();
        RunFramesUntil(() => CardOf("animals").IsDownloaded && !CardOf("animals").IsDownloading, what: "the install");

        Assert.False(bar.Node.ActiveSelf);
        Assert.Equal(0, bar.Value);
        Assert.Equal(["deleteButton"], RowButtons(row));
    }

    [Fact]
    public void A_row_whose_installed_version_differs_from_the_catalogue_offers_the_update_after_its_download()
    {
        PutCollection("animals", version: "0.9");
        StartWith("animals");

        RequestDownload("animals");
        RunFramesUntil(() => CardOf("animals").IsDownloaded && !CardOf("animals").IsDownloading, what: "the install");

        Assert.Equal(["updateButton", "deleteButton"], RowButtons(RowOf("animals")));
        Assert.False(RowOf("animals").progressBar!.Node.ActiveSelf);
    }

    /// <summary>An archive grown to 1 MB by trailing zero blocks, so half of it is more than a socket buffer holds.</summary>
    private static byte[] Pad(byte[] archive)
    {
        var padded = new byte[Math.Max(archive.Length, 1 << 20)];
        archive.CopyTo(padded, 0);
        return padded;
    }
}
