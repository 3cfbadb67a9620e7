using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Tracker CPU time per frame (user + system, this process) for the cases of <see cref="TrackerBenchmarks"/>: CPU time
/// rather than wall time, so that other work on a shared machine weighs less. Best of five rounds of 80 frames each, after a warm-up.
/// Run: dotnet run -c Release --project bench -- tracker-cpu [WxH] [markers] [mixed|repeating]
/// </summary>
public static class TrackerCpuMeasure
{
    private const int Rounds = 5;
    private const int FramesPerRound = 80;
    /// <summary>
    /// Frames run before each case is measured: over the first few hundred the runtime compiles the hot code again at its
    /// final tier, on a thread of its own whose time counts in this process's CPU time (0.5–5 ms a frame in the first rounds).
    /// </summary>
    private const int WarmUpFrames = 400;

    public static void Run(string[] args)
    {
        var bench = new TrackerBenchmarks
        {
            Size = args.Length > 0 ? args[0] : "640x480",
            Markers = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20,
            Pictures = args.Length > 2 ? args[2] : "mixed",
        };
        Engine.Core.Log.ToConsole = false;
        bench.Setup();
        try
        {
            foreach (var (name, step) in new (string, Func<int>)[]
                     {
                         ("following", bench.Tracking), ("following two in view", bench.TrackingTwoInView),
                         ("search, picture in view", bench.SearchingPictureInView), ("search, desk only", bench.SearchingDeskOnly),
                     })
            {
                for (var i = 0; i < WarmUpFrames; i++) step();
                var best = Enumerable.Range(0, Rounds).Min(_ =>
                {
                    var before = Process.GetCurrentProcess().TotalProcessorTime;
                    for (var i = 0; i < FramesPerRound; i++) step();
                    return (Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds / FramesPerRound;
                });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bench.Size}, {bench.Markers} markers, {bench.Pictures}, {name}: {best:0.00} ms CPU per frame"));
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
