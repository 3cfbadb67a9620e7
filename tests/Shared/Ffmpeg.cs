using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Runs the system's ffmpeg: to make clips and image files with an encoder independent of ours, and
/// as the decoding yardstick. Shared by the tests and the benchmarks, which link this file.
/// </summary>
internal static class Ffmpeg
{
    public static void Run(string arguments)
    {
        Process process;
        try
        {
            process = Process.Start(new ProcessStartInfo("ffmpeg", arguments)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("ffmpeg did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need ffmpeg on the PATH (apt-get install ffmpeg).", e);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg {arguments} failed: {errors.Result}");
        }
    }

    /// <summary>Encodes raw RGBA pixels to <paramref name="extension"/> ("png" or "jpg") in the given pixel format.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, string extension, string pixelFormat)
    {
        using var folder = new TempFolder();
        var raw = folder["in.rgba"];
        var output = folder["out." + extension];
        File.WriteAllBytes(raw, rgba);
        Run($"-y -v error -f rawvideo -pix_fmt rgba -s {width}x{height} -i {raw} -pix_fmt {pixelFormat} -q:v 2 {output}");
        return File.ReadAllBytes(output);
    }

    /// <summary>Decodes an image file to raw RGBA pixels.</summary>
    public static byte[] DecodeToRgba(byte[] image)
    {
        using var folder = new TempFolder();
        var input = folder["in.png"];
        var raw = folder["out.rgba"];
        File.WriteAllBytes(input, image);
        Run($"-y -v error -i {input} -f rawvideo -pix_fmt rgba {raw}");
        return File.ReadAllBytes(raw);
    }
}
