using System.Diagnostics;

namespace Engine.Tests.Media;

/// <summary>Makes and reads image files with ffmpeg, an encoder and decoder independent of ours.</summary>
internal static class Ffmpeg
{
    /// <summary>Encodes raw RGBA pixels to <paramref name="extension"/> ("png" or "jpg") in the given pixel format.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, string extension, string pixelFormat)
    {
        using var dir = new TempDir();
        var raw = Path.Combine(dir.Path, "in.rgba");
        var output = Path.Combine(dir.Path, "out." + extension);
        File.WriteAllBytes(raw, rgba);
        Run($"-f rawvideo -pix_fmt rgba -s {width}x{height} -i {raw} -pix_fmt {pixelFormat} -q:v 2 {output}");
        return File.ReadAllBytes(output);
    }

    /// <summary>Decodes an image file to raw RGBA pixels.</summary>
    public static byte[] DecodeToRgba(byte[] image)
    {
        using var dir = new TempDir();
        var input = Path.Combine(dir.Path, "in.png");
        var raw = Path.Combine(dir.Path, "out.rgba");
        File.WriteAllBytes(input, image);
        Run($"-i {input} -f rawvideo -pix_fmt rgba {raw}");
        return File.ReadAllBytes(raw);
    }

    private static void Run(string arguments)
    {
        var info = new ProcessStartInfo("ffmpeg", "-y -v error " + arguments) { RedirectStandardError = true };
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need ffmpeg on the PATH (apt-get install ffmpeg).", e);
        }
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg {arguments} failed: {errors}");
    }
}
