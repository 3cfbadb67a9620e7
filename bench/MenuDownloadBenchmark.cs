/*
 * Records the work of menu frames while a large collection downloads and installs. Setup uploads
 * the menu and collection archives to a local S3 server once; FreshContentRoot then gives the run
 * a clean World and a new folder. The benchmark paces the loop, requests the download through the
 * settings row and stores frame times, which Report condenses into a line of text. Cleanup prints
 * those lines at the end, so the useful result is this output more than the benchmark's own
 * timing.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Drawing;
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;
using TestSupport;

namespace Bench;

/// <summary>
/// The menu scene's frames while a 200 MB collection downloads from a real S3 endpoint (moto) and
/// installs: the settings screen is open on its row, the bar follows the transfer, the frame loop
/// runs at 60 Hz on this thread and fills the draw list as a window would. Reported per run: the
/// longest frame's work, the 99th percentile, the median, and which frames (counted from the tap)
/// took more than 2 ms.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class MenuDownloadBenchmark
{
    private const int FileCount = 40;
    private const int FileSize = 5 * 1024 * 1024;
    private const double FrameSeconds = 1.0 / 60;
    private const double Budget = 0.002;

    private MotoServer moto = null!;
    private TempFolder temp = null!;
    private AppSettings settings = null!;
    /// <summary>
    /// Seconds of work per frame since the request, in the order they ran; emptied before each
    /// iteration.
    /// </summary>
    private readonly List<double> frames = new();
    /// <summary>
    /// Summaries kept across iterations, the warm-up included, until Cleanup prints them.
    /// </summary>
    private readonly List<string> runs = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        moto = new MotoServer();
        var bucket = moto.NewBucket();
        moto.Put(bucket, "menu-version.txt", "1");
        moto.Put(bucket, "menu.tar", MenuArchive());
        moto.Put(bucket, "packs/big.tar", CollectionArchive());
        temp = new TempFolder();
        settings = new AppSettings
        {
            RemoteStore = new AWSScriptable
            {
                kind = AWSScriptable.S3Kind, serviceUrl = moto.ServiceUrl, forcePathStyle = true, region = MotoServer.Region,
                accesKeyID = MotoServer.AccessKey, accessKeySecret = MotoServer.Secret, bucketName = bucket,
            },
        };
        temp.Write("probe", "");
        QHelper.ConnectivityProbeUrl = "file:///" + temp["probe"].TrimStart('/');
    }

    [IterationSetup]
    public void FreshContentRoot()
    {
        World.Reset();
        // A new folder per iteration means nothing installed by an earlier run is found, and the
        // whole download happens again.
        DevicePaths.ContentRoot = Path.Combine(temp.Path, "root-" + Guid.NewGuid().ToString("N"));
        World.Devices = World.Devices with { Reachability = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork) };
        Screen.SetSize(1280, 800);
        frames.Clear();
    }

    [IterationCleanup]
    public void Report()
    {
        var sorted = frames.Order().ToList();
        // Indexes come from the unsorted list, so #0 is the first frame after the one in which the
        // download was requested.
        var over = frames.Select((work, index) => (work, index)).Where(f => f.work > Budget).Select(f => $"#{f.index} {f.work * 1000:F1} ms");
        if (sorted.Count > 0)
            runs.Add($"{sorted.Count} frames: longest {sorted[^1] * 1000:F2} ms, p99 {sorted[(int)(sorted.Count * 0.99)] * 1000:F2} ms, " +
                     $"median {sorted[sorted.Count / 2] * 1000:F2} ms, over 2 ms: [{string.Join(", ", over)}]");
        World.Reset();
        Directory.Delete(DevicePaths.ContentRoot, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var run in runs) Console.WriteLine("// Menu frames while downloading 200 MB: " + run);
        moto.Dispose();
        temp.Dispose();
    }

    [Benchmark(Description = "menu scene, 200 MB download and install from S3")]
    public void DownloadWhileTheMenuRuns()
    {
        var list = new DrawList();
        var painter = new CanvasPainter();
        var loop = new GameLoop(new RealClock(), EventSystem.Process, () =>
        {
            list.Clear();
            painter.Append(list);
        });
        PuzzleAr.Scenes.Scenes.Register(settings);
        SceneManager.LoadSceneNow(PuzzleAr.Scenes.Scenes.Menu);
        SettingsCanvas? screen = null;
        var requested = false;
        var clock = Stopwatch.StartNew();
        double next = 0;
        // Gives up after 300 seconds; the file check after the loop then fails the run if the
        // installation is not complete.
        while (clock.Elapsed.TotalSeconds < 300)
        {
            var start = clock.Elapsed.TotalSeconds;
            loop.RunFrame();
            // Taken right after the frame, so the row lookup, the request and the sleep below are
            // not counted as frame work.
            var work = clock.Elapsed.TotalSeconds - start;
            screen ??= World.FindObjectOfType<SettingsCanvas>();
            var row = screen?.SpawnedPuzzleSettings.FirstOrDefault();
            if (requested) frames.Add(work);
            // The row may not exist yet, or its collection may have no known size; the tap waits
            // for a positive one and happens once.
            if (!requested && row?.PuzzleCollection is { DownloadSize: > 0 })
            {
                screen!.ShowSettings();
                row.RequestDownload();
                requested = true;
            }
            if (requested && row is { DownloadEnded: true }) break;
            // Deadlines advance by a fixed step rather than from the current time, so sleeping
            // errors do not add up. After a 40 ms frame the wait is negative, and following frames
            // run without a pause until the schedule is caught up.
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        // This clip is the last entry of the archive, so its presence shows that unpacking got
        // that far.
        if (!File.Exists(Path.Combine(DevicePaths.ContentRoot, "big", "videos", "clip-39.mp4")))
            throw new InvalidOperationException("The collection was not installed.");
    }

    private static byte[] MenuArchive()
    {
        var output = new MemoryStream();
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, leaveOpen: true))
        {
            // The key and version here must agree with the object uploaded by Setup and with the
            // version file inside the collection archive.
            Add(writer, "menu/puzzles.csv", Encoding.UTF8.GetBytes("// thumbnail,key,version,growth,names\nbig.png,packs/big.tar,1.0,false,Big"));
            Add(writer, "menu/lang.csv", Encoding.UTF8.GetBytes("English,en.png"));
            Add(writer, "menu/lang-dict.csv", Encoding.UTF8.GetBytes("$settingsTitle|Puzzles"));
        }
        // Read after the writer is disposed, since disposal writes the end of the archive;
        // leaveOpen keeps the stream usable.
        return output.ToArray();
    }

    /// <summary>One collection folder of 40 incompressible 5 MiB videos, 200 MiB in all.</summary>
    private static byte[] CollectionArchive()
    {
        var random = new Random(7);
        var body = new byte[FileSize];
        var output = new MemoryStream(FileCount * (FileSize + 1024) + 10240);
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, leaveOpen: true))
        {
            Add(writer, "big/version.txt", Encoding.UTF8.GetBytes("1.0"));
            for (var i = 0; i < FileCount; i++)
            {
                // One buffer serves all the clips, as WriteEntry has copied the previous contents
                // into the archive before it returns.
                random.NextBytes(body);
                Add(writer, $"big/videos/clip-{i:D2}.mp4", body);
            }
        }
        return output.ToArray();
    }

    private static void Add(TarWriter writer, string path, byte[] body) =>
        writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, path) { DataStream = new MemoryStream(body) });
}
