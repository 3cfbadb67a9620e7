using System.Globalization;
using Engine.Testing;
using Engine.Testing.Field;

namespace Bench;

/// <summary>
/// The tracker against the textbook pipeline on the same field clips: every picture kind through every standard scene,
/// both scored with the same scorer and held to the same goals (<see cref="FieldGoals"/>), one line per clip and a
/// count of the clips that meet them. Run: <c>dotnet run -c Release --project bench -- field-compare [--size WxH] [--kinds a,b] [--seeds N]</c>.
/// </summary>
public static class FieldComparison
{
    public static void Run(string[] args)
    {
        Engine.Core.Log.ToConsole = false;
        var size = Option(args, "size") ?? "640x480";
        var (width, height) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
        var kinds = Option(args, "kinds")?.Split(',') ?? [.. MarkerPictures.Kinds, "mosaic"];
        var seeds = int.Parse(Option(args, "seeds") ?? "1", CultureInfo.InvariantCulture);
        var clips = (from kind in kinds from scene in FieldGoals.StandardScenes from seed in Enumerable.Range(1, seeds) select (kind, scene, seed)).ToList();
        var scores = new TrackScore[clips.Count][];
        Parallel.For(0, clips.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) }, i =>
        {
            var (kind, scene, seed) = clips[i];
            using var picture = FieldPictures.Create(kind, 800, 600, seed);
            scores[i] = FieldTrial.Track(picture, scene, 0, (int)Math.Round(FieldPaths.Duration(scene) * FieldClip.FramesPerSecond), FieldTrial.BothPipelines,
                width: width, height: height, seed: seed);
        });
        Console.WriteLine($"{width}x{height}: kind, scene, seed | tracker | textbook");
        for (var i = 0; i < clips.Count; i++)
            Console.WriteLine($"{clips[i].kind}, {clips[i].scene}, {clips[i].seed} | {Brief(scores[i][0])} | {Brief(scores[i][1])}");
        Console.WriteLine($"clips meeting the goals: tracker {scores.Count(s => FieldGoals.Misses(s[0]).Count == 0)} of {clips.Count}, " +
                          $"textbook {scores.Count(s => FieldGoals.Misses(s[1]).Count == 0)} of {clips.Count}");
    }

    private static string Brief(TrackScore s) => string.Create(CultureInfo.InvariantCulture,
        $"found {s.FoundShareWhenShown:P0}, median {s.MedianCornerError:0.00}, p95 {s.Percentile95CornerError:0.00}, worst {s.WorstCornerError:0.0} px: {FieldGoals.Verdict(s)}");

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, "--" + name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
