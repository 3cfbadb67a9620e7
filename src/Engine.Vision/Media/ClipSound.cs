using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Device;

namespace Engine.Media;

/// <summary>
/// A clip's sound track, decoded by the system's ffmpeg command to raw PCM on a pipe and read on a
/// worker thread into the clip's <see cref="SoundBuffer"/>; one process per pass through the clip.
/// Each pass is cut or padded to the picture's length with a short fade at each end, so sound and
/// picture wrap together and a loop does not click. A clip without sound ends its buffer at once.
/// </summary>
internal sealed class ClipSound : IDisposable
{
    private const int ReadBytes = 16 * 1024;
    private const int BytesPerFrame = SoundBuffer.Channels * sizeof(short);
    // The part of a second written before the picture's length is known: a start without waiting,
    // yet short enough that no clip worth a sound runs past its picture.
    private const int EarlyPart = 4;

    private static readonly ConcurrentDictionary<ClipSound, bool> Live = new();

    private readonly object gate = new();
    private readonly string path;
    private readonly Thread worker;
    private long passFrames;
    private bool disposed;
    private Process? process;
    private volatile bool looping;

    static ClipSound()
    {
        // A normal exit ends the decoders; after a crash each one ends at its next write into the closed pipe.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var sound in Live.Keys) sound.Dispose();
        };
    }

    private ClipSound(string path, double startSeconds, bool looping, SoundBuffer buffer)
    {
        this.path = path;
        StartSeconds = startSeconds;
        this.looping = looping;
        Buffer = buffer;
        Live[this] = true;
        worker = new Thread(Run) { IsBackground = true, Name = "sound " + System.IO.Path.GetFileName(path) };
        worker.Start();
    }

    /// <summary>The engine's command that decodes; tests point it at one that is missing.</summary>
    internal static string Command
    {
        get => EngineContext.Current.Get<Decoder>().Command;
        set => EngineContext.Current.Get<Decoder>().Command = value;
    }

    public SoundBuffer Buffer { get; }

    /// <summary>The clip time of the first sample.</summary>
    public double StartSeconds { get; }

    public bool Looping
    {
        set => looping = value;
    }

    /// <summary>Seconds of one pass, the picture's length; 0 until the picture has opened.</summary>
    public double PassSeconds
    {
        get { lock (gate) return passFrames / (double)Buffer.SampleRate; }
    }

    /// <summary>For tests: the process decoding the current pass, or null.</summary>
    internal int? ProcessId
    {
        get
        {
            lock (gate)
            {
                try { return process?.Id; }
                catch (InvalidOperationException) { return null; }
            }
        }
    }

    /// <summary>Opens a stream on <paramref name="output"/> and starts decoding; null when there is no sound device.</summary>
    public static ClipSound? Start(string path, double startSeconds, bool looping, ISoundOutput output)
    {
        if (!output.HasDevice) return null;
        var buffer = new SoundBuffer(output.SampleRate, output.Time);
        return output.Open(buffer) ? new ClipSound(path, startSeconds, looping, buffer) : null;
    }

    /// <summary>Gives the picture's length; decoding waits for it, so that every pass can be cut to it.</summary>
    public void SetLength(double seconds)
    {
        lock (gate)
        {
            if (passFrames > 0) return;
            passFrames = Math.Max(1, (long)Math.Round(seconds * Buffer.SampleRate));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Fades the sound out and ends the decoder; never waits.</summary>
    public void Dispose()
    {
        Buffer.Close();
        lock (gate)
        {
            disposed = true;
            Kill(process);
            Monitor.PulseAll(gate);
        }
        Live.TryRemove(this, out _);
    }

    /// <summary>For tests: waits for the worker, and with it the decoder process, to end.</summary>
    public bool WaitForExit(TimeSpan timeout) => worker.Join(timeout);

    private void Run()
    {
        try
        {
            var from = (long)Math.Round(StartSeconds * Buffer.SampleRate);
            for (var first = true; DecodePass(from, first) && looping; first = false) from = 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Sound of '{path}' failed");
        }
        finally
        {
            Buffer.EndOfData();
            Live.TryRemove(this, out _);
        }
    }

    /// <summary>
    /// Writes the clip's frames from <paramref name="from"/> to the end of the pass; false when nothing
    /// more should follow. The first frames go out before the picture has told its length, so that the
    /// sound starts as soon as ffmpeg has it; a little way in, the length is waited for.
    /// </summary>
    private bool DecodePass(long from, bool first)
    {
        using var decoder = StartDecoder(from);
        if (decoder == null) return false;
        var errors = decoder.StandardError.ReadToEndAsync();
        var output = decoder.StandardOutput.BaseStream;
        var bytes = new byte[ReadBytes];
        var filled = 0;
        var written = from;
        var pass = KnownPass();
        while (pass == 0 || written < pass)
        {
            var n = output.Read(bytes, filled, bytes.Length - filled);
            if (n == 0) break;
            filled += n;
            var frames = filled / BytesPerFrame;
            if (pass > 0) frames = (int)Math.Min(frames, pass - written);
            var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, frames * BytesPerFrame));
            FadeAtPassEnds(samples, written, pass > 0 ? pass : long.MaxValue);
            if (!Buffer.Write(samples)) break;
            written += frames;
            filled -= frames * BytesPerFrame;
            bytes.AsSpan(frames * BytesPerFrame, filled).CopyTo(bytes);
            if (pass == 0) pass = written - from < Buffer.SampleRate / EarlyPart ? KnownPass() : WaitForPass();
        }
        if (pass == 0) pass = WaitForPass();
        var cut = pass == 0 || written >= pass || Buffer.Drained;
        if (cut) Kill(decoder);
        decoder.WaitForExit();
        lock (gate) process = null;
        if (pass == 0 || Buffer.Drained) return false;
        if (!cut && decoder.ExitCode != 0)
        {
            var reason = errors.Result.Trim();
            if (written == from && reason.Contains("matches no streams")) return false; // a clip without sound
            if (first) Log.Error($"Video '{path}': its sound cannot be decoded, the pictures play silently. {FirstLine(reason)}");
            if (written == from) return false;
        }
        return PadTo(written, pass);
    }

    private long KnownPass()
    {
        lock (gate) return passFrames;
    }

    /// <summary>The pass length once the picture has told it; 0 when disposed first.</summary>
    private long WaitForPass()
    {
        lock (gate)
        {
            while (passFrames == 0 && !disposed) Monitor.Wait(gate);
            return disposed ? 0 : passFrames;
        }
    }

    private Process? StartDecoder(long from)
    {
        var info = DecoderCommand(path, from / (double)Buffer.SampleRate, Buffer.SampleRate);
        lock (gate)
        {
            if (disposed) return null;
            try { process = Process.Start(info); }
            catch (Win32Exception)
            {
                if (EngineContext.Current.Get<Decoder>().ToldMissing.TryAdd(Command, true))
                    Log.Error($"Videos play without sound: the '{Command}' command was not found (install ffmpeg for sound).");
                return null;
            }
            return process;
        }
    }

    /// <summary>The decoder's command line: the clip's first sound track from <paramref name="fromSeconds"/> as raw 16-bit stereo PCM on standard output.</summary>
    internal static ProcessStartInfo DecoderCommand(string path, double fromSeconds, int sampleRate)
    {
        var info = new ProcessStartInfo(Command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No picture decoding and little probing: an mp4 keeps the parameters of its sound in its index.
        foreach (var argument in new[] { "-nostdin", "-v", "error", "-probesize", "32768", "-analyzeduration", "0", "-vn" })
            info.ArgumentList.Add(argument);
        if (fromSeconds > 0)
        {
            info.ArgumentList.Add("-ss");
            info.ArgumentList.Add(fromSeconds.ToString("0.######", CultureInfo.InvariantCulture));
        }
        // "file:" keeps a name that looks like an option or an address a plain file.
        foreach (var argument in new[] { "-i", "file:" + System.IO.Path.GetFullPath(path), "-map", "0:a:0", "-vn",
                     "-ac", "2", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-f", "s16le", "-" })
            info.ArgumentList.Add(argument);
        return info;
    }

    private void FadeAtPassEnds(Span<short> samples, long first, long pass)
    {
        var fade = Buffer.FadeFrames;
        for (var i = 0; i < samples.Length / SoundBuffer.Channels; i++)
        {
            var frame = first + i;
            var gain = Math.Min(1.0, Math.Min((frame + 1) / (double)fade, (pass - frame) / (double)fade));
            if (gain >= 1) continue;
            samples[i * 2] = (short)(samples[i * 2] * gain);
            samples[i * 2 + 1] = (short)(samples[i * 2 + 1] * gain);
        }
    }

    /// <summary>Silence up to the picture's end, for a sound shorter than the picture.</summary>
    private bool PadTo(long written, long pass)
    {
        var silence = new short[4096 * SoundBuffer.Channels];
        while (written < pass)
        {
            var frames = (int)Math.Min(4096, pass - written);
            if (!Buffer.Write(silence.AsSpan(0, frames * SoundBuffer.Channels))) return false;
            written += frames;
        }
        return true;
    }

    private static void Kill(Process? decoder)
    {
        try { decoder?.Kill(); }
        catch (InvalidOperationException) { } // it has ended already
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();

    /// <summary>The engine's decoding command, and the missing ones it has told about.</summary>
    private sealed class Decoder
    {
        public readonly ConcurrentDictionary<string, bool> ToldMissing = new();
        public string Command = "ffmpeg";
    }
}
