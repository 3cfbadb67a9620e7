using BenchmarkDotNet.Attributes;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;

namespace Bench;

/// <summary>
/// Tracker time per frame on one core: while following a moving picture (or two side by side), and while
/// searching (a fresh search in each frame, with the picture in view and with only the desk in view); of photos and
/// cartoons, or of walls and floors that repeat themselves.
/// </summary>
[MemoryDiagnoser]
public class TrackerBenchmarks
{
    private const int Frames = 40;
    private const int DeskFrames = 8;
    private readonly List<CameraFrame> withPicture = new();
    private readonly List<CameraFrame> deskOnly = new();
    private readonly List<CameraFrame> withTwo = new();
    private readonly FrameCursor clip = new(Frames);
    private readonly FrameCursor deskClip = new(DeskFrames);
    private MarkerTracker tracker = null!;

    [Params("640x480", "1280x720")]
    public string Size { get; set; } = "640x480";

    [Params(1, 20)]
    public int Markers { get; set; } = 1;

    [Params("mixed", "repeating")]
    public string Pictures { get; set; } = "mixed";

    [GlobalSetup]
    public void Setup()
    {
        VisionThreads.UseOne();
        var parts = Size.Split('x');
        var (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
        var pictures = Enumerable.Range(0, Math.Max(2, Markers)).Select(i => Pictures == "repeating" && i < 2
            ? RepeatingPictures.Create(i == 0 ? "newbrick" : "tiles", 800, 600, 100 + i)
            : MarkerPictures.Create(MarkerPictures.Kinds[i % 2], 800, 600, 100 + i)).ToList();
        using var desk = DeskTextures.Clutter(1024, 1);
        using (var camera = new VirtualCamera([new VirtualMarker(pictures[0])], width, height, deskTexture: desk))
        {
            for (var i = 0; i < Frames; i++)
            {
                camera.Pose = PosePaths.At("mixed", i / (Frames - 1.0));
                withPicture.Add(camera.ReadFrame()!);
            }
            for (var i = 0; i < DeskFrames; i++)
            {
                camera.Pose = VirtualCameraPose.Default with { TargetX = 2.5 + 0.1 * i, Tilt = 20 };
                deskOnly.Add(camera.ReadFrame()!);
            }
        }
        using (var camera = new VirtualCamera([new VirtualMarker(pictures[0], CenterX: -0.55, Width: 0.9), new VirtualMarker(pictures[1], CenterX: 0.55, Width: 0.9)],
                   width, height, deskTexture: desk))
        {
            for (var i = 0; i < Frames; i++)
            {
                camera.Pose = VirtualCameraPose.Default with { Distance = 2.2, Tilt = 25 * Math.Sin(i * 0.15), Azimuth = 3 * i, TargetY = 0.1 * Math.Sin(i * 0.2) };
                withTwo.Add(camera.ReadFrame()!);
            }
        }
        tracker = new MarkerTracker(CameraIntrinsics.FromFieldOfView(width, height));
        foreach (var (picture, i) in pictures.Take(Markers).Select((p, i) => (p, i))) tracker.Register("picture" + i, picture);
        foreach (var picture in pictures) picture.Dispose();
        tracker.Process(withPicture[0]);
    }

    /// <summary>Following the picture through the clip.</summary>
    [Benchmark]
    public int Tracking() => tracker.Process(withPicture[clip.BackAndForth()]).Count(r => r.Visible);

    /// <summary>Two pictures in view (the second one is registered only with 20 markers), back and forth.</summary>
    [Benchmark]
    public int TrackingTwoInView() => tracker.Process(withTwo[clip.BackAndForth()]).Count(r => r.Visible);

    [Benchmark]
    public int SearchingPictureInView()
    {
        tracker.Reset();
        return tracker.Process(withPicture[clip.Round()]).Count(r => r.Visible);
    }

    [Benchmark]
    public int SearchingDeskOnly() => tracker.Process(deskOnly[deskClip.Round()]).Count(r => r.Visible);

    [GlobalCleanup]
    public void Cleanup()
    {
        tracker.Dispose();
        foreach (var frame in withPicture.Concat(deskOnly).Concat(withTwo)) frame.Dispose();
    }
}
