/*
 * Runs the delivery client against two kinds of store, an S3 server and a plain folder, and
 * expects the same behaviour from both. The constructor points the device paths at a temporary
 * folder, puts a built-in menu 1.0 in the assets and a menu 1.3 in the store, and each test
 * changes what it needs before creating a client. Calls answer through callbacks, so a test starts
 * one, runs frames until the answer arrives and then checks files, log and progress. The catalogue
 * texts "built-in", "bucket" and "installed" tell which copy of the menu ended up in place.
 */
using System.Formats.Tar;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Storage;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>
/// Shares one server between the tests of this collection and keeps them from running in parallel
/// with each other.
/// </summary>
[Collection(MotoCollection.Name)]
public sealed class AWSClientTests : AsyncEngineTest
{
    private const int FiveMiB = 5 * 1024 * 1024;
    private readonly TempFolder temp = new();
    private readonly RemoteStoreFixture remote;
    private readonly string data;

    public AWSClientTests(MotoServer moto)
    {
        remote = new RemoteStoreFixture(moto);
        data = temp["data"];
        // The paths are static, so they must be set before a client is created and reset when the
        // test ends.
        DevicePaths.ContentRoot = data;
        DevicePaths.AssetsFolder = temp["assets"];
        temp.Write("assets/menu-version.txt", "1.0");
        temp.Write("assets/menu.tar", MenuArchive("built-in"));
        remote.Put("menu-version.txt", "1.3");
        remote.Put("menu.tar", MenuArchive("bucket"));
        remote.Put("packs/animals.tar", Archives.Of(new Dictionary<string, string>
        {
            ["animals/version.txt"] = "1.0",
            ["animals/targets.csv"] = "target",
        }));
        // Exactly 5 MiB, so that the size test can expect a round 5.0.
        remote.Put("packs/big.bin", new byte[FiveMiB]);
    }

