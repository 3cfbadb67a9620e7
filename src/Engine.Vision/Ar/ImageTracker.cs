using Engine.Core;
using Engine.Media;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// The scene's image tracker: owns the camera source and the marker tracker, runs them on a worker
/// thread on the newest frame, and hands the camera picture and every marker's found, pose and lost
/// to the UI thread, where it drives the registered <see cref="MarkerTarget"/>s. World space is the
/// camera's: the camera at the origin looking down +z, x right and y down as in its picture.
/// In <see cref="Time.Lockstep"/> runs there is no worker: camera frame i is read and tracked on the
/// UI thread, in the tracker's update of the first frame whose game time has reached i ÷ the camera's
/// frame rate (scenes put the tracker first, so later updates see that frame's results), and a
/// recording gives the same found, pose and lost calls on every run.
/// </summary>
public class ImageTracker : Component
{
    // Pictures posted to the UI thread and not yet shown; the camera waits for a slot.
    private const int PicturesInFlight = 2;

    private readonly Dictionary<int, MarkerTarget> targets = new();
    private readonly Queue<byte[]> spareBuffers = new();
    private MarkerTracker? tracker;
    private Thread? worker;
    private volatile bool running;
    private bool ownsSource;
    private SemaphoreSlim pictureSlots = new(PicturesInFlight, PicturesInFlight);
    private double lockstepStart;
    private CameraFrame? nextFrame;

    /// <summary>Which camera to open ("auto", "webcam:N", "virtual", "file:PATH") when no <see cref="Source"/> is given.</summary>
    public string CameraSource { get; set; } = CameraSources.Auto;

    public CameraSourceOptions Options { get; set; } = new();

    public TrackerSettings Settings { get; set; } = TrackerSettings.Default;

    /// <summary>The camera; set it before the node comes alive to use a source of your own (it stays yours).</summary>
    public ICameraSource? Source { get; set; }

    /// <summary>The newest camera picture (RGBA), updated on the UI thread; null before the first frame.</summary>
    public Texture? CameraTexture { get; private set; }

    /// <summary>Frames whose results have reached the UI thread.</summary>
    public long FramesDelivered { get; private set; }

    /// <summary>The camera could not be opened, or it stopped delivering pictures (a webcam unplugged, a recording ended); what was tracked is then lost.</summary>
    public bool CameraLost { get; private set; }

    /// <summary>Whether the camera has filled every picture slot and waits for the UI thread to take one.</summary>
    internal bool CameraWaiting => running && worker != null && pictureSlots.CurrentCount == 0;

    private MarkerTracker Tracker => tracker ??= new MarkerTracker(Source?.Intrinsics ?? CameraIntrinsics.FromFieldOfView(640, 480), Settings);

    /// <summary>
    /// Makes the picture at <paramref name="path"/> a target reported to <paramref name="target"/>. A picture that
    /// cannot be read is logged by the tracker; the target is then never found.
    /// </summary>
    public RegisteredMarker Register(MarkerTarget target, string path)
    {
        var marker = Tracker.Register(target.TargetName, path);
        targets[marker.Id] = target;
        return marker;
    }

    protected internal override void OnEnable()
    {
        if (Source == null)
        {
            // In lockstep the game clock sets the pace, never the wall clock.
            Source = CameraSources.Open(CameraSource, Time.Lockstep ? Options with { Paced = false } : Options);
            ownsSource = Source != null;
            if (Source == null)
            {
                CameraLost = true;
                Log.Error($"Image tracker: camera '{CameraSource}' could not be opened; nothing will be tracked.");
                return;
            }
        }
        Tracker.Intrinsics = Source.Intrinsics;
        Log.Info($"Image tracker: using {Source.Description} ({Source.Width}×{Source.Height}).");
        running = true;
        if (Time.Lockstep)
        {
            lockstepStart = Time.TimeSinceStart;
            return;
        }
        // Each run has its own slots, so pictures of an earlier run that are still posted free none of them.
        pictureSlots = new SemaphoreSlim(PicturesInFlight, PicturesInFlight);
        worker = new Thread(Work) { IsBackground = true, Name = "image tracker" };
        worker.Start();
    }

    protected internal override void OnDisable()
    {
        running = false;
        worker?.Join(TimeSpan.FromSeconds(3));
        worker = null;
        nextFrame?.Dispose();
        nextFrame = null;
        tracker?.Reset();
        foreach (var target in targets.Values.Where(t => t.Tracked)) Lose(target);
    }

