using System.Collections.Concurrent;
using TestSupport;

namespace Engine.Tests.Media;

/// <summary>
/// Real mp4 clips made with the system's ffmpeg. Frame n is one flat colour that spells n:
/// red holds n mod 8 and green n div 8 (steps of 32, so compression cannot blur one into the
/// next); blue is a tint that tells clips apart.
/// </summary>
internal static class TestClips
{
    private static readonly string FolderPath = Path.Combine(Path.GetTempPath(), $"engine-video-tests-{Environment.ProcessId}");
    // Lazy: test classes run side by side, and two asking for one clip must not both write its file.
    private static readonly ConcurrentDictionary<string, Lazy<string>> Made = new();

    static TestClips() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(FolderPath, recursive: true); }
        catch (IOException) { }
    };

    /// <summary>The path of a clip of <paramref name="frames"/> frames (at most 64); made once per test run.</summary>
    public static string Make(Codec codec, int frames, int fps = 30, int width = 64, int height = 48, int tint = 128) =>
        Once($"{codec}-{frames}-{fps}-{width}x{height}-{tint}", key => Encode(key, codec, frames, fps, width, height, tint));

    /// <summary>
    /// A clip as <see cref="Make"/> makes it, with an AAC sound track (48 kHz stereo) of
    /// <paramref name="soundSeconds"/> (the picture's length when not given): silence with a
    /// 1 kHz beep of 50 ms at the start of every second, as <see cref="BeepOnsets"/> finds them.
    /// </summary>
    public static string MakeWithSound(Codec codec, int frames, int fps = 30, double? soundSeconds = null)
    {
        var seconds = soundSeconds ?? frames / (double)fps;
        return Once($"{codec}-{frames}-{fps}-beeps-{seconds:0.###}", key =>
        {
            var path = Path.Combine(Folder, key + ".mp4");
            var picture = Make(codec, frames, fps);
            const string beep = @"if(lt(mod(t\,1)\,0.05)\,0.5*sin(2*PI*1000*t)\,0)";
            var beeps = $"aevalsrc='{beep}|{beep}':s=48000:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            Ffmpeg.Run($"-v error -y -i \"{picture}\" -f lavfi -i \"{beeps}\" -map 0:v -map 1:a -c:v copy -c:a aac -b:a 128k \"{path}\"");
            return path;
        });
    }

    /// <summary>Where beeps begin in interleaved stereo samples: frame numbers of loud samples after at least 0.2 s of quiet.</summary>
    public static List<long> BeepOnsets(IReadOnlyList<short> samples, int sampleRate = 48_000)
    {
        var onsets = new List<long>();
        var quietSince = -sampleRate;
        for (var frame = 0; frame < samples.Count / 2; frame++)
        {
            if (Math.Abs((int)samples[frame * 2]) < 2_000) continue;
            if (frame - quietSince > sampleRate / 5) onsets.Add(frame);
            quietSince = frame;
        }
        return onsets;
    }

    /// <summary>This run's scratch folder for clips and other test files.</summary>
    public static string Folder => Directory.CreateDirectory(FolderPath).FullName;

    /// <summary>The frame number spelled by the centre pixel of an RGBA picture.</summary>
    public static int FrameIndex(byte[] rgba, int width, int height)
    {
        var centre = ((height / 2) * width + width / 2) * 4;
        return Level(rgba[centre]) + 8 * Level(rgba[centre + 1]);
    }

    public static int Tint(byte[] rgba, int width, int height) => rgba[((height / 2) * width + width / 2) * 4 + 2];

    private static int Level(byte value) => Math.Clamp((int)Math.Round((value - 16) / 32.0), 0, 7);

    private static string Once(string key, Func<string, string> make) => Made.GetOrAdd(key, k => new Lazy<string>(() => make(k))).Value;

    private static string Encode(string key, Codec codec, int frames, int fps, int width, int height, int tint)
    {
        var path = Path.Combine(Folder, key + ".mp4");
        var source = $"nullsrc=s={width}x{height}:r={fps},format=rgb24," +
                     $"geq=r='mod(N,8)*32+16':g='mod(floor(N/8),8)*32+16':b={tint}";
        // H.264 with B-frames and short GOPs, as phones record; MPEG-4 part 2 at high quality.
        var encoder = codec == Codec.H264 ? "-c:v libx264 -pix_fmt yuv420p -crf 8 -g 12 -bf 2" : "-c:v mpeg4 -q:v 2 -g 12";
        Ffmpeg.Run($"-v error -y -f lavfi -i \"{source}\" -frames:v {frames} {encoder} \"{path}\"");
        return path;
    }
}
