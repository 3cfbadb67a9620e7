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
/// <remarks>
/// raylib's audio calls are not safe from two threads at once, and none may overlap the device's
/// opening or closing: a second open over a running device leaves two threads in one PulseAudio
/// main loop, which aborts the process. So every raylib audio call here, streams' included, is made
/// under <see cref="DeviceGate"/>, and the device is opened only while it is closed. A device still
/// open when the process ends is closed then, so that its mixer thread stops before the runtime does.
/// </remarks>
public sealed class RaylibSoundOutput : ISoundOutput
{
    private static readonly object DeviceGate = new();
    private static int users;
    private static bool processEnded;

    private readonly ConcurrentQueue<RaylibSoundStream> idle = new();
    private readonly List<RaylibSoundStream> all = new();
    private volatile float volume = 1f;
    private volatile bool running;
    private bool closed;

    static RaylibSoundOutput() => AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAtExit();

    /// <summary>Opens the device at once: its first start can take a moment, better before a clip waits on it.</summary>
    public RaylibSoundOutput()
    {
        lock (DeviceGate)
        {
            RaylibLog.Route();
            if (!processEnded && !Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            HasDevice = !processEnded && Raylib.IsAudioDeviceReady();
            if (HasDevice)
            {
                users++;
                // A first stream, idle until a clip needs it, shows when the device has started to ask for sound.
                var first = new RaylibSoundStream(SampleRate, this);
                all.Add(first);
                idle.Enqueue(first);
            }
        }
        Log.Info(HasDevice ? "Sound: the device is open; videos play with their sound." : "Sound: no sound device could be opened; videos play silently.");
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
    internal int StreamCount
    {
        get { lock (DeviceGate) return all.Count; }
    }

    public bool Open(SoundBuffer buffer)
    {
        if (!HasDevice) return false;
        RaylibSoundStream? stream;
        lock (DeviceGate)
        {
            if (closed || processEnded) return false;
            if (!idle.TryDequeue(out stream))
            {
                stream = new RaylibSoundStream(SampleRate, this);
                all.Add(stream);
            }
        }
        stream.Play(buffer);
        return true;
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        lock (DeviceGate)
        {
            if (closed) return;
            closed = true;
            // After the process's end closed the device, its streams are gone with it.
            if (processEnded) return;
            foreach (var stream in all) stream.Stop();
            if (--users == 0) Raylib.CloseAudioDevice();
        }
    }

    /// <summary>From the device's thread: a stream whose clip has faded out is free again.</summary>
    internal void Release(RaylibSoundStream stream) => idle.Enqueue(stream);

    /// <summary>From the device's thread, at every read.</summary>
    internal void Ran() => running = true;

    private static void CloseAtExit()
    {
        lock (DeviceGate)
        {
            processEnded = true;
            if (users == 0) return;
            users = 0;
            Raylib.CloseAudioDevice();
        }
    }
}
