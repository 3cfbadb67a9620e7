using System.Collections.Concurrent;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The desktop's sound device through raylib's audio (miniaudio: PulseAudio, PipeWire or ALSA).
/// Each playing clip gets a raylib audio stream of its own, so raylib mixes them. Streams are kept
/// and reused, and at the end only stopped, never unloaded: unloading races with raylib's mixer
/// thread. raylib has one device per process, so outputs made one after another or side by side
/// (tests, runs of the app in one process) share it, and the last one to go closes it. Without a
/// device one information line says so and clips play silently.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput
{
    private static readonly object DeviceGate = new();
    private static int users;

    private readonly ConcurrentQueue<RaylibSoundStream> idle = new();
    private readonly List<RaylibSoundStream> all = new();
    private volatile float volume = 1f;
    private volatile bool running;
    private bool closed;

    /// <summary>Opens the device at once: its first start can take a moment, better before a clip waits on it.</summary>
    public RaylibSoundOutput()
    {
        lock (DeviceGate)
        {
            RaylibLog.Route();
            if (users == 0) Raylib.InitAudioDevice();
            HasDevice = Raylib.IsAudioDeviceReady();
            if (HasDevice) users++;
        }
        if (HasDevice)
        {
            Log.Info("Sound: the device is open; videos play with their sound.");
            // A first stream, idle until a clip needs it, shows when the device has started to ask for sound.
            var first = new RaylibSoundStream(SampleRate, this);
            all.Add(first);
            idle.Enqueue(first);
        }
        else Log.Info("Sound: no sound device could be opened; videos play silently.");
    }

    public bool HasDevice { get; }

    public int SampleRate => 48_000;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public TimeProvider Time => TimeProvider.System;

    /// <summary>The device has asked for sound at least once: it runs.</summary>
    public bool IsRunning => running;

    /// <summary>Streams made so far: at most as many as clips ever played at once.</summary>
    internal int StreamCount => all.Count;

    public bool Open(SoundBuffer buffer)
    {
        if (!HasDevice || closed) return false;
        if (!idle.TryDequeue(out var stream))
        {
            stream = new RaylibSoundStream(SampleRate, this);
            all.Add(stream);
        }
        stream.Play(buffer);
        return true;
    }

    public void Dispose()
    {
        if (closed || !HasDevice) return;
        closed = true;
        foreach (var stream in all) stream.Stop();
        lock (DeviceGate)
            if (--users == 0) Raylib.CloseAudioDevice();
    }

    /// <summary>From the device's thread: a stream whose clip has faded out is free again.</summary>
    internal void Release(RaylibSoundStream stream) => idle.Enqueue(stream);

    /// <summary>From the device's thread, at every read.</summary>
    internal void Ran() => running = true;
}