    public override void Dispose()
    {
        // The engine side is shut down first, while the folder and the store it may be using still
        // exist.
        base.Dispose();
        DevicePaths.Reset();
        remote.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Holds the same three files as an installed menu, so the catalogue text is what tells one
    /// copy from another.
    /// </summary>
    private static byte[] MenuArchive(string catalogue) =>
        Archives.Of(new Dictionary<string, string> { ["menu/puzzles.csv"] = catalogue, ["menu/lang.csv"] = "nl", ["menu/lang-dict.csv"] = "$title|Titel" });

    /// <summary>
    /// Read from disk on each use, so it shows what an install really left there; with no menu
    /// installed it throws.
    /// </summary>
    private string MenuVersion => File.ReadAllText(Path.Combine(data, "menu-version.txt"));

    private string Catalogue => File.ReadAllText(Path.Combine(data, "menu/puzzles.csv"));

    private void InstallMenu(string version, string catalogue)
    {
        temp.Write("data/menu-version.txt", version);
        temp.Write("data/menu/puzzles.csv", catalogue);
        temp.Write("data/menu/lang.csv", "nl");
        temp.Write("data/menu/lang-dict.csv", "$title|Titel");
    }

    /// <summary>
    /// An unreachable client is made from the same record with the flag turned off, while the
    /// store's contents stay as they were.
    /// </summary>
    private AWSClient Client(string kind, bool reachable = true) => AWSClient.Create(remote.Record(kind, reachable));

    /// <summary>Runs the menu sync to its end; the menu was shown exactly once.</summary>
    private void InitializeMenu(AWSClient client)
    {
        var calls = 0;
        var ended = false;
        // Subscribed before the call, so an end reported straight away is not missed.
        client.MenuSyncEnded += _ => ended = true;
        client.InitializeMenu(() => calls++);
        RunFramesUntil(() => ended, what: "the end of the menu sync");
        // Extra frames after the end would bring out a second showing of the menu, which the count
        // below forbids.
        RunFrames(3);
        Assert.Equal(1, calls);
    }

    private bool IsMenuUpdated(AWSClient client)
    {
        // Null means no answer yet, which keeps a slow callback apart from an answer of false.
        bool? answer = null;
        client.IsMenuUpdated(a => answer = a);
        RunFramesUntil(() => answer != null, what: "IsMenuUpdated");
        return answer!.Value;
    }

    /// <summary>
    /// Goes by the log line that the client writes when it starts a transfer, so it also notices a
    /// download whose result was thrown away.
    /// </summary>
    private static bool Downloaded() => Log.Lines().Any(l => l.Message.StartsWith("Downloading: "));

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void First_run_with_the_store_unreachable_installs_the_built_in_copy(string kind)
    {
        // With nothing installed and no store, the built-in copy is the only menu that can be
        // shown; the failure is still logged.
        InitializeMenu(Client(kind, reachable: false));

        Assert.Equal("1.0", MenuVersion);
        Assert.Equal("built-in", Catalogue);
        Assert.NotEmpty(ErrorLines());
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void Later_run_with_the_store_unreachable_keeps_a_menu_as_new_as_the_built_in_one(string kind)
    {
        // The same version as the built-in copy, so a tie must leave the installed menu alone.
        InstallMenu("1.0", "installed");

        InitializeMenu(Client(kind, reachable: false));

        Assert.Equal("1.0", MenuVersion);
        Assert.Equal("installed", Catalogue);
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void Equal_versions_fetch_nothing(string kind)
    {
        // The same version as in the store; the archive must then not be fetched at all.
        InstallMenu("1.3", "installed");
        var client = Client(kind);

        InitializeMenu(client);

        Assert.False(Downloaded());
        Assert.Equal("installed", Catalogue);
        Assert.True(IsMenuUpdated(client));
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void A_newer_bucket_menu_is_installed_with_its_version_text(string kind)
    {
        InstallMenu("1.2", "installed");
        // The line break must not disturb the comparison, and the file is stored as it came, line
        // break included.
        remote.Put("menu-version.txt", "1.3\n");
        var client = Client(kind);
        // False here means that the store has a newer menu; after the sync the same question gives
        // true.
        Assert.False(IsMenuUpdated(client));

        InitializeMenu(client);

        Assert.Equal("1.3\n", MenuVersion);
        Assert.Equal("bucket", Catalogue);
        Assert.Contains(Log.Lines(), l => l.Message == "Downloading: menu.tar to: " + data + "/menu.tar");
        Assert.True(IsMenuUpdated(client));
    }

    [Theory]
    [InlineData("s3", true)]
    [InlineData("s3", false)]
    [InlineData("folder", true)]
    [InlineData("folder", false)]
    public void A_failed_menu_download_keeps_the_installed_menu_and_still_completes(string kind, bool archiveMissing)
    {
        InstallMenu("1.2", "installed");
        // One case puts an archive of no bytes in the store, the other cuts a good one off after
        // 700 bytes.
        if (archiveMissing) remote.Put("menu.tar", []);
        else remote.Put("menu.tar", MenuArchive("bucket")[..700]);

        InitializeMenu(Client(kind));

        // The version text must stay with the menu it describes. If it moved to 1.3 although the
        // archive failed, the next run would see equal versions and never fetch the new menu.
        Assert.Equal("1.2", MenuVersion);
        Assert.Equal("installed", Catalogue);
        Assert.NotEmpty(ErrorLines());
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void First_run_whose_bucket_menu_fails_installs_the_built_in_copy(string kind)
    {
        // The store can be reached and offers a version, but its archive is cut short; with no
        // installed menu to keep, the built-in copy has to step in.
        remote.Put("menu.tar", MenuArchive("bucket")[..700]);

        InitializeMenu(Client(kind));

        Assert.Equal("1.0", MenuVersion);
        Assert.Equal("built-in", Catalogue);
    }

    [Theory]
    [InlineData("s3", true)]
    [InlineData("s3", false)]
    [InlineData("folder", true)]
    [InlineData("folder", false)]
    public void An_empty_bucket_version_is_never_newer(string kind, bool menuInstalled)
    {
        if (menuInstalled) InstallMenu("1.2", "installed");
        // The text cannot be read as a number, yet it counts as nothing new: no download starts
        // and the menu is reported as up to date.
        remote.Put("menu-version.txt", "");
        var client = Client(kind);

        InitializeMenu(client);

        Assert.False(Downloaded());
        Assert.True(IsMenuUpdated(client));
        // An installed menu stays at 1.2; without one the built-in 1.0 is installed.
        Assert.Equal(menuInstalled ? ("1.2", "installed") : ("1.0", "built-in"), (MenuVersion, Catalogue));
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void A_bucket_version_that_is_no_number_is_logged_and_still_completes(string kind)
    {
        InstallMenu("1.2", "installed");
        // Unlike an empty version, a malformed one must leave an error that quotes the text, while
        // the menu still opens with what is installed.
        remote.Put("menu-version.txt", "1.3b");
        var client = Client(kind);

        InitializeMenu(client);

        Assert.True(IsMenuUpdated(client));
        Assert.Equal(("1.2", "installed"), (MenuVersion, Catalogue));
        Assert.Contains(ErrorLines(), l => l.Contains("'1.3b' is not a version number"));
    }

    /// <summary>
    /// Megabytes are counted as 1024 times 1024 bytes, so 5,242,880 bytes give 5.0. A missing key
    /// answers 0 instead of failing, so a caller cannot tell it from an empty file by this number.
    /// </summary>
    [Theory]
    [InlineData("s3", "packs/big.bin", 5.0)]
    [InlineData("s3", "packs/missing.tar", 0.0)]
    [InlineData("folder", "packs/big.bin", 5.0)]
    [InlineData("folder", "packs/missing.tar", 0.0)]
    public void GetDownloadSize_answers_in_megabytes_or_zero(string kind, string key, double megabytes)
    {
        double? size = null;

        Client(kind).GetDownloadSize(key, s => size = s);
        RunFramesUntil(() => size != null, what: "the size");

        Assert.Equal(megabytes, size);
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void A_collection_archive_lands_under_its_folder(string kind)
    {
        var client = Client(kind);
        var done = false;

        client.DownloadAndExtractTar("packs/animals.tar", data + "/packs/animals.tar", true, () => done = true);
        RunFramesUntil(() => done, what: "the install");

        // The archive is saved under packs, but its contents go to a folder directly under the
        // content root. The comparison covers everything under data, so leftovers from the install
        // would fail it.
        Assert.Equal(["data/animals/targets.csv", "data/animals/version.txt"], temp.Files().Where(f => f.StartsWith("data/")));
        Assert.Equal(1.0, client.TransferProgress);
        Assert.False(File.Exists(data + "/packs/animals.tar"));
    }

    [Theory]
    [InlineData("s3", "ustar")]
    [InlineData("s3", "gnu")]
    [InlineData("folder", "ustar")]
    [InlineData("folder", "gnu")]
    public void An_archive_made_by_the_system_tar_installs(string kind, string format)
    {
        using var source = new TempFolder();
        // The name is 139 characters long and its last part alone has 124, more than the 100-byte
        // name field of a tar header. It needs GNU's long-name entry, so the ustar case uses a
        // short name.
        var longName = "animals/videos/" + new string('v', 120) + ".mp4";
        source.Write("animals/version.txt", "1.1");
        source.Write(format == "gnu" ? longName : "animals/videos/clip.mp4", new byte[3000]);
        remote.Put("packs/animals.tar", Archives.FromSystemTar(source.Path, format, "animals"));
        var done = false;

        Client(kind).DownloadAndExtractTar("packs/animals.tar", data + "/packs/animals.tar", true, () => done = true);
        RunFramesUntil(() => done, what: "the install");

        // Compares complete lists of paths, so a cut or misplaced long name would show up as a
        // difference.
        Assert.Equal(source.Files().Select(f => "data/" + f), temp.Files().Where(f => f.StartsWith("data/")));
        Assert.Equal("1.1", File.ReadAllText(Path.Combine(data, "animals/version.txt")));
    }

    /// <summary>
    /// Two stores times five kinds of damage gives ten cases, each with the failure it has to be
    /// reported as.
    /// </summary>
    public static TheoryData<string, string, InstallFailure> BadArchives()
    {
        var data = new TheoryData<string, string, InstallFailure>();
        foreach (var kind in new[] { "s3", "folder" })
            foreach (var (bad, why) in new[]
                     {
                         ("truncated", InstallFailure.Damaged), ("traversal", InstallFailure.Refused), ("absolute", InstallFailure.Refused),
                         ("symlink", InstallFailure.Refused), ("missing", InstallFailure.Missing),
                     })
                data.Add(kind, bad, why);
        return data;
    }

    /// <summary>
    /// The random part makes the name new for each run, so a file left from elsewhere cannot be
    /// taken for one that escaped the install.
    /// </summary>
    private static readonly string AbsoluteTarget = Path.Combine(Path.GetTempPath(), "puzzlear-abs-" + Guid.NewGuid().ToString("N"));

    private static byte[] BadArchive(string bad)
    {
        var good = Encoding.UTF8.GetBytes("1.0");
        // The cut at 3000 bytes falls before the end of the 5000-byte second file. The other
        // archives start with a good entry, so an installer that unpacks as it reads would leave
        // that file behind and be caught.
        return bad == "truncated"
            ? Archives.Of(new Dictionary<string, string> { ["animals/version.txt"] = "1.0", ["animals/targets.csv"] = new string('x', 5000) })[..3000]
            : Archives.Build(TarEntryFormat.Pax, w =>
            {
                Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", good);
                // From data, the first step up cancels animals and the second leaves data, so the
                // file would land in the temporary folder as escaped.txt.
                if (bad == "traversal") Archives.AddFile(w, TarEntryFormat.Pax, "animals/../../escaped.txt", good);
                if (bad == "absolute") Archives.AddFile(w, TarEntryFormat.Pax, AbsoluteTarget, good);
                if (bad == "symlink") Archives.AddLink(w, TarEntryFormat.Pax, TarEntryType.SymbolicLink, "animals/videos", "/tmp");
            });
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bad_archive_installs_nothing_and_reports_the_failure(string kind, string bad, InstallFailure why)
    {
        if (bad != "missing") remote.Put("packs/bad.tar", BadArchive(bad));
        // The list is taken after the archive is in place, so a later difference can come only
        // from the install.
        var before = temp.Files();
        DownloadFailure? failure = null;
        var done = false;

        Client(kind).DownloadAndExtractTar("packs/bad.tar", data + "/packs/bad.tar", true, () => done = true, m => failure = m);
        RunFramesUntil(() => failure != null, what: "the failure");
        RunFrames(3);

        Assert.False(done);
        Assert.Equal(before, temp.Files());
        Assert.False(File.Exists(AbsoluteTarget));
        Assert.False(File.Exists(Path.Combine(temp.Path, "escaped.txt")));
        // Looks for folders as well as files, since an empty staging folder would not have to
        // appear in a list of files. The content root itself need not exist.
        Assert.Empty(Directory.Exists(data) ? Directory.EnumerateFileSystemEntries(data) : []);
        // The message handed to the caller must also be in the log, word for word.
        Assert.Contains(failure!.Message, ErrorLines());
        Assert.Equal(why, failure.Kind);
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public void A_store_that_cannot_be_reached_is_reported_as_unreachable(string kind)
    {
        DownloadFailure? failure = null;

        // The archive does exist in the store, so the failure has to be told apart from a missing
        // one.
        Client(kind, reachable: false).DownloadAndExtractTar("packs/animals.tar", data + "/packs/animals.tar", true, () => { }, f => failure = f);
        RunFramesUntil(() => failure != null, what: "the failure");

        Assert.Equal(InstallFailure.Unreachable, failure!.Kind);
        Assert.False(Directory.Exists(Path.Combine(data, "animals")));
    }

    /// <summary>
    /// The contents take 5 MiB, so 4 free megabytes are too few and 6 are enough; the archive and
    /// its unpacked contents are not added together, which would need about 10.
    /// </summary>
    [Theory]
    [InlineData("s3", 4, false)]
    [InlineData("s3", 6, true)]
    [InlineData("folder", 4, false)]
    [InlineData("folder", 6, true)]
    public void An_archive_larger_than_the_free_space_is_not_even_read(string kind, long freeMegabytes, bool installs)
    {
        remote.Put("packs/large.tar", Archives.Of(new Dictionary<string, string> { ["large/video.mp4"] = new('v', FiveMiB) }));
        // Replaces only the source of the free space figure and keeps the other devices; the fixed
        // figure does not shrink as files are written.
        World.Devices = World.Devices with { FreeDiskSpace = new FixedFreeSpace(freeMegabytes) };
        var client = Client(kind);
        DownloadFailure? failure = null;
        var done = false;

        client.DownloadAndExtractTar("packs/large.tar", data + "/packs/large.tar", true, () => done = true, f => failure = f);
        RunFramesUntil(() => done || failure != null, what: "the end of the install");

        Assert.Equal(installs, done);
        Assert.Equal(installs ? null : InstallFailure.DiskFull, failure?.Kind);
        // A progress still at 0 shows that the install was turned down before any of the archive
        // was read.
        Assert.Equal(installs ? 1 : 0, client.TransferProgress);
        Assert.Equal(installs, File.Exists(Path.Combine(data, "large/video.mp4")));
    }

    [Fact]
    public void A_second_client_destroys_its_own_node_and_the_first_survives_scene_loads()
    {
        var first = Client("folder");
        var second = Client("folder");

        // The first client remains the shared instance, and the later one gives way by destroying
        // its own node.
        Assert.Same(first, AWSClient.Instance);
        Assert.True(second.Node.IsDestroyed);
        // Being among the kept roots is what lets the first client live on when another scene is
        // loaded.
        Assert.Contains(first.Node, World.KeptRoots);
    }

    [Fact]
    public void Start_up_removes_stale_staging_folders()
    {
        // Stands for an install that was interrupted halfway and never moved into place.
        temp.Write("data/.staging-0123/animals/version.txt", "half");

        Client("folder");

        // No frame has run since the client was created, so the clean-up must happen during
        // creation, before any new install can begin.
        Assert.DoesNotContain(temp.Files(), f => f.StartsWith("data/"));
    }
}
