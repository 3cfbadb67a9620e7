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
        int seed = 1, double shownShare = TrackScore.ShownShare) =>
        TrackEach(picture, path, start, frames, [TrackerSettings.Default], look, width, height, seed, shownShare)[0];

    /// <summary>
    /// One clip (<paramref name="seed"/> picks the camera's wobble and the table), tracked once with each of <paramref name="settings"/>;
    /// frames count as showing the picture from <paramref name="shownShare"/> of it in view.
    /// </summary>
    public static TrackScore[] TrackEach(Mat picture, string path, double start, int frames, IReadOnlyList<TrackerSettings> settings,
        FieldLook? look = null, int width = 640, int height = 480, int seed = 1, double shownShare = TrackScore.ShownShare)
    {
        using var folder = new TempFolder();
        var marker = folder["marker.png"];
        picture.SaveImage(marker);
        FieldClip.Render(picture, path, folder["clip.mp4"], folder["truth.csv"], width, height, look, seed: seed, frames: frames, start: start);
        return settings.Select(s =>
        {
            var run = TrackRun.Run(marker, folder["clip.mp4"], settings: s)!;
            var lines = Enumerable.Range(0, run.Frames).Select(i => TrackCsv.Line(i, run.Results[i]));
            return TrackScore.Compare(lines, File.ReadLines(folder["truth.csv"]), shownShare: shownShare, frameSize: (width, height));
        }).ToArray();
    }
}
