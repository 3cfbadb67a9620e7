/*
 * Plays a video file through the camera interface, one decoded frame per ReadFrame call. TryOpen
 * checks the path and the decoder before the private constructor reads the frame size and rate.
 * ReadFrame numbers and stamps frames from a running count, rewinds at the end when looping, and
 * sleeps through WaitUntil when paced.
 */
using System.Diagnostics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A recording played as a camera: every frame in order (for measuring), optionally looping and
/// optionally paced to the clip's frame rate (for live use).
/// </summary>
public sealed class VideoFileSource : ICameraSource
{
    private readonly VideoCapture capture;
    private readonly bool loop;
    private readonly bool paced;
    private readonly double framesPerSecond;
    private readonly Stopwatch clock = new();
    /// <summary>
    /// Counts frames across loops, so indexes and timestamps keep rising after a rewind;
    /// positionInClip restarts instead.
    /// </summary>
    private long delivered;
    private int positionInClip;

    private VideoFileSource(VideoCapture capture, string path, bool loop, bool paced, IntrinsicsSettings settings)
    {
        this.capture = capture;
        this.loop = loop;
        this.paced = paced;
        Description = "file:" + path;
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        // A rate that is not above zero would break the timestamp division, so 30 stands in.
        framesPerSecond = capture.Fps > 0 ? capture.Fps : 30;
        Intrinsics = settings.Resolve(Width, Height);
    }

    public string Description { get; }

    public int Width { get; }

    public int Height { get; }

    public CameraIntrinsics Intrinsics { get; }

    /// <summary>Opens the clip at <paramref name="path"/>; null (logged) when it cannot be read.</summary>
    public static VideoFileSource? TryOpen(string path, bool loop = false, bool paced = false, IntrinsicsSettings? settings = null)
    {
        if (!File.Exists(path))
        {
            Core.Log.Error($"Video file not found: {path}");
            return null;
        }
        var capture = new VideoCapture(path);
        if (!capture.IsOpened() || capture.FrameWidth <= 0)
        {
            Core.Log.Error($"Video file could not be opened: {path}");
            capture.Dispose();
            return null;
        }
        return new VideoFileSource(capture, path, loop, paced, settings ?? IntrinsicsSettings.Default);
    }

    public CameraFrame? ReadFrame()
    {
        var image = new Mat();
        if (!capture.Read(image) || image.Empty())
        {
            // The end of the clip gets one rewind and one more read. A position of 0 means no
            // frame has been delivered yet, so rewinding is pointless.
            if (!loop || positionInClip == 0 || !capture.Set(VideoCaptureProperties.PosFrames, 0) || !capture.Read(image) || image.Empty())
            {
                image.Dispose();
                return null;
            }
            positionInClip = 0;
        }
        // Time comes from the count, not the file: at 30 fps, frame 45 is stamped 1.5 s.
        var timestamp = delivered / framesPerSecond;
        if (paced) WaitUntil(timestamp);
        positionInClip++;
        return new CameraFrame(image, delivered++, timestamp);
    }

    private void WaitUntil(double timestamp)
    {
        // The clock starts with the first paced frame, stamped 0. Late frames are returned at
        // once, not skipped.
        if (!clock.IsRunning) clock.Start();
        var ahead = timestamp - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Dispose() => capture.Dispose();
}
