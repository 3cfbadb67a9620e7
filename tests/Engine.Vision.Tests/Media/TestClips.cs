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
    private static readonly ConcurrentDictionary<string, string> Made = new();

    static TestClips() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(FolderPath, recursive: true); }
        catch (IOException) { }
    };

    /// <summary>The path of a clip of <paramref name="frames"/> frames (at most 64); made once per test run.</summary>
    public static string Make(Codec codec, int frames, int fps = 30, int width = 64, int height = 48, int tint = 128) =>
        Made.GetOrAdd($"{codec}-{frames}-{fps}-{width}x{height}-{tint}", key => Encode(key, codec, frames, fps, width, height, tint));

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
