using System.Diagnostics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A camera that films pictures lying on a textured desk, rendered on the CPU by perspective warps,
/// with mild blur, noise and drifting light. The user steers it (orbit, zoom, keys); every rendered
/// frame comes with the true corners of each picture.
/// </summary>
public sealed class VirtualCamera : ICameraSource
{
    private const double DeskSize = 8;
    private const double OrbitDegreesPerPixel = 0.3;
    private const double ZoomPerStep = 0.9;
    private const double KeyAngle = 5;
    private static readonly Scalar BeyondDesk = new(40, 45, 50);

    private readonly List<(VirtualMarker Marker, ImagePyramid Pyramid, ImagePyramid Coverage)> markers = new();
    private readonly ImagePyramid desk;
    private readonly object gate = new();
    private readonly double framesPerSecond;
    private readonly Stopwatch clock = new();
    private VirtualCameraPose pose = VirtualCameraPose.Default;
    private long rendered;

    /// <param name="paced">Deliver frames at <paramref name="framesPerSecond"/> (live use) instead of as fast as asked (tools, tests).</param>
    public VirtualCamera(IEnumerable<VirtualMarker> pictures, int width = 640, int height = 480, IntrinsicsSettings? intrinsics = null,
        VirtualCameraLook? look = null, Mat? deskTexture = null, bool paced = false, double framesPerSecond = 30)
    {
        Width = width;
        Height = height;
        // It draws through a pinhole: a lens measured on a real camera does not apply.
        Intrinsics = (intrinsics ?? IntrinsicsSettings.Default).Resolve(width, height) with { Distortion = LensDistortion.None };
        Look = look ?? VirtualCameraLook.Default;
        Paced = paced;
        this.framesPerSecond = framesPerSecond;
        foreach (var marker in pictures)
        {
            using var coverage = new Mat(marker.Picture.Size(), MatType.CV_8UC1, Scalar.All(255));
            markers.Add((marker, new ImagePyramid(marker.Picture), new ImagePyramid(coverage)));
        }
        using var defaultDesk = deskTexture == null ? DeskTextures.Wood(1024, Look.Seed) : null;
        desk = new ImagePyramid(deskTexture ?? defaultDesk!);
    }

    public string Description => "virtual";

    public int Width { get; }

    public int Height { get; }

    public CameraIntrinsics Intrinsics { get; }

    public VirtualCameraLook Look { get; }

    public bool Paced { get; }

    public IReadOnlyList<VirtualMarker> Markers => markers.Select(m => m.Marker).ToList();

    /// <summary>The pose the next frame is rendered from; set it directly for scripted paths.</summary>
    public VirtualCameraPose Pose
    {
        get { lock (gate) return pose; }
        set { lock (gate) pose = value.Clamped(); }
    }

    /// <summary>The true place of each picture in the last frame, in the order the pictures were given.</summary>
    public IReadOnlyList<MarkerTruth> LastTruth { get; private set; } = [];

    /// <summary>Mouse drag: horizontal pixels turn the camera around the target, vertical ones tilt it.</summary>
    public void Orbit(double dxPixels, double dyPixels)
    {
        lock (gate) pose = (pose with { Azimuth = pose.Azimuth + dxPixels * OrbitDegreesPerPixel, Tilt = pose.Tilt + dyPixels * OrbitDegreesPerPixel }).Clamped();
    }

    /// <summary>Mouse wheel: each step forward brings the camera 10 % closer.</summary>
    public void Zoom(double wheelSteps)
    {
        lock (gate) pose = (pose with { Distance = pose.Distance * Math.Pow(ZoomPerStep, wheelSteps) }).Clamped();
    }

    public void Step(VirtualCameraKey key)
    {
        lock (gate)
        {
            var pan = 0.05 * pose.Distance;
            var (r, _) = PlaneProjection.Extrinsics(pose);
            // Pans follow the picture's axes on screen: the camera's right and up, laid onto the desk.
            var right = Flatten(r[0, 0], r[0, 1]);
            var up = Flatten(-r[1, 0], -r[1, 1]);
            pose = (key switch
            {
                VirtualCameraKey.PanLeft => pose with { TargetX = pose.TargetX - pan * right.X, TargetY = pose.TargetY - pan * right.Y },
                VirtualCameraKey.PanRight => pose with { TargetX = pose.TargetX + pan * right.X, TargetY = pose.TargetY + pan * right.Y },
                VirtualCameraKey.PanUp => pose with { TargetX = pose.TargetX + pan * up.X, TargetY = pose.TargetY + pan * up.Y },
                VirtualCameraKey.PanDown => pose with { TargetX = pose.TargetX - pan * up.X, TargetY = pose.TargetY - pan * up.Y },
                VirtualCameraKey.ZoomIn => pose with { Distance = pose.Distance * ZoomPerStep },
                VirtualCameraKey.ZoomOut => pose with { Distance = pose.Distance / ZoomPerStep },
                VirtualCameraKey.TiltMore => pose with { Tilt = pose.Tilt + KeyAngle },
                VirtualCameraKey.TiltLess => pose with { Tilt = pose.Tilt - KeyAngle },
                VirtualCameraKey.RollLeft => pose with { Roll = pose.Roll - KeyAngle },
                VirtualCameraKey.RollRight => pose with { Roll = pose.Roll + KeyAngle },
                VirtualCameraKey.Reset => VirtualCameraPose.Default,
                _ => pose,
            }).Clamped();
        }
    }

