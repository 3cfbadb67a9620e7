/*
 * Plays clips with an AAC track through a shared real audio device and checks that picture, sound
 * counters and end event agree with what the device has consumed. The constructor puts that output
 * into World.Devices before a test makes its player; the last test swaps in the headless services
 * instead. The sound tests start a player, then step frames in RunUntilHeard until a counter such
 * as SoundFramesPlayed, Reads or PlayedFrames has gone far enough, and assert after that.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using TestSupport;

namespace Engine.Tests.Media;

/// <summary>
/// Clips with sound on a real sound path: raylib's audio device on a PulseAudio null sink, which
/// takes samples at the real rate. The device keeps its own time, so these tests wait for what it
/// has played, never for a time.
/// </summary>
public class RealSoundPathTests : VideoTest
{
    /// <summary>
    /// Sound frames per second, matching the clips' 48 kHz track, so Rate / 4 is 12,000 frames or a
    /// quarter of a second.
    /// </summary>
    private const int Rate = 48_000;

    public RealSoundPathTests() => World.Devices = DeviceServices.Headless() with { Sound = PulseNullSink.Shared.Output };

    [Fact]
    public void TheSoundStartsPausesAndGoesOnWithThePicture()
    {
        var player = NewPlayer(TestClips.MakeWithSound(Codec.H264, 90));
        player.Play();
        RunUntilHeard(() => player.SoundFramesPlayed > Rate / 2, "half a second of sound");
        var buffer = player.Sound!.Buffer;
        // Half a second at 30 fps is about picture frame 15; the range is wide because the device
        // plays on while UI frames run.
        Assert.InRange(player.Frame, 10, 90);

        player.Pause();
        var reads = buffer.Reads;
        // The counters can still move during the fade-out, so ten more reads pass before they are
        // recorded as held.
        RunUntilHeard(() => buffer.Reads > reads + 10, "the device to read through the fade-out");
        var held = (buffer.PlayedFrames, player.Frame);
        // Counted from the same start as above: about twenty further reads must leave both
        // counters unmoved.
        RunUntilHeard(() => buffer.Reads > reads + 30, "the device to read on while paused");
        Assert.Equal(held, (buffer.PlayedFrames, player.Frame));

        player.Play();
        RunUntilHeard(() => buffer.PlayedFrames > held.PlayedFrames + Rate / 4, "the sound to go on");
        Assert.True(player.Frame > held.Frame);
    }

    [Fact]
    public void ALoopingClipWrapsWithItsSoundAndStopEndsTheDecoder()
    {
        var player = NewPlayer(TestClips.MakeWithSound(Codec.Mpeg4, 30), looping: true);
        var wraps = new List<double>();
        player.LoopPointReached += p => wraps.Add(p.SoundFramesPlayed / (double)Rate);
        player.Play();
        RunUntilHeard(() => wraps.Count == 2, "two wraps");
        // Kept from before Stop, so the buffer and the decoder can still be checked once the
        // player has stopped.
        var sound = player.Sound;
        Assert.True(sound != null, string.Join("\n", Log.Lines()));

        player.Stop();
        RunUntilHeard(() => sound.Buffer.Finished, "the fade-out after Stop");

        // Thirty frames at 30 fps last 1 s, so the wraps fall near 48,000 and 96,000 sound frames;
        // the count runs on across a wrap. Rounding forgives less than half a second.
        Assert.Equal([1.0, 2.0], wraps.Select(w => Math.Round(w)));
        Assert.True(sound.WaitForExit(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void TheEndComesOnceAfterTheDeviceHasPlayedAllTheSound()
    {
        var player = NewPlayer(TestClips.MakeWithSound(Codec.H264, 30));
        var ends = new List<long>();
        player.Play();
        RunUntilHeard(() => player.Sound != null, "the sound to start");
        var buffer = player.Sound!.Buffer;
        // The handler reads the buffer, which exists once the sound has started, so it is attached
        // after Play.
        player.LoopPointReached += _ => ends.Add(buffer.PlayedFrames);
        RunUntilHeard(() => ends.Count > 0, "the end");
        RunUntilHeard(() => buffer.Finished, "the stream to close");
        // More frames after the stream has closed would bring out a second end event.
        RunSettledFrames(30);

        // The 1 s clip holds exactly 48,000 sound frames: an earlier event would record fewer, a
        // repeated one a second entry.
        Assert.Equal([Rate], ends);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void PlayersSideBySideMixOnTheDeviceEachWithAStreamOfItsOwn()
    {
        var players = new[] { NewPlayer(TestClips.MakeWithSound(Codec.H264, 90)), NewPlayer(TestClips.MakeWithSound(Codec.Mpeg4, 90)) };
        foreach (var player in players) player.Play();

        RunUntilHeard(() => players.All(p => p.SoundFramesPlayed > Rate / 4), "both sounds");

        Assert.NotSame(players[0].Sound!.Buffer, players[1].Sound!.Buffer);
        // At least two, since the shared output may hold streams besides these.
        Assert.True(PulseNullSink.Shared.Output.StreamCount >= 2);
    }

    [Fact]
    public void AnotherOutputSharesTheDeviceAndLeavesItOpenWhenItGoes()
    {
        // As a run of the app inside a test process does: raylib has one device per process.
        using (var second = new Engine.Rendering.RaylibSoundOutput()) Assert.True(second.HasDevice);
        // The using statement covers just the assertion, so the second output is already disposed
        // when this player is made.
        var player = NewPlayer(TestClips.MakeWithSound(Codec.H264, 30));
        player.Play();

        RunUntilHeard(() => player.SoundFramesPlayed > Rate / 4, "sound after the other output has gone");
    }

    [Fact]
    public void WithoutADeviceTheSameClipEndsAtItsLengthInGameTime()
    {
        World.Devices = DeviceServices.Headless();
        var player = NewPlayer(TestClips.MakeWithSound(Codec.H264, 60));
        var ends = new List<int>();
        player.LoopPointReached += _ => ends.Add(Time.FrameCount);
        StartPlaying(player);
        var first = Time.FrameCount;

        Assert.True(RunUntil(() => ends.Count > 0, 400));
        RunSettledFrames(60);

        Assert.Null(player.Sound);
        // Sixty frames at 30 fps last 2 s, which is 120 UI frames at 60 a second.
        Assert.Equal([first + 120], ends);
    }

    /// <summary>Runs frames until the device has played what <paramref name="condition"/> waits for.</summary>
    private void RunUntilHeard(Func<bool> condition, string what)
    {
        // Measured in real time, because the device does not follow the game clock.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Waited 30 s for {what}.");
            RunSettledFrame();
            // Gives the device real time to read; without it the loop would race through UI frames
            // while little is played.
            Thread.Sleep(1);
        }
    }
}
