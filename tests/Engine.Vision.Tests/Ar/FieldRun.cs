using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;
using OpenCvSharp;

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
        FieldLook? look = null, int width = 640, int height = 480, int seed = 1, double shownShare = TrackScore.ShownShare) =>
        FieldTrial.Track(picture, path, start, frames, settings.Select(s => (TrackPipeline.Tracker, (TrackerSettings?)s)).ToList(), look, width, height, seed,
            shownShare);
}
