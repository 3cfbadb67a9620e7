using Engine.Core;
using Engine.Ui;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>A settings row through a whole download: its bar following the transfer in flight, and its buttons after it.</summary>
public sealed class PuzzleSettingsTests : DownloadTest
{
    private const string Bucket = "content";

    private readonly Painted painted = new();
    private bool painting;

    /// <summary>Paints like the window does, noting every graphic it visits, once a test turns it on.</summary>
    private sealed class Painted : UiWalker
    {
        public readonly List<Graphic> Visited = new();
        private readonly CanvasPainter painter = new();
        private readonly Engine.Drawing.DrawList list = new();

        public void Paint()
        {
            painter.Paint(list);
            Visited.Clear();
            WalkLayers();
        }

        protected override void VisitGraphic(Graphic graphic, in UiFrame frame) => Visited.Add(graphic);
    }

    protected override void Draw()
    {
        if (painting) painted.Paint();
    }

    /// <summary>An S3 endpoint that serves the bucket's menu; the test says how it answers for the archives.</summary>
    private AWSScriptable LocalS3(LocalHttpServer server)
    {
        foreach (var key in new[] { "menu-version.txt", "menu.tar" })
            server.Answer($"/{Bucket}/{key}", 200, File.ReadAllBytes(temp[$"bucket/{key}"]));
        return new AWSScriptable { kind = AWSScriptable.S3Kind, serviceUrl = server.BaseUrl, forcePathStyle = true, bucketName = Bucket };
    }

    /// <summary>An S3 endpoint that holds each collection's archive half way until the test lets it go on.</summary>
    private AWSScriptable HeldS3(LocalHttpServer server, SemaphoreSlim gate, params string[] folders)
    {
        foreach (var folder in folders)
        {
            var archive = File.ReadAllBytes(temp[$"bucket/packs/{folder}.tar"]);
            server.AnswerHeld($"/{Bucket}/packs/{folder}.tar", archive, archive.Length / 2, gate);
        }
        return LocalS3(server);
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
    public void A_row_shown_before_the_size_query_answers_shows_the_size_when_it_comes()
    {
        using var server = new LocalHttpServer();
        using var gate = new SemaphoreSlim(0);
        PutCollection("animals");
        var archive = new byte[(int)(2.2 * 1024 * 1024)];
        PutBucketMenu("1", CatalogueOf("animals"), dictionary: Placeholders);
        server.AnswerHeld($"/{Bucket}/packs/animals.tar", archive, splitAt: 0, gate); // the size query waits too
        StartMenu(1, untilSynced: false, LocalS3(server));
        Settings.ShowSettings();
        RunFrames(3);
        var row = RowOf("animals");
        Assert.Equal("0 MB", row.downloadSizeText.Content);

        gate.Release();
        RunFramesUntil(() => CardOf("animals").DownloadSize > 0, what: "the size");

        Assert.Equal("3 MB", row.downloadSizeText.Content);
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

    [Fact]
    public void A_row_out_of_view_is_neither_drawn_nor_hit_nor_updated_and_shows_its_download_once_scrolled_back()
    {
        using var server = new LocalHttpServer();
        using var gate = new SemaphoreSlim(0);
        var folders = new[] { "animals" }.Concat(Enumerable.Range(1, 15).Select(i => $"more{i}")).ToArray();
        PutCollection("animals");
        temp.Write("bucket/packs/animals.tar", Pad(File.ReadAllBytes(temp["bucket/packs/animals.tar"])));
        PutBucketMenu("1", CatalogueOf(folders), dictionary: Placeholders);
        StartWith(HeldS3(server, gate, "animals"), CatalogueOf(folders), folders);
        RunFramesUntil(() => World.FindObjectOfType<Framework.Splash.Splash>() == null && Settings.languageSelect.Node.ActiveSelf, what: "the first run's language choice");
        Settings.languageSelect.Node.SetActive(false); // it stands over the rows
        painting = true;
        RunFrames(2);
        var row = RowOf("animals");
        Assert.True(UiQuery.IsHittable(row.downloadButton.Node));

        // Scrolled on until the first row stands 20 pixels above the list's view, under the panel's title.
        var scroll = Settings.settingsView.GetComponentInChildren<ScrollView>()!;
        var view = UiQuery.ScreenRect(scroll.Viewport!.Node)!.Value;
        scroll.ScrollTo(scroll.Offset + UiQuery.ScreenRect(row.Node)!.Value.YMax - view.YMin + 20);
        RunFrames(2);
        var shown = UiQuery.ScreenRect(row.Node)!.Value;
        Assert.True(shown.YMin > 0 && shown.YMax < view.YMin, $"the row stands at {shown}, the view begins at {view.YMin}");

        Assert.DoesNotContain(painted.Visited, g => IsIn(g.Node, row.Node));
        Assert.False(UiQuery.IsHittable(row.downloadButton.Node));

        RequestDownload("animals");
        // Held at half; the menu's own transfer before it ended at 1.
        RunFramesUntil(() => AWSClient.Instance!.TransferProgress is >= 0.4 and <= 0.6, what: "half the archive");
        RunFrames(3);
        var bar = row.progressBar!;
        Assert.Equal(0, bar.Value); // the bar does not follow while no one sees it

        scroll.ScrollTo(0);
        RunFrames(1);

        Assert.InRange(bar.Value, 40, 60); // in the first frame that draws it
        Assert.Equal(MathF.Round(bar.Value, MidpointRounding.AwayFromZero) + "%", bar.progressBarText.Content);
        Assert.Contains(painted.Visited, g => g == bar.fillImage);
        gate.Release();
        RunFramesUntil(() => CardOf("animals").IsDownloaded && !CardOf("animals").IsDownloading, what: "the install");
    }

    private static bool IsIn(Node node, Node part)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == part) return true;
        return false;
    }

    /// <summary>An archive grown to 1 MB by trailing zero blocks, so half of it is more than a socket buffer holds.</summary>
    private static byte[] Pad(byte[] archive)
    {
        var padded = new byte[Math.Max(archive.Length, 1 << 20)];
        archive.CopyTo(padded, 0);
        return padded;
    }
}
