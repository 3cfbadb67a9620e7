/*
 * Starts ffmpeg, blocks until it ends and turns a non-zero exit code into an exception carrying
 * its error output.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Runs the system's ffmpeg: to make clips, and as the decoding yardstick.</summary>
internal static class Ffmpeg
{
    public static void Run(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("ffmpeg", arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("ffmpeg did not start.");
        // Read in the background while standard output is drained; otherwise a full error pipe
        // could stall both processes.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg {arguments} failed: {errors.Result}");
    }
}
