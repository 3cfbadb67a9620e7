using BenchmarkDotNet.Attributes;
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;

namespace Bench;

/// <summary>
/// Tracker time per 640×480 frame on one core through a barrel lens (k1 = −0.1, field camera frames), with the
/// lens's distortion known (each frame straightened first) and without: following a hand-held view, and searching.
/// </summary>
[MemoryDiagnoser]
public class LensTrackerBenchmarks
{
    private const int Frames = 40;
    private readonly List<CameraFrame> frames = new();
    private readonly FrameCursor cursor = new(Frames);
    private MarkerTracker tracker = null!;

    [Params(false, true)]
    public bool Calibrated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        VisionThreads.UseOne();
        var look = FieldLook.Default with { Lens = new FieldLens(-0.1) };
        using var picture = MarkerPictures.Photo(800, 600, seed: 3);
        using var table = DeskTextures.Create("wood", 1024, 1);
        using (var camera = new FieldCamera(picture, table, 640, 480, look))
            for (var i = 0; i < Frames; i++)
                frames.Add(new CameraFrame(camera.Render(t => FieldPaths.At("handheld", t, 1), _ => null, i / 30.0, i).Frame, i, i / 30.0));
        var intrinsics = new IntrinsicsSettings(FieldOfView: look.FieldOfView, K1: Calibrated ? -0.1 : 0).Resolve(640, 480);
        tracker = new MarkerTracker(intrinsics);
        tracker.Register("picture", picture);
        tracker.Process(frames[0]);
    }

    /// <summary>Following the picture through the clip.</summary>
    [Benchmark]
    public int Following() => tracker.Process(frames[cursor.BackAndForth()]).Count(r => r.Visible);

    [Benchmark]
    public int Searching()
    {
        tracker.Reset();
        return tracker.Process(frames[cursor.Round()]).Count(r => r.Visible);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tracker.Dispose();
        foreach (var frame in frames) frame.Dispose();
    }
}
