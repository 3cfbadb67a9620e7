/*
 * Runs the menu against a bucket reached through a proxy that can hang or limit its speed. Test
 * data goes straight to the server, so the preparation is not slowed, while the store under test
 * gets the proxy's address. Each test first lays out the menus that exist, then sets the proxy's
 * behaviour and last calls StartMenu, which either waits for the sync or returns while it is still
 * running. The version file in the data folder then tells which menu won.
 */
using System.Formats.Tar;
using System.Text;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>The menu with a bucket that hangs or crawls (a loopback proxy in front of moto): the installed menu never waits for it.</summary>
[Collection(MotoCollection.Name)]
public sealed class MenuBucketTimeoutTests : MenuTest
{
    /// <summary>
    /// The extra card tells the bucket's menu from the installed one by count alone.
    /// </summary>
    private const string ThreeCards = TwoCards + "\nfarm.png,packs/farm.tar,1,false,Boerderij,Farm";

    private readonly MotoServer moto;
    private readonly BucketProxy proxy;
    private readonly string bucket;

    public MenuBucketTimeoutTests(MotoServer moto)
    {
        this.moto = moto;
        proxy = new BucketProxy(moto.Port);
        // The server is shared by the test collection, so each test gets a bucket of its own.
        bucket = moto.NewBucket();
    }

    public override void Dispose()
    {
        proxy.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Path style keeps the bucket name out of the host name, so requests go to the proxy's own
    /// address. The idle time is short in the tests that wait for it to run out.
    /// </summary>
    private AWSScriptable Store(double idleSeconds) => new()
    {
        kind = AWSScriptable.S3Kind,
        serviceUrl = proxy.ServiceUrl,
        forcePathStyle = true,
        accesKeyID = MotoServer.AccessKey,
        accessKeySecret = MotoServer.Secret,
        region = MotoServer.Region,
        bucketName = bucket,
        idleTimeoutSeconds = idleSeconds,
    };

    /// <summary>A menu in the bucket, with a 40 KB picture that makes it take seconds at 10 KB/s.</summary>
    private void PutS3Menu(string version, string catalogue)
    {
        moto.Put(bucket, "menu-version.txt", version);
        moto.Put(bucket, "menu.tar", Archives.Build(TarEntryFormat.Pax, w =>
        {
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/puzzles.csv", Encoding.UTF8.GetBytes(catalogue));
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang.csv", Encoding.UTF8.GetBytes(Languages));
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/lang-dict.csv", Encoding.UTF8.GetBytes(Dictionary));
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/farm.png", new byte[40_000]);
        }));
    }

    /// <summary>
    /// Writes the files an earlier sync would have left in the data folder, version file included,
    /// so the start finds a menu already installed.
    /// </summary>
    private void InstallMenu(string version)
    {
        temp.Write("data/menu-version.txt", version);
        temp.Write("data/menu/puzzles.csv", TwoCards);
        temp.Write("data/menu/lang.csv", Languages);
        temp.Write("data/menu/lang-dict.csv", Dictionary);
    }

    [Fact]
    public void A_hung_bucket_holds_back_neither_the_installed_menu_nor_anything_after_its_time_out()
    {
        InstallMenu("1.0");
        PutS3Menu("2.0", ThreeCards);
        proxy.Hang = true;

        StartMenu(cards: 2, untilSynced: false, Store(idleSeconds: 2));

        // Proves that the cards came up while a request was really under way, and not because the
        // bucket was never asked.
        Assert.True(proxy.WaitForRequest(TimeSpan.FromSeconds(20)), "the sync asked the bucket");
        Assert.Equal(2, Menu.settingsCanvas.SpawnedPuzzleSettings.Count);
        var synced = false;
        AWSClient.Instance!.MenuSyncEnded += _ => synced = true;
        RunFramesUntil(() => synced, what: "the time-out");
        // Gives a late change to the menu time to appear before the cards and the version are
        // checked again.
        RunFrames(5);
        Assert.Contains(ErrorLines(), line => line.Contains($"'menu-version.txt' of bucket '{bucket}': no answer for 2 s"));
        Assert.Equal(2, Cards.Count);
        Assert.Equal("1.0", File.ReadAllText(Data + "/menu-version.txt"));
    }

    [Fact]
    public void On_a_first_run_a_hung_bucket_gives_the_built_in_menu_after_its_time_out()
    {
        PutBuiltInMenu("0.9", TwoCards);
        PutS3Menu("2.0", ThreeCards);
        proxy.Hang = true;

        // Nothing is installed here, so the start has to wait for the sync to give up before the
        // built-in menu is put in place and its version written.
        StartMenu(cards: 2, untilSynced: true, Store(idleSeconds: 1));

        Assert.Equal("0.9", File.ReadAllText(Data + "/menu-version.txt"));
        Assert.Contains(ErrorLines(), line => line.Contains("no answer for 1 s"));
    }

    [Fact]
    public void A_slow_bucket_shows_the_installed_menu_at_once_and_its_newer_menu_replaces_it_when_it_has_arrived()
    {
        InstallMenu("1.0");
        PutS3Menu("2.0", ThreeCards);
        // At this speed the 40,000-byte picture alone takes about four seconds, so the old menu is
        // on screen well before the new one is complete.
        proxy.BytesPerSecond = 10_000;

        StartMenu(cards: 2, untilSynced: false, Store(idleSeconds: 5));
        // Holds the first menu object, because Menu refers to its successor after the replacement
        // and could not show that the old one was destroyed.
        var shown = Menu;

        Assert.Equal("1.0", File.ReadAllText(Data + "/menu-version.txt"));
        RunFramesUntil(() => shown.IsDestroyed && Cards.Count == 3, timeoutSeconds: 60, what: "the newer menu");
        Assert.Equal("2.0", File.ReadAllText(Data + "/menu-version.txt"));
        Assert.Equal(["animals", "garden", "farm"], Cards.Select(card => card.FolderLocation));
        // The full length shows that the slow transfer was not cut short.
        Assert.Equal(40_000, new FileInfo(Data + "/menu/farm.png").Length);
        // The limit of 5 s applies to silence, not to the whole transfer, so a slow but steady
        // stream must not trip it.
        Assert.DoesNotContain(ErrorLines(), line => line.Contains("no answer") || line.Contains("nothing arrived"));
    }
}
