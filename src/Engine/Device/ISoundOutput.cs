using Engine.Media;

namespace Engine.Device;

/// <summary>
/// The sound device as players see it: each playing clip feeds its own <see cref="SoundBuffer"/>,
/// and the device mixes them. Disposing closes the device.
/// </summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Whether sound can be heard at all; without a device clips keep frame time and nothing is decoded.</summary>
    bool HasDevice { get; }

    /// <summary>Frames per second of every stream; decoders resample to it.</summary>
    int SampleRate { get; }

    /// <summary>Loudness of all streams, 0 (silent) to 1; a change fades in about 10 ms.</summary>
    float Volume { get; set; }

    /// <summary>The clock the device's read times are stamped with.</summary>
    TimeProvider Time { get; }

    /// <summary>
    /// Starts playing <paramref name="buffer"/> (silence until samples come). False when there is no
    /// device: then the clip plays silently, and the reason was logged once.
    /// </summary>
    bool Open(SoundBuffer buffer);
}
