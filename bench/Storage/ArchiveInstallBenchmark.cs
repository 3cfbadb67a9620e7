/*
 * Uploads one generated tar to a local S3 server once, then times two ways of getting it unpacked
 * into a folder: a shell pipeline and the engine's streaming installer. Each iteration takes a new
 * target path, runs one contender, then checks the files and deletes the folder. The installer's
 * run also drives a paced frame loop, whose longest work and gap are gathered across runs and
 * printed at cleanup beside the figures of an idle loop measured during setup.
 */
using System.Diagnostics;
using System.Formats.Tar;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Bench.Storage;

/// <summary>
/// Download and install of a 200 MB collection archive from a real S3 endpoint (moto), against
/// `curl | tar -x` of the same object. While our install runs, the frame loop runs headless at 60 Hz
/// on this thread, and the longest frame is reported: the worker must not stall the UI.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ArchiveInstallBenchmark
{
    private const string Key = "packs/big.tar";
    private const int FileCount = 40;
    private const int FileSize = 5 * 1024 * 1024;
    private const double FrameSeconds = 1.0 / 60;

    private MotoServer moto = null!;
    private string bucket = "";
    private string target = "";
    private S3ObjectStore store = null!;
    /// <summary>
    /// In seconds, one entry per install run; warm-up runs are included because nothing filters
    /// them out.
    /// </summary>
    private readonly List<(double Work, double Gap)> longestFrames = new();
    private double idleGap;
    private TimeSpan gcPauses;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        moto = new MotoServer();
        bucket = moto.NewBucket();
        // The object must be publicly readable because curl sends an unsigned request.
        moto.Put(bucket, Key, BuildArchive(), publicRead: true);
        store = new S3ObjectStore(new S3StoreOptions(bucket, MotoServer.Region, MotoServer.AccessKey, MotoServer.Secret, moto.ServiceUrl, ForcePathStyle: true));
        var idle = true;
        // Once a frame starts more than 1 s in, stop clears the flag; that frame still runs, then
        // the loop ends.
        idleGap = RunFramesWhile(() => idle, stopAfter: 1.0, stop: () => idle = false).Gap;
    }

    [IterationSetup]
    public void FreshTarget() => target = Path.Combine(Path.GetTempPath(), "puzzlear-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Both contenders must have written the whole archive, or the timing means nothing.</summary>
    [IterationCleanup]
    public void CheckAndRemoveTarget()
    {
        var files = Directory.GetFiles(Path.Combine(target, "big", "videos"));
        // The size check catches files cut short, which a count alone would pass.
        var complete = files.Length == FileCount && files.All(f => new FileInfo(f).Length == FileSize);
        Directory.Delete(target, recursive: true);
        if (!complete) throw new InvalidOperationException($"Install incomplete: {files.Length} of {FileCount} files.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The list stays empty where only the curl contender ran, and Max throws on an empty
        // sequence.
        if (longestFrames.Count > 0)
            Console.WriteLine($"// While installing ({longestFrames.Count} runs): longest frame {longestFrames.Max(f => f.Work) * 1000:F2} ms, " +
                              $"longest gap between frame starts {longestFrames.Max(f => f.Gap) * 1000:F2} ms (60 Hz target 16.67 ms; " +
                              $"idle loop alone {idleGap * 1000:F2} ms), GC pauses in all {gcPauses.TotalMilliseconds:F1} ms");
        store.Dispose();
        moto.Dispose();
    }

    [Benchmark(Baseline = true, Description = "curl | tar -x")]
    public void CurlPipeTar()
    {
        Directory.CreateDirectory(target);
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        // With pipefail a curl failure fails the whole pipeline; otherwise only tar's exit code
        // would count. The -f makes curl fail on HTTP errors.
        start.ArgumentList.Add($"set -o pipefail; curl -sf '{moto.ServiceUrl}/{bucket}/{Key}' | tar -x -C '{target}'");
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("curl | tar failed: " + errors);
    }

    [Benchmark(Description = "S3 stream → staged tar install")]
    public void StreamingInstall()
    {
        World.Reset();
        Exception? failure = null;
        var done = false;
        new TarInstaller(target).InstallInBackground(async () => (await store.GetObjectAsync(Key)).Body, error =>
        {
            // Set before done, because the frame loop ends on done and failure is read right
            // after.
            failure = error;
            done = true;
        });
        // The runtime's total covers the whole process since its start, so only the difference
        // belongs to this run.
        var pausesBefore = GC.GetTotalPauseDuration();
        longestFrames.Add(RunFramesWhile(() => !done));
        gcPauses += GC.GetTotalPauseDuration() - pausesBefore;
        if (failure != null) throw new InvalidOperationException("Install failed", failure);
    }

    /// <summary>
    /// Runs the frame loop at 60 Hz on this thread while <paramref name="running"/> holds; gives the
    /// longest frame (work done in it) and the longest gap between the starts of two frames.
    /// </summary>
    private static (double Work, double Gap) RunFramesWhile(Func<bool> running, double stopAfter = double.MaxValue, Action? stop = null)
    {
        var loop = new GameLoop(new RealClock(), () => { }, () => { });
        // A lastStart of -1 means no frame yet, so the first frame yields no gap.
        double longestWork = 0, longestGap = 0, lastStart = -1, next = 0;
        var clock = Stopwatch.StartNew();
        while (running())
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            if (frameStart > stopAfter) stop?.Invoke();
            if (lastStart >= 0) longestGap = Math.Max(longestGap, frameStart - lastStart);
            lastStart = frameStart;
            loop.RunFrame();
            // Taken before the sleep, so work excludes the wait while the gap includes it.
            longestWork = Math.Max(longestWork, clock.Elapsed.TotalSeconds - frameStart);
            // Slots advance by a fixed step, so lateness is caught up: if the first frame takes 40
            // ms, the next slots at 16.7 and 33.3 ms have passed and two frames start without
            // sleeping, until the 50 ms slot.
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return (longestWork, longestGap);
    }

    /// <summary>One collection folder of 40 incompressible 5 MiB videos, 200 MiB in all.</summary>
    private static byte[] BuildArchive()
    {
        // The fixed seed gives the same file contents in every process.
        var random = new Random(7);
        var body = new byte[FileSize];
        var output = new MemoryStream(FileCount * (FileSize + 1024) + 10240);
        // Disposing the writer adds the end-of-archive blocks, so it must happen before ToArray;
        // leaveOpen keeps the stream usable.
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, leaveOpen: true))
        {
            for (var i = 0; i < FileCount; i++)
            {
                random.NextBytes(body);
                // The entry's data is copied into the output before WriteEntry returns, so body
                // can be refilled for the next file.
                writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"big/videos/clip-{i:D2}.mp4") { DataStream = new MemoryStream(body) });
            }
        }
        return output.ToArray();
    }
}
