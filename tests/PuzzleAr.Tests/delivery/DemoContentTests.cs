/*
 * Builds the demo assets from the repository's content sources into a temporary folder and points
 * the static DevicePaths at it. xUnit creates a new instance for each test, so the pack is built
 * and the paths set again every time. Some tests inspect the packed files directly or pack again
 * and compare; the others load the default settings and drive the menu client or the connectivity
 * probe frame by frame until a callback reports. The install test hands each collection to
 * AssertTargetsPlayable, which checks its targets, markers and videos.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Ar;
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
    /// <summary>
    /// Captures X and Y of one "(x|y)" pair, so "Points[(-0.1|0.2)(0.3|0.1)]" gives two matches.
    /// Text between pairs is skipped, so the shape of the whole field needs a check of its own.
    /// </summary>
    private static readonly Regex HotSpotPoint = new(@"\(([-0-9.]+)\|([-0-9.]+)\)");
    private readonly TempFolder temp = new();

    /// <summary>
    /// The keys Build returns are relative paths, written below assets/. Config and data get
    /// folders of their own beside it, so settings and installed content stay out of the packed
    /// assets.
    /// </summary>
    public DemoContentTests()
    {
        foreach (var (path, bytes) in new ContentPack(ContentSources()).Build()) temp.Write("assets/" + path, bytes);
        DevicePaths.AssetsFolder = temp["assets"];
        DevicePaths.ConfigFolder = temp["config"];
        DevicePaths.ContentRoot = temp["data"];
    }

    /// <summary>
    /// Goes from the outside in: the base class finishes while the paths and files still exist,
    /// then the static paths are reset so that later tests don't inherit them, and the folder they
    /// pointed into goes last.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        temp.Dispose();
    }

    private static string ContentSources()
    {
        // Climbs from the test binaries to the first ancestor that holds content/pictures.csv.
        // Looking for the file rather than just the folder passes over another folder that happens
        // to be called content. Parent is null at the root, which ends the loop and leads to the
        // exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "pictures.csv"))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("No content/ folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_demo_clip_has_a_sound_of_its_own_as_long_as_its_picture()
    {
        var packs = temp["packs"];
        foreach (var pack in Directory.EnumerateFiles(temp["assets/demo-bucket/packs"], "*.tar"))
        {
            var folder = Path.Combine(packs, Path.GetFileNameWithoutExtension(pack));
            Directory.CreateDirectory(folder);
            // Each pack is unpacked into a folder named after it, and with overwriteFiles off a
            // pack that holds the same file twice throws here.
            System.Formats.Tar.TarFile.ExtractToDirectory(pack, folder, overwriteFiles: false);
        }
        var sounds = new Dictionary<string, short[]>();
        foreach (var clip in Directory.EnumerateFiles(packs, "*.mp4", SearchOption.AllDirectories))
        {
            var pcm = clip + ".pcm";
            // Mapping 0:a:0 makes ffmpeg fail on a clip without an audio stream. The output is raw
            // mono 16-bit samples at 48 kHz with no header, so one short is one sample and 48,000
            // of them are one second.
            Ffmpeg.Run($"-v error -y -i \"{clip}\" -map 0:a:0 -ac 1 -ar 48000 -f s16le \"{pcm}\"");
            sounds[Path.GetFileName(clip)] = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(File.ReadAllBytes(pcm)).ToArray();
        }

        // Assert.All passes on an empty collection, so without this line a pack with no clips
        // would pass.
        Assert.NotEmpty(sounds);
        Assert.All(sounds, sound =>
        {
            var seconds = sound.Value.Length / 48_000.0;
            // Root mean square as a share of full scale: a steady sample value of 3277 gives about
            // 0.1. The lower bound below rejects near silence, the upper one sound close to
            // clipping.
            var loudness = Math.Sqrt(sound.Value.Average(s => (double)s * s)) / short.MaxValue;
            Assert.True(Math.Abs(seconds - ClipDrawer.FrameCount / (double)ClipDrawer.FrameRate) < 0.03, $"{sound.Key}: {seconds} s of sound.");
            Assert.True(loudness is > 0.01 and < 0.5, $"{sound.Key}: loudness {loudness}.");
        });
        // Arrays compare by reference, so the samples are hashed and the hex strings compared
        // instead. Two clips with the same sound give one distinct hash fewer than there are
        // clips.
        Assert.Equal(sounds.Count, sounds.Values.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan())))).Distinct().Count());
    }

    [Fact]
    public void Packing_twice_gives_the_same_bytes()
    {
        // The constructor already wrote one build to disk, and this second one is compared with it
        // byte for byte. Anything that varies between runs, such as the current time in an archive
        // header, would fail here.
        var again = new ContentPack(ContentSources()).Build();

        Assert.All(again, output => Assert.Equal(File.ReadAllBytes(temp["assets/" + output.Key]), output.Value));
    }

    [Fact]
    public void The_pack_command_writes_the_assets_and_leaves_unchanged_ones_alone()
    {
        var output = temp["packed"];
        var command = new PackCommand();

        Assert.Equal(0, command.Run(["--content", ContentSources(), "--out", output]));
        // One archive is expected per folder under collections. Both lists are sorted ordinally
        // before comparison, because directory listings promise no order.
        var packs = Directory.GetDirectories(Path.Combine(ContentSources(), "collections")).Select(c => $"demo-bucket/packs/{Path.GetFileName(c)}.tar");
        var expected = new[] { "demo-bucket/menu-version.txt", "demo-bucket/menu.tar", "menu-version.txt", "menu.tar" }.Concat(packs).Order(StringComparer.Ordinal);
        Assert.Equal(expected, temp.Files().Where(f => f.StartsWith("packed/")).Select(f => f["packed/".Length..]).Order(StringComparer.Ordinal));
        // An old time serves as the mark: writing menu.tar again would replace it, so finding it
        // after the second run shows that the file was left alone.
        var stamp = DateTime.UnixEpoch;
        File.SetLastWriteTimeUtc(Path.Combine(output, "menu.tar"), stamp);

        Assert.Equal(0, command.Run(["--content", ContentSources(), "--out", output]));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(output, "menu.tar")));
        // A missing --out and a content folder that does not exist both end with exit code 2.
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
        // The fields used below are 0 thumbnail, 1 download key, 2 version and 3 growth flag. Only
        // comment lines are dropped, so an empty line at the end would count as a record and break
        // the count.
        var records = File.ReadAllText(ContentLayout.PuzzlesCsvPath).Split('\n').Where(l => !l.StartsWith("//")).Select(l => l.Split(',')).ToList();
        Assert.Equal(Directory.GetDirectories(Path.Combine(ContentSources(), "collections")).Length, records.Count);
        Assert.InRange(records.Count(r => r[3] == "true"), 2, 3);
        foreach (var record in records)
        {
            var folder = CollectionFolder.FromDownloadKey(record[1])!;
            // A fresh flag per record makes the loop wait for this install before its files are
            // read and before the next download begins.
            var done = false;
            client.DownloadAndExtractTar(record[1], ContentLayout.Root + "/" + record[1], true, () => done = true);
            RunFramesUntil(() => done, what: record[1]);

            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.MenuFolder, record[0])), out _), record[0]);
            Assert.True(VersionNumber.TryParse(File.ReadAllText(ContentLayout.CollectionVersionPath(folder)), out var installed));
            Assert.True(VersionNumber.TryParse(record[2], out var listed));
            Assert.Equal(listed, installed);
            foreach (var marker in new[] { "marker.png", "marker.jpg" })
                Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.CollectionPath(folder), marker)), out _), marker);
            AssertTargetsPlayable(ContentLayout.CollectionPath(folder), growthPuzzle: record[3] == "true");
        }
        // Field 1 of each line names a picture in the menu folder. No line is filtered out, so a
        // blank or comment line without a comma would throw.
        foreach (var language in File.ReadAllText(Path.Combine(ContentLayout.MenuFolder, "lang.csv")).Split('\n'))
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(ContentLayout.MenuFolder, language.Split(',')[1])), out _));
        // Checked last, so that an error logged during any of the installs above fails the test.
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// A scan collection's lines are hot-spot records inside the picture, a growth collection's lines name
    /// a marker picture it carries; every marker rates well for the tracker, and every video named
    /// decodes and runs a moment.
    /// </summary>
    private static void AssertTargetsPlayable(string collection, bool growthPuzzle)
    {
        var lines = File.ReadAllText(Path.Combine(collection, "targets.csv")).Split('\n').Where(l => !l.StartsWith("//")).ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            var fields = line.Split(',');
            string[] videos;
            if (growthPuzzle)
            {
                // In a growth collection field 0 is a marker picture of the line's own, so it is
                // decoded and rated per line; the remaining fields are videos.
                Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(collection, fields[0])), out _), fields[0]);
                AssertTracksWell(Path.Combine(collection, fields[0]));
                videos = fields[1..];
            }
            else
            {
                // The invariant culture keeps "0.5" one half on a machine whose decimal sign is a
                // comma.
                var points = HotSpotPoint.Matches(fields[0]).Select(m => (X: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Y: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
                Assert.Matches(@"^Points\[(\([-0-9.]+\|[-0-9.]+\))+\]$", fields[0]);
                Assert.InRange(points.Count, 3, 12);
                // Coordinates start at the picture's centre and use its width as the unit, so X
                // reaches 0.5 and Y reaches 0.5 × 3/4 = 0.375.
                Assert.All(points, p => Assert.True(Math.Abs(p.X) <= 0.5f && Math.Abs(p.Y) <= 0.375f, $"{p} lies outside the 4:3 picture"));
                // Six fixed fields stand between the points and the videos, so the videos start at
                // index 7. A line with fewer than seven fields throws on the slice.
                Assert.Equal(["0", "0", "0", "1", "1", "1"], fields[1..7]);
                videos = fields[7..];
            }
            Assert.NotEmpty(videos);
            foreach (var video in videos)
            {
                using var decoder = VideoDecoder.Open(Path.Combine(collection, "videos", video));
                Assert.InRange(decoder.Duration.TotalSeconds, 1.5, 4);
            }
        }
        // The lines of a scan collection share one marker, so it is rated once, after the loop.
        if (!growthPuzzle)
        {
            Assert.InRange(lines.Count, 2, 4);
            AssertTracksWell(Path.Combine(collection, "marker.jpg"));
        }
    }

    private static void AssertTracksWell(string marker)
    {
        using var rating = MarkerRating.Rate(marker);
        Assert.NotNull(rating);
        Assert.True(rating.Score >= 80, $"{marker} rates {rating.Score}: {string.Join("; ", rating.Reasons)}");
    }

    [Fact]
    public void The_default_probe_answers_online_while_the_demo_bucket_is_there()
    {
        var settings = AppSettings.Load();
        QHelper.ConnectivityProbeUrl = settings.ConnectivityProbeUrl;
        // Null means no answer yet, which lets the wait tell a pending probe from one that
        // answered offline.
        bool? online = null;

        RoutineHost.Create().StartRoutine(QHelper.CheckInternetConnection(a => online = a));
        RunFramesUntil(() => online != null, what: "the probe");

        Assert.True(online);
    }
}
