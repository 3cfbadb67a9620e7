using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// Films a field clip into an H.264 file in a fresh folder, runs the track tool's work on it once per pipeline (the
/// tracker with given settings, or the textbook pipeline) and scores each run's lines against the truth.
/// </summary>
public static class FieldTrial
{
    /// <summary>The tracker with its default settings, and the textbook pipeline: what a comparison runs.</summary>
    public static IReadOnlyList<(TrackPipeline Pipeline, TrackerSettings? Settings)> BothPipelines { get; } =
        [(TrackPipeline.Tracker, null), (TrackPipeline.Textbook, null)];

    /// <summary>
    /// One clip (<paramref name="seed"/> picks the camera's wobble and the table), tracked once by each of <paramref name="runs"/>;
    /// frames count as showing the picture from <paramref name="shownShare"/> of it in view.
    /// </summary>
    public static TrackScore[] Track(Mat picture, string path, double start, int frames, IReadOnlyList<(TrackPipeline Pipeline, TrackerSettings? Settings)> runs,
        FieldLook? look = null, int width = 640, int height = 480, int seed = 1, double shownShare = TrackScore.ShownShare) =>
        Track(picture, Film(picture, path, start, frames, look, width, height, seed), runs, shownShare, (width, height));

    /// <summary>
    /// A clip that <paramref name="film"/> writes (video path, truth path), tracked once by each of <paramref name="runs"/>; with its
    /// <paramref name="frameSize"/>, the scores measure the error in view too.
    /// </summary>
    public static TrackScore[] Track(Mat picture, Action<string, string> film, IReadOnlyList<(TrackPipeline Pipeline, TrackerSettings? Settings)> runs,
        double shownShare = TrackScore.ShownShare, (int Width, int Height)? frameSize = null) =>
        Score(picture, film, runs.Select(r => (Func<string, string, TrackRun?>)((marker, clip) => TrackRun.Run(marker, clip, settings: r.Settings, pipeline: r.Pipeline))).ToList(),
            shownShare, frameSize);

    /// <summary>
    /// One clip tracked once by each of <paramref name="runs"/>, each told its camera: the intrinsics and lens distortion
    /// (null: the default field of view, no distortion).
    /// </summary>
    public static TrackScore[] TrackThrough(Mat picture, string path, double start, int frames, IReadOnlyList<(TrackPipeline Pipeline, IntrinsicsSettings? Camera)> runs,
        FieldLook? look = null, int width = 640, int height = 480, int seed = 1) =>
        Score(picture, Film(picture, path, start, frames, look, width, height, seed),
            runs.Select(r => (Func<string, string, TrackRun?>)((marker, clip) => TrackRun.Run(marker, clip, intrinsics: r.Camera, pipeline: r.Pipeline))).ToList(),
            TrackScore.ShownShare, (width, height));

    private static Action<string, string> Film(Mat picture, string path, double start, int frames, FieldLook? look, int width, int height, int seed) =>
        (clip, truth) => FieldClip.Render(picture, path, clip, truth, width, height, look, seed: seed, frames: frames, start: start);

    private static TrackScore[] Score(Mat picture, Action<string, string> film, IReadOnlyList<Func<string, string, TrackRun?>> runs, double shownShare,
        (int Width, int Height)? frameSize)
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-field-").FullName;
        try
        {
            var marker = Path.Combine(folder, "marker.png");
            var clip = Path.Combine(folder, "clip.mp4");
            var truth = Path.Combine(folder, "truth.csv");
            picture.SaveImage(marker);
            film(clip, truth);
            return runs.Select(track =>
            {
                var run = track(marker, clip)!;
                var lines = Enumerable.Range(0, run.Frames).Select(i => TrackCsv.Line(i, run.Results[i]));
                return TrackScore.Compare(lines, File.ReadLines(truth), shownShare: shownShare, frameSize: frameSize);
            }).ToArray();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
