using System.Numerics;
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;

namespace Engine.Tests.Ar;

/// <summary>Films pictures on a virtual desk along a camera path, tracks every frame, and keeps truth beside results.</summary>
internal sealed class SyntheticRun
{
    private readonly List<(MarkerTruth[] Truth, MarkerResult[] Results)> frames = new();

    public IReadOnlyList<(MarkerTruth[] Truth, MarkerResult[] Results)> Frames => frames;

    public static SyntheticRun Track(IReadOnlyList<Mat> pictures, Func<double, VirtualCameraPose> path, int count,
        string desk = "wood", VirtualCameraLook? look = null, int width = 640, int height = 480, IReadOnlyList<VirtualMarker>? placement = null)
    {
        var run = new SyntheticRun();
        using var deskTexture = DeskTextures.Create(desk, 1024, (look ?? VirtualCameraLook.Default).Seed);
        var markers = placement ?? pictures.Select((p, i) => new VirtualMarker(p, CenterX: i * 1.25)).ToList();
        using var camera = new VirtualCamera(markers, width, height, look: look, deskTexture: deskTexture);
        using var tracker = new MarkerTracker(camera.Intrinsics);
        foreach (var (picture, i) in pictures.Select((p, i) => (p, i))) tracker.Register("picture" + i, picture);
        for (var i = 0; i < count; i++)
        {
            camera.Pose = path(count == 1 ? 0 : i / (count - 1.0));
            using var frame = camera.ReadFrame()!;
            run.frames.Add((camera.LastTruth.ToArray(), tracker.Process(frame).ToArray()));
        }
        return run;
    }

    /// <summary>Share of frames showing at least <paramref name="minShare"/> of the picture in which it was found.</summary>
    public double FoundShare(int marker = 0, double minShare = 0.6)
    {
        var shown = frames.Where(f => f.Truth[marker].VisibleShare >= minShare).ToList();
        return shown.Count == 0 ? double.NaN : shown.Count(f => f.Results[marker].Visible) / (double)shown.Count;
    }

    public int FoundWithout(int marker = 0) => frames.Count(f => f.Truth[marker].VisibleShare <= 0 && f.Results[marker].Visible);

    public int FramesWithout(int marker = 0) => frames.Count(f => f.Truth[marker].VisibleShare <= 0);

    /// <summary>Distances of every reported corner from the true one, in frames showing at least 60 % of the picture.</summary>
    public List<double> CornerErrors(int marker = 0)
    {
        var errors = frames.Where(f => f.Truth[marker].VisibleShare >= 0.6 && f.Results[marker].Visible)
            .SelectMany(f => f.Results[marker].Corners!.Select((c, k) => (double)(c - f.Truth[marker].Corners[k]).Length()))
            .ToList();
        errors.Sort();
        return errors;
    }

    public static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>Root-mean-square spread of each reported corner around its own mean: jitter of a still view.</summary>
    public double Jitter(int marker = 0, int skip = 0)
    {
        var seen = frames.Skip(skip).Where(f => f.Results[marker].Visible).Select(f => f.Results[marker].Corners!).ToList();
        double sum = 0;
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            var mean = new Vector2(seen.Average(c => c[k].X), seen.Average(c => c[k].Y));
            foreach (var c in seen)
            {
                sum += (c[k] - mean).LengthSquared();
                n++;
            }
        }
        return n == 0 ? double.NaN : Math.Sqrt(sum / n);
    }
}
