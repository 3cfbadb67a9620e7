using System.Formats.Tar;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;
using PuzzleAr.Shell;
using Quillfen.AR;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>
/// The real menu scene over real files: a content root, a read-only assets folder with the built-in
/// menu copy, and a folder store acting as the bucket, all in a temp folder. The connectivity probe is
/// a file in the bucket folder, so deleting it takes the device offline.
/// </summary>
public abstract class MenuTest : AsyncEngineTest
{
    public const string Languages = "// name,icon\nNederlands,nl.png\nEnglish,en.png";
    public const string Dictionary = "$settingsTitle|Puzzels|Puzzles";
    public const string TwoCards =
        "// thumbnail,key,version,growth,names\n" +
        "animals.png,packs/animals.tar,1.0,false,Dieren,Animals\n" +
        "garden.jpg,packs/garden.tar,2.0,TRUE,Tuin,Garden";

    protected readonly TempFolder temp = new();

    protected MenuTest()
    {
        DevicePaths.ContentRoot = temp["data"];
        DevicePaths.AssetsFolder = temp["assets"];
        Prefs.Reload();
        ARWarning.accepted = false;
        Directory.CreateDirectory(temp["bucket"]);
        temp.Write("bucket/probe", "");
        QHelper.ConnectivityProbeUrl = ContentLayout.LocalUrl(temp["bucket/probe"]);
        Rng.Seed(7);
    }

    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        Prefs.Reload();
        temp.Dispose();
    }

    protected string Data => temp["data"];

    protected ARMenu Menu => World.FindObjectOfType<ARMenu>() ?? throw new InvalidOperationException("No menu screen.");

    protected IReadOnlyList<PuzzleCollection> Cards => Menu.PuzzleCollections;

    /// <summary>Puts a menu of version <paramref name="version"/> in the bucket, with a PNG and a JPEG thumbnail.</summary>
    protected void PutBucketMenu(string version, string catalogue, string languages = Languages, string dictionary = Dictionary)
    {
        temp.Write("bucket/menu-version.txt", version);
        temp.Write("bucket/menu.tar", MenuArchive(catalogue, languages, dictionary));
    }

    /// <summary>Puts the built-in menu copy in the assets folder.</summary>
    protected void PutBuiltInMenu(string version, string catalogue)
    {
        temp.Write("assets/menu-version.txt", version);
        temp.Write("assets/menu.tar", MenuArchive(catalogue, Languages, Dictionary));
    }

    /// <summary>Puts a collection's archive in the bucket at packs/<paramref name="folder"/>.tar.</summary>
    protected void PutCollection(string folder, string? version = "1.0", bool withMarker = true) =>
        temp.Write($"bucket/packs/{folder}.tar", CollectionArchive(folder, version, withMarker));

    /// <summary>Installs a collection by hand: its archive extracted into the content root.</summary>
    protected void InstallByHand(string folder, string? version = "1.0", bool withMarker = true)
    {
        Directory.CreateDirectory(Data);
        TarFile.ExtractToDirectory(new MemoryStream(CollectionArchive(folder, version, withMarker)), Data, overwriteFiles: true);
    }

    /// <summary>Loads the menu scene and runs frames until the catalogue has been read into <paramref name="cards"/> cards.</summary>
    protected void StartMenu(int cards) => StartMenu(cards, untilSynced: false);

    /// <summary>
    /// Loads the menu scene from <paramref name="store"/> (the bucket folder when not given) and runs frames
    /// until it shows <paramref name="cards"/> cards and, with <paramref name="untilSynced"/>, until its menu sync has ended.
    /// </summary>
    protected void StartMenu(int cards, bool untilSynced, AWSScriptable? store = null) =>
        StartMenu(() => Cards.Count == cards && (cards > 0 || Log.Lines().Any(l => l.Message.StartsWith("Catalogue record"))), untilSynced,
            $"{cards} cards", store);

    /// <summary>Loads the menu scene and runs frames until <paramref name="shown"/> holds (and the sync has ended, with <paramref name="untilSynced"/>).</summary>
    protected void StartMenu(Func<bool> shown, bool untilSynced, string what, AWSScriptable? store = null)
    {
        Scenes.Scenes.Register(new AppSettings { RemoteStore = store ?? new AWSScriptable { kind = AWSScriptable.FolderKind, folder = temp["bucket"] } });
        SceneManager.LoadSceneNow(Scenes.Scenes.Menu);
        var synced = false;
        AWSClient.Instance!.MenuSyncEnded += _ => synced = true;
        RunFramesUntil(() => shown() && (synced || !untilSynced), what: what + (untilSynced ? " and the end of the menu sync" : ""));
    }

    protected void RunFramesUntilThumbnailsLoaded() =>
        RunFramesUntil(() => Cards.All(card => card.thumbnail.Texture != null), what: "the thumbnails");

    protected static PuzzleCollection CardCalled(string folder, IEnumerable<PuzzleCollection> cards) =>
        cards.Single(card => card.FolderLocation == folder);

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> in one colour.</summary>
    protected static byte[] Png(int width, int height, byte red)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 3]) = (red, 255);
        return ImageEncoder.EncodePng(new Texture(width, height, pixels));
    }

    private static byte[] Jpeg(int width, int height) => Tools.Pack.PictureEncoder.Encode(new Tools.Pack.Canvas(width, height), "thumbnail.jpg");

    private static byte[] MenuArchive(string catalogue, string languages, string dictionary) => Archives.Build(TarEntryFormat.Pax, writer =>
    {
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/puzzles.csv", Encoding.UTF8.GetBytes(catalogue));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/lang.csv", Encoding.UTF8.GetBytes(languages));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/lang-dict.csv", Encoding.UTF8.GetBytes(dictionary));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/animals.png", Png(32, 24, 200));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/garden.jpg", Jpeg(24, 32));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/nl.png", Png(6, 4, 10));
        Archives.AddFile(writer, TarEntryFormat.Pax, "menu/en.png", Png(6, 4, 20));
    });

    private static byte[] CollectionArchive(string folder, string? version, bool withMarker) => Archives.Build(TarEntryFormat.Pax, writer =>
    {
        Archives.AddFolder(writer, TarEntryFormat.Pax, folder + "/");
        if (version != null) Archives.AddFile(writer, TarEntryFormat.Pax, folder + "/version.txt", Encoding.UTF8.GetBytes(version));
        Archives.AddFile(writer, TarEntryFormat.Pax, folder + "/targets.csv", Encoding.UTF8.GetBytes("target"));
        if (withMarker) Archives.AddFile(writer, TarEntryFormat.Pax, folder + "/marker.png", Png(40, 30, 90));
    });
}
