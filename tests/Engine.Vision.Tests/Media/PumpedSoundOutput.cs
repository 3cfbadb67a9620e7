using System.Diagnostics;
using Engine.Device;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>
/// A sound device the test drives: each <see cref="Pump"/> plays the next frames of every open
/// stream, once its decoder has them ready, and keeps what came out. Its clock stands unless the
/// test moves it, so the players' clocks depend only on the frames pumped: runs repeat exactly.
/// </summary>
internal sealed class PumpedSoundOutput : ISoundOutput
{
    private static readonly TimeSpan DecoderPatience = TimeSpan.FromSeconds(20);

    public List<(SoundBuffer Buffer, List<short> Heard)> Streams { get; } = new();

    public ManualTime Clock { get; } = new();

    public bool HasDevice => true;

    public int SampleRate => 48_000;

    public float Volume { get; set; } = 1f;

    public TimeProvider Time => Clock;

    public bool Open(SoundBuffer buffer)
    {
        Streams.Add((buffer, new List<short>()));
        return true;
    }

    /// <summary>Plays <paramref name="frames"/> frames of each stream that has not faded out after closing.</summary>
    public void Pump(int frames)
    {
        var samples = new short[frames * SoundBuffer.Channels];
        foreach (var (buffer, heard) in Streams)
        {
            if (buffer.Finished) continue;
            if (!SpinWait.SpinUntil(() => buffer.Buffered >= frames || buffer.IsComplete, DecoderPatience))
                throw new TimeoutException("The sound decoder did not deliver.");
            buffer.Read(samples, Volume);
            heard.AddRange(samples);
        }
    }

    public void Dispose() { }

    /// <summary>A clock that moves only when told.</summary>
    internal sealed class ManualTime : TimeProvider
    {
        private long now = Stopwatch.GetTimestamp();

        public override long TimestampFrequency => Stopwatch.Frequency;

        public override long GetTimestamp() => now;

        public void Advance(TimeSpan by) => now += (long)(by.TotalSeconds * Stopwatch.Frequency);
    }
}