    protected internal override void OnDestroy()
    {
        if (ownsSource) Source?.Dispose();
        Source = null;
        tracker?.Dispose();
        tracker = null;
    }

    protected internal override void Update()
    {
        if (!Time.Lockstep || !running || worker != null) return;
        var now = Time.TimeSinceStart - lockstepStart;
        CameraFrame? shown = null;
        try
        {
            while ((nextFrame ??= ReadLockstepFrame()) is { } frame && frame.Timestamp <= now + 1e-6)
            {
                nextFrame = null;
                shown?.Dispose();
                shown = frame;
                FramesDelivered++;
                Apply(Tracker.Process(frame));
            }
            if (shown != null) ShowPicture(ToRgba(shown.Image), shown.Width, shown.Height);
        }
        finally
        {
            shown?.Dispose();
        }
    }

    private CameraFrame? ReadLockstepFrame()
    {
        var frame = Source!.ReadFrame();
        if (frame != null) return frame;
        running = false;
        EndOfCamera(Source);
        return null;
    }

    /// <summary>The camera has gone: nothing is in view any more, so every tracked target is lost.</summary>
    private void EndOfCamera(ICameraSource source)
    {
        CameraLost = true;
        Log.Info($"Image tracker: {source.Description} has no more frames.");
        foreach (var target in targets.Values.Where(t => t.Tracked && !t.Node.IsDestroyed).ToList()) Lose(target);
    }

    private void Work()
    {
        var source = Source!;
        var slots = pictureSlots;
        while (running)
        {
            // A frame's results travel with its picture, so whatever is placed on a picture is drawn on that very
            // picture; when the UI thread falls behind, the camera waits rather than results going out without one.
            if (!slots.Wait(50)) continue;
            using var frame = source.ReadFrame();
            if (frame == null)
            {
                slots.Release();
                MainThread.Post(() => EndOfCamera(source));
                return;
            }
            IReadOnlyList<MarkerResult> results;
            try
            {
                results = Tracker.Process(frame);
            }
            catch (Exception e)
            {
                // One bad frame must not end tracking, let alone the app.
                slots.Release();
                MainThread.Post(() => Log.Exception(e, "Image tracker: a frame could not be processed"));
                continue;
            }
            var picture = ToRgba(frame.Image);
            var (width, height) = (frame.Width, frame.Height);
            MainThread.Post(() => Deliver(results, picture, width, height, slots));
        }
    }

    private byte[] ToRgba(Mat image)
    {
        using var rgba = new Mat();
        Cv2.CvtColor(image, rgba, image.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        var size = rgba.Width * rgba.Height * 4;
        byte[]? buffer;
        lock (spareBuffers) buffer = spareBuffers.Count > 0 ? spareBuffers.Dequeue() : null;
        if (buffer == null || buffer.Length != size) buffer = new byte[size];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, buffer, 0, size);
        return buffer;
    }

    private void Deliver(IReadOnlyList<MarkerResult> results, byte[] picture, int width, int height, SemaphoreSlim slots)
    {
        slots.Release();
        ShowPicture(picture, width, height);
        if (!running) return;
        FramesDelivered++;
        Apply(results);
    }

    private void ShowPicture(byte[] picture, int width, int height)
    {
        var previous = CameraTexture?.Pixels;
        if (CameraTexture == null) CameraTexture = new Texture(width, height, picture, "camera");
        else CameraTexture.SetPixels(width, height, picture);
        if (previous != null && previous != picture) lock (spareBuffers) spareBuffers.Enqueue(previous);
    }

    private void Apply(IReadOnlyList<MarkerResult> results)
    {
        foreach (var result in results)
        {
            if (!targets.TryGetValue(result.MarkerId, out var target) || target.Node.IsDestroyed) continue;
            if (result.Change == TrackingChange.Found && !target.Tracked)
            {
                target.Tracked = true;
                target.OnFound();
            }
            if (result is { Visible: true, Pose: { } pose } && target.Tracked) target.OnTracking(pose);
            if (result.Change == TrackingChange.Lost && target.Tracked) Lose(target);
        }
    }

    private static void Lose(MarkerTarget target)
    {
        target.Tracked = false;
        target.OnLost();
    }
}
