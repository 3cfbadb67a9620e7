using Engine.Core;
using Engine.Device;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Video tests with sound on a device the test pumps: one 60th of a second of sound after every frame.</summary>
public abstract class VideoSoundTest : VideoTest
{
    protected const int Rate = 48_000;
    protected const int Chunk = Rate / 60;
    /// <summary>The steepest step between two samples of the beeps: anything steeper is a click.</summary>
    protected const int SmoothStep = 2_600;

    private protected readonly PumpedSoundOutput Device = new();

    protected VideoSoundTest() => World.Devices = DeviceServices.Headless() with { Sound = Device };

    /// <summary>Opens the clip; its sound plays from the first pumped frame on.</summary>
    protected VideoPlayer Open(string path, bool looping = false)
    {
        var player = NewPlayer(path, looping);
        player.Play();
        Assert.True(RunUntil(() => player.IsPlaying), $"{path} never opened.");
        return player;
    }

    protected void RunWithSound(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunSettledFrame();
            Device.Pump(Chunk);
        }
    }

    protected List<short> Heard(int stream = 0) => Device.Streams[stream].Heard;

    protected static int SteepestStep(IReadOnlyList<short> samples)
    {
        var steepest = 0;
        for (var i = 2; i < samples.Count; i += 2) steepest = Math.Max(steepest, Math.Abs(samples[i] - samples[i - 2]));
        return steepest;
    }

    protected static void AssertNear(IEnumerable<long> expected, IEnumerable<long> actual, long within)
    {
        var e = expected.ToList();
        var a = actual.ToList();
        Assert.True(e.Count == a.Count && e.Zip(a).All(p => Math.Abs(p.First - p.Second) <= within),
            $"Expected [{string.Join(", ", e)}] within {within}, got [{string.Join(", ", a)}].");
    }
}
