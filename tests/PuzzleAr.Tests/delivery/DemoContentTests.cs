using Engine.Device;
using Engine.Media;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;
using TestSupport;
using Tools.Pack;

namespace PuzzleAr.Tests.Delivery;

/// <summary>The packed demo content, served by the default settings, as a first run sees it.</summary>
public sealed class DemoContentTests : AsyncEngineTest
{
    private readonly TempFolder temp = new();

    public DemoContentTests()
    {
        foreach (var (path, bytes) in new ContentPack(ContentSources()).Build()) temp.Write("assets/" + path, bytes);
        DevicePaths.AssetsFolder = temp["assets"];
        DevicePaths.ConfigFolder = temp["config"];
        DevicePaths.ContentRoot = temp["data"];
    }

    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        temp.Dispose();
    }

    private static string ContentSources()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "pictures.csv"))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("No content/ folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Packing_twice_gives_the_same_bytes()
    {
        var again = new ContentPack(ContentSources()).Build();

        Assert.All(again, output => Assert.Equal(File.ReadAllBytes(temp["assets/" + output.Key]), output.Value));
    }

    [Fact]
    public void The_pack_command_writes_the_assets_and_leaves_unchanged_ones_alone()
    {
        var output = temp["packed"];
        var command = new PackCommand();

        Assert.Equal(0, command.Run(["--content", ContentSources(), "--out", output]));
        var expected = new[] { "demo-bucket/menu-version.txt", "demo-bucket/menu.tar", "demo-bucket/packs/animals.tar", "demo-bucket/packs/garden.tar", "menu-version.txt", "menu.tar" };
        Assert.Equal(expected, temp.Files().Where(f => f.StartsWith("packed/")).Select(f => f["packed/".Length..]));
        var stamp = DateTime.UnixEpoch;
        File.SetLastWriteTimeUtc(Path.Combine(output, "menu.tar"), stamp);

        Assert.Equal(0, command.Run(["--content", ContentSources(), "--out", output]));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(output, "menu.tar")));
        Assert.Equal(2, command.Run(["--content", ContentSources()]));
        Assert.Equal(2, command.Run(["--content", temp["no-such-folder"], "--out", output]));
    }

    [Fact]
    public void The_default_settings_install_the_demo_menu_and_every_collection_it_lists()
    {
        var settings = AppSettings.Load();
        QHelper.ConnectivityProbeUrl = settings.ConnectivityProbeUrl;
        var client = AWSClient.Create(settings.RemoteStore);
        var menuDone = false;
        client.InitializeMenu(() => menuDone = true);
        RunFramesUntil(() => menuDone, what: "the menu");

        Assert.Equal(File.ReadAllText(temp["assets/menu-version.txt"]), File.ReadAllText(ContentLayout.MenuVersionPath));
        var records = File.ReadAllText(ContentLayout.PuzzlesCsvPath).Split('\n').Where(l => !l.StartsWith("//")).Select(l => l.Split(',')).ToList();
        Assert.Equal(2, records.Count);
        foreach (var record in records)
        {
            var folder = CollectionFolder.FromDownloadKey(record[1])!;
            var done = false;
            client.DownloadAndExtractTar(record[1], ContentLayout.Root + "/" + record[1], true, () => done = true);
            RunFramesUntil(() => done, what: record[1]);

            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.MenuFolder, record[0])), out _), record[0]);
            Assert.True(VersionNumber.TryParse(File.ReadAllText(ContentLayout.CollectionVersionPath(folder)), out _));
            Assert.True(VersionNumber.TryParse(record[2], out _));
            foreach (var marker in new[] { "marker.png", "marker.jpg" })
                Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.CollectionPath(folder), marker)), out _), marker);
            Assert.True(File.Exists(Path.Combine(ContentLayout.CollectionPath(folder), "targets.csv")));
        }
        foreach (var language in File.ReadAllText(Path.Combine(ContentLayout.MenuFolder, "lang.csv")).Split('\n'))
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.MenuFolder, language.Split(',')[1])), out _));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void The_default_probe_answers_online_while_the_demo_bucket_is_there()
    {
        var settings = AppSettings.Load();
        QHelper.ConnectivityProbeUrl = settings.ConnectivityProbeUrl;
        bool? online = null;

        RoutineHost.Create().StartRoutine(QHelper.CheckInternetConnection(a => online = a));
        RunFramesUntil(() => online != null, what: "the probe");

        Assert.True(online);
    }
}