    private static (double X, double Y) Flatten(double x, double y)
    {
        var length = Math.Sqrt(x * x + y * y);
        return length < 1e-9 ? (0, 0) : (x / length, y / length);
    }

    public CameraFrame? ReadFrame()
    {
        var index = rendered++;
        var timestamp = index / framesPerSecond;
        if (Paced)
        {
            if (!clock.IsRunning) clock.Start();
            var ahead = timestamp - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return new CameraFrame(Render(Pose, index), index, timestamp);
    }

    /// <summary>Renders the scene from <paramref name="view"/>; <paramref name="frameIndex"/> drives the light drift and the noise.</summary>
    public Mat Render(VirtualCameraPose view, long frameIndex)
    {
        view = view.Clamped();
        var frame = new Mat();
        var deskToFrame = PlaneProjection.PictureToFrame(Intrinsics, view, desk[0].Width, desk[0].Height, 0, 0, DeskSize, 0);
        Warp(desk, deskToFrame, frame, new Size(Width, Height), desk[0].Width / 2.0, desk[0].Height / 2.0, BeyondDesk);
        var truth = new List<MarkerTruth>();
        foreach (var (marker, pyramid, coverage) in markers)
        {
            var w = marker.Picture.Width;
            var h = marker.Picture.Height;
            var toFrame = PlaneProjection.PictureToFrame(Intrinsics, view, w, h, marker.CenterX, marker.CenterY, marker.Width, marker.Turn);
            var corners = Homographies.Corners(toFrame, w, h);
            truth.Add(new MarkerTruth(corners, PlaneProjection.VisibleShare(corners, Width, Height)));
            DrawPicture(frame, pyramid, coverage, toFrame, corners);
        }
        LastTruth = truth;
        CameraEffects.Apply(frame, Look, frameIndex);
        return frame;
    }

    private void DrawPicture(Mat frame, ImagePyramid pyramid, ImagePyramid coverage, double[,] toFrame, System.Numerics.Vector2[] corners)
    {
        var x0 = (int)Math.Floor(Math.Max(0, corners.Min(c => c.X) - 2));
        var y0 = (int)Math.Floor(Math.Max(0, corners.Min(c => c.Y) - 2));
        var x1 = (int)Math.Ceiling(Math.Min(Width, corners.Max(c => c.X) + 2));
        var y1 = (int)Math.Ceiling(Math.Min(Height, corners.Max(c => c.Y) + 2));
        if (x1 <= x0 || y1 <= y0) return;
        double[,] shift = { { 1, 0, -x0 }, { 0, 1, -y0 }, { 0, 0, 1 } };
        var toPatch = Homographies.Multiply(shift, toFrame);
        var size = new Size(x1 - x0, y1 - y0);
        var cx = pyramid[0].Width / 2.0;
        var cy = pyramid[0].Height / 2.0;
        using var patch = new Mat();
        using var alpha = new Mat();
        Warp(pyramid, toPatch, patch, size, cx, cy, Scalar.All(0));
        Warp(coverage, toPatch, alpha, size, cx, cy, Scalar.All(0));
        using var region = new Mat(frame, new Rect(x0, y0, size.Width, size.Height));
        using var weight = new Mat();
        alpha.ConvertTo(weight, MatType.CV_32FC1, 1 / 255.0);
        using var rest = new Mat();
        Cv2.Subtract(Scalar.All(1), weight, rest);
        using var blended = new Mat();
        Cv2.BlendLinear(patch, region, weight, rest, blended);
        blended.CopyTo(region);
    }

    /// <summary>Warps from the pyramid level that matches the drawn size, so small drawings are not aliased.</summary>
    private static void Warp(ImagePyramid source, double[,] toFrame, Mat destination, Size size, double probeX, double probeY, Scalar border)
    {
        var level = source.LevelFor(Homographies.ScaleAt(toFrame, probeX, probeY));
        var factor = Math.Pow(2, level);
        double[,] up = { { factor, 0, 0 }, { 0, factor, 0 }, { 0, 0, 1 } };
        using var h = Mat.FromArray(Homographies.Multiply(toFrame, up));
        Cv2.WarpPerspective(source[level], destination, h, size, InterpolationFlags.Linear, BorderTypes.Constant, border);
    }

    public void Dispose()
    {
        foreach (var (_, pyramid, coverage) in markers)
        {
            pyramid.Dispose();
            coverage.Dispose();
        }
        desk.Dispose();
    }
}
