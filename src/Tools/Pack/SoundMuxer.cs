/*
 * Joins a clip and raw sound into one mp4 by running ffmpeg as a child process. AddSound writes
 * both inputs to a fresh temporary folder, calls Run, reads the result back and deletes the folder
 * even after a failure. Run turns a missing program or a nonzero exit code into an
 * InvalidOperationException.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tools.Pack;

/// <summary>
/// Adds a sound track to an mp4 clip with the system's ffmpeg: the picture is copied as it is, the
/// sound encoded as AAC. Bit-exact flags and no metadata, so the same input gives the same bytes.
/// </summary>
public static class SoundMuxer
{
    /// <summary>
    /// The samples must alternate left and right, as the sound is declared with two channels.
    /// </summary>
    public static byte[] AddSound(byte[] mp4, short[] stereoPcm, int sampleRate)
    {
        var folder = Directory.CreateTempSubdirectory("clip-sound-").FullName;
        try
        {
            var picture = Path.Combine(folder, "picture.mp4");
            var sound = Path.Combine(folder, "sound.pcm");
            var output = Path.Combine(folder, "clip.mp4");
            File.WriteAllBytes(picture, mp4);
            File.WriteAllBytes(sound, MemoryMarshal.AsBytes(stereoPcm.AsSpan()).ToArray());
            // Raw samples carry no header, so their format, rate and channels must stand before
            // their own -i. The maps take the picture from input 0 and the sound from input 1, so
            // sound already in the clip is dropped.
            Run("-nostdin", "-v", "error", "-y", "-i", picture,
                "-f", "s16le", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-ac", "2", "-i", sound,
                "-map", "0:v", "-map", "1:a", "-c:v", "copy", "-c:a", "aac", "-b:a", "96k",
                "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", output);
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Run(params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        Process process;
        try { process = Process.Start(info)!; }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("Packing the demo clips needs ffmpeg for their sound (apt-get install ffmpeg).", e);
        }
        using (process)
        {
            // Errors are read to the end before the wait; the other way round, ffmpeg could block
            // on a full pipe and never exit.
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not add the clip's sound: " + errors.Trim());
        }
    }
}
