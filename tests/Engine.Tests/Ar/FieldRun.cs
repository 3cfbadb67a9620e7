using Engine.Ar;
using Engine.Ar.Synthetic.Field;
using OpenCvSharp;
using TestSupport;

namespace Engine.Tests.Ar;

/// <summary>Films a field clip into an H.264 file, runs the track tool's work on it and scores the lines against the truth.</summary>
internal static class FieldRun
{
    public static TrackScore Track(Mat picture, string path, double start, int frames, FieldLook? look = null, int width = 640, int height = 480,
        TrackerSettings? settings = null)
    {
        using var folder = new TempFolder();
        var marker = folder["marker.png"];
        picture.SaveImage(marker);
        FieldClip.Render(picture, path, folder["clip.mp4"], folder["truth.csv"], width, height, look, frames: frames, start: start);
        var run = TrackRun.Run(marker, folder["clip.mp4"], settings: settings)!;
        var lines = Enumerable.Range(0, run.Frames).Select(i => TrackCsv.Line(i, run.Results[i]));
        return TrackScore.Compare(lines, File.ReadLines(folder["truth.csv"]));
    }
}
