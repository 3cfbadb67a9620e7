using Engine.Device;
using Engine.Hosting;
using Engine.Media;
using TestSupport;

namespace Engine.Tests.Hosting;

/// <summary>The host closes the run's sound device on every way out, so that no device outlives its run.</summary>
public class HostDevicesTests : EngineTest
{
    private sealed class CountedSound : ISoundOutput
    {
        public int Disposals;

        public bool HasDevice => true;

        public int SampleRate => 48_000;

        public float Volume { get; set; } = 1f;

        public TimeProvider Time => TimeProvider.System;

        public bool Open(SoundBuffer buffer) => false;

        public void Dispose() => Disposals++;
    }

    /// <summary>A window the host reports (exit code 1), and one whose failure leaves the run.</summary>
    public static TheoryData<string, WindowOpener, bool> FailingWindows => new()
    {
        { "no display", _ => throw new WindowUnavailableException("no display"), false },
        { "broken window", _ => throw new InvalidOperationException("broken"), true },
    };

    [Theory]
    [MemberData(nameof(FailingWindows))]
    public void AWindowThatFailsToOpenStillClosesTheSound(string name, WindowOpener open, bool leaves)
    {
        var sound = new CountedSound();
        var options = new HostOptions { Title = name, OpenWindow = open, Devices = DeviceServices.Headless() with { Sound = sound } };

        int? code = null;
        var thrown = Record.Exception(() => code = Host.Run(options));

        Assert.Equal(leaves, thrown is InvalidOperationException);
        if (!leaves) Assert.Equal(1, code);
        Assert.Equal(1, sound.Disposals);
    }
}
