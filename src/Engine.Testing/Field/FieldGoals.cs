using System.Globalization;

namespace Engine.Testing.Field;

/// <summary>
/// The standard field scenes and the goals a clip of one is held to: found in nine of ten frames that show most of
/// the picture, median corner error within 2 px and 95th percentile within 5 px, no reported frame more than 10 px
/// off (a wrong pose fails the whole clip), and never found where it does not show.
/// </summary>
public static class FieldGoals
{
    public static IReadOnlyList<string> StandardScenes { get; } = ["still", "handheld", "pan", "approach", "tilt", "roll"];

    /// <summary>
    /// The standard scenes cut to about a second each where they are hardest, every one searched from scratch at its
    /// start: held still, hand-held, swinging, coming into view from the table, steep and turning, rolling fast.
    /// </summary>
    public static IReadOnlyList<(string Path, double Start, int Frames)> ShortScenes { get; } =
        [("still", 0, 20), ("handheld", 0.5, 30), ("pan", 0, 30), ("approach", 1.8, 30), ("tilt", 1.2, 30), ("roll", 1.0, 30)];

    public const double MinFound = 0.9;
    public const double MaxMedian = 2;
    public const double MaxPercentile95 = 5;
    public const double MaxWorst = 10;

    /// <summary>The goals <paramref name="score"/> misses, in words; empty when it meets them all.</summary>
    public static IReadOnlyList<string> Misses(TrackScore score)
    {
        var misses = new List<string>();
        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        if (!(score.FoundShareWhenShown >= MinFound)) misses.Add(F($"found {score.FoundShareWhenShown:P0}"));
        if (!(score.MedianCornerError <= MaxMedian)) misses.Add(F($"median {score.MedianCornerError:0.0} px"));
        if (!(score.Percentile95CornerError <= MaxPercentile95)) misses.Add(F($"p95 {score.Percentile95CornerError:0.0} px"));
        if (score.WorstCornerError > MaxWorst) misses.Add(F($"wrong pose {score.WorstCornerError:0} px (frame {score.WorstFrame})"));
        if (score.FoundWhenAbsent > 0) misses.Add(F($"found in {score.FoundWhenAbsent} frames without it"));
        return misses;
    }

    /// <summary>One line: "meets the goals" or what it misses.</summary>
    public static string Verdict(TrackScore score) => Misses(score) is { Count: > 0 } misses ? string.Join(", ", misses) : "meets the goals";
}
