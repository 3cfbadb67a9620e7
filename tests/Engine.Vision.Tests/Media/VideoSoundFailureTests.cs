/*
 * Checks that a clip whose sound fails still plays its pictures to the end and logs the failure a
 * single time. Two tests replace the static decoder command, one with a path that does not exist
 * and one with a script that exits with an error. The third leaves the decoder alone and stops
 * pumping the device. Since the command is shared between tests, each instance keeps the earlier
 * value and puts it back on disposal.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Sound that cannot be had: no ffmpeg, a sound track that does not decode, a device that stops. The pictures always play on.</summary>
public class VideoSoundFailureTests : VideoSoundTest
{
    /// <summary>
    /// Read while the instance is built, before a test body can replace the command, so it holds
    /// the value to restore.
    /// </summary>
    private readonly string command = ClipSound.Command;

    public override void Dispose()
    {
        ClipSound.Command = command;
        base.Dispose();
    }

    [Fact]
    public void AMissingFfmpegGivesOneLineAndTheClipsPlaySilently()
    {
        ClipSound.Command = Path.Combine(TestClips.Folder, "no-such-ffmpeg-" + Guid.NewGuid().ToString("N"));
        var ends = 0;
        for (var clip = 0; clip < 2; clip++)
        {
            var player = Open(TestClips.MakeWithSound(Codec.H264, 6));
            player.LoopPointReached += _ => ends++;
            // Streams are numbered in the order the clips were opened. A buffer completes even
            // when no decoder could start, so the player does not wait for sound.
            Assert.True(SpinWait.SpinUntil(() => Device.Streams[clip].Buffer.IsComplete, TimeSpan.FromSeconds(20)));
            Assert.True(RunUntil(() => !player.IsPlaying, 60));
        }

        Assert.Equal(2, ends);
        Assert.Single(ErrorLines(), line => line.Contains("install ffmpeg for sound"));
        // Together with the line above: two clips failed, yet the hint is the whole error output.
        Assert.Single(ErrorLines());
    }

    [Fact]
    public void ASoundTrackThatCannotBeDecodedGivesOneErrorLineAndThePicturesPlayToTheirEnd()
    {
        // A real decoder run that fails as ffmpeg does on a damaged track: a message and a non-zero exit.
        var failing = Path.Combine(TestClips.Folder, "failing-decoder.sh");
        File.WriteAllText(failing, "#!/bin/sh\necho 'Error while decoding stream #0:1: Invalid data found when processing input' >&2\nexit 1\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(failing, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        ClipSound.Command = failing;
        var player = Open(TestClips.MakeWithSound(Codec.Mpeg4, 12));
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        Assert.True(SpinWait.SpinUntil(() => Device.Streams[0].Buffer.IsComplete, TimeSpan.FromSeconds(20)));
        // A 30 fps picture stays for two frames, so numbers repeat and Distinct folds them while
        // keeping their order. The cap of 100 ends the loop if playback hangs.
        var shown = new List<int>();
        while (player.IsPlaying && shown.Count < 100) shown.AddRange(ShownOverFrames(player, 1));

        Assert.Equal(Enumerable.Range(0, 12), shown.Distinct());
        Assert.Equal(1, ends);
        Assert.Single(ErrorLines(), line => line.Contains(player.Url) && line.Contains("sound cannot be decoded") && line.Contains("Invalid data"));
    }

    [Fact]
    public void ADeviceThatStopsMidClipLeavesThePicturesGoingOnFrameTimeToTheirEnd()
    {
        var player = Open(TestClips.MakeWithSound(Codec.H264, 60));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        RunWithSound(30);
        var frameWhenItStopped = player.Frame;

        // The clock moves on while nothing is pumped, which is how the player sees a stopped
        // device.
        Device.Clock.Advance(TimeSpan.FromSeconds(2)); // and no more reads
        RunSettledFrames(10);
        var frameAfter = player.Frame;
        Assert.True(RunUntil(() => !player.IsPlaying, 200));
        RunSettledFrames(30);

        Assert.True(frameAfter > frameWhenItStopped, $"The picture stood at {frameAfter}.");
        Assert.Equal(1, ends);
        Assert.Single(Log.Lines(), line => line.Message.Contains("sound device stopped"));
        Assert.Empty(ErrorLines());
    }
}
