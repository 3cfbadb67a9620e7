using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

/// <summary>Films a field clip into an H.264 file, runs the track tool's work on it and scores the lines against the truth.</summary>
internal static class FieldRun
{
    public static TrackScore Track(Mat picture, string path, double start, int frames, FieldLook? look = null, int width = 640, int height = 480,
        int seed = 1) =>
        TrackEach(picture, path, start, frames, [TrackerSettings.Default], look, width, height, seed)[0];

    /// <summary>One clip (<paramref name="seed"/> picks the camera's wobble and the table), tracked once with each of <paramref name="settings"/>.</summary>
    public static TrackScore[] TrackEach(Mat picture, string path, double start, int frames, IReadOnlyList<TrackerSettings> settings,
        FieldLook? look = null, int width = 640, int height = 480, int seed = 1) =>
        TrackRuns(picture, path, start, frames, settings.Select(s => (s, (IntrinsicsSettings?)null)).ToList(), look, width, height, seed);

    /// <summary>One clip tracked once per run, each with its tracker settings and camera (null: the default field of view, no distortion).</summary>
    public static TrackScore[] TrackRuns(Mat picture, string path, double start, int frames,
        IReadOnlyList<(TrackerSettings Settings, IntrinsicsSettings? Intrinsics)> runs, FieldLook? look = null, int width = 640, int height = 480, int seed = 1)
    {
        using var folder = new TempFolder();
        var marker = folder["marker.png"];
        picture.SaveImage(marker);
        FieldClip.Render(picture, path, folder["clip.mp4"], folder["truth.csv"], width, height, look, seed: seed, frames: frames, start: start);
        return runs.Select(r =>
        {
            var run = TrackRun.Run(marker, folder["clip.mp4"], intrinsics: r.Intrinsics, settings: r.Settings)!;
            var lines = Enumerable.Range(0, run.Frames).Select(i => TrackCsv.Line(i, run.Results[i]));
            return TrackScore.Compare(lines, File.ReadLines(folder["truth.csv"]));
        }).ToArray();
    }
}
