using Engine.Testing;
using Engine.Testing.Field;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>
/// First sight of a picture at a steep tilt: the camera held at 60° from eight directions, each at four turns about
/// its axis, filmed by the field camera; every view is searched from scratch by the tracker and the textbook pipeline.
/// </summary>
public class SteepFirstSightTests(ITestOutputHelper output)
{
    private const int Directions = 8;
    private static readonly double[] Rolls = [10, 100, 190, 280];

    public static TheoryData<string, int, int> Pictures => new()
    {
        // picture kind and seed, least views of the 32 found within two frames
        { "photo", 1, 30 },
        { "photo", 2, 30 },
        { "photo", 3, 30 },
        { "cartoon", 1, 30 },
        { "mosaic", 1, 30 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void ASteepViewIsFoundWithinTwoFramesFromNearlyEveryDirectionAndTurnAndNeverWrong(string kind, int seed, int least)
    {
        var views = (from d in Enumerable.Range(0, Directions) from roll in Rolls select (Azimuth: 360.0 * d / Directions, Roll: roll)).ToList();
        var scores = new TrackScore[views.Count][];
        Parallel.For(0, views.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            using var picture = FieldPictures.Create(kind, 800, 600, seed);
            var pose = new FieldPose(0, 0, 0.5, 60, views[i].Azimuth, views[i].Roll);
            scores[i] = FieldTrial.Track(picture, (clip, truth) => FieldClip.Render(picture, _ => pose, _ => null, 2, clip, truth, seed: seed + i),
                FieldTrial.BothPipelines);
        });
        string Line(int i, int run) => $"from {views[i].Azimuth:0}°, turned {views[i].Roll:0}°: {scores[i][run]}";
        var found = Enumerable.Range(0, 2).Select(run => Enumerable.Range(0, views.Count).Count(i => scores[i][run].FramesToDetection is 0 or 1)).ToArray();
        var worst = Enumerable.Range(0, views.Count).MaxBy(i => double.IsNaN(scores[i][0].WorstCornerError) ? 0 : scores[i][0].WorstCornerError);
        var missed = Enumerable.Range(0, views.Count).Where(i => scores[i][0].FramesToDetection is not (0 or 1)).ToList();
        var report = $"tracker: {found[0]} of {views.Count} views found within two frames; textbook: {found[1]}\n" +
                     $"missed by the tracker: {string.Join("; ", missed.Select(i => $"from {views[i].Azimuth:0}° turned {views[i].Roll:0}°"))}\nworst corner error: {Line(worst, 0)}";
        output.WriteLine(report);

        Assert.All(scores, s => Assert.Equal(2, s[0].ShownFrames));
        Assert.True(found[0] >= least, report);
        Assert.True(scores[worst][0].WorstCornerError is not > FieldGoals.MaxWorst, report);
    }
}
