/*
 * Runs the clip tools end to end on rendered clips in a temporary folder, and compares the tracker
 * with the textbook pipeline and the ratings of different pictures. The clip tests render first,
 * then track the written files and turn each frame's result into a CSV line, which is checked for
 * its form or scored against the truth written with the clip. The remaining tests work on pictures
 * in memory and need no folder.
 */
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

public class ToolRunTests : EngineTest
{
    [Fact]
    public void TrackingARecordedClipGivesOneLinePerFrameThatScoresWellAgainstTheTruth()
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
        try
        {
            var marker = Path.Combine(folder, "marker.png");
            var clip = Path.Combine(folder, "clip.mp4");
            var truth = Path.Combine(folder, "truth.csv");
            var annotated = Path.Combine(folder, "annotated.mp4");
            // This path must take the picture out of view, since a line without a find is expected
            // below.
            var spec = new ClipSpec { PictureKind = "photo", Path = "leave", Frames = 60, Desk = "clutter" };
            Assert.True(ClipRenderer.Render(spec, clip, truth, marker));

            var run = TrackRun.Run(marker, clip, annotated)!;
            var lines = Enumerable.Range(0, run.Frames).Select(i => TrackCsv.Line(i, run.Results[i])).ToList();

            Assert.Equal(60, lines.Count);
            // Ten fields: frame number, found flag and x, y of four corners; a frame without a
            // find keeps the eight commas, so the count stays the same.
            Assert.All(lines, line => Assert.Equal(10, line.Split(',').Length));
            Assert.Contains(lines, line => line.EndsWith(",0,,,,,,,,"));
            // The picture has to be found in the very first frame, and its numbers use a decimal
            // point, as a decimal comma would split a field.
            Assert.Matches(@"^0,1(,-?\d+(\.\d+)?){8}$", lines[0]);
            var score = TrackScore.Compare(lines, File.ReadLines(truth));
            Assert.True(score.FoundShareWhenShown >= 0.9, score.ToString());
            Assert.Equal(0, score.FoundWhenAbsent);
            Assert.True(score.MedianCornerError <= 2, score.ToString());
            // Declared inside the try, so the video is closed before the finally block deletes the
            // folder.
            using var written = new VideoCapture(annotated);
            Assert.Equal(60, written.FrameCount);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(TrackPipeline.Tracker)]
    [InlineData(TrackPipeline.Textbook)]
    public void AnUnreadableMarkerGivesOnlyEmptyLines(TrackPipeline pipeline)
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-ar-").FullName;
        try
        {
            var clip = Path.Combine(folder, "clip.mp4");
            Assert.True(ClipRenderer.Render(new ClipSpec { Frames = 8, Path = "still" }, clip, null));
            var run = TrackRun.Run(Path.Combine(folder, "missing.png"), clip, pipeline: pipeline)!;
            // A marker that can't be read still yields a result for each of the 8 frames, so line
            // numbers keep matching the clip; the failure shows only in the error lines checked
            // next.
            Assert.Equal(Enumerable.Range(0, 8).Select(i => $"{i},0,,,,,,,,"), Enumerable.Range(0, 8).Select(i => TrackCsv.Line(i, run.Results[i])));
            Assert.Contains(ErrorLines(), line => line.Contains("missing.png"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheTextbookPipelineFindsABusyPictureHeldStillAndIsScoredLikeTheTracker()
    {
        using var picture = FieldPictures.Mosaic(800, 600, seed: 2);
        // The scores come in pipeline order: 0 is the tracker, 1 the textbook.
        var scores = FieldTrial.Track(picture, "still", start: 0, frames: 20, FieldTrial.BothPipelines);

        Assert.All(scores, s =>
        {
            // All 20 frames must count as shown, or the found share would rest on fewer of them.
            Assert.Equal(20, s.ShownFrames);
            Assert.True(s.FoundShareWhenShown >= 0.9, s.ToString());
            Assert.True(s.MedianCornerError <= 3, s.ToString());
        });
        // The textbook pipeline locates each frame on its own: its corners scatter more than the tracker's.
        Assert.True(scores[1].Jitter > scores[0].Jitter, $"tracker {scores[0]}\ntextbook {scores[1]}");
    }

    [Fact]
    public void ADetailedEvenPictureRatesAboveAPlainOrRepetitiveOne()
    {
        using var photo = MarkerRating.Rate(MarkerPictures.Photo(800, 600, 1));
        using var low = MarkerRating.Rate(MarkerPictures.LowTexture(800, 600, 1));
        using var pattern = MarkerRating.Rate(MarkerPictures.Pattern(800, 600, 1));
        // Mat takes rows before columns, so this is 800 wide and 600 high like the others, in one
        // flat grey without any detail.
        using var plain = MarkerRating.Rate(new Mat(600, 800, MatType.CV_8UC3, Scalar.All(90)));

        Assert.True(photo.Score > low.Score, $"photo {photo.Score}, low texture {low.Score}");
        Assert.True(photo.Score > pattern.Score, $"photo {photo.Score}, pattern {pattern.Score}");
        Assert.True(plain.Score <= 10, $"plain {plain.Score}");
        // Reasons are matched by their opening words only, leaving the rest of the text free to
        // change.
        Assert.Contains(photo.Reasons, r => r.StartsWith("features:"));
        Assert.Contains(pattern.Reasons, r => r.StartsWith("repeated patterns:"));
        Assert.Equal(new Size(800, 600), photo.Heatmap.Size());
    }
}
