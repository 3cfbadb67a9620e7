using BenchmarkDotNet.Attributes;
using Engine.Testing;

namespace Bench;

/// <summary>
/// Matching one 640×480 frame's ORB features (a picture in view at a tilt, on a cluttered desk) against all
/// registered markers' features in the descriptor index: the part of a search that grows with the markers.
/// </summary>
[MemoryDiagnoser]
public class DescriptorIndexBenchmarks
{
    private DescriptorMatchCase match = null!;

    [Params(1, 20)]
    public int Markers { get; set; } = 20;

    [GlobalSetup]
    public void Setup()
    {
        VisionThreads.UseOne();
        match = new DescriptorMatchCase(Markers);
    }

    [Benchmark]
    public int MatchFrame() => match.MatchFrame();

    [GlobalCleanup]
    public void Cleanup() => match.Dispose();
}
