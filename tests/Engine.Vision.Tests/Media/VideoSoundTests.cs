/*
 * Plays generated clips on a pumped device and compares the pictures shown with the sound frames
 * the device has read. RunWithSound runs one engine frame and then pumps 800 sound frames, so
 * positions can be worked out exactly: 60 rounds are one second of sound and 30 pictures. The
 * clips beep at the start of each second, which lets the tests find where sound began, wrapped or
 * restarted. Sample lists hold interleaved stereo, so a count of frames is doubled before it is
 * used as an index.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>A clip's sound: started, paused, stopped, seeked and looped with its picture, and the clock it gives.</summary>
public class VideoSoundTests : VideoSoundTest
{
    // A beep found within 5 ms of where it belongs (AAC's frames blur its onset a little).
    private const int Onset = Rate / 200;

    [Theory]
    [InlineData(Codec.H264)]
    [InlineData(Codec.Mpeg4)]
    public void PicturesFollowTheFramesTheDeviceHasPlayedAndEachBeepComesAtItsSecond(Codec codec)
    {
        var player = Open(TestClips.MakeWithSound(codec, 90));
        var lags = new List<long>();
        for (var i = 0; i < 150; i++)
        {
            // Read before the round runs, because the picture is chosen before that round's pump.
            var played = player.SoundFramesPlayed;
            RunWithSound(1);
            // The frames of the device's last read are still being heard: the clock counts them in as time passes.
            var heard = Math.Max(0, played - Chunk);
            // Multiplying first keeps the precision until the division rounds down. With 5 chunks
            // played, 4 are heard: 3200 * 30 / 48000 = 2, so picture 2 must be showing.
            lags.Add(player.Frame - heard * 30 / Rate);
        }

        Assert.All(lags, lag => Assert.Equal(0, lag));
        Assert.Equal(150L * Chunk, player.SoundFramesPlayed);
        // 150 chunks are 2.5 seconds, long enough for the beeps at 0, 1 and 2 seconds.
        AssertNear([0, Rate, 2 * Rate], TestClips.BeepOnsets(Heard()), Onset);
        Assert.InRange(SteepestStep(Heard()), 1, SmoothStep);
    }

    [Fact]
    public void PauseFadesTheSoundOutAndHoldsItsClockAndThePicturePlayFadesBackIn()
    {
        var player = Open(TestClips.MakeWithSound(Codec.H264, 90));
        RunWithSound(61); // into the second beep
        player.Pause();
        var pausedAt = player.SoundFramesPlayed;
        RunWithSound(30);
        var held = (player.SoundFramesPlayed, player.Frame);
        // Skips what was heard up to the pause and then the longest possible fade, two samples per
        // frame, so what remains must be pure silence.
        var heardWhilePaused = Heard().Skip((int)pausedAt * 2 + Device.Streams[0].Buffer.FadeFrames * 2).ToList();
        RunWithSound(10);
        var stillHeld = (player.SoundFramesPlayed, player.Frame);

        player.Play();
        RunWithSound(30);

        // The fade itself is played and counted, so the clock moves a little after Pause, by one
        // fade at most, and then stands still.
        Assert.InRange(held.Item1 - pausedAt, 1, Device.Streams[0].Buffer.FadeFrames);
        Assert.Equal(held, stillHeld);
        Assert.All(heardWhilePaused, sample => Assert.Equal(0, sample));
        // The clock goes on from the held value: 30 chunks add 24,000 frames, and the paused time
        // adds nothing.
        Assert.Equal(held.Item1 + 30L * Chunk, player.SoundFramesPlayed);
        Assert.InRange(SteepestStep(Heard()), 1, SmoothStep);
    }

    [Fact]
    public void ALoopingClipsSoundWrapsWithItsPictureAndTheEventComesAtEveryWrap()
    {
        var player = Open(TestClips.MakeWithSound(Codec.H264, 30), looping: true);
        var wraps = new List<long>();
        // Notes the device's own frame count at the event, so the wraps can be compared with the
        // one-second length of the clip.
        player.LoopPointReached += _ => wraps.Add(Device.Streams[0].Buffer.PlayedFrames);

        RunWithSound(150);

        Assert.Equal(2, wraps.Count);
        AssertNear([Rate, 2 * Rate], wraps, Chunk);
        AssertNear([0, Rate, 2 * Rate], TestClips.BeepOnsets(Heard()), Onset);
        Assert.InRange(SteepestStep(Heard()), 1, SmoothStep);
        // The last picture is chosen before the 150th pump, hence 149. Less two wraps, 23,200
        // frames remain, and 23,200 * 30 / 48,000 rounds down to picture 14.
        Assert.Equal((149 * Chunk - 2 * Rate) * 30 / Rate, player.Frame);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void TheEndComesOnceWhenPictureAndSoundHaveBothEndedTheSoundCutOrPaddedToThePicture(double soundSeconds)
    {
        var player = Open(TestClips.MakeWithSound(Codec.H264, 30, soundSeconds: soundSeconds));
        // Kept in a local so its buffer and decoder can still be asked about after playback has
        // ended.
        var sound = player.Sound!;
        var ends = new List<long>();
        player.LoopPointReached += p => ends.Add(sound.Buffer.PlayedFrames);

        for (var i = 0; i < 200 && player.IsPlaying; i++) RunWithSound(1);
        // Half a second more, in which a second end event would show up in the list.
        RunWithSound(30);

        // 30 pictures last one second, so the end falls at 48,000 frames for all three lengths:
        // half a second of sound is padded and two seconds are cut.
        Assert.Equal([Rate], ends);
        Assert.False(player.IsPlaying);
        Assert.True(sound.WaitForExit(TimeSpan.FromSeconds(10)));
        AssertNear([0], TestClips.BeepOnsets(Heard()), Onset);
    }

    [Fact]
    public void StopFadesOutAtOnceAndEndsTheDecoder()
    {
        var player = Open(TestClips.MakeWithSound(Codec.H264, 90));
        RunWithSound(61);
        var sound = player.Sound!;
        // A count of samples, not frames, so it can be skipped as it is, while the fade below has
        // to be doubled.
        var stoppedAt = Heard().Count;

        player.Stop();
        RunWithSound(3);

        var after = Heard().Skip(stoppedAt).ToList();
        Assert.True(sound.Buffer.Finished);
        Assert.All(after.Skip(sound.Buffer.FadeFrames * 2), sample => Assert.Equal(0, sample));
        Assert.InRange(SteepestStep(Heard()), 1, SmoothStep);
        Assert.True(sound.WaitForExit(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void SettingTheFramePositionRestartsTheSoundThere()
    {
        var player = Open(TestClips.MakeWithSound(Codec.Mpeg4, 90));
        RunWithSound(20);

        player.Frame = 30; // one second: a beep starts there
        RunWithSound(30);

        // Seeking opens a second stream instead of reusing the first, so the new sound is checked
        // in Heard(1), where the beep of second one lies at position 0.
        Assert.Equal(2, Device.Streams.Count);
        AssertNear([0], TestClips.BeepOnsets(Heard(1)), Onset);
        // 30 pumps are worth 15 pictures, but the picture is chosen before the last pump, so it is
        // one behind: 30 + 15 - 1 = 44.
        Assert.Equal(30 + 30 * Chunk * 30 / Rate - 1, player.Frame);
    }

    [Fact]
    public void AClipWithoutSoundPlaysOnFrameTimeWithoutAnyMessage()
    {
        var player = Open(TestClips.Make(Codec.H264, 30));
        // A clip without sound still gets a stream, which completes empty. Waiting for that keeps
        // the search for a sound track out of the ten frames measured below.
        Assert.True(SpinWait.SpinUntil(() => Device.Streams[0].Buffer.IsComplete, TimeSpan.FromSeconds(20)));
        RunSettledFrame();
        var start = player.Frame;

        RunWithSound(10);

        // Ten frames of a 60th of a second are five pictures at 30 fps.
        Assert.Equal(start + 5, player.Frame);
        Assert.False(Device.Streams[0].Buffer.HasPlayed);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void PlayersSideBySideEachPlayTheirOwnSound()
    {
        var first = Open(TestClips.MakeWithSound(Codec.H264, 90));
        RunWithSound(30);
        var second = Open(TestClips.MakeWithSound(Codec.Mpeg4, 90));

        RunWithSound(60);

        // One pump feeds both streams. The first clip was pumped 30 + 60 times and the second 60,
        // which is exactly one second and ends just before its next beep.
        Assert.Equal((90L * Chunk, 60L * Chunk), (first.SoundFramesPlayed, second.SoundFramesPlayed));
        AssertNear([0, Rate], TestClips.BeepOnsets(Heard(0)), Onset);
        AssertNear([0], TestClips.BeepOnsets(Heard(1)), Onset);
    }

    [Fact]
    public void ADecoderIsLeftWithoutItsReaderEndsItself()
    {
        // What happens to a clip's ffmpeg when the app is killed: its pipe has no reader any more.
        var clip = TestClips.MakeWithSound(Codec.H264, 60, soundSeconds: 120);
        // Two minutes of sound are far more than a pipe holds, so the decoder still has output to
        // write when its reader goes.
        using var decoder = Process.Start(ClipSound.DecoderCommand(clip, 0, Rate))!;
        // Drains the error pipe in the background, since a full one could block the decoder and
        // keep it from ending.
        decoder.StandardError.ReadToEndAsync();
        var start = new byte[4096];
        // Waits for real output, so the pipe is closed on a decoder that is already writing.
        decoder.StandardOutput.BaseStream.ReadExactly(start);

        decoder.StandardOutput.Close();

        Assert.True(decoder.WaitForExit(20_000));
    }
}
