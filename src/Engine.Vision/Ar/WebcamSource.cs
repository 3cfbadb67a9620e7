/*
 * Reads a webcam on a background thread and hands the latest picture to whoever calls ReadFrame.
 * TryOpen proves that the device delivers before the constructor starts GrabLoop. The loop
 * overwrites one shared picture and raises a counter under the gate, then wakes ReadFrame, which
 * waits for a picture it has not yet delivered. Dispose stops the thread before it releases the
 * picture and the capture.
 */
using System.Diagnostics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A V4L2 camera. A grab thread keeps only the newest picture, so a slow consumer never works on
/// stale frames.
/// </summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture capture;
    private readonly Thread grabber;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private Mat? newest;
    private long grabbed;
    /// <summary>
    /// Index of the last picture handed out; -1 lets the first grab, index 0, count as new.
    /// </summary>
    private long delivered = -1;
    private volatile bool stopping;
    private bool ended;

    private WebcamSource(VideoCapture capture, int index, IntrinsicsSettings settings)
    {
        this.capture = capture;
        Description = $"webcam:{index}";
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        Intrinsics = settings.Resolve(Width, Height);
        // Started last, because the loop uses the capture and Description set above.
        grabber = new Thread(GrabLoop) { IsBackground = true, Name = Description };
        grabber.Start();
    }

    public string Description { get; }

    public int Width { get; }

    public int Height { get; }

    public CameraIntrinsics Intrinsics { get; }

    /// <summary>Opens camera <paramref name="index"/>; null (logged) when it does not open or gives no picture.</summary>
    public static WebcamSource? TryOpen(int index, IntrinsicsSettings? settings = null)
    {
        var capture = new VideoCapture();
        try
        {
            if (!capture.Open(index, VideoCaptureAPIs.V4L2) || !capture.IsOpened())
            {
                Core.Log.Info($"No webcam at index {index}.");
                capture.Dispose();
                return null;
            }
            capture.Set(VideoCaptureProperties.BufferSize, 1);
            // A device can open and still deliver nothing, so one picture is read as a test and
            // discarded.
            using var probe = new Mat();
            if (!capture.Read(probe) || probe.Empty())
            {
                Core.Log.Info($"Webcam {index} opened but gave no picture.");
                capture.Dispose();
                return null;
            }
        }
        catch (Exception e)
        {
            Core.Log.Info($"Webcam {index} could not be opened: {e.Message}");
            capture.Dispose();
            return null;
        }
        return new WebcamSource(capture, index, settings ?? IntrinsicsSettings.Default);
    }

    public CameraFrame? ReadFrame()
    {
        lock (gate)
        {
            while (grabbed - 1 <= delivered && !ended) Monitor.Wait(gate);
            // Nothing is held when the stream ended before its first picture or Dispose cleared
            // it.
            if (newest == null) return null;
            // Skipped pictures leave gaps in the index: with 5 grabbed and 1 delivered last, this
            // returns 4.
            delivered = grabbed - 1;
            // Cloned under the lock, since the grab thread reuses the buffer of newest.
            return new CameraFrame(newest.Clone(), delivered, clock.Elapsed.TotalSeconds);
        }
    }

    private void GrabLoop()
    {
        using var image = new Mat();
        while (!stopping)
        {
            // The blocking read stays outside the lock, so ReadFrame can copy the previous picture
            // meanwhile.
            var ok = capture.Read(image) && !image.Empty();
            lock (gate)
            {
                if (!ok)
                {
                    ended = true;
                    Monitor.PulseAll(gate);
                    Core.Log.Error($"{Description} stopped delivering pictures.");
                    return;
                }
                newest ??= new Mat();
                image.CopyTo(newest);
                grabbed++;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        // The flag is checked only between reads, so this waits up to two seconds for the current
        // one.
        grabber.Join(TimeSpan.FromSeconds(2));
        lock (gate)
        {
            // Releases a ReadFrame still waiting, which then finds no picture and returns null.
            ended = true;
            Monitor.PulseAll(gate);
            newest?.Dispose();
            newest = null;
        }
        capture.Dispose();
    }
}
