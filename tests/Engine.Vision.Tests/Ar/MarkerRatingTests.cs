/*
 * Rates ten kinds of picture, films each through the short scenes of FieldGoals, and holds the
 * rating against the tracking result. A parallel loop fills one rating per kind and one score per
 * kind and scene. The scores are then boiled down to a list of missed scenes per kind, which the
 * asserts read and which also forms the table shown on failure. A second test checks that the
 * feature count keeps growing with how busy a picture is.
 */
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;
using Xunit.Abstractions;

namespace Engine.Tests.Ar;

/// <summary>
/// The rating against the tracker itself: every kind of picture is rated and filmed through the standard scenes, and
/// what the rating says must hold for what the tracker did. Measured each run, so it follows the tracker as it changes.
/// </summary>
public class MarkerRatingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Holds factories instead of pictures, so that each parallel job makes and disposes a Mat of
    /// its own.
    /// </summary>
    private static readonly (string Name, Func<Mat> Picture)[] Kinds =
    [
        ("photo", () => MarkerPictures.Photo(800, 600, 1)),
        ("cartoon", () => MarkerPictures.Cartoon(800, 600, 2)),
        ("soft shapes", () => MarkerPictures.LowTexture(800, 600, 1)),
        ("tiles", () => MarkerPictures.Pattern(800, 600, 1)),
        ("mosaic", () => FieldPictures.Mosaic(800, 600, 1)),
        ("moon", () => MoonPicture.Create(800, 600, 1)),
        ("stars", () => StarFieldPicture.Create(800, 600, 1)),
        ("brick wall", () => RepeatingPictures.Brick(800, 600, 1)),
        ("text page", () => TextPagePicture.Create(800, 600, 1)),
        ("demo picture", DemoPictureFile),
    ];

    [Fact]
    public void APictureRatedWellPassesTheStandardScenesAndOneRatedPoorlyFailsOneForTheReasonsGiven()
    {
        var scenes = FieldGoals.ShortScenes;
        var ratings = new MarkerRating[Kinds.Length];
        var scores = new TrackScore[Kinds.Length, scenes.Count];
        // One flat index runs over all pairs of kind and scene. Each job writes only its own array
        // slots, so the arrays need no lock, and both are complete when the loop returns.
        Parallel.For(0, Kinds.Length * scenes.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // With 4 scenes, for example, i = 9 would be kind 2, scene 1.
            var (kind, scene) = (i / scenes.Count, i % scenes.Count);
            using var picture = Kinds[kind].Picture();
            // The rating does not depend on the scene, so only the job for scene 0 makes it: once
            // per kind.
            if (scene == 0) ratings[kind] = MarkerRating.Rate(picture);
            scores[kind, scene] = FieldRun.Track(picture, scenes[scene].Path, scenes[scene].Start, scenes[scene].Frames);
        });
        // misses[k] gets one line per scene in which at least one goal is missed, so its Count is
        // a number of scenes, not of goals.
        var misses = Enumerable.Range(0, Kinds.Length).Select(k => Enumerable.Range(0, scenes.Count)
            .Where(s => FieldGoals.Misses(scores[k, s]).Count > 0).Select(s => $"{scenes[s].Path}: {FieldGoals.Verdict(scores[k, s])}").ToList()).ToList();
        var table = string.Join("\n", Enumerable.Range(0, Kinds.Length).Select(k =>
            $"{Kinds[k].Name}: rated {ratings[k].Score} ({string.Join("; ", ratings[k].Reasons)})\n    " +
            (misses[k].Count == 0 ? "meets the goals in every scene" : string.Join("\n    ", misses[k]))));
        // Written before the asserts, so the table is in the output whether they pass or fail.
        output.WriteLine(table);
        try
        {
            // A score from Poor up to just below Good meets neither block here; such a picture is
            // held only to the ranking further down.
            for (var k = 0; k < Kinds.Length; k++)
            {
                if (ratings[k].Score >= MarkerRating.Good)
                {
                    Assert.True(misses[k].Count == 0, $"{Kinds[k].Name} is rated good but misses goals\n{table}");
                    Assert.True(ratings[k].Problems.Count == 0, $"{Kinds[k].Name} is rated good but has problems\n{table}");
                }
                if (ratings[k].Score < MarkerRating.Poor)
                {
                    Assert.True(misses[k].Count > 0, $"{Kinds[k].Name} is rated poor but meets every goal\n{table}");
                    Assert.True(ratings[k].Problems.Count > 0, $"{Kinds[k].Name} is rated poor without a reason\n{table}");
                    // Ties the two lists together by the text of the reasons: rewording "(poor: "
                    // in the rating breaks this count.
                    Assert.True(ratings[k].Problems.Count == ratings[k].Reasons.Count(r => r.Contains("(poor: ")),
                        $"{Kinds[k].Name}: each problem has its poor reason\n{table}");
                }
            }
            // The ranking: a picture that meets every goal rates above one that misses them in half the scenes or more.
            var passing = Enumerable.Range(0, Kinds.Length).Where(k => misses[k].Count == 0).ToList();
            // Integer division rounds the bound down: with 5 scenes, 2 missed ones would be
            // enough.
            var failing = Enumerable.Range(0, Kinds.Length).Where(k => misses[k].Count >= scenes.Count / 2).ToList();
            // Compares every passing kind with every failing one, and a tie fails too.
            Assert.All(passing, p => Assert.All(failing, f => Assert.True(ratings[p].Score > ratings[f].Score,
                $"{Kinds[p].Name} meets every goal but rates no higher than {Kinds[f].Name}\n{table}")));
            // Without one good and one poor rating among the kinds, the checks in the loop above
            // could pass without testing anything.
            Assert.Contains(ratings, r => r.Score >= MarkerRating.Good);
            Assert.Contains(ratings, r => r.Score < MarkerRating.Poor);
        }
        finally
        {
            foreach (var rating in ratings) rating.Dispose();
        }
    }

    [Fact]
    public void TheFeatureCountIsMeasuredNotCapped()
    {
        using var soft = MarkerRating.Rate(MarkerPictures.LowTexture(800, 600, 1));
        using var photo = MarkerRating.Rate(MarkerPictures.Photo(800, 600, 1));
        using var busy = MarkerRating.Rate(FieldPictures.Mosaic(800, 600, 1));

        // 1500 is a detector's usual budget per picture: a count that measures goes well past it on a busy one.
        Assert.True(busy.Features > 3 * 1500, $"busy {busy.Features}");
        Assert.True(soft.Features < photo.Features && photo.Features < busy.Features, $"soft {soft.Features}, photo {photo.Features}, busy {busy.Features}");
        Assert.Contains(busy.Reasons, r => r.StartsWith($"features: {busy.Features} on the picture", StringComparison.Ordinal));
    }

    private static Mat DemoPictureFile()
    {
        // Several parallel jobs call this at once, one per scene, so each needs a file name of its
        // own.
        var path = Path.Combine(Path.GetTempPath(), $"puzzlear-demo-{Guid.NewGuid():N}.png");
        try
        {
            DemoPicture.Write(path);
            // The picture is decoded into memory before the finally block deletes the file.
            return Cv2.ImRead(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
