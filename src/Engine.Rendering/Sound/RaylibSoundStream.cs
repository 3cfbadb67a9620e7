using System.Runtime.InteropServices;
using Engine.Media;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// One raylib audio stream (48 kHz, 16-bit stereo) that raylib's mixer fills through a callback
/// from a clip's <see cref="SoundBuffer"/>, and with silence between clips.
/// </summary>
internal sealed unsafe class RaylibSoundStream
{
    private readonly RaylibSoundOutput output;
    private readonly FillCallback fill; // kept alive: raylib holds a pointer to it
    private readonly AudioStream stream;
    private volatile SoundBuffer? source;

    public RaylibSoundStream(int sampleRate, RaylibSoundOutput output)
    {
        this.output = output;
        fill = Fill;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, SoundBuffer.Channels);
        // Each delegate gets a native entry point of its own, so the callback knows its stream.
        Raylib.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(fill));
        Raylib.PlayAudioStream(stream);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FillCallback(void* data, uint frames);

    public void Play(SoundBuffer buffer) => source = buffer;

    /// <summary>Stops for good; the stream stays loaded, as unloading races with the mixer.</summary>
    public void Stop()
    {
        source = null;
        Raylib.StopAudioStream(stream);
    }

    private void Fill(void* data, uint frames)
    {
        var samples = new Span<short>(data, (int)frames * SoundBuffer.Channels);
        var buffer = source;
        output.Ran();
        try
        {
            if (buffer == null)
            {
                samples.Clear();
                return;
            }
            buffer.Read(samples, output.Volume);
            if (!buffer.Finished) return;
            source = null;
            output.Release(this);
        }
        catch
        {
            // An exception must not cross back into raylib's mixer thread.
            samples.Clear();
        }
    }
}
