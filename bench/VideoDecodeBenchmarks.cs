using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Media;
using TestSupport;

namespace Bench;

/// <summary>
/// Decoding a 10 s, 30 fps, 1280×720 H.264 clip to the end: our decoder (with the conversion to
/// RGBA that textures need) against ffmpeg decoding the same file to nowhere. Real time is 10 s,
/// so a mean of 2.5 s is 4× real time. ffmpeg's figures include starting its process.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class VideoDecodeBenchmarks
{
    private const int Seconds = 10;
    private string folder = "";
    private string clip = "";
    private byte[] rgba = [];

    [GlobalSetup]
    public void MakeClip()
    {
        folder = Directory.CreateTempSubdirectory("video-bench-").FullName;
        clip = Path.Combine(folder, "720p.mp4");
        // testsrc2 moves every frame, so no frame decodes for free; the profile is what phones record.
        Ffmpeg.Run($"-v error -y -f lavfi -i testsrc2=size=1280x720:rate=30 -t {Seconds} " +
                   $"-c:v libx264 -profile:v high -pix_fmt yuv420p -crf 20 -g 60 \"{clip}\"");
        rgba = new byte[1280 * 720 * 4];
    }

    [GlobalCleanup]
    public void RemoveClip() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "VideoDecoder, default threads")]
    public int Decoder() => DecodeAll(VideoDecoder.DefaultDecodeThreads);

    [Benchmark(Description = "VideoDecoder, 1 thread")]
    public int DecoderSingleThread() => DecodeAll(1);

    [Benchmark(Description = "ffmpeg -f null, -threads 1")]
    public void FfmpegSingleThread() => Ffmpeg.Run($"-v error -threads 1 -i \"{clip}\" -f null -");

    [Benchmark(Description = "ffmpeg -f null, default threads")]
    public void FfmpegDefault() => Ffmpeg.Run($"-v error -i \"{clip}\" -f null -");

    private int DecodeAll(int threads)
    {
        using var decoder = VideoDecoder.Open(clip, threads);
        var frames = 0;
        while (decoder.Read(rgba)) frames++;
        if (frames != Seconds * 30) throw new InvalidOperationException($"Decoded {frames} frames.");
        return frames;
    }
}
