using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;

namespace Engine.Tests.Ar;

/// <summary>
/// Nearby field clips of one path (other wobbles and tables, other starts), filmed and tracked side by side: rare
/// events are judged over all of them, so a verdict does not hang on one clip's worst frame.
/// </summary>
internal sealed class FieldTable
{
    private FieldTable(IReadOnlyList<(string Picture, int Seed, double Start)> clips, TrackScore[] scores)
    {
        Clips = clips;
        Scores = scores;
    }

    /// <summary>Each clip's picture (empty when the table has one), seed and start.</summary>
    public IReadOnlyList<(string Picture, int Seed, double Start)> Clips { get; }

    public IReadOnlyList<TrackScore> Scores { get; }

    public static FieldTable Track(Func<Mat> picture, string path, int frames, IReadOnlyList<(int Seed, double Start)> clips, FieldLook? look = null,
        double shownShare = TrackScore.ShownShare) =>
        Track([("", picture)], path, frames, clips, look, shownShare);

    /// <summary>Every clip of <paramref name="clips"/> with each of <paramref name="pictures"/> (a name and how to draw it).</summary>
    public static FieldTable Track(IReadOnlyList<(string Name, Func<Mat> Draw)> pictures, string path, int frames, IReadOnlyList<(int Seed, double Start)> clips,
        FieldLook? look = null, double shownShare = TrackScore.ShownShare)
    {
        var all = pictures.SelectMany(p => clips.Select(c => (p.Name, p.Draw, c.Seed, c.Start))).ToList();
        var scores = new TrackScore[all.Count];
        Parallel.For(0, all.Count, i =>
        {
            using var shown = all[i].Draw();
            scores[i] = FieldRun.Track(shown, path, all[i].Start, frames, look, seed: all[i].Seed, shownShare: shownShare);
        });
        return new FieldTable(all.Select(c => (c.Name, c.Seed, c.Start)).ToList(), scores);
    }

    public int ShownFrames => Scores.Sum(s => s.ShownFrames);

    /// <summary>Share found of all the clips' frames showing at least 60 % of the picture (or the share asked for).</summary>
    public double FoundShareWhenShown => Scores.Sum(s => s.ShownFrames == 0 ? 0 : s.FoundShareWhenShown * s.ShownFrames) / ShownFrames;

    public int FoundWhenAbsent => Scores.Sum(s => s.FoundWhenAbsent);

    /// <summary>The largest of the clips' median corner errors.</summary>
    public double MedianCornerError => Scores.Max(s => s.MedianCornerError);

    /// <summary>The largest of the clips' median errors in view, and the worst error in view of any frame reported.</summary>
    public double MedianViewError => Scores.Max(s => s.MedianViewError);

    public double WorstViewError => Scores.Max(s => double.IsNaN(s.WorstViewError) ? 0 : s.WorstViewError);

    /// <summary>The latest first find of any clip; -1 when some clip never found the picture.</summary>
    public int FirstFound => Scores.Any(s => s.FirstFound < 0) ? -1 : Scores.Max(s => s.FirstFound);

    /// <summary>The most frames in a row of any clip that showed the picture without finding it.</summary>
    public int LongestMiss => Scores.Max(s => s.LongestMiss);

    /// <summary>The worst corner error of any reported frame of any clip (0 when none was reported).</summary>
    public double WorstCornerError => Scores.Max(s => double.IsNaN(s.WorstCornerError) ? 0 : s.WorstCornerError);

    /// <summary>The longest wait for a detection after the picture came fully into view, in any clip.</summary>
    public int FramesToDetection => Scores.Max(s => s.FramesToDetection);

    private string Line(int i) => $"{(Clips[i].Picture == "" ? "" : Clips[i].Picture + ", ")}seed {Clips[i].Seed}, start {Clips[i].Start:0.0#}: {Scores[i]}";

    public override string ToString()
    {
        var worst = Enumerable.Range(0, Scores.Count).MaxBy(i => double.IsNaN(Scores[i].WorstCornerError) ? 0 : Scores[i].WorstCornerError);
        return string.Join("\n", Enumerable.Range(0, Scores.Count).Select(Line))
            + $"\nall: found {FoundShareWhenShown:P1} of {ShownFrames} frames showing ≥ {Scores[0].ShownAt:P0}; worst corner error in {Line(worst)}";
    }
}
