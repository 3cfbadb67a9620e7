namespace Engine.Media;

/// <summary>
/// One clip's sound on its way from the decoder to the device: a bounded ring of interleaved
/// stereo 16-bit frames. The decoder's thread writes and waits while the ring is full; the
/// device's thread reads, fading the loudness over about 10 ms whenever it changes (start, pause,
/// resume, close, volume) so nothing clicks, and counts the frames it played: the clip's clock.
/// The UI thread only switches states and reads figures, and never waits.
/// </summary>
public sealed class SoundBuffer
{
    public const int Channels = 2;

    private readonly object gate = new();
    private readonly short[] ring;
    private readonly int capacity;
    private readonly TimeProvider time;
    private readonly float gainStep;
    private int start;
    private int count;
    private bool endOfData;
    private bool closed;
    private bool paused;
    private float gain;
    private long played;
    private long playedBeforeRead;
    private int lastRead;
    private long lastReadStamp;
    private long reads;

    /// <param name="time">The device's clock: read times are stamped with it.</param>
    /// <param name="seconds">How much sound the ring holds ahead of the device.</param>
    public SoundBuffer(int sampleRate, TimeProvider time, double seconds = 0.5)
    {
        SampleRate = sampleRate;
        this.time = time;
        capacity = Math.Max(1, (int)(sampleRate * seconds));
        ring = new short[capacity * Channels];
        gainStep = 1f / FadeFrames;
        lastReadStamp = time.GetTimestamp();
    }

    public int SampleRate { get; }

    /// <summary>Frames of a fade: about 10 ms.</summary>
    public int FadeFrames => Math.Max(1, SampleRate / 100);

    /// <summary>Frames the device has taken from the ring (silence it was given in gaps does not count).</summary>
    public long PlayedFrames
    {
        get { lock (gate) return played; }
    }

    public bool HasPlayed => PlayedFrames > 0;

    /// <summary>Frames written and not yet played.</summary>
    public int Buffered
    {
        get { lock (gate) return count; }
    }

    /// <summary>Whether everything has been written: no more samples will come.</summary>
    public bool IsComplete
    {
        get { lock (gate) return endOfData || closed; }
    }

    /// <summary>How often the device has asked for sound, also while it was given silence.</summary>
    public long Reads
    {
        get { lock (gate) return reads; }
    }

    /// <summary>Holds the sound (after a fade-out) and with it the clock; false goes on with a fade-in.</summary>
    public bool Paused
    {
        get { lock (gate) return paused; }
        set { lock (gate) paused = value; }
    }

    /// <summary>No more samples will come, and all that came have been played (or the buffer was closed).</summary>
    public bool Drained
    {
        get { lock (gate) return closed || (endOfData && count == 0); }
    }

    /// <summary>Closed and faded out: the device can let go of it.</summary>
    public bool Finished
    {
        get { lock (gate) return closed && gain == 0; }
    }

    /// <summary>
    /// Seconds of sound played, as heard now: between two device reads the frames of the last read
    /// are counted in as time passes, so the clock runs smoothly instead of in the device's steps.
    /// </summary>
    public double PlayedSeconds
    {
        get
        {
            lock (gate)
            {
                var since = (time.GetTimestamp() - lastReadStamp) * (double)SampleRate / time.TimestampFrequency;
                return (playedBeforeRead + Math.Clamp(since, 0, lastRead)) / SampleRate;
            }
        }
    }

    /// <summary>Sound is waiting to be played but the device has not asked for any for longer than <paramref name="patience"/>.</summary>
    public bool IsStalled(TimeSpan patience)
    {
        lock (gate)
        {
            if (paused || closed || count == 0) return false;
            return time.GetElapsedTime(lastReadStamp) > patience;
        }
    }

    /// <summary>Decoder side: appends interleaved frames, waiting while the ring is full. False once closed.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        var frames = samples.Length / Channels;
        var offset = 0;
        lock (gate)
        {
            while (offset < frames)
            {
                while (count == capacity && !closed) Monitor.Wait(gate);
                if (closed) return false;
                var end = (start + count) % capacity;
                var n = Math.Min(Math.Min(frames - offset, capacity - count), capacity - end);
                samples.Slice(offset * Channels, n * Channels).CopyTo(ring.AsSpan(end * Channels));
                count += n;
                offset += n;
            }
            return true;
        }
    }

    /// <summary>Decoder side: nothing follows what was written.</summary>
    public void EndOfData()
    {
        lock (gate) endOfData = true;
    }

    /// <summary>Ends the sound with a fade-out and releases a decoder waiting to write.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Device side: fills <paramref name="output"/> (interleaved) with the next frames at <paramref name="volume"/>, silence where none are due.</summary>
    public void Read(Span<short> output, float volume)
    {
        var frames = output.Length / Channels;
        lock (gate)
        {
            var target = closed || paused ? 0f : Math.Clamp(volume, 0f, 1f);
            var taken = 0;
            for (var i = 0; i < frames; i++)
            {
                var o = i * Channels;
                if (count == 0) gain = 0; // a gap: what comes after it fades in
                else gain = gain < target ? Math.Min(target, gain + gainStep) : Math.Max(target, gain - gainStep);
                if (gain == 0)
                {
                    output[o] = 0;
                    output[o + 1] = 0;
                    continue;
                }
                var r = start * Channels;
                output[o] = (short)(ring[r] * gain);
                output[o + 1] = (short)(ring[r + 1] * gain);
                start = (start + 1) % capacity;
                count--;
                taken++;
            }
            playedBeforeRead = played;
            played += taken;
            lastRead = taken;
            lastReadStamp = time.GetTimestamp();
            reads++;
            if (taken > 0) Monitor.PulseAll(gate);
        }
    }
}
