using System.Diagnostics;
using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>Runs the tracker with one marker over every frame of a recording: the work of the track tool.</summary>
public sealed class TrackRun
{
    private TrackRun(IReadOnlyList<MarkerResult?> results, IReadOnlyList<double> milliseconds)
    {
        Results = results;
        Milliseconds = milliseconds;
    }

    /// <summary>The marker's result in each frame, in order (null for every frame when the marker could not be read).</summary>
    public IReadOnlyList<MarkerResult?> Results { get; }

    /// <summary>Tracker time per frame.</summary>
    public IReadOnlyList<double> Milliseconds { get; }

    public int Frames => Results.Count;

    public double FoundShare => Frames == 0 ? 0 : Results.Count(r => r?.Visible == true) / (double)Frames;

    public double MedianMilliseconds => Percentile(0.5);

    public double Percentile95Milliseconds => Percentile(0.95);

    private double Percentile(double p)
    {
        if (Milliseconds.Count == 0) return 0;
        var sorted = Milliseconds.OrderBy(m => m).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];
    }

    /// <summary>
    /// Tracks <paramref name="markerPath"/> through <paramref name="videoPath"/> with <paramref name="pipeline"/>; null when
    /// the video cannot be opened. With <paramref name="annotatePath"/>, writes the clip again with the found outline drawn.
    /// </summary>
    public static TrackRun? Run(string markerPath, string videoPath, string? annotatePath = null, IntrinsicsSettings? intrinsics = null,
        TrackerSettings? settings = null, TrackPipeline pipeline = TrackPipeline.Tracker)
    {
        using var source = VideoFileSource.TryOpen(videoPath, loop: false, paced: false, intrinsics);
        if (source == null) return null;
        using var tracker = pipeline == TrackPipeline.Tracker ? new MarkerTracker(source.Intrinsics, settings) : null;
        using var textbook = pipeline == TrackPipeline.Textbook ? Textbook(markerPath) : null;
        var marker = tracker?.Register(Path.GetFileNameWithoutExtension(markerPath), markerPath);
        using var annotated = annotatePath == null ? null : OpenWriter(annotatePath, source);
        var results = new List<MarkerResult?>();
        var times = new List<double>();
        var watch = new Stopwatch();
        while (source.ReadFrame() is { } frame)
        {
            using (frame)
            {
                watch.Restart();
                var result = marker != null ? tracker!.Process(frame)[marker.Id] : textbook != null ? Located(textbook, frame) : null;
                times.Add(watch.Elapsed.TotalMilliseconds);
                results.Add(marker?.Readable == false ? null : result);
                if (annotated != null) WriteAnnotated(annotated, frame.Image, result);
            }
        }
        return new TrackRun(results, times);
    }

    /// <summary>The textbook pipeline for the picture at <paramref name="path"/>; null (logged) when it cannot be read.</summary>
    private static TextbookTracker? Textbook(string path)
    {
        using var picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : new Mat();
        if (!picture.Empty()) return new TextbookTracker(picture);
        Core.Log.Error($"Marker picture '{path}' cannot be read.");
        return null;
    }

    private static MarkerResult Located(TextbookTracker textbook, CameraFrame frame)
    {
        var corners = textbook.Locate(frame.Image)?.Select(c => new Vector2(c.X, c.Y)).ToArray();
        return new MarkerResult(0, "textbook", frame.Index, corners != null, corners != null, TrackingChange.None, corners, null, null);
    }

    private static VideoWriter OpenWriter(string path, ICameraSource source)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new VideoWriter(path, FourCC.FromString("mp4v"), 30, new Size(source.Width, source.Height));
        if (!writer.IsOpened()) throw new IOException($"Cannot write video '{path}'.");
        return writer;
    }

    private static void WriteAnnotated(VideoWriter writer, Mat image, MarkerResult? result)
    {
        using var copy = image.Clone();
        if (result is { Visible: true, Corners: { } corners })
        {
            var outline = corners.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray();
            Cv2.Polylines(copy, [outline], true, new Scalar(80, 220, 60), 2, LineTypes.AntiAlias);
            Cv2.Circle(copy, outline[0], 5, new Scalar(40, 40, 230), -1, LineTypes.AntiAlias);
        }
        writer.Write(copy);
    }
}
