using BenchmarkDotNet.Attributes;
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;

namespace Bench;

/// <summary>
/// Matching one 640×480 frame's ORB features (a picture in view at a tilt, on a cluttered desk) against all
/// registered markers' features in the descriptor index: the part of a search that grows with the markers.
/// </summary>
[MemoryDiagnoser]
public class DescriptorIndexBenchmarks
{
    private DescriptorIndex index = null!;
    private readonly Mat frameDescriptors = new();

    [Params(1, 20)]
    public int Markers { get; set; } = 20;

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var pictures = Enumerable.Range(0, Markers).Select(i => MarkerPictures.Create(MarkerPictures.Kinds[i % MarkerPictures.Kinds.Count], 800, 600, 100 + i)).ToList();
        var models = pictures.Select(p => MarkerModel.Build(p, out _)!).ToList();
        index = new DescriptorIndex(models.Select(m => (m.Descriptors, m.KeyPoints.Select(p => new Point2f(p.X / 800, p.Y / 800)).ToArray(), SelfSimilarity.None)).ToList());
        using var desk = DeskTextures.Clutter(1024, 1);
        using var camera = new VirtualCamera([new VirtualMarker(pictures[0])], deskTexture: desk);
        camera.Pose = VirtualCameraPose.Default with { Tilt = 35, Azimuth = 20, Roll = 30, Distance = 1.6 };
        using var frame = camera.ReadFrame()!;
        using var grey = frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY);
        using var orb = FeatureSearch.CreateOrb(TrackerSettings.Default.FrameFeatures);
        orb.DetectAndCompute(grey, null!, out _, frameDescriptors);
        foreach (var model in models) model.Dispose();
        foreach (var picture in pictures) picture.Dispose();
    }

    [Benchmark]
    public int MatchFrame() => index.Match(frameDescriptors, MarkerModel.SameSpot).Count;

    [GlobalCleanup]
    public void Cleanup() => frameDescriptors.Dispose();
}
