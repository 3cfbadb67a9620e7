using Engine.Media;

namespace Engine.Device;

/// <summary>No sound device: headless runs, where clips keep game time so that a run repeats exactly.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public bool HasDevice => false;

    public int SampleRate => 48_000;

    public float Volume { get; set; } = 1f;

    public TimeProvider Time => TimeProvider.System;

    public bool Open(SoundBuffer buffer) => false;

    public void Dispose() { }
}
