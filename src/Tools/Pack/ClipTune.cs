namespace Tools.Pack;

/// <summary>
/// The sound of a generated clip, made in code: a little bell tune on a pentatonic scale that
/// starts on the figure's own note, a soft "boing" at each landing of a hopping figure, a crackle
/// for each firework burst, and a hum under a moon. Interleaved 16-bit stereo, as long as the clip.
/// </summary>
public static class ClipTune
{
    public const int SampleRate = 48_000;
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9, 12, 14, 16];

    public static short[] Pcm(PictureSpec spec, string figureName, bool hops, double seconds)
    {
        var frames = (int)Math.Round(seconds * SampleRate);
        var mix = new float[frames];
        var random = new Random(spec.Seed);
        var root = 60 + Math.Abs(StableHash(figureName)) % 7; // each figure sings from its own note
        if (figureName == "moon") Hum(mix, root - 12);
        else Melody(mix, random, root, seconds);
        if (hops)
            for (var landing = 1; landing <= 5; landing++) Boing(mix, landing / 5.0 * seconds * (ClipDrawer.FrameCount - 1) / ClipDrawer.FrameCount);
        if (figureName == "fireworks")
            for (var burst = 0; burst < 4; burst++) Crackle(mix, random, burst * 0.3 / 2.2 * seconds);
        return ToStereo(mix);
    }

    private static void Melody(float[] mix, Random random, int root, double seconds)
    {
        const double beat = 0.25;
        var step = 0;
        for (var start = 0.1; start + beat <= seconds - 0.1; start += beat)
        {
            step = Math.Clamp(step + random.Next(-2, 3), 0, Pentatonic.Length - 1);
            if (random.NextDouble() < 0.2) continue; // a rest now and then
            Bell(mix, start, Midi(root + Pentatonic[step]), beat * 2, 0.22f);
        }
    }

    private static void Bell(float[] mix, double start, double frequency, double length, float loudness)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), mix.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var envelope = Math.Min(1, t / 0.005) * Math.Exp(-t * 6);
            var tone = Math.Sin(Math.Tau * frequency * t) + 0.3 * Math.Sin(Math.Tau * 2 * frequency * t);
            mix[first + i] += (float)(loudness * envelope * tone);
        }
    }

    /// <summary>A short falling tone, as a landing sounds in a cartoon.</summary>
    private static void Boing(float[] mix, double at)
    {
        var first = (int)(at * SampleRate);
        var count = Math.Min(SampleRate / 8, mix.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            phase += Math.Tau * (420 - 1600 * t) / SampleRate;
            mix[first + i] += (float)(0.18 * Math.Min(1, t / 0.003) * Math.Exp(-t * 30) * Math.Sin(phase));
        }
    }

    private static void Crackle(float[] mix, Random random, double at)
    {
        var first = (int)(at * SampleRate);
        var count = Math.Min(SampleRate / 3, mix.Length - first);
        var smooth = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            smooth += 0.3f * ((float)random.NextDouble() * 2 - 1 - smooth); // noise, softened
            mix[first + i] += (float)(0.35 * Math.Min(1, t / 0.004) * Math.Exp(-t * 12)) * smooth;
        }
    }

    private static void Hum(float[] mix, int note)
    {
        foreach (var interval in new[] { 0, 7, 12 })
        {
            var frequency = Midi(note + interval);
            for (var i = 0; i < mix.Length; i++)
            {
                var t = i / (double)SampleRate;
                var swell = 0.5 - 0.5 * Math.Cos(Math.Tau * t / (mix.Length / (double)SampleRate));
                mix[i] += (float)(0.08 * swell * Math.Sin(Math.Tau * frequency * t));
            }
        }
    }

    private static short[] ToStereo(float[] mix)
    {
        var fade = SampleRate / 100;
        var pcm = new short[mix.Length * 2];
        for (var i = 0; i < mix.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, mix.Length - 1 - i) / (float)fade);
            var sample = (short)Math.Round(Math.Clamp(mix[i] * edge, -1f, 1f) * short.MaxValue);
            pcm[i * 2] = sample;
            pcm[i * 2 + 1] = sample;
        }
        return pcm;
    }

    private static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>The same on every run, unlike string.GetHashCode.</summary>
    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = hash * 31 + c;
        return hash;
    }
}
