using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Media;
using TestSupport;

namespace Bench;

/// <summary>
/// Whether ffmpeg should deliver the pictures too: CPU time (user + system, all threads) to decode
/// a 10 s, 30 fps H.264 clip to RGBA, for our OpenCV decoder and for the ffmpeg command, the latter
/// once to nowhere (the yardstick) and once as raw RGBA on a pipe that this process reads, as a
/// player would. CPU time rather than wall time, so that other work on the machine weighs less.
/// Run: dotnet run -c Release --project bench -- picture-cpu
/// </summary>
public static partial class PictureDecodeCpuMeasure
{
    private const int Seconds = 10;

    public static void Run()
    {
        using var folder = new TempFolder();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            var clip = folder[$"{height}p.mp4"];
            Ffmpeg.Run($"-v error -y -f lavfi -i testsrc2=size={width}x{height}:rate=30 -t {Seconds} " +
                       $"-c:v libx264 -profile:v high -pix_fmt yuv420p -crf 20 -g 60 \"{clip}\"");
            var yardstick = Best(() => ChildCpu($"-v error -threads 1 -i \"{clip}\" -pix_fmt rgba -f null -"));
            var pipe = Best(() => PipeCpu(clip, width * height * 4));
            var openCv1 = Best(() => OwnCpu(() => DecodeAll(clip, 1)));
            var openCv = Best(() => OwnCpu(() => DecodeAll(clip, VideoDecoder.DefaultDecodeThreads)));
            Console.WriteLine($"{height}p, {Seconds} s clip, CPU seconds (best of 3): ffmpeg -threads 1 -pix_fmt rgba -f null {yardstick:F2}; " +
                              $"ffmpeg -threads 1 raw RGBA on a pipe {pipe:F2} ({pipe / yardstick:F2}×); " +
                              $"VideoDecoder 1 thread {openCv1:F2} ({openCv1 / yardstick:F2}×); " +
                              $"VideoDecoder {VideoDecoder.DefaultDecodeThreads} threads {openCv:F2} ({openCv / yardstick:F2}×)");
        }
    }

    private static double Best(Func<double> measure) => Enumerable.Range(0, 3).Min(_ => measure());

    private static void DecodeAll(string clip, int threads)
    {
        using var decoder = VideoDecoder.Open(clip, threads);
        var rgba = new byte[decoder.FrameBytes];
        var frames = 0;
        while (decoder.Read(rgba)) frames++;
        if (frames != Seconds * 30) throw new InvalidOperationException($"Decoded {frames} frames.");
    }

    private static double OwnCpu(Action work)
    {
        var before = Process.GetCurrentProcess().TotalProcessorTime;
        work();
        return (Process.GetCurrentProcess().TotalProcessorTime - before).TotalSeconds;
    }

    private static double ChildCpu(string arguments)
    {
        var before = ChildrenCpu();
        Ffmpeg.Run(arguments);
        return ChildrenCpu() - before;
    }

    private static double PipeCpu(string clip, int frameBytes)
    {
        var children = ChildrenCpu();
        var own = OwnCpu(() =>
        {
            var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "-nostdin", "-v", "error", "-threads", "1", "-i", clip, "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
                info.ArgumentList.Add(argument);
            using var ffmpeg = Process.Start(info)!;
            ffmpeg.StandardError.ReadToEndAsync();
            var frame = new byte[frameBytes];
            var frames = 0;
            var output = ffmpeg.StandardOutput.BaseStream;
            while (output.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length) frames++;
            ffmpeg.WaitForExit();
            if (frames != Seconds * 30) throw new InvalidOperationException($"Read {frames} frames.");
        });
        return own + ChildrenCpu() - children;
    }

    /// <summary>CPU seconds of the children that have ended and been waited for.</summary>
    private static double ChildrenCpu()
    {
        if (getrusage(-1, out var usage) != 0) throw new InvalidOperationException("getrusage failed.");
        return usage.UserSeconds + usage.UserMicros / 1e6 + usage.SystemSeconds + usage.SystemMicros / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc")]
    private static extern int getrusage(int who, out Usage usage);
}
